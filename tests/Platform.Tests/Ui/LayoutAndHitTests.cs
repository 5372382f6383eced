/*
 * Checks where rectangles land on the 1080 by 1920 design screen, which objects a pointer press
 * reaches, and how a button's state and tint follow input. Each test builds its own UiKit and
 * creates its objects through it. Pointer tests then set the input, run frames so that it is
 * processed, and compare counters, recorded events or draw commands, while layout tests read the
 * rectangles directly. Design coordinates start at the lower left with y going up; raw window
 * positions run down from the top.
 */
using System.Numerics;
using Tower.Platform.Ui;

namespace Tower.Platform.Tests.Ui;

public class RectLayoutTests
{
    // Parent: the design screen. Child rectangles by anchors, pivot, size and offset, as world rectangles.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 0, 0, 440, 910, 200, 100)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 200, 100, 10, -20, 10, 1800, 200, 100)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 200, 100, -10, 10, 870, 10, 200, 100)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -40, -60, 0, 0, 20, 30, 1040, 1860)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, -100, 300, 0, -50, 50, 1570, 980, 300)]
    public void Anchors_pivot_size_and_offset_place_the_rectangle(float minX, float minY, float maxX, float maxY, float px, float py,
        float sizeX, float sizeY, float offX, float offY, float x, float y, float w, float h)
    {
        var kit = new UiKit();
        var o = kit.Host.CreateObject<RectTransform>("R", kit.Canvas.Transform);
        var rt = (RectTransform)o.Transform;
        // The anchor span times the parent's size, plus SizeDelta, gives the size: the fourth case
        // is 1080 - 40 = 1040 wide, while the first, with both anchors at one point, keeps its
        // 200. The pivot then sits at the anchor point plus the offset: in the second case the top
        // is 1920 - 20 = 1900, so y is 1900 - 100 = 1800.
        rt.SetAnchors(new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(px, py));
        rt.SizeDelta = new Vector2(sizeX, sizeY);
        rt.AnchoredPosition = new Vector2(offX, offY);
        Assert.Equal(new UiRect(x, y, w, h), rt.WorldRect);
    }

    [Fact]
    public void Stretched_children_follow_their_parent_and_local_moves_move_the_anchored_position()
    {
        var kit = new UiKit();
        var panel = kit.Rect("Panel", 100, 100, 400, 300);
        var fill = kit.Host.CreateObject<RectTransform>("Fill", panel).Transform as RectTransform;
        // The margins are left, bottom, right and top. Inside the 400 by 300 panel at (100, 100)
        // they leave a width of 400 - 10 - 30 = 360 and a height of 300 - 20 - 40 = 240.
        fill!.Stretch(10, 20, 30, 40);
        Assert.Equal(new UiRect(110, 120, 360, 240), fill.WorldRect);
        // No frame runs between this and the next check, so the child's rectangle has to be
        // current at once. The margins stay fixed and the child takes up the whole 100 of growth
        // on each axis.
        panel.Size = new Vector2(500, 400);
        Assert.Equal(new UiRect(110, 120, 460, 340), fill.WorldRect);
        // A tween moving the local position moves the rectangle, and the anchored position follows.
        var before = fill.AnchoredPosition;
        fill.LocalPosition += new Vector3(0, -500, 0);
        Assert.Equal(before + new Vector2(0, -500), fill.AnchoredPosition);
        Assert.Equal(120f - 500, fill.WorldRect.Y);
    }

    [Fact]
    public void A_template_with_a_rect_root_lays_out_from_its_root()
    {
        var kit = new UiKit();
        // RectRoot gives the instance a RectTransform at its root, which the cast inside this
        // builder depends on.
        var t = new Template("Dialog", root =>
        {
            var rt = (RectTransform)root.Transform;
            rt.Stretch();
            var bg = root.Host.CreateObject<RectTransform>("Bg", rt).Transform as RectTransform;
            bg!.Size = new Vector2(600, 400);
        }) { RectRoot = true };
        var o = kit.Host.Instantiate(t, Vector3.Zero, kit.Canvas.Transform);
        Assert.IsType<RectTransform>(o.Transform);
        // Bg sets only its size, so its default anchors and pivot have to centre it: x = (1080 -
        // 600) / 2 = 240 and y = (1920 - 400) / 2 = 760.
        Assert.Equal(new UiRect(240, 760, 600, 400), ((RectTransform)o.Find("Bg")!.Transform).WorldRect);
    }
}

