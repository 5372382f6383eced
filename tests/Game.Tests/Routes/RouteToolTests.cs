/*
 * Runs the command line tool in-process through Cli.Run, and the route finder directly, over the
 * small hall of RouteFixture. Tests write their route files into the hall's routes folder, call
 * the tool with string writers for its output, then read the printed lines or the report's files.
 * The hall is shared by the tests of the class, so the constructor empties that folder before each
 * one. Exit codes are part of what is checked: 0 for success, 1 when a route fails, 2 for
 * arguments the tool refuses.
 */
using Tower.RouteReplay;

namespace Tower.Game.Tests.Routes;

/// <summary>The tool over a folder of routes: the summary and its counts, the balance report, the finder's proposals.</summary>
public sealed class RouteToolTests : IClassFixture<RouteFixture>, IDisposable
{
    private readonly RouteFixture hall;
    private readonly string routes;
    /// <summary>
    /// A fresh name for each test instance, so reports never mix; the folder itself is not created
    /// here.
    /// </summary>
    private readonly string output = Path.Combine(Path.GetTempPath(), "tower-report-" + Guid.NewGuid().ToString("N"));

    public RouteToolTests(RouteFixture hall)
    {
        this.hall = hall;
        routes = Path.Combine(hall.Root, RouteRunner.RoutesFolder);
        Directory.CreateDirectory(routes);
        // The class fixture outlives a single test, and route files left by an earlier one would
        // change the counts and the lines printed.
        foreach (var f in Directory.GetFiles(routes)) File.Delete(f);
    }

