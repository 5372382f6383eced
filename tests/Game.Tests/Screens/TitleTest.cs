using Tower.Framework;
using Tower.Game.Tests.World;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Screens;

/// <summary>The title scene on a stepped host whose browser only records the addresses it is asked to open.</summary>
public abstract class TitleTest : WorldTest
{
    protected sealed class Browser : IUrlLauncher
    {
        public readonly List<string> Opened = new();
        public bool Open(string absoluteUrl) { Opened.Add(absoluteUrl); return true; }
    }

    protected readonly Browser Web;

    protected TitleTest() : this(new Browser()) { }

    private TitleTest(Browser web) : base(web) => Web = web;

    /// <summary>Loads the title scene and runs its first frame.</summary>
    protected void OpenTitle()
    {
        Host.LoadSceneNow(StartScene.Name);
        Run.Frame();
    }

    /// <summary>Leaves a run in progress in the live file, as a floor change would.</summary>
    protected void LeaveRunInProgress()
    {
        StartGame();
        Assert.True(Saves.Save());
    }

    protected bool LiveFileExists => SaveManager.Instance!.Store.FileExists(SaveManager.LiveFile).ValueOr(false);

    protected Transform UiRoot => UIManager.Instance!.Transform;
    protected UIStartMenu Menu => UiRoot.Find(UIStartMenu.ObjectName)!.Owner.GetComponent<UIStartMenu>()!;
    protected UISelectDifficult Difficulty => UiRoot.Find(UISelectDifficult.ObjectName)!.Owner.GetComponent<UISelectDifficult>()!;
    protected UIIntro Intro => UiRoot.Find(StartScene.IntroName)!.Owner.GetComponent<UIIntro>()!;
    protected SceneObject? Selected => UiSystem.For(Host).EventSystem!.CurrentSelected;

    protected static string Label(Button b) => b.Owner.Find("Text")!.GetComponent<Text>()!.Content;

    /// <summary>A held click on the middle of a UI object, and a frame after it.</summary>
    protected void Click(Component target)
    {
        Run.Click(((RectTransform)target.Transform).WorldRect.Center);
        Run.Frame();
    }

    protected void Click(SceneObject target) => Click(target.Transform);

    protected List<UIConfirmBox> Boxes => Host.FindComponents<UIConfirmBox>().Where(b => !b.IsClosing).ToList();

    protected IEnumerable<string> Errors => Host.Log.Recent.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
}
