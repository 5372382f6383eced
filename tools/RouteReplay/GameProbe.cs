using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Tower.Framework;
using Tower.Game;
using Tower.Platform;
using Tower.Platform.Ui;
using Tower.Platform.Sdk;
using Tower.Platform.Story;

namespace Tower.RouteReplay;

/// <summary>
/// Reads the live game scene the way a watching player would: where the hero is, what is still going on
/// by itself, and what waits for the player (a spoken line, a menu, a confirm box, a panel, an end screen).
/// </summary>
public sealed partial class GameProbe(Host host)
{
    private readonly HashSet<UITips> seenTips = new();

    public Host Host { get; } = host;

    public int Locks => GameManager.Instance?.LockCount ?? 0;

    public Player? Hero => PlayerManager.Instance?.GetPlayer();

    public (int X, int Y) HeroCell
    {
        get
        {
            var h = Hero;
            if (h is null) return (-1, -1);
            var c = Utils.XYtoGrid(h.Transform.Position);
            return (c.x, c.y);
        }
    }

    public GameState Snapshot()
    {
        var hero = PlayerManager.Instance;
        var bag = BagManager.Instance?.items is { } items ? new SortedDictionary<int, int>(items) : new SortedDictionary<int, int>();
        var earned = SaveManager.Instance?.LoadAchievement().Keys.ToHashSet() ?? new HashSet<int>();
        return new GameState(MapManager.Instance?.curFloorNum ?? 0, HeroCell,
            hero?.GetAttr() ?? new int[GameState.AttributeNames.Length], bag, Ending, earned);
    }

    public Ending Ending
    {
        get
        {
            var ui = UiRoot;
            if (ui is null) return Ending.None;
            if (ui.GetComponentInChildren<UIGameEnd>() is not null) return Ending.Victory;
            if (ui.GetComponentInChildren<UIGameEndNotGood>() is not null) return Ending.BadEnding;
            if (ui.GetComponentInChildren<UIGameOver>() is not null) return Ending.GameOver;
            return Ending.None;
        }
    }

    private static SceneObject? UiRoot => UIManager.Instance?.Owner;

    /// <summary>What is still going on by itself; empty when the game has come to rest.</summary>
    public List<string> Busy()
    {
        var busy = new List<string>();
        var floor = MapManager.Instance?.curMap;
        if (floor is not null)
            foreach (var m in floor.GetComponentsInChildren<MoveableObject>())
                if (m.state == MoveableObjectState.FollowingPath)
                    busy.Add(m.Owner.Tag == MoveableObject.PlayerTag ? "the hero is walking" : $"{m.Name} is walking");
        if (BattleManager.Instance is { inBattle: true }) busy.Add("a fight is played out");
        if (Host.Timers.Count > 0) busy.Add($"{Host.Timers.Count} delayed call(s) pending (a fight settling, a pickup, a grid rebuild)");
        if (Host.FindComponent<DelayCallManager>() is { Pending.Count: > 0 } delays)
            busy.Add($"{delays.Pending.Count} frame-counted call(s) pending (a story block's lock going back)");
        foreach (var a in Host.FindComponents<SimpleFrameAnimation>())
            if (!a.loop && a.frameTimer >= 0f && a.IsActiveAndEnabled) { busy.Add($"{a.Name} is animating"); break; }
        var flow = StoryInterfaceManager.Instance?.flowChat;
        if (flow is { HasExecutingBlocks: true } && SpokenLine() is null && MenuOptions().Count == 0)
            busy.Add("a story block is running");
        return busy;
    }

    /// <summary>What waits for the player, described for failure messages.</summary>
    public List<string> Waiting()
    {
        var w = new List<string>();
        if (SpokenLine() is { } line) w.Add($"a story line is shown: {line}");
        var options = MenuOptions();
        if (options.Count > 0) w.Add("a menu waits for a choice: " + string.Join(" | ", options.Select(Label)));
        foreach (var box in Boxes())
            w.Add($"{(box.type == UIConfirmBox.AlertType ? "an alert" : "a confirm box")} is open: {Plain(box.contentText?.Content ?? "")}");
        if (UiRoot?.GetComponentInChildren<UIShop>() is { } shop)
            w.Add($"the shop panel {shop.shopId} is open (buttons: {string.Join(", ", ButtonsOf(shop.Owner).Select(Describe))})");
        if (Ending != Ending.None) w.Add($"the {GameState.EndingName(Ending)} screen is shown");
        if (Locks > 0) w.Add($"{Locks} movement lock(s) held");
        return w;
    }

    /// <summary>Nothing going on and the hero free to move: a tap or a key may come.</summary>
    public bool Idle => Locks == 0 && Ending == Ending.None && Busy().Count == 0;

    public bool AtRest => Busy().Count == 0;

    // ------------------------------------------------------------ story dialog

    private SceneObject? Dialog => UiRoot?.Find(StoryDialog.ObjectName) is { ActiveInHierarchy: true } d ? d : null;

    /// <summary>"Speaker：line" while a spoken line waits to be moved on; otherwise null.</summary>
    public string? SpokenLine()
    {
        var d = Dialog;
        if (d?.Find("Bg/More") is not { ActiveSelf: true }) return null;
        var speaker = d.Find("Bg/Speaker")?.GetComponent<Text>()?.Content ?? "";
        var line = d.Find("Bg/Line")?.GetComponent<Text>()?.Content ?? "";
        return speaker.Length > 0 ? speaker + "：" + line : line;
    }

