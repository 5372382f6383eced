using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The display's template: the numbers on a panel in the band above the floor, the bag list and the
/// feature buttons beside the pad's enter button below it.
/// </summary>
public sealed partial class UIMain
{
    /// <summary>
    /// Holds Build as the recipe for the tree; Create registers it under TemplatePath, the key it
    /// is instantiated by.
    /// </summary>
    public static readonly Template Template = new("UIMain", Build) { RectRoot = true };

    /// <summary>The bag list's kinds, in the order they sit when all are held, with their pictures.</summary>
    public static readonly (int Id, string Sprite)[] BagKinds =
    {
        (10011, "Sprites/Items/handbook"),
        (10012, "Sprites/Items/notepad"),
        (10013, "Sprites/Items/teleporter"),
        (10005, "Sprites/Items/key_magic"),
        (10015, "Sprites/Items/pickaxe"),
        (10016, "Sprites/Items/pickaxe_gem"),
        (10017, "Sprites/Items/lava_boots"),
        (10064, "Sprites/Items/anywhere_door"),
        (10025, "Sprites/Items/slime_proof"),
        (10022, "Sprites/Items/revival"),
        (10038, "Sprites/Items/antidote"),
        (10039, "Sprites/Items/fire_wine"),
        (10041, "Sprites/Items/holy_water"),
        (10065, "Sprites/Items/amulet"),
    };

    /// <summary>The band above the floor on the design screen (the floor's top edge is at 1576).</summary>
    public static readonly Vector2 PanelCentre = new(540f, 1748f);
    /// <summary>
    /// With the centre at y 1748, half of 336 puts the lower edge at 1580, 4 above the floor's top
    /// edge. A taller panel has to move up or it covers the floor.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1064f, 336f);
    /// <summary>The bag list above the pad's enter button, the feature buttons below it.</summary>
    public static readonly Vector2 BagCentre = new(815f, 440f);
    /// <summary>
    /// The height is tied to the cells in BagList: 120 less the 10 inset at both edges leaves 100,
    /// which is an 88 cell plus 6 and 6 of padding.
    /// </summary>
    public static readonly Vector2 BagSize = new(500f, 120f);

    /// <summary>
    /// Marks the live values (floor, hero's numbers, keys, bag counts) apart from the faded
    /// captions.
    /// </summary>
    private static readonly Color Gold = new(1f, 0.88f, 0.45f);
    private static readonly Color VideoChip = new(0.78f, 0.16f, 0.2f);
    /// <summary>The HUD's skins are drawn at twice their texels: the band is too tight for the dialogs' thick borders.</summary>
    private const float SkinScale = 2f;

    /// <summary>Builds the display under the UI root.</summary>
    public static UIMain Create(Transform uiRoot)
    {
        var res = uiRoot.Host.Resources;
        // A second display under the same host reuses the registration made for the first.
        if (!res.HasTemplate(TemplatePath)) res.RegisterTemplate(TemplatePath, Template);
        // The component is the one Build adds to the root, so the null-forgiving marks hold as
        // long as Build keeps adding it.
        return uiRoot.Host.Instantiate(TemplatePath, Vector3.Zero, uiRoot)!.GetComponent<UIMain>()!;
    }

