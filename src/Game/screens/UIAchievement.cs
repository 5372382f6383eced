/*
 * Runs the achievement panel from its template to its closing. Build lays out the window and fills
 * the component's fields, which OnStart reads when it takes the movement lock and picks tab 1. A
 * tab click goes through SelectTab to Show, which discards the old rows, makes new ones from
 * itemTemplate and has RefreshItem paint them. Close starts the shrink and leaves DestroyPanel to
 * a delayed call, so the lock and the hidden controller last until OnDestroyed.
 */
using System.Globalization;
using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The achievement list: four tabs of the built-in table, earned rows in colour with their unlock time,
/// the others greyed, and a counter of earned over all. It only reads the tracker. In the game scene it
/// holds one movement lock from before its first frame until it is destroyed; on the title screen none.
/// </summary>
public sealed class UIAchievement : Component
{
    public const string TemplatePath = "Prefabs/UI/Achievement";
    public const string TabSprite = "Sprites/UI/achievement/tap";
    public const string TabGreySprite = "Sprites/UI/achievement/tap_grey";
    public const string EarnedIcon = "Sprites/UI/achievement/achievement";
    public const string GreyIcon = "Sprites/UI/achievement/achievement_grey";
    public const string TimeFormat = "yyyy-MM-dd HH:mm";
    /// <summary>The tabs' achievement types, tab 1 first.</summary>
    public static readonly string[] TabTypes = { "探索", "进阶", "挑战", "超越" };
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public RectTransform? bg;
    public SceneObject? content;
    public SceneObject? firstItem;
    public Button? tap1, tap2, tap3, tap4;
    public Text? starText;
    /// <summary>
    /// The rows made by the last Show. The hidden firstItem is not among them, so clearing the list
    /// leaves it in place.
    /// </summary>
    public readonly List<SceneObject> items = new();

    /// <summary>What each row is built from; <see cref="firstItem"/> is its hidden instance in the template.</summary>
    public Template? itemTemplate;
    public ScrollView? list;

    private readonly MoveLock moveLock = new();
    /// <summary>
    /// The opening motion, kept so that Close can hand it to the shrink; null when there is no bg.
    /// </summary>
    private Tween? opening;
    /// <summary>
    /// Set by the first Close and not reset, so a second click cannot schedule another shrink and
    /// destroy.
    /// </summary>
    private bool closing;

    private static AchievementManager Tracker => AchievementManager.Instance;

    /// <summary>Makes the list under the UI root; null (logged) when it cannot be made.</summary>
    public static UIAchievement? Open() => MenuPanels.Make<UIAchievement>(TemplatePath);

    protected override void OnStart()
    {
        UIManager.Instance?.ShowController(false);
        moveLock.Take();
        if (bg is not null) opening = DialogMotion.Open(bg.Owner);
        SelectTab(1);
    }

    protected override void OnDestroyed()
    {
        UIManager.Instance?.ShowController(true);
        moveLock.Release();
    }

    /// <summary>
    /// Takes the tab number counted from 1, as the fields tap1 to tap4 are. A number outside 1 to 4
    /// leaves the tab pictures and the focus as they were.
    /// </summary>
    public void SelectTab(int index)
    {
        var tabs = new[] { tap1, tap2, tap3, tap4 };
        if (index is < 1 or > 4)
        {
            Show("");
            return;
        }
        // Repaints all four tabs, so the one chosen before turns grey without being remembered:
        // index 2 gives TabSprite to i = 1 and TabGreySprite to 0, 2 and 3.
        for (int i = 0; i < tabs.Length; i++)
            if (tabs[i] is { } tab) Utils.ChangeSprite(tab.Owner, i == index - 1 ? TabSprite : TabGreySprite, -1);
        Show(TabTypes[index - 1]);
        if (tabs[index - 1] is { } chosen)
        {
            UiSystem.For(Host).EventSystem?.SetSelected(chosen.Owner);
            // HoldFocus is told of the same button as the event system, so the two agree on which
            // tab has the focus.
            if (Owner.GetComponent<HoldFocus>() is { } focus) focus.selectedButton = chosen.Owner;
        }
    }