public class HitTests
{
    /// <summary>
    /// Sits beside a Button on the same object and notes pointer events in order of arrival, which
    /// shows that the button does not keep them to itself.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler
    {
        public readonly List<string> Seen = new();
        public void OnPointerDown(PointerEventData e) => Seen.Add("down");
        public void OnPointerUp(PointerEventData e) => Seen.Add("up");
        public void OnPointerExit(PointerEventData e) => Seen.Add("exit");
        public void OnPointerClick(PointerEventData e) => Seen.Add("click");
    }

    // Window sizes: the design screen at half size, pillarboxed, and letterboxed.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 1000)]
    [InlineData(1080, 2400)]
    public void Clicks_land_through_the_letterbox(int w, int h)
    {
        var kit = new UiKit();
        kit.Host.Screen.SetWindowSize(w, h);
        var b = kit.Button("B", 100, 1700, 200, 100);
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);

        // The expected mapping, worked out by hand: scale to the tighter side, centre, and leave
        // bars on the other. For 1000 by 1000, s is 1000 / 1920, the design screen becomes 562.5
        // wide, ox is 218.75 and oy is 0.
        float s = Math.Min(w / 1080f, h / 1920f);
        float ox = (w - 1080 * s) / 2, oy = (h - 1920 * s) / 2;
        // Flips y, because window positions count from the top: at 540 by 960 the design point
        // (105, 1795) becomes (52.5, 62.5).
        Vector2 Window(float dx, float dy) => new(ox + dx * s, oy + (1920 - dy) * s);

        // Sets the pointer in window pixels, so the conversion to design coordinates is part of
        // the test. Press and release get a frame each, so that both states are processed.
        void ClickWindow(Vector2 p)
        {
            kit.Host.Input.PointerPosition = p;
            kit.Host.Input.SetPointerButton(true);
            kit.Runner.Frame();
            kit.Host.Input.SetPointerButton(false);
            kit.Runner.Frame();
        }

