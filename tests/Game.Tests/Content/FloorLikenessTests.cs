/*
 * Tests the part of ContentChecker that compares the walls and doors of floors with one another.
 * Plans are drawn as eleven rows of text; FloorText turns a plan into a floor file, Fixture puts
 * two of them in place of the fixture's floors 0 and 1, and the check runs on that folder. A
 * near-copy must be reported on the later floor, as a problem where shapes have to be distinct and
 * as a warning otherwise.
 */
using Tower.Game.Content;

namespace Tower.Game.Tests.Content;

/// <summary>Two floors drawn on one plan are reported, however their doors move or the plan is turned; floors of their own are not.</summary>
public sealed class FloorLikenessTests
{
    // Rows top first; 'D' is a yellow door standing in the plan.
    private static readonly string[] Wings =
    [
        "...#.......",
        "...#.......",
        "...#.......",
        "...########",
        "...#.......",
        "...D.......",
        "...#.......",
        "...#.......",
        "...#.......",
        "...#.......",
        "...#.......",
    ];

    /// <summary>
    /// Both true pairs must come out 100% alike. In the first, the door at (3, 5) and the wall at
    /// (3, 9) change places, so a door has to count like the wall it stands in. In the second, the
    /// wall at x = 3 lands on x = 7, so the plans match only once one is flipped.
    /// </summary>
    public static TheoryData<string, string[], string[], bool> Pairs => new()
    {
        // what floor 1 is to floor 0, their rows, whether the pair is a near-copy
        { "the same walls, the door moved along them", Wings, Moved(Wings, (3, 5), (3, 9)), true },
        { "mirrored, left for right", Wings, Wings.Select(r => new string(r.Reverse().ToArray())).ToArray(), true },
        {
            "a cross of its own", Wings,
            [
                "...........",
                "...........",
                "...........",
                "...........",
                "...........",
                "#####D#####",
                ".......#...",
                ".......#...",
                ".......D...",
                ".......#...",
                ".......#...",
            ],
            false
        },
        {
            // Nearly every cell of both is rock: the rock says nothing, the rooms carved in it differ.
            "other rooms in the same rock",
            [
                "###########",
                "#...#######",
                "#...#######",
                "#.D.#######",
                "#.#########",
                "#.#########",
                "#.....#####",
                "#####.#####",
                "#####...###",
                "#####...###",
                "###########",
            ],
            [
                "###########",
                "#######...#",
                "#######...#",
                "#######.###",
                "#######.###",
                "###.....###",
                "###.#######",
                "###.#######",
                "#.....#####",
                "#.....#####",
                "###########",
            ],
            false
        },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_near_copy_fails_the_check_on_the_later_floor(string what, string[] floor0, string[] floor1, bool nearCopy)
    {
        using var fixture = Fixture(floor0, floor1);
        var result = new ContentChecker().Check(fixture.Root);
        // Other problems of these bare floors are left aside; only the likeness reports count
        // here.
        var found = result.Problems.Where(p => p.Message.Contains("near-copy", StringComparison.Ordinal)).ToList();
        if (!nearCopy)
        {
            Assert.True(found.Count == 0, what + ": " + string.Join("\n", found));
            return;
        }
        var p = Assert.Single(found);
        Assert.Equal("Floors/Floor_1.yaml", p.File);
        Assert.Equal(2, p.Line);
        Assert.Contains("the walls and doors of floor 1 are a near-copy of floor 0's (100% alike", p.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_near_copy_among_floors_not_held_apart_is_a_warning_only()
    {
        using var fixture = Fixture(Wings, Moved(Wings, (3, 5), (3, 1)));
        // The predicate holds floor 0 to a shape of its own but not floor 1, so the same likeness
        // leaves the result Ok and moves to Warnings.
        var result = new ContentChecker { DistinctShapes = n => n == 0 }.Check(fixture.Root);
        Assert.True(result.Ok, string.Join("\n", result.Problems));
        var w = Assert.Single(result.Warnings);
        Assert.Equal("Floors/Floor_1.yaml", w.File);
        Assert.Contains(", 1 warning", result.Summary, StringComparison.Ordinal);
    }

    /// <summary>
    /// Closes the door at one cell with wall and opens one at another. Cells count y from the
    /// bottom while rows run from the top: (3, 5) is row 5, and (3, 9) is row 1. ToCharArray copies
    /// the rows, so the shared Wings stays as it is.
    /// </summary>
    private static string[] Moved(string[] rows, (int X, int Y) from, (int X, int Y) to)
    {
        var grid = rows.Select(r => r.ToCharArray()).ToArray();
        grid[10 - from.Y][from.X] = '#';
        grid[10 - to.Y][to.X] = 'D';
        return grid.Select(r => new string(r)).ToArray();
    }

    private static ContentFixture Fixture(string[] floor0, string[] floor1) =>
        new(new() { ["Floors/Floor_0.yaml"] = FloorText(floor0), ["Floors/Floor_1.yaml"] = FloorText(floor1) });

    /// <summary>
    /// Splits a plan into the two forms a floor file wants. A 'D' becomes open ground in the wall
    /// picture, and its place goes into the Doors list, numbered by the doors found so far: Wings
    /// gives Door0 at cell [3, 5].
    /// </summary>
    private static string FloorText(string[] rows)
    {
        var text = "Wall: |\n" + string.Concat(rows.Select(r => "  " + r.Replace('D', '.') + "\n"));
        var doors = new List<string>();
        for (int row = 0; row < rows.Length; row++)
            for (int x = 0; x < rows[row].Length; x++)
                if (rows[row][x] == 'D')
                    doors.Add($"  - {{ name: Door{doors.Count}, cell: [{x}, {10 - row}], template: Door/Yellow }}\n");
        // A plan without doors, such as the second of the rock pair, gets no Doors key, as there
        // would be nothing under it.
        return doors.Count == 0 ? text : text + "Doors:\n" + string.Concat(doors);
    }
}
