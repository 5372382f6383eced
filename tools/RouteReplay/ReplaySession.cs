using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Tower.Framework;
using Tower.Game;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.RouteReplay;

/// <summary>A route line the game did not follow; carries the reason to the replay's result.</summary>
public sealed class RouteFailedException(string reason) : Exception(reason);

/// <summary>
/// One new game in a fresh data directory on the stepped host, fed a route's inputs one at a time, each
/// only once the game is ready for it. Every failure names the line, the reason and the state.
/// </summary>
public sealed class ReplaySession : IDisposable
{
    public const int FramesPerSecond = 60;
    /// <summary>Frames an input may wait for the game unless the route says otherwise (limit N).</summary>
    public const int DefaultLimit = 900;
    /// <summary>The pages the story scripts unlock: NotepadManager.Add(3).</summary>
    private static readonly Regex NotepadCall = new(@"NotepadManager\.Add\(\s*(-?\d+)\s*\)", RegexOptions.CultureInvariant);
    /// <summary>Tips with which the game refuses what the player asked.</summary>
    private static readonly HashSet<string> RefusalTips = new()
    {
        Monster.UnbeatableTips, Door.NoItemTips, "金币不足", "经验不足", "钥匙不足",
    };
    private const int LastLogLines = 10;
    /// <summary>Frames of an idle game after which a wait for a line, a menu, a box or a button gives up.</summary>
    private const int IdleGiveUp = 10;

    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "tower-route-" + Guid.NewGuid().ToString("N"));
    private readonly IReadOnlySet<Ending> allowedEndings;
    private readonly List<string> logErrors = new();
    /// <summary>
    /// Error lines the game writes on purpose, matched by their whole text: the victory's, and the notepad's
    /// for each page the story can unlock ("add 3", "add 3 ok").
    /// </summary>
    private readonly HashSet<string> expectedErrors = new(StringComparer.Ordinal) { GameManager.WinLogLine };
    private readonly List<string> stepTips = new();
    private int? arrivedFloor;
    private bool started;
    /// <summary>The keys in the bag as last seen, to tell what each bag change brought.</summary>
    private readonly int[] keysHeld = new int[GameState.KeyIds.Length];
    private (int Gold, int Exp) spendableAtFrameStart;
    private RouteStep? current;

    public HeadlessRunner Run { get; }
    public Host Host => Run.Host;
    public GameProbe Game { get; }
    public RunRecord Record { get; } = new();
    /// <summary>Frames an input may wait for the game.</summary>
    public int Limit { get; set; } = DefaultLimit;
    public int Frames => Host.Time.FrameCount;
    /// <summary>Every tip shown during the replay, in order.</summary>
    public List<string> AllTips { get; } = new();

    public ReplaySession(string contentRoot, IReadOnlySet<Ending>? allowedEndings = null)
    {
        this.allowedEndings = allowedEndings ?? new HashSet<Ending>();
        // As the title screen does before it loads the game scene.
        EventManager.Instance.CleanUp();
        Run = HeadlessRunner.Create(contentRoot, dataDirectory);
        // A window of another shape than the design screen: taps go through the letterbox as a player's do.
        Host.Screen.SetWindowSize(600, 1000);
        GameSetup.Register(Host);
        foreach (var page in NotepadPages(Host))
        {
            expectedErrors.Add(NotepadManager.LogLine(page, false));
            expectedErrors.Add(NotepadManager.LogLine(page, true));
        }
        Host.Log.Written += OnLog;
        Game = new GameProbe(Host);
    }

    /// <summary>
    /// A new game of the difficulty: no run file, the difficulty chosen, the game scene loaded as the title
    /// screen's new game loads it; then frames until the hero may move.
    /// </summary>
    public void Start(string difficulty)
    {
        GlobalData.Instance.difficult = difficulty;
        Host.LoadSceneNow(GameScene.Name);
        EventManager.Instance.AddEventListener(EventNames.OnFloorChanged, OnFloorChanged);
        EventManager.Instance.AddEventListener<Monster, BattleResultStruct?>(EventNames.OnMonsterDie, OnMonsterDie);
        EventManager.Instance.AddEventListener(EventNames.OnBagChanged, OnBagChanged);
        WaitFor(() => Game.Hero is not null && Game.Idle, "the new game to start");
        started = true;
        // The starting keys were not found anywhere.
        for (int i = 0; i < keysHeld.Length; i++) keysHeld[i] = BagManager.Instance?.GetItem(GameState.KeyIds[i]) ?? 0;
        Record.Visits.Add(new FloorVisit(Game.Snapshot().Floor, 0, Frames, Game.Snapshot()));
        Game.NewTips();
    }

    private static IEnumerable<int> NotepadPages(Host host) =>
        host.Resources.List(StoryInterfaceManager.StoryFolder, ".story")
            .Select(path => host.Resources.LoadText(path + ".story") ?? "")
            .SelectMany(text => NotepadCall.Matches(text))
            .Select(m => int.Parse(m.Groups[1].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture))
            .Distinct();

    public void Dispose()
    {
        Host.Log.Written -= OnLog;
        EventManager.Instance.CleanUp();
        try { Directory.Delete(dataDirectory, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // ------------------------------------------------------------ the lines

    public void Apply(RouteStep step)
    {
        current = step;
        stepTips.Clear();
        switch (step)
        {
            case TapStep t: Tap(t.X, t.Y); break;
            case KeyStep k: Key(k.Direction, k.Steps); break;
            case ContinueStep c: for (int i = 1; i <= c.Times; i++) Continue(c, c.Times > 1 ? $" (line {i} of {c.Times})" : ""); break;
            case ChooseStep c: Choose(c); break;
            case ConfirmStep c: Confirm(c); break;
            case ButtonStep b: PressButton(b); break;
            case WaitStep w: for (int i = 0; i < w.Frames; i++) Frame(); break;
            case LimitStep l: Limit = l.Frames; break;
            case ExpectStep e:
                Settle();
                if (e.Check.Mismatch(Game.Snapshot()) is { } why) throw new RouteFailedException(why);
                break;
        }
    }

    /// <summary>After the last line: the game comes to rest, and no ending the route did not ask for.</summary>
    public void Finish() => Settle();

    /// <summary>The failure of the line being applied (line 0: the start), with the state and the last log lines.</summary>
    public ReplayFailure Failure(string reason)
    {
        GameState? state = null;
        try { state = Game.Snapshot(); } catch (Exception e) when (e is InvalidOperationException or NullReferenceException) { }
        var log = Host.Log.Recent.TakeLast(LastLogLines).Select(r => (r.Level == LogLevel.Info ? "" : r.Level.ToString().ToUpperInvariant() + " ") + r.Text).ToList();
        return new ReplayFailure(current?.Line ?? 0, current?.Source ?? "", reason, state, stepTips.ToList(), log);
    }

    private void Tap(int x, int y)
    {
        WaitFor(() => Game.Idle, "the game to be idle");
        var grid = MapManager.Instance?.tilemapManager ?? throw new RouteFailedException("the floor has no grid");
        var cell = new Vector2Int(x, y);
        if (grid.HasTile(cell)) throw new RouteFailedException($"({x}, {y}) is a wall on floor {Game.Snapshot().Floor}");
        var before = Game.Fingerprint();
        var from = Game.HeroCell;
        var camera = Camera.Main ?? throw new RouteFailedException("the scene has no camera");
        Click(camera.WorldToViewport(Utils.GridToXY(cell)));
        Settle();
        CheckRefusals(cell);
        if (Game.Fingerprint() != before)
            return;
        if (from == (x, y)) throw new RouteFailedException($"nothing happened: the hero already stands on ({x}, {y})");
        if (!FloorPaths.Connected(grid, new Vector2Int(from.X, from.Y), cell))
            throw new RouteFailedException($"nothing happened: walls part ({from.X}, {from.Y}) from ({x}, {y})");
        throw new RouteFailedException($"nothing happened: the hero on ({from.X}, {from.Y}) did not go toward ({x}, {y})");
    }

    private void Key(Direction direction, int steps)
    {
        var key = direction switch
        {
            Direction.Up => Platform.Key.Up,
            Direction.Down => Platform.Key.Down,
            Direction.Left => Platform.Key.Left,
            _ => Platform.Key.Right,
        };
        var by = FloorPaths.Step(direction);
        for (int i = 1; i <= steps; i++)
        {
            var of = steps > 1 ? $" (step {i} of {steps})" : "";
            WaitFor(() => Game.Idle, "the game to be idle" + of);
            var before = Game.Fingerprint();
            var from = Game.HeroCell;
            var ahead = new Vector2Int(from.X + by.x, from.Y + by.y);
            // Held until a fixed tick has read it, then let go: the hero makes one step or one bump.
            Host.Input.SetKey(key, true);
            for (int f = 0; f < 8; f++)
            {
                Frame();
                if (Host.Time.FixedTicksThisFrame > 0) break;
            }
            Host.Input.SetKey(key, false);
            Frame();
            Settle();
            CheckRefusals(ahead);
            if (Game.Fingerprint() != before) continue;
            var grid = MapManager.Instance?.tilemapManager;
            var what = ahead.x < 0 || ahead.y < 0 || ahead.x > 10 || ahead.y > 10 ? "the floor's edge"
                : grid is not null && grid.HasTile(ahead) ? "a wall" : "something that did not answer";
            throw new RouteFailedException($"nothing happened{of}: the hero on ({from.X}, {from.Y}) faces {what} {direction.ToString().ToLowerInvariant()}");
        }
    }

    private void Continue(ContinueStep step, string of)
    {
        WaitFor(() => Game.SpokenLine() is not null, "a spoken line to move on" + of, onlyFromPlay: true);
        var box = Game.DialogBox?.Transform as RectTransform ?? throw new RouteFailedException("the story dialog has no box");
        var line = Game.SpokenLine();
        var before = Game.Fingerprint();
        Click(box.WorldRect.Center);
        Settle();
        RequireChange(step, before, $"nothing happened{of}: the tap did not move the line \"{line}\" on");
    }

    private void Choose(ChooseStep c)
    {
        WaitFor(() => Game.MenuOptions().Count > 0, "a menu", onlyFromPlay: true);
        var options = Game.MenuOptions();
        var listed = string.Join(" | ", options.Select(GameProbe.Label));
        Button? option = c.Index is { } i
            ? i <= options.Count ? options[i - 1] : throw new RouteFailedException($"the menu has {options.Count} option(s): {listed}")
            : options.FirstOrDefault(o => GameProbe.Label(o) == c.Text) ?? throw new RouteFailedException($"no option \"{c.Text}\" in the menu: {listed}");
        WaitFor(() => Game.TapPoint(option) is not null, "the option to be shown in full");
        var label = GameProbe.Label(option);
        var before = Game.Fingerprint();
        Click(Game.TapPoint(option)!.Value);
        Settle();
        RequireChange(c, before, $"nothing happened: choosing \"{label}\" changed nothing in the game (the menu: {listed})");
    }

    private void Confirm(ConfirmStep step)
    {
        bool ok = step.Ok;
        WaitFor(() => Game.Boxes().LastOrDefault() is { } b
            && (Button(b, ok) is { } button ? Game.TapPoint(button) is not null : b.type == UIConfirmBox.AlertType), "a confirm box", onlyFromPlay: true);
        var box = Game.Boxes().Last();
        var text = GameProbe.Plain(box.contentText?.Content ?? "");
        var answer = Button(box, ok) ?? throw new RouteFailedException($"the alert \"{text}\" has only OK");
        var before = Game.Fingerprint();
        Click(Game.TapPoint(answer)!.Value);
        Settle();
        CheckRefusals(null);
        RequireChange(step, before, $"nothing happened: {(ok ? "OK" : "cancel")} on \"{text}\" changed nothing in the game");
    }

    /// <summary>
    /// An answer that left the game as it was (numbers, bag, floor, cell, the floor's things, the dialogue and
    /// the boxes) fails its line, unless the route marks it as meant to change nothing.
    /// </summary>
    private void RequireChange(IAnswerStep step, string before, string reason)
    {
        if (!step.NoChange && Game.Fingerprint() == before)
            throw new RouteFailedException(reason + $"; end the line with {RouteParser.NoChange} if it is meant to change nothing");
    }

    private static Button? Button(UIConfirmBox box, bool ok)
    {
        var b = ok ? box.okButton : box.cancelButton;
        return b is not null && b.Owner.ActiveInHierarchy ? b : null;
    }

    private void PressButton(ButtonStep step)
    {
        var what = step.Name ?? $"\"{step.Label}\"";
        Button? Find() => Game.Buttons().Where(b => Matches(b, step)).LastOrDefault(b => Game.TapPoint(b) is not null);
        try
        {
            WaitFor(() => Find() is not null || ScrollToward(step) && Find() is not null, $"the button {what}", onlyFromPlay: true);
        }
        catch (RouteFailedException e)
        {
            var shown = Game.Buttons().Where(b => Game.TapPoint(b) is not null).Select(GameProbe.Describe).ToList();
            throw new RouteFailedException(e.Message + "; buttons that can be tapped: " + (shown.Count == 0 ? "none" : string.Join(", ", shown)));
        }
        var button = Find()!;
        var before = Game.Fingerprint();
        Click(Game.TapPoint(button)!.Value);
        Settle();
        CheckRefusals(null);
        if (Game.Fingerprint() == before) throw new RouteFailedException($"nothing happened: the button {what} did nothing");
    }

    /// <summary>
    /// A button of a scrolling list that lies out of sight (a far floor of the teleporter): the wheel over the
    /// list turns toward it until it shows, as a player scrolls. False when there is no such button to scroll to.
    /// </summary>
    private bool ScrollToward(ButtonStep step)
    {
        const int MaxTurns = 200;
        var target = Game.Buttons().LastOrDefault(b => Matches(b, step) && b.IsInteractable());
        ScrollView? list = null;
        for (var t = target?.Transform.Parent; t is not null && list is null; t = t.Parent) list = t.Owner.GetComponent<ScrollView>();
        if (target?.Transform is not RectTransform item || list?.Viewport is not { } view) return false;
        for (int i = 0; i < MaxTurns && Game.TapPoint(target) is null; i++)
        {
            var centre = view.WorldRect.Center;
            Run.PointAt(centre);
            // A positive turn shows what lies above, or to the left in a list that runs sideways.
            var at = item.WorldRect.Center;
            Host.Input.AddWheel(list.Vertical ? (at.Y > centre.Y ? 1 : -1) : (at.X > centre.X ? -1 : 1));
            Frame();
        }
        return true;
    }

    private static bool Matches(Button b, ButtonStep step) => step.Name is { } name
        ? b.Name == name || PathOf(b.Owner).EndsWith("/" + name, StringComparison.Ordinal)
        : GameProbe.Label(b).Contains(step.Label!, StringComparison.Ordinal);

    private static string PathOf(SceneObject o) => o.Parent is { } p ? PathOf(p) + "/" + o.Name : o.Name;

    // ------------------------------------------------------------ frames

    /// <summary>A tap of the pointer at a design-screen point, pressed for one frame.</summary>
    private void Click(Vector2 design)
    {
        Run.PointAt(design);
        Host.Input.SetPointerButton(true);
        Frame();
        Host.Input.SetPointerButton(false);
        Frame();
    }

    /// <summary>One frame, then what must stop a replay at once: an error in the log, an ending not asked for.</summary>
    public void Frame()
    {
        spendableAtFrameStart = PlayerManager.Instance is { } hero ? (hero.GOLD, hero.EXP) : (0, 0);
        Run.Frame();
        foreach (var tip in Game.NewTips())
        {
            stepTips.Add(tip);
            AllTips.Add(tip);
        }
        if (arrivedFloor is { } floor)
        {
            arrivedFloor = null;
            var s = Game.Snapshot();
            Record.Visits.Add(new FloorVisit(floor, current?.Line ?? 0, Frames, s));
        }
        if (logErrors.Count > 0) throw new RouteFailedException("an error was logged: " + logErrors[0]);
        var ending = Game.Ending;
        if (ending != Ending.None && !allowedEndings.Contains(ending))
            throw new RouteFailedException($"the run ended: the {GameState.EndingName(ending)} screen is shown");
    }

    /// <summary>
    /// Frames until the condition holds; past the limit the line fails, saying what the game was doing.
    /// With <paramref name="onlyFromPlay"/> (something only play can bring: a line, a menu, a box, a
    /// button) the line fails as soon as the game has stood idle for a moment, since nothing will come.
    /// </summary>
    public void WaitFor(Func<bool> ready, string what, bool onlyFromPlay = false)
    {
        int idle = 0;
        for (int i = 0; i < Limit; i++)
        {
            if (ready()) return;
            idle = onlyFromPlay && Game.Idle ? idle + 1 : 0;
            if (idle >= IdleGiveUp) throw new RouteFailedException($"waited for {what}, but the game stands idle: nothing is shown that would bring it");
            Frame();
        }
        if (ready()) return;
        var state = Game.Busy().Concat(Game.Waiting()).ToList();
        throw new RouteFailedException($"waited {Limit} frames for {what}; the game: {(state.Count == 0 ? "nothing going on" : string.Join("; ", state))}");
    }

    /// <summary>Frames until nothing goes on by itself (something may still wait for the player).</summary>
    public void Settle() => WaitFor(() => Game.AtRest, "the game to come to rest");

    private void CheckRefusals(Vector2Int? target)
    {
        var doorTips = MapManager.Instance?.curMap?.GetComponentsInChildren<Door>(true).Select(d => d.OPEN_FAIL_TIPS).Where(t => t.Length > 0).ToHashSet()
            ?? new HashSet<string>();
        var refusal = stepTips.FirstOrDefault(t => RefusalTips.Contains(t) || doorTips.Contains(t));
        if (refusal is null) return;
        var why = "refused: " + refusal;
        if (refusal == Monster.UnbeatableTips && target is { } cell && FightHint(cell) is { } hint) why += " (" + hint + ")";
        throw new RouteFailedException(why);
    }

    /// <summary>What the fight with the monster on the cell would take, for the refusal's message.</summary>
    private static string? FightHint(Vector2Int cell)
    {
        var grid = MapManager.Instance?.tilemapManager;
        if (grid?.GetGameTile(cell)?.Entity?.GetComponent<Monster>() is not { } m || BattleManager.Instance is not { } fight) return null;
        var r = fight.SimpleMonsterCost(m, true);
        var hp = PlayerManager.Instance?.HP ?? 0;
        return r.cost < 0
            ? $"{m.Name} {m.monsterName}: the hero cannot hurt it"
            : string.Create(CultureInfo.InvariantCulture, $"{m.Name} {m.monsterName}: the fight would cost {r.cost}, the hero has {hp}");
    }

    // ------------------------------------------------------------ listeners

    private void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Error && !expectedErrors.Contains(text)) logErrors.Add(text);
    }

    private void OnFloorChanged()
    {
        // The start's own floor is taken once the new run has its numbers.
        if (started) arrivedFloor = MapManager.Instance?.curFloorNum;
    }

    private void OnBagChanged()
    {
        if (!started || BagManager.Instance is not { } bag) return;
        var hero = PlayerManager.Instance;
        bool paid = hero is not null && (hero.GOLD < spendableAtFrameStart.Gold || hero.EXP < spendableAtFrameStart.Exp);
        for (int i = 0; i < keysHeld.Length; i++)
        {
            int now = bag.GetItem(GameState.KeyIds[i]);
            if (now > keysHeld[i])
                Record.Keys.Add(new KeyGain(MapManager.Instance?.curFloorNum ?? 0, current?.Line ?? 0, Frames, GameState.KeyIds[i], now - keysHeld[i], paid));
            keysHeld[i] = now;
        }
    }

    private void OnMonsterDie(Monster monster, BattleResultStruct? result)
    {
        var hero = PlayerManager.Instance;
        int after = hero?.HP ?? 0, cost = result?.cost ?? 0, recover = result?.recover ?? 0;
        Record.Fights.Add(new FightRecord(MapManager.Instance?.curFloorNum ?? 0, current?.Line ?? 0, Frames,
            monster.Name, monster.monsterName, monster.monsterId, cost, recover, result?.turn ?? 0,
            after + cost - recover, after, hero?.GetATK(false) ?? 0, hero?.GetDEF(false) ?? 0));
    }
}
