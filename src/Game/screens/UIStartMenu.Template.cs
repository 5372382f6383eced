/*
 * Builds the title menu and the separate recommended-game icon as object trees in code. Build adds
 * the UIStartMenu component before the buttons, because their clicks are bound to its handlers,
 * and then leaves the buttons and the music in its fields for OnStart to use. Children without a
 * field are found later by name: "Text", "antiAddition", "GameBtn", "GameBtn/title" and
 * "GameBtn/icon" must stay as they are, or the lookups find nothing and silently skip their work.
 */
using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The title menu's template: the game's name over the night sky, a column of menu buttons, a row of small
/// buttons below it and the hidden "antiAddition" line; and the recommended game's icon "RecGamesIcon".
/// </summary>
public sealed partial class UIStartMenu
{
    public const string ObjectName = "StartMenu";
    public const string GameTitle = "星落之塔";
    /// <summary>
    /// ShowRecGamesIcon instantiates the icon by this path and then renames the object to
    /// IconObject.
    /// </summary>
    public const string RecGamesIconPath = "Prefabs/UI/RecGamesIcon";

    private static readonly Vector2 MenuButton = new(560, 104);

    public static readonly Template Template = new(ObjectName, Build) { RectRoot = true };

    /// <summary>The icon in the top left corner: "GameBtn" with the picture "icon" and the name "title".</summary>
    public static readonly Template RecGamesIconTemplate = new(IconObject, BuildIcon) { RectRoot = true };

    private static void Build(SceneObject root)
    {
        UiBuilder.FillParent(root);
        var menu = root.AddComponent<UIStartMenu>();
        var res = root.Host.Resources;

        Shadowed(root.Transform, "Title", new Vector2(1000, 200), new Vector2(0, 690), GameTitle, 150, UiBuilder.Gold, 8);
        Shadowed(root.Transform, "Subtitle", new Vector2(900, 60), new Vector2(0, 560), "一层一层，向塔顶进发", 44, UiBuilder.Ink, 4);

        // Nine entries at full height take 9 × 104 + 8 × 18 = 1080 of the 1100 units; a tenth
        // would need 1202 and run out of the column.
        var column = UiBuilder.Rect(root.Transform, "Buttons", new Vector2(620, 1100), new Vector2(0, -40));
        var layout = column.Owner.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 18;
        layout.ChildAlignment = Alignment.MiddleCenter;
        // The position is zero because the layout group places the entries, top to bottom in the
        // order they are made.
        Button Entry(string name, string label, Action click)
        {
            var b = UiBuilder.Button(column, name, MenuButton, Vector2.Zero, label);
            b.OnClick.AddListener(click);
            return b;
        }
        // Keep this order in step with BuildButtonList, which links the arrow keys by its own
        // list; otherwise the selection would jump about the column.
        menu.ResumeButton = Entry("ResumeButton", "继续游戏", menu.OnResumeClick);
        menu.PlayButton = Entry("PlayButton", "开始游戏", menu.OnPlayClick);
        menu.LoadButton = Entry("LoadButton", "读取存档", menu.OnLoadClick);
        menu.RankButton = Entry("RankButton", "排行榜", menu.OnRankClick);
        menu.AchievementButton = Entry("AchievementButton", "成就", menu.OnAchievementClick);
        menu.SettingsButton = Entry("SettingsButton", "设置", menu.OnSettingsClick);
        menu.HelpButton = Entry("HelpButton", "游戏帮助", menu.OnHelpClick);
        menu.RecGamesButton = Entry("RecGamesButton", "更多游戏", menu.OnRecClick);
        menu.QuitButton = Entry("QuitButton", "退出游戏", menu.OnQuitClick);

        var small = new Vector2(250, 84);
        // These stand outside the column and its layout, so x is given by hand: a step of 290 with
        // a width of 250 leaves gaps of 40. BuildButtonList does not add them to the keyboard
        // order.
        Button Small(string name, string label, float x, Action click)
        {
            var b = UiBuilder.Button(root.Transform, name, small, new Vector2(x, -720), label);
            if (b.Owner.Find("Text")?.GetComponent<Text>() is { } t) t.FontSize = 34;
            b.OnClick.AddListener(click);
            return b;
        }
        Small("StoreButton", "商城", -290, menu.OnStoreClick);
        menu.LoginButton = Small("LoginButton", "账号", 0, menu.OnLoginClick);
        Small("PrivateButton", "隐私政策", 290, menu.OnPrivateClick);

        // Stays empty and hidden until OnAntiAddictionSuccess finds it by name, writes the text
        // and shows it.
        var verified = UiBuilder.Label(root.Transform, "antiAddition", new Vector2(900, 50), new Vector2(0, -810), "", 32);
        verified.Color = new Color(0.45f, 1f, 0.53f);
        verified.Owner.SetActive(false);
        menu.BGM = res.LoadClip(Framework.GameSounds.TitleMusic);
    }

    /// <summary>A bold line over a dark copy of itself, so it reads over the stars and the tower.</summary>
    private static void Shadowed(Transform parent, string name, Vector2 size, Vector2 centre, string content, float fontSize, Color color, float offset)
    {
        // The shadow is made first so that the coloured line is drawn over it. It is moved right
        // and down: the title's offset of 8 puts it at (8, 682) under a line at (0, 690).
        var shadow = UiBuilder.Label(parent, name + "Shadow", size, centre + new Vector2(offset, -offset), content, fontSize);
        shadow.Color = new Color(0.02f, 0.02f, 0.08f, 0.9f);
        shadow.Bold = true;
        var t = UiBuilder.Label(parent, name, size, centre, content, fontSize);
        t.Color = color;
        t.Bold = true;
    }

    private static void BuildIcon(SceneObject root)
    {
        var rt = UiBuilder.FillParent(root);
        var b = UiBuilder.Rect(rt, "GameBtn", new Vector2(200, 240), new Vector2(-420, 800));
        // The faint backing is both the click area and the button's target graphic; the frame and
        // the picture ignore the pointer so that clicks reach it.
        var hit = b.Owner.AddComponent<Image>();
        hit.Color = new Color(0f, 0f, 0f, 0.35f);
        var button = b.Owner.AddComponent<Button>();
        button.TargetGraphic = hit;
        UiBuilder.Skin(UiBuilder.Rect(b, "Frame", new Vector2(160, 160), new Vector2(0, 30)), UiBuilder.FrameSprite).RaycastTarget = false;
        // At 144 inside the 160 frame the picture leaves a border of 8 on each side.
        var icon = UiBuilder.Rect(b, "icon", new Vector2(144, 144), new Vector2(0, 30)).Owner.AddComponent<Image>();
        icon.RaycastTarget = false;
        var t = UiBuilder.Label(b, "title", new Vector2(240, 50), new Vector2(0, -88), "", 30);
        t.Color = UiBuilder.Gold;
        // The name comes from the server, so markup in it is shown as plain characters.
        t.RichText = false;
        t.HorizontalOverflow = HorizontalWrap.Overflow;
    }
}