    private static void Build(SceneObject root)
    {
        var rt = UiBuilder.FillParent(root);
        // Built switched off so the display's creation sees its parts bound.
        root.SetActive(false);
        var hud = root.AddComponent<UIMain>();
        var res = root.Host.Resources;
        var centre = new Vector2(Screen.DesignWidth, Screen.DesignHeight) / 2;

        var panel = UiBuilder.Rect(rt, "Top", PanelSize, PanelCentre - centre);
        Skin(panel, UiBuilder.PanelSprite);

        // Header: the floor on the left, the mode and version on the right.
        Icon(panel, "FloorIcon", "Sprites/UI/icon_floor", new Vector2(-470, 122), 56);
        hud.floorNumText = Label(panel, "FloorNum", new Vector2(300, 60), new Vector2(-286, 122), 46, Alignment.MiddleLeft);
        hud.floorNumText.Color = Gold;
        hud.floorNumText.Bold = true;
        hud.statusText = Label(panel, "Status", new Vector2(160, 60), new Vector2(-20, 122), 40, Alignment.MiddleCenter);
        hud.versionText = Label(panel, "Version", new Vector2(420, 50), new Vector2(290, 122), 26, Alignment.MiddleRight);
        hud.versionText.Color = UiBuilder.Faded;

        float[] rows = { 60, 2, -56, -114 };

        // The hero and his medal.
        var iconRt = UiBuilder.Rect(panel, "PlayerIcon", new Vector2(128, 128), new Vector2(-440, 20));
        hud.playerIcon = iconRt.Owner.AddComponent<Image>();
        hud.playerIcon.Sprite = res.LoadSprite("Sprites/PLAYER", 0);
        hud.proofText = Label(panel, "Proof", new Vector2(190, 50), new Vector2(-440, rows[3]), 30, Alignment.MiddleCenter);

        // Hit points, attack, defence, gold.
        hud.hpText = Stat(panel, "Hp", "Sprites/UI/icon_hp", rows[0]);
        hud.atkText = Stat(panel, "Atk", "Sprites/UI/icon_atk", rows[1]);
        hud.defText = Stat(panel, "Def", "Sprites/UI/icon_def", rows[2]);
        hud.goldText = Stat(panel, "Gold", "Sprites/UI/icon_gold", rows[3]);

        // Dodge, critical bonus, level, experience.
        hud.speedText = Named(panel, "Speed", "敏捷", rows[0]);
        hud.critText = Named(panel, "Crit", "暴击", rows[1]);
        hud.levelText = Label(panel, "Level", new Vector2(270, 56), new Vector2(25, rows[2]), 36, Alignment.MiddleLeft);
        hud.expText = Label(panel, "Exp", new Vector2(270, 56), new Vector2(25, rows[3]), 36, Alignment.MiddleLeft);

        // Keys, then the sword and the shield.
        hud.key1Text = Key(panel, "Key1", "Sprites/UI/icon_key_yellow", 210);
        hud.key2Text = Key(panel, "Key2", "Sprites/UI/icon_key_blue", 320);
        hud.key3Text = Key(panel, "Key3", "Sprites/UI/icon_key_red", 430);
        Slot(panel, new Vector2(210, rows[1]));
        Slot(panel, new Vector2(210, rows[2]));
        hud.weaponIcon = Icon(panel, "WeaponIcon", UIMain.EquipmentSprites, new Vector2(210, rows[1]), 56);
        hud.weaponText = Label(panel, "Weapon", new Vector2(260, 56), new Vector2(380, rows[1]), 36, Alignment.MiddleLeft);
        hud.shieldIcon = Icon(panel, "ShieldIcon", UIMain.EquipmentSprites, new Vector2(210, rows[2]), 56);
        hud.shieldText = Label(panel, "Shield", new Vector2(260, 56), new Vector2(380, rows[2]), 36, Alignment.MiddleLeft);

        hud.bagItems = BagList(rt, hud, BagCentre - centre);

        // The feature buttons below the bag, beside the pad's enter button.
        hud.flyButton = Feature(rt, "FlyButton", new Vector2(690, 125) - centre, "飞 行 器", video: true);
        hud.monsterCostButton = Feature(rt, "MonsterCostButton", new Vector2(950, 125) - centre, "开启显伤", video: true);
        hud.shopButton = Feature(rt, "ShopButton", new Vector2(690, 45) - centre, "快捷商店", video: false);
        hud.giftButton = Feature(rt, "GiftButton", new Vector2(950, 45) - centre, "精灵的眷顾", video: false);
        hud.flyButton.OnClick.AddListener(hud.Fly);
        hud.monsterCostButton.OnClick.AddListener(hud.ShowMonsterCost);
        hud.shopButton.OnClick.AddListener(hud.QuickShop);
        hud.giftButton.OnClick.AddListener(hud.Gift);

        // The run's own: menu and help in the panel's free corner, the store and the quick saves left of the pad.
        // With no panel over the floor, the back gesture opens the menu.
        BackButton.Mark(Small(panel, "MenuButton", new Vector2(140, 60), new Vector2(290, rows[3]), "菜单", hud.Menu));
        Small(panel, "HelpButton", new Vector2(140, 60), new Vector2(445, rows[3]), "帮助", hud.OnClickHelp);
        Small(rt, "StoreButton", new Vector2(220, 70), new Vector2(125, 440) - centre, "商城", hud.Store);
        Small(rt, "FastSaveButton", new Vector2(220, 70), new Vector2(125, 125) - centre, "快速存档", hud.FastSave);
        Small(rt, "FastLoadButton", new Vector2(220, 70), new Vector2(125, 45) - centre, "快速读档", hud.FastLoad);

        // Taps on the medal and on the equipment explain them; the floor's icon hides the cheat mode.
        Hotspot(panel, "ProofButton", new Vector2(190, 226), new Vector2(-440, -26), hud.ShowProofIntro);
        Hotspot(panel, "WeaponButton", new Vector2(330, 58), new Vector2(345, rows[1]), () => hud.ShowLinjie("weapon"));
        Hotspot(panel, "ShieldButton", new Vector2(330, 58), new Vector2(345, rows[2]), () => hud.ShowLinjie("shield"));
        Hotspot(panel, "DebugButton", new Vector2(80, 80), new Vector2(-470, 122), hud.Debugger);

        root.SetActive(true);
    }

