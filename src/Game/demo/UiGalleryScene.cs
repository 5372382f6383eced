/*
 * Builds a single demo screen that puts the UI toolkit's widgets through their paces. Build makes
 * the camera and the preview floor first, then the canvas and its widgets from top to bottom, and
 * last adds a Gallery component and connects the buttons to it. The widget helpers build on each
 * other: Rect places an object, Panel and Label add a graphic to it, and the button, input and
 * slider makers combine those. At run time Gallery holds the click count and opens the dialog,
 * which removes itself through GalleryDialog. Several parts are looked up by object name, so a
 * renamed object must be renamed where it is searched for too.
 */
using System.Numerics;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Demo;

/// <summary>
/// Every widget of the UI toolkit on one screen, with Chinese labels: panels, rich text with a link,
/// buttons in all their states, an input field, a slider, a clipped list, a grid, a preview of
/// another floor, a label in the world layer and a dialog that opens and closes with scale tweens.
/// </summary>
public static class UiGalleryScene
{
    public const string Name = "UiGallery";

    private static readonly Color Ink = new(0.93f, 0.90f, 0.80f);
    private static readonly Color Gold = new(1f, 0.82f, 0.25f);
    private static readonly Color Night = new(0.07f, 0.07f, 0.12f);

    public static void Register(Host host) => host.RegisterScene(Name, Build);