    /// <summary>Rebuilds the rows of one type and the counter, which counts every type.</summary>
    public void Show(string type)
    {
        foreach (var item in items) Host.Destroy(item);
        items.Clear();
        int earned = 0;
        // Without a content object the rows hang directly under the panel.
        var parent = content?.Transform ?? Transform;
        foreach (var config in Tracker.achievementConfig.Values)
        {
            // Counted before the type filter below; moved after it, the counter would cover one
            // tab instead of the whole table. With 3 earned among 40 entries, each tab reads
            // "3/40".
            if (Tracker.Has(config.id)) earned++;
            // The type must equal the tab's string exactly. A missing itemTemplate drops the rows
            // but still lets the counter finish.
            if (config.type != type || itemTemplate is null) continue;
            var item = Host.Instantiate(itemTemplate, Vector3.Zero, parent);
            items.Add(item);
            RefreshItem(item, config);
        }
        if (starText is not null)
            starText.Content = earned.ToString(CultureInfo.InvariantCulture) + "/" + Tracker.achievementConfig.Count.ToString(CultureInfo.InvariantCulture);
        // A new tab starts at its top.
        if (list is not null) list.VerticalNormalizedPosition = 1;
    }

    /// <summary>
    /// Expects a row fresh from ItemTemplate, whose look is that of an earned achievement. It greys
    /// what is not earned but never restores colours, icon or time, so a row once greyed would stay
    /// grey if it were passed in again. Show makes new rows for this reason.
    /// </summary>
    public void RefreshItem(SceneObject item, AchievementConfig config)
    {
        var name = item.Find("name")?.GetComponent<Text>();
        var desc = item.Find("desc")?.GetComponent<Text>();
        var time = item.Find("time");
        if (name is not null) name.Content = config.name;
        if (desc is not null) desc.Content = config.desc;
        if (Tracker.Has(config.id))
        {
            // The stored time is read as UTC whatever its Kind says; a value marked Local would
            // pass through ToLocalTime unchanged. At eight hours ahead of UTC, a stored 16:30
            // shows as 00:30 of the next day.
            var stamp = DateTime.SpecifyKind(Tracker.Get(config.id).timestamp, DateTimeKind.Utc).ToLocalTime();
            if (time?.GetComponent<Text>() is { } t) t.Content = stamp.ToString(TimeFormat, CultureInfo.InvariantCulture) + " 解锁";
            return;
        }
        if (name is not null) name.Color = Grey;
        if (desc is not null) desc.Color = Grey;
        time?.SetActive(false);
        if (item.Find("icon") is { } icon) Utils.ChangeSprite(icon, GreyIcon, -1);
    }

    public void Close(bool fast)
    {
        // Both forms shrink away: the list has no instant close.
        _ = fast;
        if (closing) return;
        closing = true;
        DialogMotion.Shrink(bg?.Owner, opening);
        // The object must outlive the shrink, so it is destroyed only after the delay; until then
        // the hero stays locked.
        CallLater(nameof(DestroyPanel), DialogMotion.DestroyDelay);
    }

    public void DestroyPanel() => Host.Destroy(Owner);

    /// <summary>
    /// Leaves a template already registered under this path in place, so calling it again changes
    /// nothing.
    /// </summary>
    public static void Register(Host host)
    {
        if (!host.Resources.HasTemplate(TemplatePath)) host.Resources.RegisterTemplate(TemplatePath, Template);
    }

    public static readonly Template Template = new("Achievement", Build) { RectRoot = true };

    /// <summary>One achievement: "icon", "name", "desc" and "time".</summary>
    public static readonly Template ItemTemplate = new("AchievementItem", BuildItem) { RectRoot = true };

    public static readonly Vector2 ItemSize = new(900, 150);

