using Tower.RouteReplay;

namespace Tower.Game.Tests.Routes;

/// <summary>The balance chart's axis and its floor labels.</summary>
public sealed class ChartTests
{
    [Theory]
    // Labels far apart share the first row; crowded ones move down a row, and one that fits in no row is left out (−1).
    [InlineData(new[] { 0, 40, 80 }, new[] { 0, 0, 0 })]
    [InlineData(new[] { 0, 10, 20, 30, 50 }, new[] { 0, 1, 0, 1, 0 })]
    [InlineData(new[] { 0, 0, 0, 0, 24 }, new[] { 0, 1, 2, -1, 0 })]
    public void Floor_labels_never_overlap_in_their_row(int[] xs, int[] rows)
    {
        var labels = xs.Select(x => (x, 16)).ToList();

        var placed = LabelLayout.Place(labels, 3);

        Assert.Equal(rows, placed.Select(r => r ?? -1));
        for (int i = 0; i < labels.Count; i++)
            for (int j = i + 1; j < labels.Count; j++)
                if (placed[i] is { } row && placed[j] == row)
                    Assert.True(labels[j].x >= labels[i].x + 16 + LabelLayout.Gap, $"labels {i} and {j} overlap in row {row}");
    }

    [Fact]
    public void The_hp_axis_gives_each_decade_the_same_height()
    {
        // From 24 (the slime's cost) to 2.4 million HP: decades 1 to 7, 60 pixels each.
        var axis = LogAxis.Over(new[] { 0, 24, 1000, 2_475_592 }, 0, 360);

        Assert.Equal((1, 7), (axis.LowDecade, axis.HighDecade));
        Assert.Equal(new[] { 360, 300, 240, 180, 120, 60, 0 }, Enumerable.Range(1, 7).Select(d => axis.Y(Math.Pow(10, d))));
        // Below the bottom decade and at 0 the value sits on the axis.
        Assert.Equal((360, 360), (axis.Y(3), axis.Y(0)));
        Assert.Equal(new[] { "10", "1K", "100K", "10M" }, new[] { 1, 3, 5, 7 }.Select(LogAxis.Label));
    }
}
