/*
 * Checks scroll views, clipping and the layout groups that size and place their children. List
 * builds the common scene, a viewport spanning y 500 to 800 over a taller column of rows, and runs
 * one frame so that rectangles are ready to read. Tests then scroll by wheel, drag or ScrollTo and
 * compare the content's offset, where 0 is the top and larger values move the content up. The last
 * three build their own scenes for grids, nested masks and horizontal groups.
 */
using System.Numerics;
using Tower.Platform.Ui;

namespace Tower.Platform.Tests.Ui;

public class ScrollTests
{
    /// <summary>A 400×300 list at (100, 500) of ten 50-high rows, spacing 10, padding 5.</summary>
    private static (UiKit kit, ScrollView sv, List<Button> rows) List(int count = 10)
    {
        var kit = new UiKit();
        var holder = kit.Rect("List", 100, 500, 400, 300);
        var sv = ScrollView.Create(holder.Owner);
        var content = sv.Content!;
        var group = content.Owner.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.Padding = Padding.All(5);
        // Rows are made 100 wide and get stretched to 400 - 5 - 5 = 390. Their height is not
        // controlled and stays at 50.
        group.ControlChildWidth = group.ForceExpandWidth = true;
        // Makes the content as tall as its rows, which is what gives the view a distance to
        // scroll.
        content.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rows = new List<Button>();
        for (int i = 0; i < count; i++)
        {
            var b = kit.Button("Row" + i, 0, 0, 100, 50, content);
            kit.Label("Text", "第" + i + "层", 0, 0, 100, 50, parent: b.Transform);
            rows.Add(b);
        }
        kit.Runner.Frame();
        return (kit, sv, rows);
    }

    [Fact]
    public void Content_is_sized_to_its_rows_and_rows_are_stacked_from_the_top()
    {
        var (_, sv, rows) = List();
        Assert.Equal(5 + 10 * 50 + 9 * 10 + 5, sv.Content!.Size.Y);
        // The viewport's top is at 800, so row 0 starts at 800 - 5 - 50 = 745, and each further
        // row lies 60 lower.
        Assert.Equal(new UiRect(105, 745, 390, 50), rows[0].RectTransform!.WorldRect);
        Assert.Equal(new UiRect(105, 685, 390, 50), rows[1].RectTransform!.WorldRect);
        Assert.Equal(1f, sv.VerticalNormalizedPosition);
    }

    [Fact]
    public void The_viewport_clips_drawing_and_hits()
    {
        var (kit, sv, rows) = List();
        var cmds = kit.Draw().Commands;
        var push = Assert.Single(cmds, c => c.Kind == DrawKind.PushClip);
        Assert.Equal((100f, 500f, 400f, 300f), (push.RectX, push.RectY, push.RectW, push.RectH));
        // Rows 0 to 4 reach into the viewport; the rest are not drawn at all.
        var labels = cmds.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text).ToList();
        Assert.Equal(new[] { "第0层", "第1层", "第2层", "第3层", "第4层" }, labels);
        // The clip has to be closed after the last row, or it would also cut whatever is drawn
        // next.
        Assert.Equal(DrawKind.PopClip, cmds[^1].Kind);

