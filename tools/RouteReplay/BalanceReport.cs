/*
 * Turns replayed routes into a folder of reports: an index, a summary over all routes, and for
 * each route a Markdown page, two CSV tables and a chart. Write drives it all and the other
 * methods build one piece each from a route's recorded visits and fights. Stretches assigns fights
 * to floor visits by frame, and both floor tables use it, so their fight counts and losses agree.
 * The summaries come ready from the caller and are matched to the results by position.
 */
using System.Globalization;
using System.Text;

namespace Tower.RouteReplay;

/// <summary>
/// The balance of each replayed route, floor by floor: the hero's numbers on arrival and what each fight
/// cost, as Markdown and CSV tables and a PNG chart.
/// </summary>
public static class BalanceReport
{
    /// <summary>
    /// Keeps numbers in the tables and on the chart the same whatever the machine's language
    /// settings.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The name of the summary's files in the report's folder.</summary>
    public const string SummaryName = "summary";

    /// <summary>
    /// Writes the report of every result into the folder, with the summary of them all; returns the files
    /// written. The doors per floor are <see cref="DoorCount.ByFloor"/> of the content the routes played.
    /// </summary>
    public static List<string> Write(IReadOnlyList<RouteSummary> summaries, IReadOnlyList<ReplayResult> results, string folder)
    {
        // An existing folder is kept, and files of the same name in it are overwritten. Files of
        // routes no longer replayed stay.
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        var index = new StringBuilder($"# Balance of the committed routes\n\nThe figures per route and region: [{SummaryName}]({SummaryName}.md).\n\n")
            .Append("| route | result | frames | end |\n|---|---|---|---|\n");
        for (int i = 0; i < results.Count; i++)
        {
            var r = results[i];
            // A result without an end must carry a failure, since its line and reason are read
            // here.
            var end = r.End?.Describe() ?? $"failed at line {r.Failure!.Line}: {r.Failure.Reason}";
            // A "|" in the description would open a new table cell, so it becomes "/".
            index.Append(Inv, $"| [{r.Name}]({r.Name}.md) | {(r.Passed ? "passed" : "failed")} | {r.Frames} | {end.Replace("|", "/")} |\n");
            // Summary i must belong to result i; nothing here compares the names.
            written.Add(Save(folder, r.Name + ".md", Markdown(r, summaries[i])));
            written.Add(Save(folder, r.Name + "-floors.csv", FloorsCsv(r)));
            written.Add(Save(folder, r.Name + "-fights.csv", FightsCsv(r)));
            var png = Path.Combine(folder, r.Name + ".png");
            Chart(r).Save(png);
            written.Add(png);
        }
        // The index can be saved only now, as the loop collects its rows. The four inserts put the
        // general files before the routes' own in the returned list, and their positions 0 to 3
        // hold only in this order.
        written.Insert(0, Save(folder, "index.md", index.ToString()));
        written.Insert(1, Save(folder, SummaryName + ".md", SummaryMarkdown(summaries)));
        // The head is written once and each route adds its rows below it, so all routes share one
        // table.
        written.Insert(2, Save(folder, SummaryName + "-regions.csv", RouteSummary.RegionsCsvHead + string.Concat(summaries.Select(s => s.RegionsCsv()))));
        written.Insert(3, Save(folder, SummaryName + "-routes.csv", RouteSummary.RoutesCsvHead + string.Concat(summaries.Select(s => s.RoutesCsv()))));
        return written;
    }

    /// <summary>Every route's summary under one heading, as the console shows it too.</summary>
    public static string SummaryMarkdown(IEnumerable<RouteSummary> summaries) =>
        "# Summary per route and region\n\n" + Definitions + "\n" + string.Join("\n", summaries.Select(s => s.Markdown()));

