using System.Globalization;
using System.Text;
using Tower.Game;
using Tower.Platform;

namespace Tower.RouteReplay;

/// <summary>
/// Proposes a route: on each floor a beam search over "go to entity E" moves (pick up an item, open a door
/// with a key, fight a monster at the cost the game computes, take the stairs toward the target floor), played at once through
/// a real replay. Whatever the search did not foresee (a confirm box, a speech, numbers other than it
/// reckoned) is answered or planned anew from the real game. The file it writes is a draft to edit;
/// only its replay proves it.
/// </summary>
public sealed class RouteFinder(string contentRoot, string difficulty, int beam, TextWriter log)
{
    public const int DefaultBeam = 64;
    private const int MaxMoves = 2000;

    private readonly List<string> lines = new();

    /// <summary>
    /// A route from a new game, or from the end of <paramref name="prefix"/> (whose text, less its checks,
    /// opens the proposal), up to floor <paramref name="toFloor"/>.
    /// </summary>
    public string Find(int toFloor, Route? prefix = null, string? prefixText = null)
    {
        lines.Clear();
        if (prefix is not null && prefixText is not null)
        {
            lines.AddRange(prefixText.Replace("\r\n", "\n").Split('\n').Where(l => !l.TrimStart().StartsWith("expect ", StringComparison.Ordinal)));
            while (lines.Count > 0 && lines[^1].Trim().Length == 0) lines.RemoveAt(lines.Count - 1);
        }
        else
        {
            lines.Add($"# Proposed by the route finder up to floor {toFloor}; edit freely, the replay is what counts.");
            lines.Add("difficulty " + (prefix?.Difficulty ?? difficulty));
        }
        using var session = new ReplaySession(contentRoot);
        try
        {
            session.Start(prefix?.Difficulty ?? difficulty);
            if (prefix is not null)
                foreach (var step in prefix.Steps.Where(s => s is not ExpectStep))
                {
                    session.Apply(step);
                    if (prefixText is null) lines.Add(step.Source);
                }
            Climb(session, toFloor);
            session.Finish();
            Expectations(session.Game.Snapshot());
        }
        catch (RouteFailedException e)
        {
            lines.Add("# the replay stopped here: " + e.Message);
            log.WriteLine(session.Failure(e.Message).Describe("proposal"));
        }
        return string.Join("\n", lines) + "\n";
    }

    private void Climb(ReplaySession session, int toFloor)
    {
        int announced = int.MinValue;
        for (int guard = 0; guard < MaxMoves; guard++)
        {
            var state = session.Game.Snapshot();
            if (state.Floor != announced)
            {
                announced = state.Floor;
                lines.Add("");
                lines.Add($"# floor {state.Floor}: arrived with {state.Numbers()}, {state.Keys()}");
                if (Spending is { } spend && Spend(session, spend)) state = session.Game.Snapshot();
            }
            var model = FloorModel.Read();
            // Below the target floor the way is up, above it down; on it the search only gathers.
            EntityKind? exit = state.Floor < toFloor ? EntityKind.StairsUp : state.Floor > toFloor ? EntityKind.StairsDown : null;
            var plan = Search(model, state, exit);
            if (plan is null)
            {
                var way = exit == EntityKind.StairsDown ? "down" : "up";
                lines.Add($"# no way {way} found on floor {state.Floor}");
                log.WriteLine($"floor {state.Floor}: the search found no way to the stairs {way}");
                return;
            }
            log.WriteLine($"floor {state.Floor}: {plan.Moves.Count} move(s) planned");
            if (plan.Moves.Count == 0) return;
            if (!Play(session, model, plan)) continue;
            if (exit is null) return;
        }
    }