        int clicked = -1;
        // The copy k is needed because a for loop has one shared variable: listeners capturing i
        // itself would all report 10.
        for (int i = 0; i < rows.Count; i++) { int k = i; rows[i].OnClick.AddListener(() => clicked = k); }
        // Row 5 lies at y 445..495, under the viewport: a click there reaches nothing.
        kit.Click(200, 470);
        Assert.Equal(-1, clicked);
        kit.Click(200, 520);   // row 4 (505..555), inside
        Assert.Equal(4, clicked);
    }

    [Fact]
    public void The_wheel_and_dragging_scroll_within_bounds()
    {
        var (kit, sv, rows) = List();
        // The wheel acts on what is under the pointer, so it has to be inside the viewport first.
        kit.Runner.PointAt(new Vector2(300, 650));
        kit.Host.Input.AddWheel(-1);
        kit.Runner.Frame();
        // One wheel step moves the content by 80. Ten more would reach 880 but stop at 300, and
        // three steps back give 300 - 240 = 60.
        Assert.Equal(80f, sv.Content!.AnchoredPosition.Y, 3);
        kit.Host.Input.AddWheel(-10);
        kit.Runner.Frame();
        Assert.Equal(600f - 300f, sv.Content.AnchoredPosition.Y, 3);   // the bottom, no further
        Assert.Equal(0f, sv.VerticalNormalizedPosition, 3);
        kit.Host.Input.AddWheel(3);
        kit.Runner.Frame();
        Assert.Equal(60f, sv.Content.AnchoredPosition.Y, 3);

        // A drag that starts on a row scrolls the list and does not click the row.
        int clicks = 0;
        rows[2].OnClick.AddListener(() => clicks++);
        var start = rows[2].RectTransform!.WorldRect.Center;
        kit.Runner.PointAt(start);
        kit.Host.Input.SetPointerButton(true);
        kit.Runner.Frame();
        kit.Runner.PointAt(start + new Vector2(0, -40));
        kit.Runner.Frame();
        // Dragging down by 100 from an offset of 60 would give -40, so the content has to stop at
        // 0.
        kit.Runner.PointAt(start + new Vector2(0, -100));
        kit.Runner.Frame();
        kit.Host.Input.SetPointerButton(false);
        kit.Runner.Frame();
        Assert.Equal(0f, sv.Content.AnchoredPosition.Y, 3);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Scroll_to_an_item_brings_it_into_view()
    {
        var (_, sv, rows) = List();
        // Row 8 rests at y 265, so the content moves up by 235 to bring it to 500. No frame runs
        // before the rectangle is read, so ScrollTo must take effect at once.
        sv.ScrollTo(rows[8].RectTransform!);
        var r = rows[8].RectTransform!.WorldRect;
        Assert.Equal(500f, r.Y, 3);   // at the viewport's bottom edge
        sv.ScrollTo(rows[1].RectTransform!);
        // At that offset row 1 lies above the viewport with its top at 970. It comes down only
        // until that top meets the upper edge at 800.
        Assert.Equal(800f, rows[1].RectTransform!.WorldRect.YMax, 3);
    }

    [Fact]
    public void Short_content_stays_at_the_top_and_does_not_move()
    {
        // Three rows need 5 + 150 + 20 + 5 = 180, less than the viewport's 300, so there is no
        // distance to scroll.
        var (kit, sv, _) = List(count: 3);
        kit.Runner.PointAt(new Vector2(300, 650));
        kit.Host.Input.AddWheel(-5);
        kit.Runner.Frame();
        Assert.Equal(0f, sv.Content!.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_grid_fills_rows_and_sizes_the_content()
    {
        var kit = new UiKit();
        var holder = kit.Rect("Grid", 0, 0, 400, 250);
        var sv = ScrollView.Create(holder.Owner);
        var grid = sv.Content!.Owner.AddComponent<GridLayoutGroup>();
        // Four cells fit into the width of 400, and the cell size replaces the panels' own 10 by
        // 10.
        grid.CellSize = new Vector2(100, 100);
        grid.CellSpacing = new Vector2(0, 10);
        sv.Content.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var items = Enumerable.Range(0, 10).Select(i => kit.Panel("I" + i, 0, 0, 10, 10, sv.Content)).ToList();
        kit.Runner.Frame();
        // Ten items need three rows: 3 * 100 + 2 * 10 = 320.
        Assert.Equal(320f, sv.Content.Size.Y);     // 3 rows of 4
        Assert.Equal(new UiRect(300, 150, 100, 100), items[3].RectTransform!.WorldRect);
        // Item 9 is the second cell of the third row. Its top is 250 - 2 * 110 = 30, so y is -70,
        // below the holder.
        Assert.Equal(new UiRect(100, -70, 100, 100), items[9].RectTransform!.WorldRect);
    }

    [Fact]
    public void Nested_clips_are_narrowed()
    {
        var kit = new UiKit();
        var outer = kit.Rect("Outer", 100, 100, 400, 400);
        outer.Owner.AddComponent<RectMask>();
        var inner = kit.Rect("Inner", 300, 300, 400, 400, outer);
        inner.Owner.AddComponent<RectMask>();
        kit.Panel("P", 0, 0, 50, 50, inner);
        var clips = kit.Commands(DrawKind.PushClip);
        Assert.Equal(2, clips.Count);
        // The inner mask covers 400 to 800 on both axes and the outer one ends at 500, so a 100 by
        // 100 square is left where they overlap.
        Assert.Equal((400f, 400f, 100f, 100f), (clips[1].RectX, clips[1].RectY, clips[1].RectW, clips[1].RectH));
        // Each push needs its own pop, or the narrowed clip would outlive its mask.
        Assert.Equal(2, kit.Commands(DrawKind.PopClip).Count);
    }

    [Fact]
    public void Horizontal_group_expands_and_aligns_children()
    {
        var kit = new UiKit();
        var bar = kit.Rect("Bar", 0, 0, 500, 100);
        var g = bar.Owner.AddComponent<HorizontalLayoutGroup>();
        g.Padding = new Padding(10, 10, 0, 0);
        g.Spacing = 20;
        g.ChildAlignment = Alignment.MiddleCenter;
        var a = kit.Rect("A", 0, 0, 100, 40, bar);
        var b = kit.Rect("B", 0, 0, 100, 60, bar);
        kit.Runner.Frame();
        // 220 wide in 480 of room: centred from x 140.
        Assert.Equal(new UiRect(140, 30, 100, 40), a.WorldRect);
        Assert.Equal(new UiRect(260, 20, 100, 60), b.WorldRect);
        // The free width is now shared out: (480 - 20) / 2 = 230 for each child. Heights are not
        // controlled, so 40 and 60 stay and remain centred.
        g.ControlChildWidth = g.ForceExpandWidth = true;
        kit.Runner.Frame();
        Assert.Equal(new UiRect(10, 30, 230, 40), a.WorldRect);
        Assert.Equal(new UiRect(260, 20, 230, 60), b.WorldRect);
    }
}