    /// <summary>
    /// The component is added early because the tab and button listeners capture it; its fields are
    /// filled as the parts are made, and must be set before OnStart selects the first tab.
    /// </summary>
    private static void Build(SceneObject root)
    {
        var bgRect = EndScreens.Panel(root, new Vector2(1000, 1800), 0.6f);
        var panel = root.AddComponent<UIAchievement>();
        panel.bg = bgRect;
        UiBuilder.Heading(bgRect, "Title", new Vector2(400, 90), new Vector2(-240, 805), "成 就", 56, Alignment.MiddleLeft);
        var star = UiBuilder.Rect(bgRect, "StarIcon", new Vector2(64, 64), new Vector2(230, 805)).Owner.AddComponent<Image>();
        star.Sprite = root.Host.Resources.LoadSprite("Sprites/UI/icon_exp");
        star.RaycastTarget = false;
        panel.starText = UiBuilder.Label(bgRect, "Star", new Vector2(200, 80), new Vector2(370, 805), "", 46, Alignment.MiddleLeft);
        panel.starText.Color = EndScreens.Gold;
        panel.starText.Bold = true;

        var tabs = new Button[4];
        for (int i = 0; i < 4; i++)
        {
            // Centres fall at -345, -115, 115 and 345, symmetric about the middle; tabs 220 wide
            // on a step of 230 leave gaps of 10.
            tabs[i] = Tab(bgRect, "Tap" + (i + 1).ToString(CultureInfo.InvariantCulture), TabTypes[i], new Vector2(-345 + 230 * i, 690));
            // A copy for each pass: the listeners would otherwise share the loop variable and all
            // see its final value.
            int index = i + 1;
            tabs[i].OnClick.AddListener(() => panel.SelectTab(index));
        }
        (panel.tap1, panel.tap2, panel.tap3, panel.tap4) = (tabs[0], tabs[1], tabs[2], tabs[3]);

        var list = MenuPanels.List(bgRect, new Vector2(940, 1330), new Vector2(0, -30), 12);
        panel.content = list.Content!.Owner;
        panel.list = list;
        panel.itemTemplate = ItemTemplate;
        // Sits inside the list's content but is switched off and kept out of items, so it is
        // neither shown nor counted as a row.
        panel.firstItem = root.Host.Instantiate(ItemTemplate, Vector3.Zero, list.Content);
        panel.firstItem.SetActive(false);

        var back = BackButton.Mark(UiBuilder.Button(bgRect, "CloseButton", new Vector2(360, 112), new Vector2(0, -800), "返 回"));
        back.OnClick.AddListener(() => panel.Close(false));

        var focus = root.AddComponent<HoldFocus>();
        // The focus group holds the four tabs and the back button; the rows take no focus.
        var group = new List<Selectable>(tabs) { back };
        focus.buttons = group;
    }

    /// <summary>A tab whose own picture the list swaps; it is drawn at four times its texels, like the other skins.</summary>
    private static Button Tab(RectTransform parent, string name, string label, Vector2 at)
    {
        var size = new Vector2(220, 88);
        // Divided here and scaled up on the next line, so the tab still covers 220 by 88 while its
        // sliced border is enlarged with the picture.
        var rt = UiBuilder.Rect(parent, name, size / UiBuilder.PixelScale, at);
        rt.LocalScale = new Vector3(UiBuilder.PixelScale, UiBuilder.PixelScale, 1);
        var img = rt.Owner.AddComponent<Image>();
        img.Type = ImageType.Sliced;
        img.Sprite = parent.Host.Resources.LoadSprite(TabGreySprite);
        var b = rt.Owner.AddComponent<Button>();
        b.TargetGraphic = img;
        var textRt = UiBuilder.Rect(rt, "Text", size, Vector2.Zero);
        // Cancels the parent's enlargement: PixelScale times 1 / PixelScale is 1, so the label
        // keeps its true font size and the full tab area.
        textRt.LocalScale = new Vector3(1 / UiBuilder.PixelScale, 1 / UiBuilder.PixelScale, 1);
        var text = textRt.Owner.AddComponent<Text>();
        text.Content = label;
        text.FontSize = 40;
        text.Bold = true;
        text.Alignment = Alignment.MiddleCenter;
        text.Color = Color.White;
        text.RaycastTarget = false;
        return b;
    }

    private static void BuildItem(SceneObject root)
    {
        // The cast relies on RectRoot being set on ItemTemplate.
        var rt = (RectTransform)root.Transform;
        rt.Place(new Vector2(0.5f, 0.5f), ItemSize, Vector2.Zero);
        var fill = root.AddComponent<Image>();
        fill.Color = new Color(0.12f, 0.14f, 0.26f);
        UiBuilder.Skin(rt, UiBuilder.FrameSprite).RaycastTarget = false;
        // The child names "icon", "name", "desc" and "time" are what RefreshItem searches for; a
        // renamed child would be skipped without an error.
        var icon = UiBuilder.Rect(rt, "icon", new Vector2(128, 128), new Vector2(-378, 0)).Owner.AddComponent<Image>();
        icon.Sprite = root.Host.Resources.LoadSprite(EarnedIcon);
        icon.RaycastTarget = false;
        var name = UiBuilder.Label(rt, "name", new Vector2(420, 56), new Vector2(-105, 34), "", 40, Alignment.MiddleLeft);
        name.Color = EndScreens.Gold;
        name.Bold = true;
        // Starts at the same left edge as the name: 60 - 375 and -105 - 210 are both -315.
        UiBuilder.Label(rt, "desc", new Vector2(750, 50), new Vector2(60, -32), "", 30, Alignment.MiddleLeft);
        var time = UiBuilder.Label(rt, "time", new Vector2(300, 44), new Vector2(275, 34), "", 24, Alignment.MiddleRight);
        time.Color = UiBuilder.Faded;
        // A long stamp grows to the left, never past the row's frame.
        time.HorizontalOverflow = HorizontalWrap.Overflow;
    }
}
