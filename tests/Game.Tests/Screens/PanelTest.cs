using Tower.Framework;
using Tower.Game.Tests.World;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Screens;

/// <summary>The running game scene with its heads-up display, and the ways a test reaches the panels it opens.</summary>
public abstract class PanelTest : WorldTest
{
    /// <summary>Every video asked for is there and watched to its end.</summary>
    protected readonly Online.FakeAdKit Videos = new(instant: true);

    protected PanelTest() => Tower.Online.PlatformKits.Ads = _ => Videos;

    public override void Dispose()
    {
        Tower.Online.PlatformKits.Reset();
        base.Dispose();
    }

    protected UIMain Hud => UIManager.Instance!.Owner.Find("UIMain")!.GetComponent<UIMain>()!;
    protected BagManager Bag => BagManager.Instance!;
    protected PlayerManager Numbers => PlayerManager.Instance!;
    protected bool PadShown => Pad.Owner.ActiveSelf;

    /// <summary>The game started and the redraws its start asked for have run.</summary>
    protected void Started()
    {
        StartGame();
        Run.Seconds(0.2f);
    }

    /// <summary>The open panel of that kind, or null.</summary>
    protected T? Open<T>() where T : Component => Host.FindComponent<T>();

    /// <summary>Makes floor <paramref name="n"/> a bare walled room with both stairs.</summary>
    protected void AddFloor(int n) =>
        Host.Resources.RegisterTemplate(MapManager.FloorTemplate(n), Host.Resources.LoadTemplate(MapManager.FloorTemplate(97))!);

    protected void AddFloorAndGo(int n)
    {
        AddFloor(n);
        GoTo(n, 5, 5);
    }

    /// <summary>
    /// Opens a panel by its component's name the way a player does (the bag holds what opens it, the shop is the
    /// floor-3 merchant's, the load list comes from the pause menu) and runs two frames.
    /// </summary>
    protected Component OpenPanel(string kind)
    {
        Bag.Increase(UIMain.Teleporter, 1);
        Bag.Increase(10011, 1);
        Bag.Increase(10012, 1);
        switch (kind)
        {
            case nameof(UIHandbook): Hud.OnBagItemClick(10011); break;
            case nameof(UINotepad): Hud.OnBagItemClick(10012); break;
            case nameof(UIFly): Hud.OnBagItemClick(UIMain.Teleporter); break;
            case nameof(UIGift): Hud.Gift(); break;
            case nameof(UIQuickShop): Hud.QuickShop(); break;
            case nameof(UIHelp): Hud.OnClickHelp(); break;
            case nameof(UIStore): Hud.Store(); break;
            case nameof(UIShop): ShopManager.Instance!.Open(1); break;
            case nameof(UISave): UIMenu.Open()!.OnLoadClick(); break;
            default: throw new ArgumentException("no way to open " + kind);
        }
        Run.Frames(2);
        var panel = Host.FindComponents<Component>().FirstOrDefault(c => c.GetType().Name == kind);
        Assert.NotNull(panel);
        return panel!;
    }

    protected static string Label(SceneObject button) => button.Find("Text")!.GetComponent<Text>()!.Content;

    protected bool Logged(string text) => Host.Log.Contains(text);

    /// <summary>The account is free of adverts for the rest of the test.</summary>
    protected static void AdFree() => GlobalData.Instance.privilege.Add("zarnix_adfree");
}