    /// <summary>
    /// Makes one button per entry of BagKinds inside a sideways scroll list and returns the list
    /// for RefreshBagItems to recolour, count and sort. Held and missing kinds both have a button,
    /// so the refresh never creates or destroys any.
    /// </summary>
    private static ScrollView BagList(RectTransform parent, UIMain hud, Vector2 at)
    {
        var box = UiBuilder.Rect(parent, "BagItems", BagSize, at);
        box.Owner.AddComponent<Image>().Color = UiBuilder.Slot;
        var list = ScrollView.Create(box.Owner);
        list.Horizontal = true;
        list.Vertical = false;
        Skin(box, UiBuilder.FrameSprite).RaycastTarget = false;
        list.Viewport!.Stretch(10, 10, 10, 10);
        var content = list.Content!;
        // Pinned to the viewport's left edge over its full height, with the pivot on that edge, so
        // the content grows to the right as it widens.
        content.SetAnchors(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f));
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var grid = content.Owner.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(88, 88);
        grid.CellSpacing = new Vector2(8, 0);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.Padding = new Padding(4, 4, 6, 6);
        grid.ChildAlignment = Alignment.MiddleLeft;
        // Sets the content's width from the grid. Fourteen cells of 88, thirteen gaps of 8 and 4
        // of padding at both ends make 1344, against a viewport of 480, hence the scrolling.
        content.Owner.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;