    /// <summary>
    /// Printed as it stands: no code here reads these limits, so they must be kept in step by hand
    /// with the code that judges them. The text ends with a line break and SummaryMarkdown adds
    /// another, which leaves the blank line Markdown needs before the first route.
    /// </summary>
    private const string Definitions = """
        A floor's cost is the HP its fights took (less a sage's recovery) as a share of the HP the hero arrived
        with, summed over the visits in which he fought there; the median is over the floors with fights. A
        free fight took no HP. Keys are those found on the region's floors (picked up or given) against the
        doors there that want them; bought keys are counted apart. Targets: median at least 10%, at most 3
        floors under 3%, at most 30% free fights; the demon lord at least 20% of the HP brought him.

        """;

    private static string Save(string folder, string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Fights grouped by the floor visit they happened in (a floor visited twice has two rows).</summary>
    public static List<(FloorVisit Visit, List<FightRecord> Fights)> Stretches(RunRecord record)
    {
        var list = new List<(FloorVisit, List<FightRecord>)>();
        foreach (var v in record.Visits) list.Add((v, new List<FightRecord>()));
        foreach (var f in record.Fights)
        {
            // Takes the last visit that began at or before the fight. With arrivals at frames 10,
            // 50 and 90, a fight at 60 goes to the second, and one at exactly 90 to the third.
            // This needs the visits in frame order. A fight before the first arrival gets no row,
            // while a visit without fights keeps its empty list.
            int i = list.FindLastIndex(s => s.Item1.Frame <= f.Frame);
            if (i >= 0) list[i].Item2.Add(f);
        }
        return list;
    }

    public static string Markdown(ReplayResult r, RouteSummary summary)
    {
        var b = new StringBuilder();
        b.Append(Inv, $"# Route {r.Name}\n\n");
        // A passed result must have an end and a failed one a failure; the other of the two may be
        // null.
        b.Append(r.Passed ? $"Passed in {r.Frames} frames, ending {r.End!.Describe()}.\n\n" : $"Failed at line {r.Failure!.Line}: {r.Failure.Reason}\n\n");
        b.Append("## Summary\n\n").Append(summary.Table()).Append('\n');
        b.Append($"![HP, attack and defence over the route]({r.Name}.png)\n\n");
        b.Append("## Floors\n\n| floor | line | HP | ATK | DEF | LEVEL | EXP | GOLD | keys | fights | HP lost |\n|---|---|---|---|---|---|---|---|---|---|---|\n");
        foreach (var (v, fights) in Stretches(r.Record))
        {
            var a = v.Arrival;
            // The first five characters of the keys' text are cut off, so it must be at least that
            // long. The last column sums Lost while the fights table below shows Cost, so the two
            // need not add up to the same figure.
            b.Append(Inv, $"| {v.Floor} | {v.Line} | {a.HP} | {a.ATK} | {a.DEF} | {a.Attribute("LEVEL")} | {a.EXP} | {a.GOLD} | {a.Keys()[5..]} | {fights.Count} | {fights.Sum(f => f.Lost)} |\n");
        }
        b.Append("\n## Fights\n\n| floor | line | monster | cost | HP before | HP after | hero ATK | hero DEF |\n|---|---|---|---|---|---|---|---|\n");
        foreach (var f in r.Record.Fights)
            b.Append(Inv, $"| {f.Floor} | {f.Line} | {f.Monster} {f.MonsterName} ({f.MonsterId}) | {f.Cost} | {f.HpBefore} | {f.HpAfter} | {f.ATK} | {f.DEF} |\n");
        return b.ToString();
    }

    public static string FloorsCsv(ReplayResult r)
    {
        // The column order here must match the values appended below, which are joined by position
        // alone.
        var b = new StringBuilder("floor,line,frame,HP,ATK,DEF,LEVEL,EXP,GOLD,yellow_keys,blue_keys,red_keys,fights,hp_lost\n");
        foreach (var (v, fights) in Stretches(r.Record))
        {
            var a = v.Arrival;
            // Bag entries 10001, 10002 and 10003 fill the yellow, blue and red columns; a key the
            // hero does not hold is written as 0.
            b.Append(Inv, $"{v.Floor},{v.Line},{v.Frame},{a.HP},{a.ATK},{a.DEF},{a.Attribute("LEVEL")},{a.EXP},{a.GOLD},")
                .Append(Inv, $"{a.Bag.GetValueOrDefault(10001)},{a.Bag.GetValueOrDefault(10002)},{a.Bag.GetValueOrDefault(10003)},{fights.Count},{fights.Sum(f => f.Lost)}\n");
        }
        return b.ToString();
    }

    /// <summary>
    /// One row per fight in recorded order. Unlike the Markdown table it carries frame, recovery
    /// and turns, and leaves out the monster's name.
    /// </summary>
    public static string FightsCsv(ReplayResult r)
    {
        var b = new StringBuilder("floor,line,frame,monster,monster_id,cost,recover,turns,hp_before,hp_after,hero_atk,hero_def\n");
        foreach (var f in r.Record.Fights)
            b.Append(Inv, $"{f.Floor},{f.Line},{f.Frame},{f.Monster},{f.MonsterId},{f.Cost},{f.Recover},{f.Turns},{f.HpBefore},{f.HpAfter},{f.ATK},{f.DEF}\n");
        return b.ToString();
    }

    /// <summary>
    /// The curves, bars and legend all take their colours from these four, so the legend cannot
    /// drift from the drawing.
    /// </summary>
    private static readonly Plot.Rgb HpColour = new(200, 40, 40);
    private static readonly Plot.Rgb CostColour = new(240, 170, 160);
    private static readonly Plot.Rgb AtkColour = new(230, 130, 20);
    private static readonly Plot.Rgb DefColour = new(40, 90, 200);

    /// <summary>
    /// Two panels over the route's course, one step per arrival or fight: hit points on a logarithmic axis
    /// with each fight's cost as a bar, and attack and defence; dashed lines mark the floors, numbered at the
    /// top where a number finds room.
    /// </summary>
    public static Plot Chart(ReplayResult r)
    {
        // Visits and fights are merged into one series. A floor number marks an arrival, which
        // costs nothing; a fight has no floor and shows the HP left after it.
        var samples = new List<(int Frame, int HP, int ATK, int DEF, int Cost, int? Floor)>();
        foreach (var v in r.Record.Visits) samples.Add((v.Frame, v.Arrival.HP, v.Arrival.ATK, v.Arrival.DEF, 0, v.Floor));
        foreach (var f in r.Record.Fights) samples.Add((f.Frame, f.HpAfter, f.ATK, f.DEF, f.Lost, null));
        // The end closes the curves at the last frame. A route without one stops at its last
        // arrival or fight.
        if (r.End is { } end) samples.Add((r.Frames, end.HP, end.ATK, end.DEF, 0, null));
        // Within one frame the arrival comes first, as in Stretches, where such a fight belongs to
        // the new visit. The sort is stable, so fights of the same frame keep their order and the
        // end stays behind them.
        samples = samples.OrderBy(s => s.Frame).ThenBy(s => s.Floor is null ? 1 : 0).ToList();

        const int W = 1200, PanelH = 260, Left = 70, Right = 20, LabelRows = 3, RowH = 13, Gap = 50;
        // The panels start below the title and three rows of floor numbers: 34 + 3 * 13 + 4 = 77.
        // The picture is then 77 + 520 + 50 + 40 = 687 high, the last 40 for the legend.
        const int Labels = 34, Top = Labels + LabelRows * RowH + 4;
        var plot = new Plot(W, Top + 2 * PanelH + Gap + 40);
        int plotW = W - Left - Right;
        // Samples are spaced evenly by position, not by frame. Four of them over 1110 pixels stand
        // at 70, 440, 810 and 1180; a single one stands at the left edge, which also avoids
        // dividing by zero.
        int X(int i) => Left + (samples.Count <= 1 ? 0 : i * plotW / (samples.Count - 1));
        plot.Text(r.Name + (r.Passed ? "" : " FAILED"), Left, 10, Plot.Ink, 3);

        // HP and costs share one axis, so a bar's height can be compared with the curve.
        var hp = LogAxis.Over(samples.SelectMany(s => new[] { s.HP, s.Cost }), Top, PanelH);
        // At least 1, because Y divides by it; the check for no samples is needed since Max throws
        // on an empty list.
        int statMax = Math.Max(1, samples.Count == 0 ? 1 : samples.Max(s => Math.Max(s.ATK, s.DEF)));
        hp.Draw(plot, Left, plotW, "HP");
        int lower = Top + PanelH + Gap;
        Panel(plot, Left, lower, plotW, PanelH, statMax, "ATK DEF");
        // Pixels count downwards, so the value is taken off the panel's bottom: half of max lands
        // 130 below the top. The product is a long because v * 260 leaves the int range above
        // about 8.2 million.
        int Y(int top, int v, int max) => top + PanelH - (int)((long)v * PanelH / max);

        var floors = Enumerable.Range(0, samples.Count).Where(i => samples[i].Floor is not null).ToList();
        var texts = floors.Select(i => samples[i].Floor!.Value.ToString(Inv)).ToList();
        // The three lists run in parallel, one entry per arrival. A row of null means that no room
        // was found: the dashed line is still drawn, but without its number.
        var rows = LabelLayout.Place(floors.Select((i, k) => (X(i) + 3, Plot.TextWidth(texts[k]))).ToList(), LabelRows);
        for (int k = 0; k < floors.Count; k++)
        {
            int x = X(floors[k]);
            plot.Line(x, Top, x, lower + PanelH, Plot.Grid, dashed: true);
            if (rows[k] is { } row) plot.Text(texts[k], x + 3, Labels + row * RowH, Plot.Ink);
        }
        for (int i = 0; i < samples.Count; i++)
        {
            var s = samples[i];
            // Five pixels wide and centred on the sample. It is filled before the lines leading to
            // this sample, so they stay visible on top of it.
            if (s.Cost > 0) plot.Fill(X(i) - 2, hp.Y(s.Cost), 5, hp.Bottom - hp.Y(s.Cost), CostColour);
            // The first sample has no predecessor to draw a line from, but its bar is already
            // drawn.
            if (i == 0) continue;
            var p = samples[i - 1];
            plot.Line(X(i - 1), hp.Y(p.HP), X(i), hp.Y(s.HP), HpColour);
            plot.Line(X(i - 1), Y(lower, p.ATK, statMax), X(i), Y(lower, s.ATK, statMax), AtkColour);
            plot.Line(X(i - 1), Y(lower, p.DEF, statMax), X(i), Y(lower, s.DEF, statMax), DefColour);
        }
        int legend = lower + PanelH + 16;
        plot.Fill(Left, legend, 16, 8, HpColour);
        plot.Text("HP", Left + 22, legend - 1, Plot.Ink);
        plot.Fill(Left + 80, legend, 16, 8, CostColour);
        plot.Text("COST", Left + 102, legend - 1, Plot.Ink);
        plot.Fill(Left + 180, legend, 16, 8, AtkColour);
        plot.Text("ATK", Left + 202, legend - 1, Plot.Ink);
        plot.Fill(Left + 270, legend, 16, 8, DefColour);
        plot.Text("DEF", Left + 292, legend - 1, Plot.Ink);
        return plot;
    }

    /// <summary>A panel's frame, its zero and its top value.</summary>
    private static void Panel(Plot plot, int x, int y, int w, int h, int max, string name)
    {
        plot.Line(x, y + h, x + w, y + h, Plot.Ink);
        plot.Line(x, y, x, y + h, Plot.Ink);
        plot.Line(x, y, x + w, y, Plot.Grid, dashed: true);
        var top = max.ToString(Inv);
        // Ends the number 8 pixels left of the axis, reckoning 8 pixels per character: "120"
        // starts 32 pixels before it. Seven digits take 64 of the 70 pixels in the left margin.
        plot.Text(top, x - 8 - 8 * top.Length, y - 4, Plot.Ink);
        plot.Text("0", x - 16, y + h - 8, Plot.Ink);
        plot.Text(name, x - 62, y + h / 2, Plot.Ink);
    }
}