        // Just inside the upper left corner of the button, which spans x 100 to 300 and y 1700 to
        // 1800.
        ClickWindow(Window(105, 1795));
        Assert.Equal(1, clicks);
        ClickWindow(Window(95, 1750));     // just left of it
        ClickWindow(Window(200, 1805));    // just above it
        Assert.Equal(1, clicks);
        // The 540 by 960 window has no bars and skips this part. Comparing with 1 rather than 0
        // keeps a rounding remainder from passing for a bar.
        if (ox > 1 || oy > 1)
        {
            // On the bars nothing is hit, even where a stretched full-screen element would be.
            kit.Panel("Full", 0, 0, 1080, 1920).Owner.AddComponent<Button>().OnClick.AddListener(() => clicks += 100);
            // The middle of a bar: (109.375, 0) in the square window and (0, 120) in the tall one.
            // A hit on the panel would add 100, so it could not be mistaken for a click on B.
            ClickWindow(new Vector2(ox / 2, oy / 2));
            Assert.Equal(1, clicks);
        }
    }

    [Theory]
    [InlineData("mask", false)]
    [InlineData("mask without raycast", true)]
    [InlineData("mask switched off", true)]
    [InlineData("mask under the button", true)]
    public void A_full_screen_mask_stops_clicks(string setup, bool reaches)
    {
        var kit = new UiKit();
        var b = kit.Button("B", 100, 100);
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        // Fully transparent, yet expected to stop clicks: RaycastTarget decides that, not alpha.
        // It is created after the button and so lies over it.
        var mask = kit.Panel("Mask", 0, 0, 1080, 1920, color: new Color(0, 0, 0, 0));
        // The plain "mask" setup matches no case and keeps the mask as created. As first sibling
        // the mask drops beneath the button, because later siblings lie on top.
        switch (setup)
        {
            case "mask without raycast": mask.RaycastTarget = false; break;
            case "mask switched off": mask.Owner.SetActive(false); break;
            case "mask under the button": mask.Transform.SetAsFirstSibling(); break;
        }
        kit.Click(150, 150);
        Assert.Equal(reaches ? 1 : 0, clicks);
    }

    [Fact]
    public void A_label_inside_a_button_passes_the_click_to_the_button()
    {
        var kit = new UiKit();
        var b = kit.Button("B", 100, 100, 300, 100);
        // The label covers the whole button, so the click point (150, 150) lies over both of them.
        kit.Label("Text", "确定", 0, 0, 300, 100, parent: b.Transform);
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        kit.Click(150, 150);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Long_press_notices_reach_other_components_and_sliding_off_sends_exit()
    {
        var kit = new UiKit();
        var b = kit.Button("Up", 100, 100);
        var rec = b.Owner.AddComponent<Recorder>();
        kit.Runner.PointAt(new Vector2(150, 150));
        kit.Host.Input.SetPointerButton(true);
        // Holding for three frames must record one "down", not one per frame.
        kit.Runner.Frames(3);
        Assert.Equal(new[] { "down" }, rec.Seen);
        Assert.True(b.IsPressed);
        kit.Runner.PointAt(new Vector2(600, 600));
        kit.Runner.Frame();
        Assert.Equal(new[] { "down", "exit" }, rec.Seen);
        kit.Host.Input.SetPointerButton(false);
        kit.Runner.Frame();
        // Released away from the button: up, but no click.
        Assert.Equal(new[] { "down", "exit", "up" }, rec.Seen);
    }

    [Fact]
    public void Click_listeners_that_throw_are_logged_and_the_rest_run()
    {
        var kit = new UiKit();
        var b = kit.Button("B", 100, 100);
        int after = 0;
        // Added before the counting listener, so that one runs only if the exception does not end
        // the round of calls.
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.OnClick.AddListener(() => after++);
        kit.Click(150, 150);
        Assert.Equal(1, after);
        Assert.Contains(kit.Host.Log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }
}

public class ButtonStateTests
{
    /// <summary>
    /// All five differ, so the drawn tint alone tells which state is showing.
    /// </summary>
    private static readonly Color Normal = new(1, 1, 1), High = new(0.9f, 0.9f, 0.9f), Press = new(0.5f, 0.5f, 0.5f),
        Sel = new(1, 0.8f, 0.2f), Dis = new(0.3f, 0.3f, 0.3f, 0.5f);

    [Theory]
    [InlineData("normal", SelectionState.Normal)]
    [InlineData("hover", SelectionState.Highlighted)]
    [InlineData("held", SelectionState.Pressed)]
    [InlineData("clicked", SelectionState.Selected)]
    [InlineData("not interactable", SelectionState.Disabled)]
    [InlineData("clicked elsewhere", SelectionState.Normal)]
    public void State_colours_tint_the_button(string action, SelectionState expected)
    {
        var kit = new UiKit();
        var b = kit.Button("B", 100, 100);
        b.Colors = new ColorBlock { Normal = Normal, Highlighted = High, Pressed = Press, Selected = Sel, Disabled = Dis, ColorMultiplier = 1, FadeDuration = 0.1f };
        // Parks the pointer off the button, so that hovering cannot colour the cases that never
        // point at it.
        kit.Runner.PointAt(new Vector2(900, 900));
        kit.Runner.Frame();
        switch (action)
        {
            case "hover": kit.Runner.PointAt(new Vector2(150, 150)); kit.Runner.Frame(); break;
            case "held": kit.Runner.PointAt(new Vector2(150, 150)); kit.Host.Input.SetPointerButton(true); kit.Runner.Frame(); break;
            // The pointer leaves after the click, so what remains is the selection and not a
            // hover.
            case "clicked": kit.Click(150, 150); kit.Runner.PointAt(new Vector2(900, 900)); break;
            case "not interactable": b.Interactable = false; break;
            // The second click lands on empty space and drops the selection that the first one
            // made.
            case "clicked elsewhere": kit.Click(150, 150); kit.Click(900, 900); break;
        }
        kit.Runner.Frames(10);    // past the fade
        Assert.Equal(expected, b.CurrentState);
        var want = expected switch
        {
            SelectionState.Highlighted => High, SelectionState.Pressed => Press, SelectionState.Selected => Sel,
            SelectionState.Disabled => Dis, _ => Normal,
        };
        // The button is the only sprite drawn. With a ColorMultiplier of 1 the state colour should
        // arrive unscaled.
        var quad = Assert.Single(kit.Commands(DrawKind.Sprite));
        Assert.Equal(want, quad.Color);
    }

    [Fact]
    public void Disabled_buttons_ignore_clicks_and_submit()
    {
        var kit = new UiKit();
        var b = kit.Button("B", 100, 100);
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        // Selected while still usable and disabled afterwards, so an earlier selection must not
        // open a way in for Return.
        b.Select();
        b.Interactable = false;
        kit.Click(150, 150);
        kit.Runner.Tap(Key.Return);
        Assert.Equal(0, clicks);
    }
}
