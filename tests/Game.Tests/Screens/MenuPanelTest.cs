using Tower.Framework;
using Tower.Game.Tests.World;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Screens;

/// <summary>
/// The pause menu's panels in the game scene, and in a scene like the title screen: a UI root with the
/// sound and save managers and no game manager. Clicks go through the event system, as a player's do.
/// </summary>
public abstract class MenuPanelTest : WorldTest
{
    protected const string TitleLike = "TitleLike";

    protected MenuPanelTest() => Host.RegisterScene(TitleLike, BuildTitleLike);

    private static void BuildTitleLike(Host host)
    {
        Canvas.Create(host, "UIRoot").Owner.AddComponent<UIManager>();
        host.CreateObject("SoundManager").AddComponent<SoundManager>();
        host.CreateObject("SaveManager").AddComponent<SaveManager>();
    }

    /// <summary>Loads the title-like scene; like the title screen, it starts the achievement tracker.</summary>
    protected void StartTitle()
    {
        Host.LoadSceneNow(TitleLike);
        AchievementManager.Instance.Init();
        Run.Frame();
        Assert.Null(GameManager.Instance);
    }

    protected UIManager Ui => UIManager.Instance!;

    protected bool PadShown => Ui.Transform.Find("Controller")!.Owner.ActiveSelf;

    /// <summary>Locks held in the game scene.</summary>
    protected int Locks => Game.LockCount;

    protected bool ErrorsLogged => Host.Log.Recent.Any(l => l.Level == LogLevel.Error);

    protected List<T> All<T>() where T : class => Host.FindComponents<T>();

    /// <summary>Lets an opening animation finish, so the panel's buttons sit where they are drawn.</summary>
    protected void Settle() => Run.Seconds(0.35f);

    /// <summary>Taps a button where it is drawn, scrolling its list first when it is in one.</summary>
    protected void Click(Selectable b)
    {
        for (var t = b.Transform.Parent; t is not null; t = t.Parent)
            if (t.Owner.GetComponent<ScrollView>() is { } list)
            {
                list.ScrollTo((RectTransform)b.Transform);
                break;
            }
        Run.Click(((RectTransform)b.Transform).WorldRect.Center);
    }

    protected static Button ButtonAt(Component panel, string path) =>
        panel.Owner.Find(path)?.GetComponent<Button>() ?? throw new InvalidOperationException("no button " + path);

    protected SceneObject? Selected => UiSystem.For(Host).EventSystem?.CurrentSelected;

    /// <summary>Records the lock count wherever the hero reads it: every fixed tick and every frame.</summary>
    public sealed class LockWatch : Component
    {
        public readonly List<int> Seen = new();

        protected override void OnFixedTick() => Seen.Add(GameManager.Instance?.LockCount ?? -1);

        protected override void OnFrame() => Seen.Add(GameManager.Instance?.LockCount ?? -1);
    }

    protected LockWatch WatchLocks() => Host.CreateObject("LockWatch").AddComponent<LockWatch>();
}
