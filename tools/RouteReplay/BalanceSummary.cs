/*
 * Condenses a route replay into balance figures and writes them as Markdown or CSV.
 * RouteSummary.Of joins a ReplayResult with the door counts of DoorCount.ByFloor, which must
 * therefore run first; one count can serve many routes. Verdicts are not stored but worked out
 * from the figures, so the Markdown table and both CSV rows judge by the same targets. Key colours
 * are matched by position alone: the door arrays, the KeyTally lists and the column heads must all
 * follow the order of GameState.KeyIds.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Tower.Game;
using Tower.Game.Content;
using Tower.Platform;

namespace Tower.RouteReplay;

/// <summary>The three parts of the tower the balance is measured in, by their floor numbers.</summary>
public sealed record Region(string Name, int Lowest, int Highest)
{
    public static readonly Region Main = new("main 0..20", 0, 20);
    public static readonly Region Basement = new("basement -1..-25", -25, -1);
    public static readonly Region Stars = new("星阙 101..110", 101, 110);
    /// <summary>
    /// Must stay below the three regions: static fields are initialised in textual order, so placed
    /// higher it would hold nulls. Its order is also the row order of the reports.
    /// </summary>
    public static readonly IReadOnlyList<Region> All = new[] { Main, Basement, Stars };

    /// <summary>
    /// Both ends count, so floor 20 is in Main and floor 21 is in no region.
    /// </summary>
    public bool Holds(int floor) => floor >= Lowest && floor <= Highest;
}

/// <summary>Keys of one colour in a region: found there (picked up or given), bought there, and the doors that want them.</summary>
public sealed record KeyTally(int Found, int Bought, int Doors)
{
    /// <summary>
    /// With 3 found, 1 bought and 4 doors this gives "3/4 (0.75) +1 bought". The ratio leaves
    /// bought keys out, and is dropped when there are no doors to divide by.
    /// </summary>
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"{Found}/{Doors}{(Doors > 0 ? $" ({(double)Found / Doors:0.00})" : "")}{(Bought > 0 ? $" +{Bought} bought" : "")}");
}

/// <summary>
/// A region's figures on one route. A floor's cost is the HP its fights took as a share of the HP the hero
/// arrived with, summed over the visits in which he fought there; only floors with fights count.
/// </summary>
public sealed record RegionSummary(Region Region, IReadOnlyList<double> FloorCosts, int Fights, int FreeFights, IReadOnlyList<KeyTally> Keys)
{
    /// <summary>
    /// The median must reach its target and the free share must not exceed its own; a floor counts
    /// as cheap only strictly below CheapFloor. The report texts spell out 3% by hand, so they have
    /// to change together with CheapFloor.
    /// </summary>
    public const double MedianTarget = 0.10, CheapFloor = 0.03, FreeShareTarget = 0.30;
    public const int CheapFloorsAllowed = 3;

    public int FloorsWithFights => FloorCosts.Count;
    public double? MedianCost => Median(FloorCosts);
    public int CheapFloors => FloorCosts.Count(c => c < CheapFloor);
    /// <summary>
    /// Null rather than 0 when nothing was fought, so that "no fights" prints differently from "no
    /// free fights".
    /// </summary>
    public double? FreeShare => Fights == 0 ? null : (double)FreeFights / Fights;

    /// <summary>The targets this region misses: empty when it meets them all.</summary>
    public List<string> Misses()
    {
        var m = new List<string>();
        // A null median fails this pattern and so counts as a miss, while a null FreeShare passes
        // its test below. A region without fights would thus miss "median", which is why the
        // writers check FloorsWithFights before they use this list.
        if (MedianCost is not >= MedianTarget) m.Add("median");
        if (CheapFloors > CheapFloorsAllowed) m.Add("floors under 3%");
        if (FreeShare is > FreeShareTarget) m.Add("free fights");
        return m;
    }

    public static double? Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return null;
        // Sorts into a new list, leaving the caller's order alone.
        var s = values.Order().ToList();
        int mid = s.Count / 2;
        // An even count takes the mean of the two middle values: 0.02, 0.10, 0.20, 0.40 has mid 2
        // and gives (0.10 + 0.20) / 2 = 0.15.
        return s.Count % 2 == 1 ? s[mid] : (s[mid - 1] + s[mid]) / 2;
    }
}

/// <summary>The demon lord's fight against the numbers the hero won with.</summary>
public sealed record LordSummary(int Lost, int HpBrought, int AtkFought, int DefFought, int AtkWon, int DefWon)
{
    public const int MonsterId = 20051;
    public const double CostTarget = 0.20;
    public const int DriftPercent = 15;

    /// <summary>
    /// Without HP brought the share is 0, which also makes CostHolds false.
    /// </summary>
    public double Share => HpBrought > 0 ? (double)Lost / HpBrought : 0;
    public bool CostHolds => Share >= CostTarget;
    public bool StatsHold => Within(AtkWon, AtkFought) && Within(DefWon, DefFought);

    /// <summary>
    /// Compares in whole numbers, so the limit itself is exact: fought 200, won 230 gives 3000
    /// &lt;= 3000 and holds, while 231 gives 3100 and does not. The casts to long keep the
    /// difference and the products from overflowing. With fought at 0 only won 0 holds.
    /// </summary>
    public static bool Within(int won, int fought) => Math.Abs((long)won - fought) * 100 <= DriftPercent * Math.Abs((long)fought);

    /// <summary>
    /// The signed change from the fight to the win: 200 to 230 gives " (+15%)". It is empty when
    /// there is no base to divide by.
    /// </summary>
    public static string Change(int won, int fought) =>
        fought == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $" ({(double)(won - fought) / fought:+0%;-0%;0%})");
}

/// <summary>The summary of one route: its regions, the demon lord and the guardians of −25.</summary>
public sealed record RouteSummary(string Name, bool Passed, IReadOnlyList<RegionSummary> Regions, LordSummary? Lord, (int Lost, int ArrivalHp)? Guardians)
{
    /// <summary>The guardians of −25 by object name: Floor-25_Guard1 to Floor-25_Guard4.</summary>
    public static bool IsGuardian(string monster) =>
        monster.StartsWith("Floor-25_Guard", StringComparison.Ordinal) && monster.Length == "Floor-25_Guard".Length + 1
        && monster[^1] is >= '1' and <= '4';

    public static RouteSummary Of(ReplayResult r, IReadOnlyDictionary<int, int[]> doorsByFloor)
    {
        // Visits paired with the fights that took place in them, which lets a loss be set against
        // the HP on arrival.
        var stretches = BalanceReport.Stretches(r.Record);
        var regions = new List<RegionSummary>();
        foreach (var region in Region.All)
        {
            // Shares are taken per visit and then added per floor: 50 lost of 1000 and later 30
            // lost of 600 make 0.05 + 0.05 = 0.10. Math.Max keeps an arrival with 0 HP from
            // dividing by zero.
            var costs = stretches.Where(s => region.Holds(s.Visit.Floor) && s.Fights.Count > 0)
                .GroupBy(s => s.Visit.Floor)
                .Select(g => g.Sum(s => (double)s.Fights.Sum(f => f.Lost) / Math.Max(1, s.Visit.Arrival.HP)))
                .ToList();
            var fights = r.Record.Fights.Where(f => region.Holds(f.Floor)).ToList();
            bool visited = r.Record.Visits.Any(v => region.Holds(v.Floor));
            // A region never entered gets no row, whereas one visited without a fight gets a row
            // with zero fights.
            if (!visited) continue;
            var keys = new List<KeyTally>();
            for (int k = 0; k < GameState.KeyIds.Length; k++)
            {
                var gains = r.Record.Keys.Where(g => g.ItemId == GameState.KeyIds[k] && region.Holds(g.Floor)).ToList();
                // Counts the doors of the whole region, including floors the route did not visit.
                // The index k fits because ByFloor sizes and fills its arrays by KeyIds as well.
                int doors = doorsByFloor.Where(d => region.Holds(d.Key)).Sum(d => d.Value[k]);
                keys.Add(new KeyTally(gains.Where(g => !g.Bought).Sum(g => g.Count), gains.Where(g => g.Bought).Sum(g => g.Count), doors));
            }
            regions.Add(new RegionSummary(region, costs, fights.Count, fights.Count(f => f.Lost == 0), keys));
        }

        LordSummary? lord = null;
        // Only a victory has winning numbers to compare with, so any other ending leaves the lord
        // null. If he was fought more than once, the last fight counts.
        if (r.End is { Ending: Ending.Victory } end && r.Record.Fights.LastOrDefault(f => f.MonsterId == LordSummary.MonsterId) is { } l)
            lord = new LordSummary(l.Lost, l.HpBefore, l.ATK, l.DEF, end.ATK, end.DEF);

        (int, int)? guardians = null;
        var guards = r.Record.Fights.Where(f => IsGuardian(f.Monster)).ToList();
        if (guards.Count > 0)
        {
            // The HP on arrival at the visit with the first guardian fight is the base for the
            // losses to all guardians, later visits included. First throws if no stretch holds
            // that fight.
            var arrival = stretches.First(s => s.Fights.Contains(guards[0])).Visit.Arrival.HP;
            guardians = (guards.Sum(g => g.Lost), arrival);
        }
        return new RouteSummary(r.Name, r.Passed, regions, lord, guardians);
    }

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The % in the format multiplies by 100, so 0.125 prints as "12.5%"; null prints as a dash.
    /// </summary>
    private static string Percent(double? v) => v is { } x ? x.ToString("0.0%", Inv) : "-";

    /// <summary>
    /// Three key columns are fixed here, so each region's Keys must hold three tallies or its row
    /// shifts against the head.
    /// </summary>
    public const string TableHead =
        "| region | floors with fights | median floor cost | floors under 3% | free fights | yellow keys/doors | blue keys/doors | red keys/doors | targets |\n"
        + "|---|---|---|---|---|---|---|---|---|\n";

    /// <summary>The route's heading and <see cref="Table"/>, as Markdown.</summary>
    public string Markdown() =>
        $"## {Name}{(Passed ? "" : " (failed: the figures stop where it failed)")}\n\n" + Table();

    /// <summary>The route's table of regions and its lines on the demon lord and the guardians, as Markdown.</summary>
    public string Table()
    {
        var b = new StringBuilder();
        if (Regions.Count == 0) b.Append("No floor of the three regions visited.\n");
        else b.Append(TableHead);
        foreach (var g in Regions)
        {
            var misses = g.Misses();
            b.Append(Inv, $"| {g.Region.Name} | {g.FloorsWithFights} | {Percent(g.MedianCost)} | {g.CheapFloors} | {g.FreeFights}/{g.Fights} ({Percent(g.FreeShare)}) | ")
                .Append(string.Join(" | ", g.Keys.Select(k => k.Describe())))
                .Append(g.FloorsWithFights == 0 ? " | - |\n" : misses.Count == 0 ? " | pass |\n" : $" | FAIL: {string.Join(", ", misses)} |\n");
        }
        // The blank line ends the Markdown table, so the list items below are not read as further
        // rows.
        b.Append('\n');
        if (Lord is { } l)
        {
            // The 20% here and the 15% below are plain text, so they must be changed along with
            // CostTarget and DriftPercent.
            b.Append(Inv, $"- demon lord: cost {l.Lost} of the {l.HpBrought} HP brought ({Percent(l.Share)}): {(l.CostHolds ? "pass" : "FAIL")} (at least 20%)\n");
            b.Append(Inv, $"- ATK/DEF at the demon lord {l.AtkFought}/{l.DefFought}, at the win {l.AtkWon}{LordSummary.Change(l.AtkWon, l.AtkFought)}/{l.DefWon}{LordSummary.Change(l.DefWon, l.DefFought)}: ")
                .Append(l.StatsHold ? "pass" : "FAIL").Append(" (within 15%)\n");
        }
        if (Guardians is { } gd)
            b.Append(Inv, $"- guardians of -25: cost {gd.Lost} of the {gd.ArrivalHp} HP on arrival ({Percent((double)gd.Lost / Math.Max(1, gd.ArrivalHp))})\n");
        return b.ToString();
    }

    public const string RegionsCsvHead =
        "route,region,floors_with_fights,median_floor_cost,floors_under_3pct,fights,free_fights,free_share,"
        + "yellow_found,yellow_bought,yellow_doors,blue_found,blue_bought,blue_doors,red_found,red_bought,red_doors,targets_met\n";

    /// <summary>
    /// One row per visited region without the head, so that the rows of several routes can follow a
    /// single RegionsCsvHead. Columns must keep the order given there.
    /// </summary>
    public string RegionsCsv()
    {
        var b = new StringBuilder();
        foreach (var g in Regions)
        {
            b.Append(Inv, $"{Name},{g.Region.Name},{g.FloorsWithFights},{Fraction(g.MedianCost)},{g.CheapFloors},{g.Fights},{g.FreeFights},{Fraction(g.FreeShare)},");
            foreach (var k in g.Keys) b.Append(Inv, $"{k.Found},{k.Bought},{k.Doors},");
            // Left empty without fights, as there is nothing to judge; otherwise "yes" only when
            // no target is missed.
            b.Append(g.FloorsWithFights == 0 ? "" : g.Misses().Count == 0 ? "yes" : "no").Append('\n');
        }
        return b.ToString();
    }

    public const string RoutesCsvHead =
        "route,lord_cost,lord_hp_brought,lord_share,lord_atk,lord_def,win_atk,win_def,lord_share_met,win_within_15pct,guardians_cost,guardians_arrival_hp,guardians_share\n";

    public string RoutesCsv()
    {
        var b = new StringBuilder(Name).Append(',');
        // Without a lord, nine commas stand in for his nine values, which keeps the guardian
        // columns in place. The guardians come last, so their three values need only two.
        b.Append(Lord is { } l
            ? string.Create(Inv, $"{l.Lost},{l.HpBrought},{Fraction(l.Share)},{l.AtkFought},{l.DefFought},{l.AtkWon},{l.DefWon},{(l.CostHolds ? "yes" : "no")},{(l.StatsHold ? "yes" : "no")},")
            : ",,,,,,,,,");
        b.Append(Guardians is { } gd ? string.Create(Inv, $"{gd.Lost},{gd.ArrivalHp},{Fraction((double)gd.Lost / Math.Max(1, gd.ArrivalHp))}") : ",,");
        return b.Append('\n').ToString();
    }

    private static string Fraction(double? v) => v is { } x ? x.ToString("0.0000", Inv) : "";
}

/// <summary>The doors that want a key, counted from the floor files.</summary>
public static class DoorCount
{
    /// <summary>Per floor, the yellow, blue and red doors its file places.</summary>
    public static Dictionary<int, int[]> ByFloor(string contentRoot)
    {
        // A fresh name for each call, so that counts running side by side do not share or delete
        // one another's data.
        var data = Path.Combine(Path.GetTempPath(), "tower-doors-" + Guid.NewGuid().ToString("N"));
        var host = new Host(new HostOptions { ContentRoot = contentRoot, DataDirectory = data, LogToConsole = false, LogFile = false });
        var counts = new Dictionary<int, int[]>();
        try
        {
            var lib = new ContentLibrary(host);
            // Built under a switched-off parent, so no component behaviour runs.
            var shelf = host.CreateObject("DoorCount");
            shelf.SetActive(false);
            foreach (var n in lib.FloorNumbers)
            {
                // A floor whose template does not load gets no entry at all, while one that loads
                // without key doors gets an array of zeros.
                if (lib.LoadTemplate(ContentLibrary.FloorTemplatePrefix + n.ToString(CultureInfo.InvariantCulture)) is not { } t) continue;
                var floor = host.Instantiate(t, Vector3.Zero, shelf.Transform);
                var c = counts[n] = new int[GameState.KeyIds.Length];
                // The argument true includes inactive objects; without it nothing would be found,
                // as the shelf above them is switched off. A door counts only if its first
                // parameter is plain digits and one of KeyIds; other items give index -1 and are
                // passed over.
                foreach (var door in floor.GetComponentsInChildren<Door>(true))
                    if (door.eventName == DoorEvents.NEED_ITEM && door.eventParams.Count > 0
                        && int.TryParse(door.eventParams[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                        && Array.IndexOf(GameState.KeyIds, id) is >= 0 and var k)
                        c[k]++;
            }
            host.DestroyImmediate(shelf);
        }
        finally
        {
            // Runs even when loading throws. A folder that can't be removed is left behind, so
            // that the clean-up neither loses the counts nor hides the first exception.
            try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return counts;
    }
}
