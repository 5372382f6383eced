using System.Numerics;
using Tower.Platform.Ui;

namespace Tower.Platform.Tests.Ui;

/// <summary>When layout runs: at most once a frame when nothing changes, only over what changed, and always current after a frame.</summary>
public class LayoutRunTests
{
    /// <summary>A block whose preferred size is set by hand; it counts how often layout asks for it.</summary>
    private sealed class Block : Component, ILayoutSource
    {
        private float height = 50;
        public int Asked;

        public float Height
        {
            get => height;
            set { height = value; UiLayout.Changed(this); }
        }

        public float PreferredWidth { get { Asked++; return 100; } }
        public float PreferredHeight { get { Asked++; return height; } }
    }

    /// <summary>Two columns side by side, each sized to its blocks by a fitter.</summary>
    private static (UiKit kit, Block[] left, Block[] right, RectTransform leftColumn) Columns()
    {
        var kit = new UiKit();
        RectTransform Column(string name, float x, out Block[] blocks)
        {
            var col = kit.Rect(name, x, 100, 300, 10);
            var group = col.Owner.AddComponent<VerticalLayoutGroup>();
            group.ControlChildHeight = true;
            col.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            blocks = new Block[3];
            for (int i = 0; i < 3; i++) blocks[i] = kit.Rect(name + i, 0, 0, 100, 10, col).Owner.AddComponent<Block>();
            return col;
        }
        var left = Column("Left", 0, out var l);
        Column("Right", 500, out var r);
        kit.Runner.Frame();
        return (kit, l, r, left);
    }

    private static int Asked(IEnumerable<Block> blocks) => blocks.Sum(b => b.Asked);

    private static void Reset(IEnumerable<Block> blocks)
    {
        foreach (var b in blocks) b.Asked = 0;
    }

    [Fact]
    public void Frames_where_nothing_changes_lay_nothing_out()
    {
        var (kit, left, right, col) = Columns();
        Assert.Equal(150, col.Size.Y);
        Reset(left.Concat(right));
        for (int i = 0; i < 5; i++)
        {
            kit.Runner.Frame();
            kit.Draw();
        }
        Assert.Equal(0, Asked(left.Concat(right)));
    }

    public static TheoryData<string, float> Changes => new()
    {
        // what changes in the left column, and the column's height after one frame
        { "block grows", 200 },
        { "block switched off", 100 },
        { "block added", 200 },
        { "block destroyed", 100 },
        { "block moved to the other column", 100 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_laid_out_within_the_frame_and_only_where_it_happened(string change, float height)
    {
        var (kit, left, right, col) = Columns();
        Reset(left.Concat(right));
        switch (change)
        {
            case "block grows": left[1].Height = 100; break;
            case "block switched off": left[1].Owner.SetActive(false); break;
            case "block added": kit.Rect("Left3", 0, 0, 100, 10, col).Owner.AddComponent<Block>(); break;
            case "block destroyed": kit.Host.Destroy(left[1].Owner); break;
            case "block moved to the other column": left[1].Transform.SetParent(right[0].Transform.Parent); break;
        }
        kit.Runner.Frame();
        Assert.Equal(height, col.Size.Y);
        Assert.True(Asked(left) > 0);
        if (change != "block moved to the other column") Assert.Equal(0, Asked(right));
        AssertStacked(col);
    }

    /// <summary>The switched-on rows of a column sit one under the other from its top, each as tall as it asks.</summary>
    private static void AssertStacked(RectTransform col)
    {
        float top = 0;
        foreach (var r in col.Children.Where(c => c.Owner.ActiveSelf).Cast<RectTransform>())
        {
            Assert.Equal(-top, r.AnchoredPosition.Y + (1 - r.Pivot.Y) * r.Size.Y, 3);
            Assert.Equal(r.Owner.GetComponent<Block>()?.Height ?? r.Size.Y, r.Size.Y, 3);
            top += r.Size.Y;
        }
    }

    [Theory]
    [InlineData("switched off and on again")]
    [InlineData("moved away from the canvas and back")]
    public void What_changed_while_a_column_was_away_is_laid_out_when_it_is_back(string away)
    {
        var (kit, left, right, col) = Columns();
        // The column's rows move into an inner column of their own.
        var inner = kit.Rect("Inner", 0, 0, 300, 10, col);
        inner.Owner.AddComponent<VerticalLayoutGroup>().ControlChildHeight = true;
        inner.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        foreach (var b in left) b.Transform.SetParent(inner);
        kit.Runner.Frame();
        var loose = kit.Host.CreateObject("Loose");
        if (away.StartsWith("switched", StringComparison.Ordinal)) col.Owner.SetActive(false);
        else col.SetParent(loose.Transform, worldPositionStays: true);
        kit.Runner.Frame();
        // Two rows trade height, so the inner column keeps its size and only its rows move; the canvas is laid out meanwhile.
        left[0].Height = 80;
        left[1].Height = 20;
        right[0].Height = 60;
        kit.Runner.Frame();
        if (away.StartsWith("switched", StringComparison.Ordinal)) col.Owner.SetActive(true);
        else col.SetParent(kit.Canvas.Transform, worldPositionStays: true);
        kit.Runner.Frame();
        Assert.Equal(150, col.Size.Y);
        AssertStacked(inner);
    }
}
