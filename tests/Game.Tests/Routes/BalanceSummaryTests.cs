using Tower.RouteReplay;

namespace Tower.Game.Tests.Routes;

/// <summary>The balance summary's figures, from a run record written by hand.</summary>
public sealed class BalanceSummaryTests
{
    private static GameState State(int floor, int hp, int atk = 100, int def = 100, Ending ending = Ending.None) =>
        new(floor, (5, 5), new[] { hp, atk, def, 1, 0, 1, 0, 0, 0, 0, 0, 0 }, new Dictionary<int, int>(), ending, new HashSet<int>());

    private static FightRecord Fight(int floor, int frame, int cost, int recover = 0, string name = "M", int id = 20001, int hpBefore = 0, int atk = 0, int def = 0) =>
        new(floor, frame, frame, name, "怪", id, cost, recover, 1, hpBefore, hpBefore - cost + recover, atk, def);

    /// <summary>
    /// Floor 1 twice (10% of 1000, then 10% of 2000), floor 2 a free fight and 1%, floor 3 a sage's fight
    /// that healed more than it cost; −1 half the HP, the guardians of −25 15%; the demon lord 30%, won with
    /// ATK up 10% and DEF down 25%. Keys: two yellow found and one bought on floor 1 and 2, a blue one on −1.
    /// </summary>
    private static ReplayResult Run()
    {
        var record = new RunRecord();
        record.Visits.AddRange(new[]
        {
            new FloorVisit(1, 0, 0, State(1, 1000)), new FloorVisit(2, 1, 10, State(2, 800)),
            new FloorVisit(1, 2, 20, State(1, 2000)), new FloorVisit(3, 3, 30, State(3, 1000)),
            new FloorVisit(-1, 4, 40, State(-1, 1000)), new FloorVisit(-25, 5, 50, State(-25, 10000)),
            new FloorVisit(108, 6, 60, State(108, 5000)),
        });
        record.Fights.AddRange(new[]
        {
            Fight(1, 5, 100), Fight(2, 15, 0), Fight(2, 16, 8), Fight(1, 25, 200), Fight(3, 35, 300, recover: 350),
            Fight(-1, 45, 500), Fight(-25, 55, 1000, name: "Floor-25_Guard1"), Fight(-25, 56, 500, name: "Floor-25_Guard4"),
            Fight(-25, 57, 0, name: "Floor-25_Guard5"),
            Fight(108, 65, 1500, id: LordSummary.MonsterId, hpBefore: 5000, atk: 1000, def: 800),
        });
        record.Keys.AddRange(new[]
        {
            new KeyGain(1, 0, 3, 10001, 2, false), new KeyGain(2, 1, 12, 10001, 1, true), new KeyGain(-1, 4, 41, 10002, 1, false),
        });
        return new ReplayResult("hand", 100, State(108, 3000, atk: 1100, def: 600, ending: Ending.Victory), null, record);
    }

    private static readonly Dictionary<int, int[]> Doors = new()
    {
        [1] = new[] { 3, 0, 0 }, [2] = new[] { 1, 1, 0 }, [-1] = new[] { 0, 2, 0 }, [105] = new[] { 0, 0, 4 },
    };

    [Fact]
    public void Regions_count_revisits_free_fights_and_keys_as_defined()
    {
        var s = RouteSummary.Of(Run(), Doors);

        Assert.Equal(new[] { Region.Main, Region.Basement, Region.Stars }, s.Regions.Select(r => r.Region));
        var main = s.Regions[0];
        // Floor 1's two visits add up; the sage's fight costs nothing.
        Assert.Equal(new[] { 0.20, 0.01, 0.0 }, main.FloorCosts.Select(c => Math.Round(c, 6)));
        Assert.Equal((0.01, 2, 5, 2), (Math.Round(main.MedianCost!.Value, 6), main.CheapFloors, main.Fights, main.FreeFights));
        Assert.Equal(new[] { "median", "free fights" }, main.Misses());
        Assert.Equal(new KeyTally(2, 1, 4), main.Keys[0]);
        Assert.Equal(new KeyTally(0, 0, 1), main.Keys[1]);
        // An even count of floors takes the middle two; the fifth "guard" is not one of the four.
        var basement = s.Regions[1];
        Assert.Equal(0.325, Math.Round(basement.MedianCost!.Value, 6));
        Assert.Equal(new KeyTally(1, 0, 2), basement.Keys[1]);
        Assert.Equal((1500, 10000), s.Guardians);
        // The region of the demon lord: one floor, its doors counted though the route never went there.
        Assert.Equal((0.3, 0), (s.Regions[2].MedianCost!.Value, s.Regions[2].FreeFights));
        Assert.Equal(new KeyTally(0, 0, 4), s.Regions[2].Keys[2]);
    }

    [Theory]
    // The lord's cost share and the drift of ATK and DEF from the fight to the win.
    [InlineData(1500, 5000, 1100, 600, true, false)]
    [InlineData(999, 5000, 1150, 920, false, true)]
    [InlineData(1000, 5000, 851, 679, true, false)]
    public void The_demon_lord_is_measured_against_the_hp_he_was_brought_and_the_numbers_at_the_win(
        int cost, int hpBefore, int atkWon, int defWon, bool costHolds, bool statsHold)
    {
        var r = Run();
        r.Record.Fights[^1] = Fight(108, 65, cost, id: LordSummary.MonsterId, hpBefore: hpBefore, atk: 1000, def: 800);
        var won = r with { End = State(108, 1, atk: atkWon, def: defWon, ending: Ending.Victory) };

        var lord = RouteSummary.Of(won, Doors).Lord!;

        Assert.Equal((costHolds, statsHold), (lord.CostHolds, lord.StatsHold));
        Assert.Equal((1000, 800, atkWon, defWon), (lord.AtkFought, lord.DefFought, lord.AtkWon, lord.DefWon));
    }

    [Fact]
    public void A_route_without_the_victory_has_no_demon_lord_line_and_unvisited_regions_no_row()
    {
        var r = Run();
        r.Record.Visits.RemoveAll(v => v.Floor >= 100);
        r.Record.Fights.RemoveAll(f => f.Floor >= 100);

        var s = RouteSummary.Of(r with { End = State(-25, 1000) }, Doors);

        Assert.Null(s.Lord);
        Assert.Equal(new[] { Region.Main, Region.Basement }, s.Regions.Select(g => g.Region));
        Assert.DoesNotContain("demon lord", s.Markdown());
        Assert.Contains("| basement -1..-25 | 2 | 32.5% | 0 | 1/4 (25.0%) | 0/0 | 1/2 (0.50) | 0/0 | pass |", s.Markdown());
    }
}