        var res = parent.Host.Resources;
        // This order becomes the list's standing order: the first refresh reads the ids back from
        // the children as they sit here.
        foreach (var (id, sprite) in BagKinds)
        {
            // The name carries the item id, as in "10011_Button". RefreshBagItems parses it and
            // later finds the button by it, so the digits are written culture-independently on
            // both sides.
            var b = UiBuilder.Rect(content, id.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_Button", new Vector2(88, 88), Vector2.Zero);
            var img = b.Owner.AddComponent<Image>();
            img.Sprite = res.LoadSprite(sprite);
            var button = b.Owner.AddComponent<Button>();
            button.TargetGraphic = img;
            var itemId = id;
            // The listener holds its own id, so a tap uses the right item wherever sorting has
            // moved the button.
            button.OnClick.AddListener(() => hud.OnBagItemClick(itemId));
            var num = UiBuilder.Rect(b, "Num", new Vector2(44, 32), new Vector2(26, -30));
            num.Owner.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.7f);
            var t = UiBuilder.Label(num, "Text", new Vector2(44, 32), Vector2.Zero, "", 26);
            t.Color = Gold;
            // Hidden until a refresh finds at least one of the item in the bag.
            num.Owner.SetActive(false);
        }
        return list;
    }

    /// <summary>
    /// Creates a feature button whose "Text" child the refresh can rewrite. The click is wired by
    /// Build, after the button is stored in its field.
    /// </summary>
    private static Button Feature(RectTransform parent, string name, Vector2 at, string label, bool video)
    {
        var size = new Vector2(250, 70);
        var b = UiBuilder.Button(parent, name, size, at, label);
        if (b.Owner.Find("Text")?.GetComponent<Text>() is { } t) t.FontSize = 30;
        // The button reaches 125 by 35 from its middle and the badge 33 by 16 from its own, so the
        // badge sticks out 8 to the right and 11 above.
        if (video) VideoBadge(b, new Vector2(100, 30));
        return b;
    }

    /// <summary>The badge "Image" on a button's corner: a tap plays a rewarded video first.</summary>
    public static void VideoBadge(Button button, Vector2 at)
    {
        // Label finds the badge by this name; under another name it would stay visible after the
        // video is no longer needed.
        var chip = UiBuilder.Rect(button.Owner.Transform, "Image", new Vector2(66, 32), at);
        var fill = chip.Owner.AddComponent<Image>();
        fill.Color = VideoChip;
        // Lets a tap on the badge reach the button beneath.
        fill.RaycastTarget = false;
        var mark = UiBuilder.Label(chip, "Text", new Vector2(66, 32), Vector2.Zero, "视频", 24);
        mark.Color = Color.White;
        mark.Bold = true;
    }

    /// <summary>A small button of the run's own (menu, help, saves, store).</summary>
    private static Button Small(RectTransform parent, string name, Vector2 size, Vector2 at, string label, Action click)
    {
        // The caption is fixed here, so callers need not keep the button for later refreshes.
        var b = UiBuilder.Button(parent, name, size, at, label);
        if (b.Owner.Find("Text")?.GetComponent<Text>() is { } t) t.FontSize = 30;
        b.OnClick.AddListener(click);
        return b;
    }

    /// <summary>An invisible tap area over a part of the display.</summary>
    private static Button Hotspot(RectTransform parent, string name, Vector2 size, Vector2 at, Action click)
    {
        var rt = UiBuilder.Rect(parent, name, size, at);
        var img = rt.Owner.AddComponent<Image>();
        // Transparent, but still an image that takes taps: unlike the icons, it keeps its raycast
        // target on.
        img.Color = Color.Clear;
        var b = rt.Owner.AddComponent<Button>();
        b.TargetGraphic = img;
        // Keeps an area nobody can see from taking keyboard or gamepad focus.
        b.Navigation = Navigation.None;
        b.OnClick.AddListener(click);
        return b;
    }

    /// <summary>
    /// An icon with its value to the right; the returned text is what the redraw fills. The
    /// one-argument Stat is unrelated: it reports a usage event.
    /// </summary>
    private static Text Stat(RectTransform panel, string name, string icon, float y)
    {
        Icon(panel, name + "Icon", icon, new Vector2(-320, y), 56);
        var t = Label(panel, name, new Vector2(200, 56), new Vector2(-186, y), 38, Alignment.MiddleLeft);
        t.Color = Gold;
        t.Bold = true;
        return t;
    }

    /// <summary>
    /// Returns the value only. The caption is written once here and needs no field.
    /// </summary>
    private static Text Named(RectTransform panel, string name, string caption, float y)
    {
        var label = Label(panel, name + "Caption", new Vector2(90, 56), new Vector2(-65, y), 34, Alignment.MiddleLeft);
        label.Content = caption;
        label.Color = UiBuilder.Faded;
        var t = Label(panel, name, new Vector2(150, 56), new Vector2(85, y), 38, Alignment.MiddleLeft);
        t.Color = Gold;
        t.Bold = true;
        return t;
    }

    /// <summary>
    /// The height 60 repeats the first entry of the rows in Build, so moving that row means
    /// changing both.
    /// </summary>
    private static Text Key(RectTransform panel, string name, string icon, float x)
    {
        Icon(panel, name + "Icon", icon, new Vector2(x, 60), 56);
        var t = Label(panel, name, new Vector2(60, 56), new Vector2(x + 56, 60), 38, Alignment.MiddleLeft);
        t.Color = Gold;
        t.Bold = true;
        return t;
    }

    /// <summary>A thin frame where the sword or shield shows, so an empty slot still reads as one.</summary>
    private static void Slot(RectTransform panel, Vector2 at) =>
        Skin(UiBuilder.Rect(panel, "Slot", new Vector2(64, 64), at), UiBuilder.FrameSprite);

    /// <summary>
    /// Icons ignore taps, which leaves them to the hotspots covering the same places.
    /// </summary>
    private static Image Icon(RectTransform parent, string name, string sprite, Vector2 at, float size)
    {
        var img = UiBuilder.Rect(parent, name, new Vector2(size, size), at).Owner.AddComponent<Image>();
        img.Sprite = parent.Host.Resources.LoadSprite(sprite);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Starts empty. The overload taking a Button is a different helper that rewrites an existing
    /// caption.
    /// </summary>
    private static Text Label(RectTransform parent, string name, Vector2 size, Vector2 at, float fontSize, Alignment alignment) =>
        UiBuilder.Label(parent, name, size, at, "", fontSize, alignment);

    /// <summary>
    /// Lays a sliced sprite over the holder at half size and scales it back up by two: the 1064 by
    /// 336 panel gets a 532 by 168 skin that covers it exactly, with its borders doubled. The size
    /// is read once, so the holder must have its final size before the call.
    /// </summary>
    private static Image Skin(RectTransform holder, string spritePath)
    {
        var rt = UiBuilder.Rect(holder, "Skin", holder.Size / SkinScale, Vector2.Zero);
        rt.LocalScale = new Vector3(SkinScale, SkinScale, 1);
        var img = rt.Owner.AddComponent<Image>();
        img.Sprite = holder.Host.Resources.LoadSprite(spritePath);
        img.Type = ImageType.Sliced;
        img.RaycastTarget = false;
        // Without the sprite a plain fill in the slot colour still marks the area.
        if (img.Sprite is null) img.Color = UiBuilder.Slot;
        return img;
    }
}
