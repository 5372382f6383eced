/*
 * Lets the player pick a floor, look at it and fly there. OnStart saves the live floor, then fills
 * buttons and datas in step, from the highest floor down, and selects the current one. Taps on the
 * list and on the preview meet in OnItemClick, where selectedNum decides between showing a floor
 * and flying to it. ShowPreview loads a snapshot of the floor and points an offscreen view at it;
 * OnDestroyed closes that snapshot and releases the hold, whichever way the panel ends.
 */
using System.Globalization;
using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The floor teleporter: a list of the tower's floors and a preview of the chosen one. A first tap on a
/// visited floor shows it; a second tap, or a tap on the preview, flies the hero to its stairs.
/// </summary>
public sealed class UIFly : Component
{
    public const string TemplatePath = "Prefabs/UI/Fly";
    public const string FlyAudioPath = Framework.GameSounds.Fly;
    public const string RefusedTips = "飞行器好像失效了";
    /// <summary>World units of the floor shown in the preview, both ways.</summary>
    public const float FloorSpan = 11f;

    public Image? bg, mask;
    /// <summary>The preview; a tap on it flies to the selected floor.</summary>
    public Image? snapshot;
    public ScrollView? scrollView;
    /// <summary>The template's floor button; it becomes the first entry.</summary>
    public Button? firstButton;
    public AudioClip? flyAudio;
    public readonly List<Button> buttons = new();
    /// <summary>The floor of each entry of <see cref="buttons"/>.</summary>
    public readonly List<int> datas = new();
    /// <summary>
    /// The floor now previewed. The starting value must not be a real floor number, or the first
    /// tap on that floor would already fly.
    /// </summary>
    public int selectedNum = -999;
    /// <summary>
    /// Position of selectedNum in buttons and datas, set together with it; -1 while nothing is
    /// selected.
    /// </summary>
    public int selectIndex = -1;

    private readonly PanelHold hold = new(hidesPad: true);
    /// <summary>
    /// Set once a flight begins and not cleared, so further taps do nothing while the panel is
    /// being destroyed.
    /// </summary>
    private bool flying;

    /// <summary>
    /// Floors that can be neither previewed nor flown to, even when visited. Their buttons are
    /// greyed but stay clickable, so that a tap can explain itself with RefusedTips.
    /// </summary>
    public static bool Refused(int floor) => floor is -25 or 10 or 20;

    protected override void OnStart()
    {
        var map = MapManager.Instance;
        // Previews and the flight see the live floor as it is now.
        if (map?.curMap is { } live) SaveManager.Instance?.SaveFloor(map.curFloorNum, live);

        var content = scrollView?.Content;
        if (firstButton is not null) buttons.Add(firstButton);
        // Starts at 1 because firstButton is entry 0. With floors -2 to 3 the loop makes 5
        // buttons, 6 in all, one for each floor.
        if (content is not null)
            for (int i = 1; i <= GameDefine.MaxFloorNum - GameDefine.MinFloorNum; i++)
                buttons.Add(Host.Instantiate(FloorButton, Vector3.Zero, content).GetComponent<Button>()!);

        for (int i = 0; i < buttons.Count; i++)
        {
            int n = GameDefine.MaxFloorNum - i;
            var b = buttons[i];
            // Added before the range check below, so that locked floors keep their place too and
            // an index means the same floor in both lists.
            datas.Add(n);
            b.Owner.Name = "Floor_" + N(n);
            var label = b.Owner.Find("Text")?.GetComponent<Text>();
            if (label is not null) label.Content = N(n);
            // Floors outside the range reached so far get no listener and are disabled; without a
            // map that is the whole list.
            if (map is null || n > map.maxFloorNum || n < map.minFloorNum)
            {
                b.Interactable = false;
                if (label is not null) label.Color = UiBuilder.Faded;
                continue;
            }
            var info = new DelegateParamsInfo(i, b.Owner);
            b.OnClick.AddListener(() => OnItemClick(info));
            // Shows the current floor at once: nothing is selected yet, so this counts as a first
            // tap. If that floor is refused, the tip appears instead and selectIndex stays -1,
            // which skips the scroll below.
            if (n == map.curFloorNum) OnItemClick(info);
            if (Refused(n)) Utils.ImageToGray(b);
        }
        if (selectIndex >= 0 && buttons[selectIndex].RectTransform is { } picked) scrollView?.ScrollTo(picked);

        hold.Take();
    }

    protected override void OnDestroyed()
    {
        hold.Release();
        MapManager.Instance?.CloseMapSnapshot();
    }

    public void OnItemClick(DelegateParamsInfo info)
    {
        if (flying || info.index < 0 || info.index >= datas.Count) return;
        int n = datas[info.index];
        // Tested before any selection changes, so the previous floor and its preview stay as they
        // are.
        if (Refused(n))
        {
            UIManager.Instance?.ShowTips(RefusedTips, 3);
            return;
        }
        if (n == selectedNum)
        {
            // Raised before the flight starts, so a tap arriving during it is turned away at the
            // top.
            flying = true;
            MapManager.Instance?.FlyTo(n, MapManager.StairsArrival);
            if (flyAudio is not null) SoundManager.Instance?.PlaySound(flyAudio, 1f, false);
            Host.Destroy(Owner);
            return;
        }
        // Reached only for a floor not yet selected, which needs its button for the focus; the
        // selection stays unchanged without one.
        if (info.obj is null) return;
        UiSystem.For(Host).EventSystem?.SetSelected(info.obj);
        selectedNum = n;
        selectIndex = info.index;
        ShowPreview(n);
    }