    /// <summary>Plays the plan's moves; false when the game went another way and the floor wants a new plan.</summary>
    private bool Play(ReplaySession session, FloorModel model, Plan plan)
    {
        foreach (var move in plan.Moves)
        {
            var floor = model.Floor;
            var tap = new TapStep(0, $"tap {move.Cell.x} {move.Cell.y}", move.Cell.x, move.Cell.y);
            lines.Add($"{tap.Source,-12} # {move.Comment}");
            session.Apply(tap);
            Answer(session);
            if (session.Game.Snapshot().Floor == floor) Cure(session, session.Game.Snapshot());
            var real = session.Game.Snapshot();
            if (real.Floor != floor) return true;
            if (!real.Attributes.SequenceEqual(move.After.Attr) || !SameBag(real.Bag, move.After.Bag))
            {
                log.WriteLine($"floor {floor}: the game went otherwise after {move.Target.Name}; planning anew");
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// How the route spends on arriving at a floor, through the quick shop: experience on levels at the altar
    /// of the deep (shop 4, else shop 3), unless 'X' keeps it; with 'K', keys from the thief (shop 6): yellow up to three, one blue;
    /// then gold at the greed god (shop 2, else shop 1) on the offers named in turn ('H' life, 'A' attack,
    /// 'D' defence). Null: the route spends by its own lines.
    /// </summary>
    public string? Spending { get; init; }

    private bool Spend(ReplaySession session, string offers)
    {
        const int Thief = 6, KeysKept = 3;
        var shops = ShopManager.Instance;
        var hero = PlayerManager.Instance;
        if (shops is null || hero is null || BagManager.Instance?.GetItem(UIMain.Teleporter) <= 0
            || UIMain.QuickShopRefused(session.Game.Snapshot().Floor)) return false;
        bool spent = false;
        int Visited(params int[] ids) => ids.FirstOrDefault(id => shops.GetShopBuyTimes(id) > 0);
        void Buy(int shop, Func<int, bool> more)
        {
            int bought = 0, turn = 0;
            foreach (var step in new RouteStep[] { new ButtonStep(0, "button ShopButton", "ShopButton", null), new WaitStep(0, "wait 30", 30),
                new ButtonStep(0, $"button {UIQuickShop.ButtonName(shop)}", UIQuickShop.ButtonName(shop), null) })
            {
                lines.Add(step.Source);
                session.Apply(step);
            }
            for (int guard = 0; guard < 400; guard++)
            {
                int index = shop is 3 or 4 ? 0 : shop == Thief ? KeyOffer() : "HAD".IndexOf(offers[turn % offers.Length], StringComparison.Ordinal);
                if (index < 0 || !more(shops.GetShopCost(index))) break;
                var buy = new ButtonStep(0, $"button Button_{index}", $"Button_{index}", null);
                lines.Add(buy.Source);
                session.Apply(buy);
                bought++;
                turn++;
            }
            lines.Add("button LeaveButton");
            session.Apply(new ButtonStep(0, "button LeaveButton", "LeaveButton", null));
            spent |= bought > 0;
        }
        if (!offers.Contains('X') && Visited(4, 3) is var altar and > 0 && hero.EXP >= shops.PriceOf(altar, 0)) Buy(altar, cost => hero.EXP >= cost);
        offers = offers.Replace("X", "", StringComparison.Ordinal);
        // The thief's two offers: yellow keys (index 0) up to three, a blue key (index 1) when none is left.
        int Held(int key) => BagManager.Instance?.GetItem(key) ?? 0;
        int KeyOffer() => Held(10001) < KeysKept ? 0 : Held(10002) < 1 ? 1 : -1;
        if (offers.Contains('K') && Visited(Thief) > 0 && KeyOffer() is var first and >= 0 && hero.GOLD >= shops.PriceOf(Thief, first))
            Buy(Thief, _ => KeyOffer() is var next and >= 0 && hero.GOLD >= shops.PriceOf(Thief, next));
        offers = offers.Replace("K", "", StringComparison.Ordinal);
        if (offers.Length == 0) return spent;
        int Cheapest(int shop) => offers.Select(o => "HAD".IndexOf(o, StringComparison.Ordinal)).Where(i => i >= 0).Min(i => shops.PriceOf(shop, i));
        if (Visited(2, 1) is var greed and > 0 && hero.GOLD >= Cheapest(greed)) Buy(greed, cost => hero.GOLD >= cost);
        return spent;
    }

    /// <summary>A weakened or poisoned hero who holds the cure takes it at once (fire wine, antidote).</summary>
    /// <summary>
    /// Which cures the hero drinks: both ("on"), none ("off"), or only the fire wine ("wine"), for a route that
    /// fights poisoned on purpose (a poisoned hero cannot be weakened).
    /// </summary>
    public string Curing { get; init; } = "on";

    private bool Drinks(int cure) => Curing == "on" || Curing == "wine" && cure == 10039;

    /// <summary>The statuses (by their index among the saved numbers) and the bag items that cure them.</summary>
    private static readonly (int Status, int Cure)[] Cures = { (8, 10039), (9, 10038) };

    private void Cure(ReplaySession session, GameState s)
    {
        foreach (var (status, cure) in Cures)
        {
            if (!Drinks(cure) || s.Attributes[status] == 0 || s.Bag.GetValueOrDefault(cure) <= 0) continue;
            var name = cure.ToString(CultureInfo.InvariantCulture) + "_Button";
            lines.Add($"{"button " + name,-12} # {(status == 8 ? "the fire wine cures the weakness" : "the antidote cures the poison")}");
            session.Apply(new ButtonStep(0, "button " + name, name, null));
        }
    }

    /// <summary>Answers what waits for the player: OK to boxes, lines moved on, the first option of menus, shops left.</summary>
    private void Answer(ReplaySession session)
    {
        for (int i = 0; i < 100; i++)
        {
            var g = session.Game;
            RouteStep? step =
                g.Boxes().Count > 0 ? new ConfirmStep(0, "confirm ok", true)
                : g.SpokenLine() is not null ? new ContinueStep(0, "continue", 1)
                : g.MenuOptions().Count > 0 ? new ChooseStep(0, "choose 1", 1, null)
                : g.Buttons().Any(b => b.Name == "LeaveButton") ? new ButtonStep(0, "button LeaveButton", "LeaveButton", null)
                : null;
            if (step is null) return;
            session.Apply(step);
            if (step is ContinueStep && lines[^1].StartsWith("continue", StringComparison.Ordinal))
            {
                var n = lines[^1] == "continue" ? 1 : int.Parse(lines[^1]["continue ".Length..], CultureInfo.InvariantCulture);
                lines[^1] = "continue " + (n + 1).ToString(CultureInfo.InvariantCulture);
            }
            else lines.Add(step.Source);
            session.Settle();
        }
    }

    private void Expectations(GameState s)
    {
        lines.Add("");
        lines.Add($"expect floor {s.Floor}");
        lines.Add($"expect cell {s.Cell.X} {s.Cell.Y}");
        foreach (var a in new[] { "HP", "ATK", "DEF", "LEVEL", "EXP", "GOLD" })
            lines.Add($"expect {a} {s.Attribute(a)}");
        foreach (var key in new[] { 10001, 10002, 10003 })
            lines.Add($"expect bag {key} {s.Bag.GetValueOrDefault(key)}");
        lines.Add("expect ending " + GameState.EndingName(s.Ending));
        lines.Add("expect achievements " + AchievementsCheck.List(s.Achievements));
    }

    private static bool SameBag(IReadOnlyDictionary<int, int> a, IReadOnlyDictionary<int, int> b) =>
        a.Where(kv => kv.Value != 0).OrderBy(kv => kv.Key).SequenceEqual(b.Where(kv => kv.Value != 0).OrderBy(kv => kv.Key));

    // ------------------------------------------------------------ the search

    /// <summary>A hero as the search reckons him: the entities gone, where he stands, his numbers and bag.</summary>
    private sealed record Hero(UInt128 Removed, Vector2Int Cell, int[] Attr, Dictionary<int, int> Bag);

    private sealed record Move(FloorEntity Target, Vector2Int Cell, string Comment, Hero After);

    private sealed record Plan(List<Move> Moves, Hero End, double Score);

    /// <summary>How much the search values what the hero has; hit points count one each.</summary>
    private double Worth(Hero h)
    {
        var a = h.Attr;
        double bag = 0;
        foreach (var (id, n) in h.Bag)
            if (n > 0) bag += n * (Prized.TryGetValue(id, out var w) ? w : ToolWorth(id));
        double attack = Weight("ATK", 30) * a[1], defence = Weight("DEF", 30) * a[2];
        // A weakened hero fights at half his numbers until a cure turns up; poison only bleeds him on the way.
        double weakness = a[8] != 0 ? 150.0 + (attack + defence) / 2 : 0;
        return a[0] + attack + defence + 10.0 * a[3] + 100.0 * a[5] + Weight("EXP", 1) * a[6] + Weight("GOLD", 1) * a[7]
            + bag - weakness - 150.0 * a[9];
    }

    /// <summary>
    /// What one point of a number is worth in hit points, where the route sets it: deep down, where every
    /// hit point of a floor is dearer, a point of attack saves more than it does at the gate.
    /// </summary>
    public IReadOnlyDictionary<string, double> Worths { get; init; } = new Dictionary<string, double>();

    private double Weight(string number, double usual) => Worths.TryGetValue(number, out var w) ? w : usual;

    /// <summary>
    /// What a bag item is worth to the search, in hit points: keys by colour; the tools a later floor asks
    /// for (anywhere doors, slime proofs, holy water, equipment) are worth a fight; the medals are a choice
    /// the route makes itself.
    /// </summary>
    private static double ToolWorth(int id) => id switch
    {
        10001 => 20,
        10002 => 60,
        10003 => 200,
        10052 or 10058 or 10059 => 0,
        10041 => 2500,
        10025 or 10064 => 1200,
        >= 10042 and <= 10051 => 1500,
        _ => 300,
    };

    /// <summary>Bag items a route values above the usual (red keys it hoards, the yellow key a later floor needs).</summary>
    public IReadOnlyDictionary<int, double> Prized { get; init; } = new Dictionary<int, double>();

    /// <summary>Bag items the route leaves where they lie (no sword or shield for a bare-handed run).</summary>
    public IReadOnlySet<int> Avoid { get; init; } = new HashSet<int>();

    /// <summary>Numbers whose pick-ups the route leaves where they lie ("DEF": no blue gem for a glass cannon).</summary>
    public IReadOnlySet<string> Leave { get; init; } = new HashSet<string>();

    private bool Leaves(Item item) => Bonuses.Any(b => Leave.Contains(b.Name) && b.Bonus(item) > 0);

    /// <summary>Cells of the target floor whose entity the route must take before it ends (a guardian, the treasure behind it).</summary>
    public IReadOnlyList<Vector2Int> Take { get; init; } = new List<Vector2Int>();

    /// <summary>What taking the wanted entities adds to a plan's score, so the search keeps the plans that do.</summary>
    private const double Wanted = 1e7;

    private Plan? Search(FloorModel model, GameState state, EntityKind? exit)
    {
        var start = new Hero(UInt128.Zero, new Vector2Int(state.Cell.X, state.Cell.Y), state.Attributes.ToArray(), new Dictionary<int, int>(state.Bag));
        // Only on the floor where the search ends: elsewhere the cells mean nothing.
        var wanted = exit is null ? model.Entities.Where(e => e.Cells.Any(Take.Contains)).Select(e => e.Index).ToList() : new List<int>();
        double Score(Hero h) => Worth(h) + Wanted * wanted.Count(i => Gone(h, i));
        // On the last floor a plan with wanted entities ends with the move that takes the last of them, so
        // the hero stands where the route's next lines expect him.
        Plan? Done(Plan p) => !wanted.All(i => Gone(p.End, i)) ? null
            : exit is null && wanted.Count > 0 && (p.Moves.Count == 0 || !wanted.Contains(p.Moves[^1].Target.Index)) ? null
            : Finish(model, p, exit);
        var frontier = new List<Plan> { new(new List<Move>(), start, Score(start)) };
        var best = Done(frontier[0]);
        var seen = new Dictionary<UInt128, double>();
        for (int depth = 0; depth <= model.Entities.Count && frontier.Count > 0; depth++)
        {
            var next = new List<Plan>();
            foreach (var p in frontier)
                foreach (var m in Moves(model, p.End))
                {
                    double worth = Score(m.After);
                    if (seen.TryGetValue(m.After.Removed, out var had) && had >= worth) continue;
                    seen[m.After.Removed] = worth;
                    next.Add(new Plan(new List<Move>(p.Moves) { m }, m.After, worth));
                }
            frontier = next.OrderByDescending(p => p.Score).Take(beam).ToList();
            foreach (var p in frontier)
                if (Done(p) is { } done && (best is null || done.Score > best.Score)) best = done;
        }
        return best;
    }

    /// <summary>A plan that may end here: on the last floor any, elsewhere one that can still reach the stairs of <paramref name="exit"/>.</summary>
    private static Plan? Finish(FloorModel model, Plan p, EntityKind? exit)
    {
        if (exit is null) return p;
        var reach = Reach(model, p.End);
        foreach (var e in model.Entities)
            if (e.Kind == exit && TapCell(e, reach) is { } cell)
                return p with { Moves = new List<Move>(p.Moves) { new(e, cell, exit == EntityKind.StairsUp ? "the stairs up" : "the stairs down", p.End with { Cell = cell }) } };
        return null;
    }

    private static bool Gone(Hero h, int index) => (h.Removed & (UInt128.One << index)) != 0;

    /// <summary>Steps from the hero to every cell he can walk to without touching anything.</summary>
    private static Dictionary<Vector2Int, int> Reach(FloorModel model, Hero h)
    {
        var dist = new Dictionary<Vector2Int, int> { [h.Cell] = 0 };
        var queue = new Queue<Vector2Int>();
        queue.Enqueue(h.Cell);
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            foreach (var d in FloorPaths.Neighbours)
            {
                var n = c + d;
                if (!FloorPaths.OnFloor(n) || model.Wall[n.x, n.y] || dist.ContainsKey(n)) continue;
                int o = model.Occupant[n.x, n.y];
                if (o >= 0 && !Gone(h, o)) continue;
                dist[n] = dist[c] + 1;
                queue.Enqueue(n);
            }
        }
        return dist;
    }

    /// <summary>The entity's cell the hero reaches first, with the free cell he comes from; null when none is next to his reach.</summary>
    private static Vector2Int? TapCell(FloorEntity e, Dictionary<Vector2Int, int> reach) => Approach(e, reach)?.Cell;

    private static (Vector2Int Cell, Vector2Int From, int Steps)? Approach(FloorEntity e, Dictionary<Vector2Int, int> reach)
    {
        (Vector2Int, Vector2Int, int)? best = null;
        foreach (var c in e.Cells)
            foreach (var d in FloorPaths.Neighbours)
                if (reach.TryGetValue(c + d, out var steps) && (best is null || steps + 1 < best.Value.Item3))
                    best = (c, c + d, steps + 1);
        return best;
    }

    private IEnumerable<Move> Moves(FloorModel model, Hero h)
    {
        var reach = Reach(model, h);
        foreach (var e in model.Entities)
        {
            if (Gone(h, e.Index) || e.Kind is EntityKind.Blocker or EntityKind.StairsUp or EntityKind.StairsDown) continue;
            if (e.Kind == EntityKind.Item && (Avoid.Contains(e.Item!.ITEMID) || Leaves(e.Item))) continue;
            if (Approach(e, reach) is not { } way) continue;
            var attr = h.Attr.ToArray();
            var bag = new Dictionary<int, int>(h.Bag);
            // A poisoned hero pays for every step of the way.
            if (attr[9] != 0) attr[0] -= Player.PoisonDamage * (e.Kind == EntityKind.Item ? way.Steps : way.Steps - 1);
            string? comment = e.Kind switch
            {
                EntityKind.Item => PickUp(e.Item!, attr, bag),
                EntityKind.Door => Open(model, h, e.Door!, bag),
                _ => Fight(e.Monster!, attr, bag),
            };
            if (comment is null || attr[0] <= 0) continue;
            // The hero drinks the cure he holds at once (see Cure), so the search reckons with it too.
            foreach (var (status, cure) in Cures)
                if (Drinks(cure) && attr[status] != 0 && bag.GetValueOrDefault(cure) > 0)
                {
                    attr[status] = 0;
                    bag[cure]--;
                }
            var cell = e.Kind == EntityKind.Item ? way.Cell : way.From;
            yield return new Move(e, way.Cell, $"{e.Name} {e.Label}: {comment}", new Hero(h.Removed | (UInt128.One << e.Index), cell, attr, bag));
        }
    }

    private static readonly (int Attr, Func<Item, int> Bonus, string Name)[] Bonuses =
    {
        (0, i => i.HP, "HP"), (1, i => i.ATK, "ATK"), (2, i => i.DEF, "DEF"), (3, i => i.SPEED, "SPEED"),
        (5, i => i.LEVEL, "LEVEL"), (6, i => i.EXP, "EXP"), (7, i => i.GOLD, "GOLD"),
    };

    private static string PickUp(Item item, int[] attr, Dictionary<int, int> bag)
    {
        var gains = new List<string>();
        foreach (var (a, bonus, name) in Bonuses)
            if (bonus(item) > 0)
            {
                attr[a] += bonus(item) * item.NUM;
                gains.Add($"{name} +{bonus(item) * item.NUM}");
            }
        if (item.ITEMID > 0)
        {
            bag[item.ITEMID] = bag.GetValueOrDefault(item.ITEMID) + item.NUM;
            gains.Add($"item {item.ITEMID} +{item.NUM}");
        }
        return gains.Count == 0 ? "picked up" : string.Join(", ", gains);
    }

    private static string? Open(FloorModel model, Hero h, Door door, Dictionary<int, int> bag)
    {
        switch (door.eventName)
        {
            case DoorEvents.NONE:
                return "opens";
            case DoorEvents.NEED_ITEM:
                if (door.eventParams.Count == 0 || !int.TryParse(door.eventParams[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var key)
                    || bag.GetValueOrDefault(key) <= 0) return null;
                bag[key]--;
                return $"opens with item {key}";
            case DoorEvents.DIE_MONSTERS:
                var dead = SaveManager.Instance;
                foreach (var name in door.eventParams)
                {
                    bool here = model.Entities.Any(e => e.Name == name && e.Kind == EntityKind.Monster && Gone(h, e.Index));
                    if (!here && dead?.ContainsDieMonster(name) != true) return null;
                }
                return "opens: its guards are dead";
            default:
                return null;
        }
    }

    private static string? Fight(Monster m, int[] attr, Dictionary<int, int> bag)
    {
        var r = FightOracle.Cost(m, attr, bag);
        if (r.cost < 0 || r.cost - r.recover >= attr[0]) return null;
        attr[0] += r.recover - r.cost;
        if (m.DROP_EXP > 0) attr[6] += m.DROP_EXP;
        if (m.DROP_GOLD > 0) attr[7] += m.DROP_GOLD;
        if (r.cost > 0 && m.Poison && attr[8] == 0) attr[9] = 1;
        else if (r.cost > 0 && m.Week && attr[9] == 0) attr[8] = 1;
        return string.Create(CultureInfo.InvariantCulture, $"fight, cost {r.cost}");
    }
}