    /// <summary>Builds the gallery into the current scene; the components find their parts by name.</summary>
    public static void Build(Host host)
    {
        var cam = host.CreateObject("Main Camera").AddComponent<Camera>();
        cam.Background = Night;
        BuildPreviewFloor(host);

        var canvas = Canvas.Create(host, "UIRoot");
        var root = canvas.Transform;
        var frame = FrameSprite();

        var bg = Panel(host, "Background", root, 0, 0, 1080, 1920, new Color(0.12f, 0.11f, 0.18f));
        // The backdrop spans the whole 1080 by 1920 layout, so it is kept out of pointer hits.
        bg.RaycastTarget = false;
        var world = WorldLayer.Create(canvas);
        // Index 1 puts the world layer right behind the backdrop in the child order, ahead of the
        // widgets added from here on.
        world.Transform.SiblingIndex = 1;

        var title = Label(host, "Title", root, 40, 1790, 1000, 100, "界面组件一览", 64, Alignment.MiddleCenter);
        title.Bold = true;
        title.Color = Gold;

        var rich = Label(host, "RichText", root, 40, 1650, 1000, 130,
            "<color=#F8E920>3级勇者</color>  <color=red>伤害 120</color> <size=24><color=#44FF00>+5</color></size>  <b>粗体字</b>\n" +
            "访问<link=\"https://example.com/tower\"><color=#66CCFF>官方网站</color></link>，<color=#73ff87>中毒</color> <color=#ff000080>半透明</color>", 40);
        rich.Owner.AddComponent<GalleryLink>();

        // Left: a sliced panel with a column of buttons.
        var menu = Panel(host, "Menu", root, 40, 1100, 480, 520, Color.White);
        menu.Sprite = frame;
        menu.Type = ImageType.Sliced;
        // The group places the children, which is why they are created at 0, 0. Four buttons of
        // 80, the counter of 50, four gaps of 20 and 60 of padding make 510, which just fits the
        // panel's 520; another row would not.
        var column = menu.Owner.AddComponent<VerticalLayoutGroup>();
        column.Padding = new Padding(30, 30, 30, 30);
        column.Spacing = 20;
        column.ControlChildWidth = column.ForceExpandWidth = true;
        // These names serve twice: as captions here and, prefixed with "Button_", as the keys by
        // which the click listeners are attached further down.
        string[] names = { "开始游戏", "读取存档", "成就", "设置" };
        foreach (var n in names)
        {
            var b = MakeButton(host, "Button_" + n, menu.Transform, 0, 0, 420, 80, n);
            // One button is switched off to show the disabled colours.
            if (n == "成就") b.Interactable = false;
        }
        var counter = Label(host, "Counter", menu.Transform, 0, 0, 420, 50, "点击次数：0", 32, Alignment.MiddleCenter);
        counter.RaycastTarget = false;

        // Right: input field, slider and the floor preview.
        var field = MakeInput(host, root, 560, 1520, 480, 90);
        _ = field;
        Label(host, "VolumeLabel", root, 560, 1460, 300, 50, "音乐音量", 32);
        // The starting text is written by hand to match the slider's initial 0.5, because the
        // listener is attached only after that value has been set.
        var volumeValue = Label(host, "VolumeValue", root, 880, 1460, 160, 50, "50%", 32, Alignment.MiddleRight);
        var slider = MakeSlider(host, root, 560, 1400, 480, 40);
        // The value runs from 0 to 1 and is shown as a whole percentage. MathF.Round takes exact
        // halves to the even number, so 0.125 gives 12%.
        slider.OnValueChanged.AddListener(v => volumeValue.Content = $"{MathF.Round(v * 100)}%");

        var preview = Panel(host, "Snapshot", root, 700, 1050, 300, 300, Color.White);
        // The view must follow the position set in BuildPreviewFloor. Its cell rows lie from -3.5
        // to 6.5 above the floor's origin, so their middle is 1.5 above -1000, which is -998.5.
        // The 352 spread over 11 units leaves 32 for each cell.
        preview.Owner.AddComponent<OffscreenView>().Show(new Vector2(-1000, -998.5f), new Vector2(11, 11), 352);
        Label(host, "PreviewLabel", root, 560, 1050, 130, 300, "楼层\n预览", 36, Alignment.MiddleCenter);

        // Middle: a clipped list of floors and a grid of items.
        var listHolder = Panel(host, "FloorList", root, 40, 540, 480, 520, new Color(0, 0, 0, 0.35f));
        var list = ScrollView.Create(listHolder.Owner);
        var rows = list.Content!.Owner.AddComponent<VerticalLayoutGroup>();
        rows.Padding = Padding.All(10);
        rows.Spacing = 10;
        rows.ControlChildWidth = rows.ForceExpandWidth = true;
        // The fitter makes the content as tall as its rows, which gives the scroll view something
        // to scroll.
        list.Content.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Floors run from 20 down to -25 with 0 included, 46 rows in all. With gaps and padding
        // they need 46 * 70 + 45 * 10 + 20 = 3690, far more than the holder's 520.
        for (int f = 20; f >= -25; f--)
            MakeButton(host, "Floor_" + f, list.Content, 0, 0, 440, 70, $"第{f}层").Navigation = Navigation.Automatic;

        var gridHolder = Panel(host, "ItemGrid", root, 560, 540, 480, 460, new Color(0, 0, 0, 0.35f));
        var grid = ScrollView.Create(gridHolder.Owner);
        var cells = grid.Content!.Owner.AddComponent<GridLayoutGroup>();
        cells.Padding = Padding.All(10);
        // Four cells across take 4 * 106 + 3 * 9 + 20 = 471 of the 480 available, and a fifth
        // would not fit. Sixteen items then fill four rows, also 471 high, a little over the
        // holder's 460, so the grid scrolls slightly.
        cells.CellSize = new Vector2(106, 106);
        cells.CellSpacing = new Vector2(9, 9);
        grid.Content.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        string[] items = { "黄钥匙", "蓝钥匙", "红钥匙", "图鉴", "记事本", "飞行器", "铁剑", "铁盾", "红宝石", "蓝宝石", "血瓶", "圣水", "金币", "十字架", "锄头", "炸弹" };
        for (int i = 0; i < items.Length; i++)
        {
            // The hue stops at 15/16, because a hue of 1 would give the last cell the same red as
            // the first.
            var cell = Panel(host, items[i] + "_Button", grid.Content, 0, 0, 106, 106, Hue(i / (float)items.Length));
            cell.Owner.AddComponent<Button>();
            var t = Label(host, "Text", cell.Transform, 0, 0, 106, 106, items[i], 24, Alignment.MiddleCenter);
            t.Color = Night;
        }

        // Bottom: a dialog opener, a status line and a label that follows a world position.
        var open = MakeButton(host, "DialogButton", root, 40, 380, 480, 100, "打开对话框");
        // GalleryLink finds this label through its object name "Status", while Gallery gets it by
        // reference below.
        var status = Label(host, "Status", root, 40, 260, 1000, 80, "方向键或屏幕方向键切换按钮，回车确认", 32);
        status.RaycastTarget = false;
        var marker = host.CreateObject<RectTransform>("WorldLabel", world.Transform);
        var mrt = (RectTransform)marker.Transform;
        // Sizes in the world layer are in world units, not canvas units, hence a box of 4 by 0.6
        // and a font size of 0.36.
        mrt.Size = new Vector2(4, 0.6f);
        var markerBg = marker.AddComponent<Image>();
        markerBg.Color = new Color(0.8f, 0.2f, 0.2f, 0.85f);
        var markerText = Label(host, "Text", mrt, 0, 0, 4, 0.6f, "世界层：跟随镜头", 0.36f, Alignment.MiddleCenter);
        markerText.RaycastTarget = false;
        mrt.LocalPosition = new Vector3(2.2f, -7.5f, 0);

        // Gallery sits on the canvas object, so the dialog it parents to its own Transform lands
        // on top of the whole screen. Its fields are filled right here and must be set before its
        // OnStart selects First.
        var gallery = canvas.Owner.AddComponent<Gallery>();
        gallery.Counter = counter;
        gallery.Status = status;
        // The name must match the first entry of names; if no such child exists, the call on the
        // null result throws.
        gallery.First = menu.Owner.Find("Button_开始游戏")!.GetComponent<Button>();
        foreach (var n in names)
        {
            var b = menu.Owner.Find("Button_" + n)!.GetComponent<Button>()!;
            // The loop variable is new on each pass, so each listener keeps its own caption.
            b.OnClick.AddListener(() => gallery.Pressed(n));
        }
        open.OnClick.AddListener(gallery.OpenDialog);
    }

