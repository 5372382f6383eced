using System.Numerics;
using Tower.Framework;
using Tower.Online;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The new game's difficulty: classic or easy goes through the intro's story into a new run; quit goes back
/// to the title menu. The run in progress is deleted only when the story ends, and only once.
/// </summary>
public sealed class UISelectDifficult : Component
{
    public const string ObjectName = "SelectDifficult";
    public const string Classic = "classic";
    public const string Easy = "easy";
    public const string DeleteFailedTips = "旧的存档无法删除，没能开始新游戏";

    public Button? ClassicButton;
    public Button? EasyButton;
    public Button? QuitButton;
    public List<Selectable> buttons = new();

    private bool starting;

    private Transform? UiRoot => UIManager.Instance?.Transform ?? Transform.Parent;

    protected override void OnStart()
    {
        foreach (var b in new[] { ClassicButton, EasyButton, QuitButton })
            if (b is not null) buttons.Add(b);
        var focus = Owner.GetComponent<HoldFocus>() ?? Owner.AddComponent<HoldFocus>();
        focus.buttons = buttons;
        focus.GroupButtons();
        if (buttons.Count == 0) return;
        UiSystem.For(Host).EventSystem?.SetSelected(buttons[0].Owner);
        focus.selectedButton = buttons[0].Owner;
    }

    public void OnClassicClick() => Choose(Classic, "classicMode");

    public void OnEasyClick() => Choose(Easy, "easyMode");

    private void Choose(string difficult, string eventName)
    {
        GlobalData.Instance.difficult = difficult;
        ShowIntro();
        StatSDK.Instance?.Event(eventName);
    }

    public void OnQuitClick()
    {
        Owner.SetActive(false);
        UiRoot?.Find(UIStartMenu.ObjectName)?.Owner.SetActive(true);
    }

    public void ShowIntro()
    {
        Owner.SetActive(false);
        var o = UiRoot?.Find(StartScene.IntroName)?.Owner;
        if (o is null)
        {
            Host.Log.Error("[UI] the title scene has no " + StartScene.IntroName);
            return;
        }
        o.SetActive(true);
        if (o.GetComponent<UIIntro>() is { } intro) intro.callback = StartNewGame;
    }

    /// <summary>
    /// The intro's end: the run in progress goes, the listeners go, the game scene comes. Once only, however
    /// often the last page is pressed; a run that cannot be deleted stops it with a tip, and it may be tried again.
    /// A run that cannot be read is not deleted but left for the game scene to keep aside.
    /// </summary>
    public void StartNewGame()
    {
        if (starting) return;
        starting = true;
        var save = SaveManager.Instance;
        if (save is not null && IsDamaged(save))
        {
            // The game scene reads it as damaged, starts afresh and sets it aside before its first save.
            Host.Log.Warning("[UI] the run in progress cannot be read; it is kept, not deleted");
        }
        else if (save is not null && !save.Delete(null))
        {
            Host.Log.Error("[UI] the run in progress could not be deleted; the new game did not start");
            UIManager.Instance?.ShowTips(DeleteFailedTips, 3);
            starting = false;
            return;
        }
        EventManager.Instance.CleanUp();
        Host.LoadScene(GameScene.Name);
    }

    private static bool IsDamaged(SaveManager save) =>
        save.Store.FileExists(SaveManager.LiveFile).ValueOr(false) && save.LoadSaveFileInfo(null) is null;

    /// <summary>The two difficulties, each with a line on what it means, and the way back.</summary>
    public static readonly Template Template = new(ObjectName, Build) { RectRoot = true };

    private static void Build(SceneObject root)
    {
        var bg = UiBuilder.VeiledPanel(root, new Vector2(900, 1100), 0.55f);
        UiBuilder.Heading(bg, "Title", new Vector2(800, 110), new Vector2(0, 440), "选择难度", 64);
        var panel = root.AddComponent<UISelectDifficult>();
        root.AddComponent<HoldFocus>();
        panel.ClassicButton = UiBuilder.Button(bg, "ClassicButton", new Vector2(600, 120), new Vector2(0, 250), "经典模式");
        UiBuilder.Label(bg, "ClassicText", new Vector2(760, 110), new Vector2(0, 135), "原汁原味的挑战，只有经典模式能获得成就", 36).Color = UiBuilder.Faded;
        panel.EasyButton = UiBuilder.Button(bg, "EasyButton", new Vector2(600, 120), new Vector2(0, -10), "简单模式");
        UiBuilder.Label(bg, "EasyText", new Vector2(760, 110), new Vector2(0, -125), "初始攻防更高，钥匙更多，还送怪物手册", 36).Color = UiBuilder.Faded;
        panel.QuitButton = BackButton.Mark(UiBuilder.Button(bg, "QuitButton", new Vector2(400, 110), new Vector2(0, -400), "返回"));
        panel.ClassicButton.OnClick.AddListener(panel.OnClassicClick);
        panel.EasyButton.OnClick.AddListener(panel.OnEasyClick);
        panel.QuitButton.OnClick.AddListener(panel.OnQuitClick);
    }
}