    public SceneObject? DialogBox => Dialog?.Find("Bg");

    public List<Button> MenuOptions() => Dialog?.Find("Options") is { } o ? ButtonsOf(o) : new List<Button>();

    /// <summary>
    /// How many lines the story has said in this scene, so that a line said again word for word still reads
    /// as a change. The count starts when first asked for: the scene's story view is wrapped then.
    /// </summary>
    public int LinesSaid()
    {
        var flow = StoryInterfaceManager.Instance?.flowChat;
        if (flow?.SayView is not { } view) return 0;
        if (view is not CountingSayView counting) flow.SayView = counting = new CountingSayView(view);
        return counting.Said;
    }

    private sealed class CountingSayView(ISayView inner) : ISayView
    {
        public int Said { get; private set; }

        public void Say(string character, string text, Action onDone)
        {
            Said++;
            inner.Say(character, text, onDone);
        }

        public void Close() => inner.Close();
    }

    // ------------------------------------------------------------ boxes and buttons

    /// <summary>Open alerts and confirm boxes that still answer, the newest last.</summary>
    public List<UIConfirmBox> Boxes() =>
        UiRoot?.GetComponentsInChildren<UIConfirmBox>().Where(b => !b.IsClosing).ToList() ?? new List<UIConfirmBox>();

    public List<Button> Buttons() => UiRoot is { } ui ? ButtonsOf(ui) : new List<Button>();

    private static List<Button> ButtonsOf(SceneObject root) =>
        root.GetComponentsInChildren<Button>().Where(b => b.Owner.ActiveInHierarchy).ToList();

    public static string Label(Button b) => Plain(b.Owner.Find("Text")?.GetComponent<Text>()?.Content ?? "");

    public static string Describe(Button b) => Label(b) is { Length: > 0 } l ? $"{b.Name} \"{l}\"" : b.Name;

    [GeneratedRegex("<[^>]*>")]
    private static partial Regex Tags();

    /// <summary>Rich text without its tags.</summary>
    public static string Plain(string rich) => Tags().Replace(rich, "").Replace("\n", " ");

    /// <summary>
    /// The design point a tap on the button should hit: its centre, when the button is drawn at full size
    /// and nothing lies over it there. Null otherwise.
    /// </summary>
    public Vector2? TapPoint(Button b)
    {
        if (!b.IsInteractable() || b.Transform is not RectTransform rt) return null;
        for (var t = b.Transform; t is not null; t = t.Parent)
            if (Vector3.Distance(t.LocalScale, Vector3.One) > 1e-4f) return null;
        var centre = rt.WorldRect.Center;
        var hit = EventSystem.Current?.Raycast(centre);
        for (var o = hit; o is not null; o = o.Parent)
            if (o == b.Owner) return centre;
        return null;
    }

    // ------------------------------------------------------------ tips and changes

    /// <summary>Tips shown since the last call, oldest first.</summary>
    public List<string> NewTips()
    {
        var fresh = new List<string>();
        if (UIManager.Instance is not { } ui) return fresh;
        for (int i = ui.tipsList.Count - 1; i >= 0; i--)
        {
            var t = ui.tipsList[i];
            if (seenTips.Add(t)) fresh.Add(Plain(t.tipsText?.Content ?? ""));
        }
        return fresh;
    }

    /// <summary>A summary that changes whenever an input did anything a player could see.</summary>
    public string Fingerprint()
    {
        var s = Snapshot();
        var parts = new List<string> { s.Describe(), string.Join(",", s.Bag.Select(kv => $"{kv.Key}:{kv.Value}")) };
        if (MapManager.Instance?.curMap is { } floor)
            foreach (var group in floor.Transform.Children)
                parts.Add(group.Owner.Name + ":" + string.Join(",", group.Children.Where(c => c.Owner.ActiveSelf)
                    .Select(c => c.Owner.Name + "@" + c.LocalPosition.X.ToString("F1", CultureInfo.InvariantCulture) + "," + c.LocalPosition.Y.ToString("F1", CultureInfo.InvariantCulture))));
        // Tips come and go by themselves; what they say is watched apart.
        if (UiRoot is { } ui)
            parts.Add(string.Join(",", ui.Transform.Children
                .Where(c => c.Owner.ActiveSelf && c.Owner.GetComponent<UITips>() is null).Select(c => c.Owner.Name)));
        // The kits' own screens (a rewarded video) stand on a canvas of their own.
        if (Host.Roots.FirstOrDefault(r => r.Name == KitOverlay.CanvasName && !r.IsDestroyed) is { } kits)
            parts.Add(string.Join(",", kits.Transform.Children.Where(c => c.Owner.ActiveSelf).Select(c => c.Owner.Name)));
        // A tap that only chooses (a floor in the teleporter) moves the selection and the preview floor.
        parts.Add(UiSystem.For(Host).EventSystem?.CurrentSelected?.Name ?? "");
        parts.Add(MapManager.Instance?.snapshotMap?.Name ?? "");
        parts.Add(SpokenLine() ?? "");
        parts.Add(LinesSaid().ToString(CultureInfo.InvariantCulture));
        parts.Add(string.Join("|", MenuOptions().Select(Label)));
        parts.Add(string.Join("|", Boxes().Select(b => Plain(b.contentText?.Content ?? ""))));
        parts.Add(Locks.ToString(CultureInfo.InvariantCulture));
        return string.Join("\n", parts);
    }
}