    // ---------------------------------------------------------------- widgets

    private static RectTransform Rect(Host host, string name, Transform parent, float x, float y, float w, float h)
    {
        var o = host.CreateObject<RectTransform>(name, parent);
        var rt = (RectTransform)o.Transform;
        // Position and size count from the parent's lower left corner with y upwards: the title at
        // y 1790 is near the top of the 1920 high screen, the dialog button at 380 near the
        // bottom.
        rt.Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y), Vector2.Zero);
        return rt;
    }

    private static Image Panel(Host host, string name, Transform parent, float x, float y, float w, float h, Color color)
    {
        var img = Rect(host, name, parent, x, y, w, h).Owner.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    private static Text Label(Host host, string name, Transform parent, float x, float y, float w, float h, string content, float size,
        Alignment align = Alignment.MiddleLeft)
    {
        var t = Rect(host, name, parent, x, y, w, h).Owner.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Alignment = align;
        t.Color = Ink;
        return t;
    }

    private static Button MakeButton(Host host, string name, Transform parent, float x, float y, float w, float h, string label)
    {
        var img = Panel(host, name, parent, x, y, w, h, Color.White);
        var b = img.Owner.AddComponent<Button>();
        // The visible colours come from this block, one for each state; the panel itself is plain
        // white.
        b.Colors = new ColorBlock
        {
            Normal = new Color(0.30f, 0.36f, 0.62f),
            Highlighted = new Color(0.38f, 0.45f, 0.75f),
            Pressed = new Color(0.85f, 0.35f, 0.25f),
            Selected = new Color(0.85f, 0.65f, 0.15f),
            Disabled = new Color(0.27f, 0.27f, 0.30f),
            ColorMultiplier = 1,
            FadeDuration = 0.08f,
        };
        var t = Label(host, "Text", img.Transform, 0, 0, w, h, label, 36, Alignment.MiddleCenter);
        // Layout groups may change a button's width after creation, so the caption is stretched to
        // follow the button instead of keeping the w and h given above.
        t.RectTransform!.Stretch();
        t.Color = Color.White;
        return b;
    }

    private static InputField MakeInput(Host host, Transform parent, float x, float y, float w, float h)
    {
        var bg = Panel(host, "InputField", parent, x, y, w, h, new Color(0.95f, 0.94f, 0.90f));
        var f = bg.Owner.AddComponent<InputField>();
        // Placeholder and typed text share the same rectangle, inset by 20 on both sides, so that
        // one takes the other's place without a shift.
        var placeholder = Label(host, "Placeholder", bg.Transform, 20, 0, w - 40, h, "请输入存档名", 36);
        placeholder.Color = new Color(0.5f, 0.5f, 0.5f);
        var text = Label(host, "Text", bg.Transform, 20, 0, w - 40, h, "", 36);
        text.Color = Night;
        f.TextComponent = text;
        f.Placeholder = placeholder;
        f.CaretColor = Night;
        f.CharacterLimit = 26;
        // The with expression replaces only the selected colour and keeps the field's other state
        // colours.
        f.Colors = f.Colors with { Selected = new Color(1f, 0.95f, 0.75f) };
        return f;
    }

    private static Slider MakeSlider(Host host, Transform parent, float x, float y, float w, float h)
    {
        var track = Panel(host, "MusicSlider", parent, x, y, w, h, new Color(0.25f, 0.25f, 0.32f));
        var s = track.Owner.AddComponent<Slider>();
        // The target graphic is cleared while the parts are built and set to the handle at the
        // end, so state colours go to the handle and not to the track.
        s.TargetGraphic = null;
        var fillArea = Rect(host, "Fill Area", track.Transform, 0, 0, w, h);
        var fill = Panel(host, "Fill", fillArea, 0, 0, 0, 0, new Color(0.35f, 0.75f, 0.45f));
        fill.RectTransform!.Stretch();
        var handleArea = Rect(host, "Handle Area", track.Transform, 0, 0, w, h);
        var handle = Panel(host, "Handle", handleArea, 0, 0, 0, 0, Gold);
        handle.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        handle.RectTransform.SizeDelta = new Vector2(36, 24);
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle.RectTransform;
        s.TargetGraphic = handle;
        // Set after the fill and handle are connected, so that the value has both parts to move.
        s.Value = 0.5f;
        return s;
    }

    /// <summary>
    /// Turns a hue from 0 to 1 into a pale colour. Each channel is a clamped ramp, then squeezed
    /// into 0.55 to 0.95 so that dark text stays readable. Hue 0 gives r 1, g 0, b 0 and so (0.95,
    /// 0.55, 0.55), a light red; hue 0.5 gives (0.55, 0.95, 0.95), a light cyan.
    /// </summary>
    private static Color Hue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0, 1), g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0, 1), b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0, 1);
        return new Color(0.55f + 0.4f * r, 0.55f + 0.4f * g, 0.55f + 0.4f * b);
    }

    /// <summary>A gold frame with a dark middle, sliced 8 texels in from each edge.</summary>
    private static Sprite FrameSprite()
    {
        const int n = 24, b = 8;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Distance to the nearest side, 0 on the outermost ring: 0 to 2 is gold, 3 to 5
                // brown, and from 6 on the dark, slightly see-through middle. The whole border
                // thus lies inside the 8 texel slice and is not stretched across its width.
                int edge = Math.Min(Math.Min(x, y), Math.Min(n - 1 - x, n - 1 - y));
                // Rounds the corners by clearing texels of each 3 by 3 corner block that are more
                // than 3 steps, counted along x plus y, from its inner reference point. At the
                // lower indices that point is (3, 3): (1, 1) is 4 steps away and cleared, (1, 2)
                // is 3 and stays gold.
                bool corner = (x < 3 || x > n - 4) && (y < 3 || y > n - 4) && (Math.Abs(x - (x < 3 ? 3 : n - 4)) + Math.Abs(y - (y < 3 ? 3 : n - 4)) > 3);
                var c = corner ? (0, 0, 0, 0) : edge < 3 ? (230, 190, 90, 255) : edge < b - 2 ? (120, 80, 40, 255) : (30, 32, 58, 235);
                // Four bytes per texel, row after row: x 2, y 1 starts at (24 + 2) * 4 = 104.
                int i = (y * n + x) * 4;
                px[i] = (byte)c.Item1; px[i + 1] = (byte)c.Item2; px[i + 2] = (byte)c.Item3; px[i + 3] = (byte)c.Item4;
            }
        return new Sprite("gallery_frame", Texture.FromPixels(n, n, px), 0, 0, n, n, null, 1f, (b, b, b, b));
    }

    /// <summary>A small floor far away, for the preview camera: walls around, a path and a few coloured cells.</summary>
    private static void BuildPreviewFloor(Host host)
    {
        var floor = host.CreateObject("Snapshoot_Floor_7");
        floor.Transform.Position = new Vector3(-1000, -1000, 0);
        for (int y = 0; y < 11; y++)
            for (int x = 0; x < 11; x++)
            {
                // Besides the outer ring, columns 2 and 6 are walls with openings at y 1, 4 and 7,
                // where y % 3 is 1.
                bool wall = x == 0 || y == 0 || x == 10 || y == 10 || (x % 4 == 2 && y % 3 != 1);
                var cell = host.CreateObject($"Cell_{x}_{y}", floor.Transform);
                var sr = cell.AddComponent<SpriteRenderer>();
                sr.Sprite = Sprite.Solid;
                sr.Color = wall ? new Color(0.45f, 0.35f, 0.28f) : new Color(0.16f, 0.30f, 0.20f);
                // The marked cells override the colour chosen above; none of the three falls on a
                // wall.
                if (x == 5 && y == 5) sr.Color = Gold;
                if ((x, y) is (3, 7) or (7, 3)) sr.Color = new Color(0.85f, 0.2f, 0.2f);
                cell.Transform.LocalPosition = new Vector3(x - 4.5f, y - 3.5f, 0);
                // Slightly smaller than the one unit spacing, which leaves thin lines between the
                // cells.
                cell.Transform.LocalScale = new Vector3(0.94f, 0.94f, 1);
            }
    }

    // ---------------------------------------------------------------- behaviour

    /// <summary>The gallery's own wiring: the click counter, the first selection and the dialog.</summary>
    public sealed class Gallery : Component
    {
        public Text? Counter;
        public Text? Status;
        public Button? First;
        private int clicks;

        protected override void OnStart() => First?.Select();

        public void Pressed(string name)
        {
            clicks++;
            if (Counter is not null) Counter.Content = $"点击次数：{clicks}";
            if (Status is not null) Status.Content = $"按下了 <color=#F8E920>{name}</color>";
        }

        public void OpenDialog()
        {
            // Added as the last child of the canvas, so the box comes after the widgets already
            // there.
            var root = Host.CreateObject<RectTransform>("ConfirmBox", Transform);
            ((RectTransform)root.Transform).Stretch();
            // The mask covers the screen so nothing below takes a click while the box is open.
            root.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
            var bg = Panel(Host, "Bg", root.Transform, 190, 760, 700, 400, Color.White);
            bg.Sprite = FrameSprite();
            bg.Type = ImageType.Sliced;
            var text = Label(Host, "Text", bg.Transform, 40, 160, 620, 200, "确认要读取快速存档吗？", 40, Alignment.MiddleCenter);
            text.RaycastTarget = false;
            var ok = MakeButton(Host, "OkButton", bg.Transform, 60, 50, 260, 90, "确定");
            var cancel = MakeButton(Host, "CancelButton", bg.Transform, 380, 50, 260, 90, "取消");
            // Created before the listeners because both capture it; either button reports its
            // choice in the status line and then closes this one box.
            var box = root.AddComponent<GalleryDialog>();
            ok.OnClick.AddListener(() => { if (Status is not null) Status.Content = "对话框：<color=#44FF00>确定</color>"; box.Close(); });
            cancel.OnClick.AddListener(() => { if (Status is not null) Status.Content = "对话框：取消"; box.Close(); });
            // Moves the selection off the opener, so the confirm key acts on the box; the mask
            // stops only pointer clicks.
            ok.Select();
            // The box has to start at zero for the tween below to grow it to full size.
            bg.Transform.LocalScale = Vector3.Zero;
            Host.Tweens.Scale(bg.Transform, 1f, 0.25f, Ease.OutBack);
        }
    }

    /// <summary>Closes by shrinking its box, then goes 0.3 seconds after the close began.</summary>
    public sealed class GalleryDialog : Component
    {
        /// <summary>
        /// Set by the first Close, so a second click during the shrinking neither restarts the
        /// tween nor schedules another removal.
        /// </summary>
        private bool closing;

        public void Close()
        {
            if (closing) return;
            closing = true;
            // The shrink takes 0.2 seconds and is over before the removal at 0.3. Without a child
            // named "Bg" the animation is skipped, but the dialog still goes.
            if (Owner.Find("Bg") is { } bg) Host.Tweens.Scale(bg.Transform, 0f, 0.2f);
            CallLater(nameof(Remove), 0.3f);
        }

        /// <summary>
        /// Destroys the whole dialog object, mask included, so the screen below stays covered until
        /// this moment.
        /// </summary>
        public void Remove() => Host.Destroy(Owner);
    }

    /// <summary>Shows which link of the rich-text label was clicked.</summary>
    public sealed class GalleryLink : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e)
        {
            var text = GetComponent<Text>();
            if (text is null) return;
            int index = text.FindLinkAt(e.Position);
            // Logged before the check, so clicks beside a link show up too; a negative index
            // counts as no link and leaves the status alone.
            Host.Log.Info("Click LinkIndex: " + index);
            if (index >= 0 && Host.Find("Status")?.GetComponent<Text>() is { } status)
                status.Content = "链接：" + text.LinkId(index);
        }
    }
}
