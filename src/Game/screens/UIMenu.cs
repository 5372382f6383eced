using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The pause menu of the game scene: hands over to the save, load, achievement, help and settings
/// panels and goes back to the title. It holds one movement lock from before its first frame until it is
/// destroyed. Once its closing has begun it answers no button, so a late press cannot open a panel
/// over a menu that is going away.
/// </summary>
public sealed class UIMenu : Component
{
    public const string TemplatePath = "Prefabs/UI/Menu";
    public const string TitleScene = EndScreens.TitleScene;
    public const float CloseSeconds = 0.2f;
    public const float DestroyDelay = 0.3f;

    public List<Selectable> buttons = new();

    private readonly MoveLock moveLock = new();
    private Tween? opening;
    private bool closing;

    /// <summary>What the closing animation scales.</summary>
    private SceneObject? Content => Owner.Find("GameObject");

    private static UIManager? Ui => UIManager.Instance;

    /// <summary>Makes the menu under the UI root; null (logged) when it cannot be made.</summary>
    public static UIMenu? Open() => MenuPanels.Make<UIMenu>(TemplatePath);

    protected override void OnStart()
    {
        var focus = Owner.GetComponent<HoldFocus>() ?? Owner.AddComponent<HoldFocus>();
        focus.buttons = buttons;
        focus.GroupButtons();
        if (buttons.Count > 0)
        {
            UiSystem.For(Host).EventSystem?.SetSelected(buttons[0].Owner);
            focus.selectedButton = buttons[0].Owner;
        }
        moveLock.Take();
        opening = DialogMotion.Open(Content);
    }

    protected override void OnDestroyed() => moveLock.Release();

    public void OnSaveClick() => HandOver(UISaveType.Save);

    public void OnLoadClick() => HandOver(UISaveType.Load);

    private void HandOver(UISaveType type)
    {
        if (closing) return;
        if (UISave.Open(type) is null) return;
        Close(true);
    }

    public void OnSettingsClick()
    {
        if (closing) return;
        var settings = UISetting.Open(ShowAgain);
        if (settings is null) return;
        Owner.SetActive(false);
        Ui?.ShowController(false);
    }

    /// <summary>The settings panel's way back: the menu and the pad show again; the menu kept its lock.</summary>
    public void ShowAgain()
    {
        if (!this.IsAlive()) return;
        Owner.SetActive(true);
        Ui?.ShowController(true);
    }

    public void OnAchievementClick()
    {
        if (closing) return;
        if (UIAchievement.Open() is null) return;
        Close(true);
    }

    public void OnHelpClick()
    {
        if (closing) return;
        if (UIHelp.Open(Host, Ui) is null) return;
        Close(true);
    }

    public void OnMainMenuClick()
    {
        if (closing) return;
        // Nothing is saved here: the run goes on later from its file as last written.
        closing = true;
        Host.LoadScene(TitleScene);
    }

    /// <summary>At once with <paramref name="fast"/>; otherwise the menu shrinks away and goes shortly after.</summary>
    public void Close(bool fast)
    {
        if (fast)
        {
            closing = true;
            Host.Destroy(Owner);
            return;
        }
        if (closing) return;
        closing = true;
        DialogMotion.Shrink(Content, opening);
        CallLater(nameof(DestroyMenu), DestroyDelay);
    }

    public void OnCloseClick() => Close(false);

    public void DestroyMenu() => Host.Destroy(Owner);

    public static void Register(Host host)
    {
        if (!host.Resources.HasTemplate(TemplatePath)) host.Resources.RegisterTemplate(TemplatePath, Template);
    }

    /// <summary>A dimmed screen with the menu "GameObject": a title and one column of buttons.</summary>
    public static readonly Template Template = new("Menu", Build) { RectRoot = true };

    /// <summary>The buttons top to bottom, which is also their order for the keys.</summary>
    public static readonly (string Name, string Label)[] Entries =
    {
        ("SaveButton", "存 档"),
        ("LoadButton", "读 档"),
        ("AchievementButton", "成 就"),
        ("SettingsButton", "设 置"),
        ("HelpButton", "帮 助"),
        ("MainMenuButton", "返回标题"),
        ("CloseButton", "继续游戏"),
    };

    private const float ButtonStep = 136;

    private static void Build(SceneObject root)
    {
        UiBuilder.FillParent(root);
        UiBuilder.ScreenMask(root, 0.5f);
        var content = UiBuilder.Rect(root.Transform, "GameObject", new Vector2(660, 1160), Vector2.Zero);
        UiBuilder.Skin(content, UiBuilder.PanelSprite);
        UiBuilder.Heading(content, "Title", new Vector2(500, 90), new Vector2(0, 480), "暂 停", 56);
        var menu = root.AddComponent<UIMenu>();
        Action[] handlers = { menu.OnSaveClick, menu.OnLoadClick, menu.OnAchievementClick, menu.OnSettingsClick, menu.OnHelpClick, menu.OnMainMenuClick, menu.OnCloseClick };
        for (int i = 0; i < Entries.Length; i++)
        {
            var b = UiBuilder.Button(content, Entries[i].Name, new Vector2(460, 112), new Vector2(0, 350 - i * ButtonStep), Entries[i].Label);
            b.OnClick.AddListener(handlers[i]);
            menu.buttons.Add(b);
            if (Entries[i].Name == "CloseButton") BackButton.Mark(b);
        }
    }
}