    public void OnSnapClick()
    {
        // Repeats the tap on the selected floor, which is therefore a second tap and flies. The
        // null object is enough because that branch ends before the button is needed.
        if (selectIndex >= 0) OnItemClick(new DelegateParamsInfo(selectIndex, null));
    }

    public void Close() => Host.Destroy(Owner);

    /// <summary>
    /// May leave the old picture up when no snapshot can be loaded; the selection made by the
    /// caller still stands.
    /// </summary>
    private void ShowPreview(int n)
    {
        var map = MapManager.Instance;
        if (map is null) return;
        map.LoadMapSnapshot(n);
        if (!map.snapshotMap.IsAlive() || snapshot is null) return;
        // The floor's 11×11 cells, as the main camera frames the live floor.
        var p = map.snapshotMap.Transform.Position;
        // Moves the live floor's view centre (0.5, 1.5) by the snapshot's distance from
        // FloorPosition. A snapshot 100 units to the right of FloorPosition gives (100.5, 1.5).
        var centre = new Vector2(p.X, p.Y) + (new Vector2(0.5f, 1.5f) - new Vector2(MapManager.FloorPosition.X, MapManager.FloorPosition.Y));
        // The view is added with the first preview and reused for later ones.
        var view = snapshot.Owner.GetComponent<OffscreenView>() ?? snapshot.Owner.AddComponent<OffscreenView>();
        view.Show(centre, new Vector2(FloorSpan, FloorSpan), PreviewPixels);
        // Removes the Slot tint that Build gave the empty preview, which would otherwise colour
        // the picture.
        snapshot.Color = Color.White;
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- template

    private const int PreviewPixels = 352;
    private static readonly Vector2 PanelSize = new(1000, 1700);
    /// <summary>
    /// Twice PreviewPixels each way, so a rendered pixel covers a 2 by 2 square; the 352 pixels
    /// over FloorSpan give 32 to a world unit.
    /// </summary>
    private static readonly Vector2 PreviewSize = new(704, 704);
    private static readonly Vector2 FloorButtonSize = new(168, 92);

    /// <summary>A dimmed screen with the panel "Bg": the preview above, the floor list below it, the close button last.</summary>
    public static readonly Template Template = new("Fly", Build) { RectRoot = true };

    /// <summary>One floor's button: what the list is made of.</summary>
    public static readonly Template FloorButton = new("FloorButton", BuildFloorButton) { RectRoot = true };

    private static void BuildFloorButton(SceneObject root)
    {
        var rt = (RectTransform)root.Transform;
        rt.Size = FloorButtonSize;
        var skin = UiBuilder.Skin(rt, UiBuilder.ButtonSprite);
        var b = root.AddComponent<Button>();
        b.TargetGraphic = skin;
        b.Colors = new ColorBlock
        {
            Normal = Color.White,
            Highlighted = Color.White,
            Pressed = new Color(0.85f, 0.85f, 0.85f),
            Selected = new Color(1f, 0.78f, 0.3f),
            Disabled = new Color(0.3f, 0.3f, 0.36f, 0.6f),
            ColorMultiplier = 1,
            FadeDuration = 0.08f,
        };
        // OnStart finds this label by the name "Text" to write the floor number.
        var text = UiBuilder.Label(rt, "Text", FloorButtonSize, Vector2.Zero, "", 40);
        text.Color = Color.White;
        text.Bold = true;
    }

    private static void Build(SceneObject root)
    {
        var bg = HudPanels.Frame(root, PanelSize, "楼层传送");

        var frame = UiBuilder.Rect(bg, "Frame", PreviewSize + new Vector2(24, 24), new Vector2(0, 345));
        frame.Owner.AddComponent<Image>().Color = UiBuilder.Slot;
        UiBuilder.Skin(frame, UiBuilder.FrameSprite).RaycastTarget = false;
        var preview = UiBuilder.Rect(frame, "Snapshot", PreviewSize, Vector2.Zero);
        var picture = preview.Owner.AddComponent<Image>();
        picture.Color = UiBuilder.Slot;
        var tap = preview.Owner.AddComponent<Button>();
        tap.TargetGraphic = picture;
        tap.Navigation = Navigation.None;
        var hint = UiBuilder.Label(bg, "Hint", new Vector2(900, 50), new Vector2(0, -40), "再次点击楼层或点击预览即可前往", 32);
        hint.Color = UiBuilder.Faded;

        var listBox = UiBuilder.Rect(bg, "FloorList", new Vector2(920, 560), new Vector2(0, -350));
        listBox.Owner.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.3f);
        var list = ScrollView.Create(listBox.Owner);
        var grid = list.Content!.Owner.AddComponent<GridLayoutGroup>();
        grid.CellSize = FloorButtonSize;
        grid.CellSpacing = new Vector2(12, 12);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Five columns need 5 × 168 + 4 × 12 + 2 × 12 = 912, which fits the box's 920; a wider
        // button or gap must keep within that.
        grid.ConstraintCount = 5;
        grid.Padding = Padding.All(12);
        grid.ChildAlignment = Alignment.UpperCenter;
        // Lets the content grow with the grid's rows, so the scroll range reaches the lowest
        // floor.
        list.Content.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var first = root.Host.Instantiate(FloorButton, Vector3.Zero, list.Content).GetComponent<Button>()!;

        var panel = root.AddComponent<UIFly>();
        (panel.mask, panel.bg) = HudPanels.FrameImages(root, bg);
        panel.snapshot = picture;
        panel.scrollView = list;
        panel.firstButton = first;
        panel.flyAudio = root.Host.Resources.LoadClip(FlyAudioPath);
        // Wired here because the listener needs the component, which is added after the preview.
        tap.OnClick.AddListener(panel.OnSnapClick);
        HudPanels.CloseButton(bg, panel.Close);
    }
}