    public void Dispose()
    {
        // Tests that write no report have no such folder, and that is no failure.
        try { Directory.Delete(output, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>Picks up the iron sword (achievement 1, and the rating alert) and stops.</summary>
    private const string Sword = "difficulty classic\nkey up\ntap 1 1\nconfirm ok\nexpect achievements 1\n";

    /// <summary>
    /// The prefixes a, b and c fix the order in which the lines are expected. Two routes pass and
    /// one fails on purpose, a new hero having no gold.
    /// </summary>
    [Fact]
    public void Replaying_a_folder_prints_a_line_a_route_the_failures_and_the_counts()
    {
        File.WriteAllText(Path.Combine(routes, "a-walk.route"), RouteFixture.Walk);
        File.WriteAllText(Path.Combine(routes, "b-sword.route"), Sword);
        File.WriteAllText(Path.Combine(routes, "c-wrong.route"), "difficulty classic\nexpect GOLD 5\n");
        var text = new StringWriter();

        int exit = Cli.Run(new[] { hall.Root }, text, TextWriter.Null);

        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One failed route is enough for exit code 1, though the others are still replayed and
        // counted.
        Assert.Equal(1, exit);
        // HP 1176 is 1000 plus the potion's 200 minus the slime's 24; the columns may be padded to
        // any width.
        Assert.Matches(@"^a-walk\s+passed\s+frames\s+\d+\s+floor\s+97\s+HP 1176 ATK 10 DEF 10", lines[0]);
        Assert.Matches(@"^b-sword\s+passed", lines[1]);
        Assert.Matches(@"^c-wrong\s+FAILED\s+frames\s+\d+\s+at line 2", lines[2]);
        Assert.Contains(lines, l => l == "routes/c-wrong.route:2: expect GOLD 5");
        Assert.Contains(lines, l => l.Trim() == "expected GOLD 5, got 0");
        Assert.Equal("routes: 2 passed, 1 failed", lines[^2]);
        // Only the sword route earns an achievement, id 1 in the brackets; the walk expects none.
        Assert.Equal("achievements: 1/65 (1)", lines[^1]);
    }

    [Fact]
    public void The_balance_report_has_the_floors_the_fights_a_chart_and_the_summary_of_the_routes_named()
    {
        File.WriteAllText(Path.Combine(routes, "walk.route"), RouteFixture.Walk);
        File.WriteAllText(Path.Combine(routes, "sword.route"), Sword);
        var console = new StringWriter();

        // Both routes lie in the folder, but --route narrows the report to the walk; the missing
        // sword.md below proves it.
        Assert.Equal(0, Cli.Run(new[] { "report", hall.Root, output, "--route", "walk" }, console, TextWriter.Null));

        var floors = File.ReadAllLines(Path.Combine(output, "walk-floors.csv"));
        // A header and the two floors the walk visits, 0 and 97.
        Assert.Equal(3, floors.Length);
        Assert.StartsWith("0,0,", floors[1]);
        // The row ends with one fight and its cost of 24 HP.
        Assert.EndsWith(",1,24", floors[1]);
        Assert.StartsWith("97,", floors[2]);
        var fights = File.ReadAllLines(Path.Combine(output, "walk-fights.csv"));
        // 13 is the line of the walk that taps the slime, so a line added above it in
        // RouteFixture.Walk changes this number and the one in walk.md.
        Assert.StartsWith("0,13,", Assert.Single(fights.Skip(1)));
        Assert.Contains(",Route_Slime,20001,24,0,", fights[1]);
        Assert.Contains("| 0 | 13 | Route_Slime 绿史莱姆 (20001) | 24 | 1200 | 1176 |", File.ReadAllText(Path.Combine(output, "walk.md")));
        var png = File.ReadAllBytes(Path.Combine(output, "walk.png"));
        // The start of the PNG signature shows that an image was written; what the chart draws is
        // not compared.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        Assert.Contains("[walk](walk.md) | passed", File.ReadAllText(Path.Combine(output, "index.md")));
        Assert.False(File.Exists(Path.Combine(output, "sword.md")));
        // Floor 0: the slime took 24 of the 1000 HP the new hero had; the key picked up and the sage's, against the
        // doors of the region (the hall's one, and those of the real floors above it).
        const string row = "| main 0..20 | 1 | 2.4% | 1 | 0/1 (0.0%) | 2/";
        Assert.Contains(row, File.ReadAllText(Path.Combine(output, "summary.md")));
        Assert.Contains(row, console.ToString());
        // The same figures unrounded for a spreadsheet: 24 / 1000 gives 0.0240, and both keys were
        // found, none bought. The door count that follows is left out because it depends on the
        // real floors.
        Assert.StartsWith("walk,main 0..20,1,0.0240,1,1,0,0.0000,2,0,", File.ReadAllLines(Path.Combine(output, "summary-regions.csv"))[1]);
        // The hall's single door is yellow, the first of the three colours.
        Assert.Equal(new[] { 1, 0, 0 }, DoorCount.ByFloor(hall.Root)[0]);
        // A route name that matches no file is refused with 2, not reported as an empty success.
        Assert.Equal(2, Cli.Run(new[] { "report", hall.Root, output, "--route", "nobody" }, TextWriter.Null, TextWriter.Null));
    }

    /// <summary>
    /// The three targets are the starting floor itself, the floor up the stairs beyond the locked
    /// door, and the one down the stairs before it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(97)]
    [InlineData(-7)]
    public void A_proposal_of_the_finder_replays_green(int toFloor)
    {
        var proposal = new RouteFinder(hall.Root, "classic", RouteFinder.DefaultBeam, TextWriter.Null).Find(toFloor);

        // The proposal is plain route text, so it goes through the same parser and the real game;
        // a finder whose reckoning strays from the game's rules fails here.
        var r = RouteRunner.Replay(hall.Root, RouteFixture.Parse(proposal, "proposal"));
        Assert.True(r.Passed, r.Failure?.Describe("proposal") + "\n" + proposal);
        Assert.Equal(toFloor, r.End!.Floor);
        // It takes what costs nothing and never the fight it cannot win.
        Assert.Contains("Route_Potion", proposal);
        Assert.DoesNotContain("Route_Brute", proposal);
        Assert.Contains($"expect floor {toFloor}", proposal);
    }

    // A value the finder cannot read is refused with its option named, before any search (an unknown spending
    // letter used to fail deep in the search with "Sequence contains no elements").
    [Theory]
    [InlineData("--spend", "Z", "--spend takes the letters K, H, A, D and X")]
    [InlineData("--spend", "HAZ", "--spend takes the letters K, H, A, D and X")]
    [InlineData("--cure", "yes", "--cure takes on, off or wine")]
    [InlineData("--leave", "DEF,RUBY", "--leave takes HP, ATK, DEF")]
    [InlineData("--avoid", "10042,sword", "--avoid takes item or monster ids")]
    [InlineData("--take", "3", "--take takes cells")]
    [InlineData("--prize", "10001=lots", "--prize takes ID=HP")]
    [InlineData("--worth", "LUCK=5", "--worth takes ATK=HP")]
    public void The_finder_refuses_an_option_value_it_cannot_read(string option, string value, string message)
    {
        var errors = new StringWriter();

        // The option under test comes last in an otherwise complete command. One unreadable part
        // spoils a whole list, as the Z in HAZ or RUBY after DEF.
        int exit = Cli.Run(new[] { "find", "--difficulty", "classic", "--to", "0", "--content", hall.Root, option, value }, TextWriter.Null, errors);

        Assert.Equal(2, exit);
        Assert.Contains(message, errors.ToString());
    }
}
