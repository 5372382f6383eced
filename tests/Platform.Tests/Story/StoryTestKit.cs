/*
 * Lets tests run stories without a screen. StoryWorld puts a Flowchart on an object of a
 * HeadlessRunner, gives it a fake say view and a fake menu view, and registers game operations
 * that note their calls in Calls. The views keep the callback they receive in Pending; a test
 * answers with Next or Choose and then runs a frame to let the story go on. GameOperations builds
 * the same table with no world behind it, for tests that only compile.
 */
using Tower.Platform.Story;

namespace Tower.Platform.Tests.Story;

/// <summary>
/// Gives ChangeProof an enum parameter, with a negative member among the values a script may name.
/// </summary>
public enum ProofType { PREVIEW = -1, NONE = 0, TYRANT = 1, BRAVE = 2, SAGE = 3 }

/// <summary>Say view that remembers what it was shown and answers when the test says.</summary>
public sealed class FakeSayView : ISayView
{
    public List<(string Character, string Text)> Lines { get; } = new();
    public Action? Pending { get; private set; }
    public int Closed { get; private set; }
    /// <summary>
    /// When true, Say answers before it returns, so spoken lines pass without a call of Next.
    /// </summary>
    public bool AnswerAtOnce { get; set; }

    /// <summary>
    /// Keeps one callback at most: a second Say before Next replaces the waiting one.
    /// </summary>
    public void Say(string character, string text, Action onDone)
    {
        Lines.Add((character, text));
        if (AnswerAtOnce) onDone();
        else Pending = onDone;
    }

    /// <summary>
    /// Drops the waiting callback without running it, so a Next after Close throws.
    /// </summary>
    public void Close()
    {
        Closed++;
        Pending = null;
    }

    public void Next()
    {
        var p = Pending ?? throw new InvalidOperationException("nothing is being said");
        // Cleared before the call, because the callback may lead straight to another Say. Clearing
        // afterwards would wipe out the callback that Say has just stored.
        Pending = null;
        p();
    }
}

public sealed class FakeMenuView : IMenuView
{
    public List<IReadOnlyList<string>> Shown { get; } = new();
    public Action<int>? Pending { get; private set; }
    public int Closed { get; private set; }

    public void Show(IReadOnlyList<string> options, Action<int> onChosen)
    {
        // Copied, so a list the caller changes later cannot alter the record.
        Shown.Add(options.ToList());
        Pending = onChosen;
    }

    public void Close()
    {
        Closed++;
        Pending = null;
    }

    public void Choose(int index)
    {
        var p = Pending ?? throw new InvalidOperationException("no menu is open");
        // Cleared first because the callback may open the next menu, whose own callback must stay.
        Pending = null;
        p(index);
    }
}

/// <summary>A headless host with one flowchart, fake views and a small set of game operations.</summary>
public sealed class StoryWorld
{
    public HeadlessRunner Runner { get; }
    public Flowchart Flowchart { get; }
    public FakeSayView Say { get; } = new();
    public FakeMenuView Menu { get; } = new();
    public List<string> Calls { get; } = new();
    public int Gold { get; set; }
    public Dictionary<int, int> Bag { get; } = new();
    /// <summary>
    /// Holds the completion of the latest Move. The operation does not call it, so a test decides
    /// when the move ends.
    /// </summary>
    public StoryDone? PendingMove { get; private set; }

    public StoryWorld(string? contentRoot = null)
    {
        Runner = HeadlessRunner.Create(contentRoot);
        Flowchart = Runner.Host.CreateObject("Story").AddComponent<Flowchart>();
        Flowchart.SayView = Say;
        Flowchart.MenuView = Menu;
        RegisterGameOperations(Flowchart.Operations, this);
    }

    public static StoryOperations GameOperations()
    {
        var ops = new StoryOperations();
        RegisterGameOperations(ops, null);
        return ops;
    }

    /// <summary>
    /// Both the compile-only table and the running one are filled here, so their signatures cannot
    /// drift apart. With w null nothing is recorded, GetItem gives 0 and SubGold gives false.
    /// </summary>
    private static void RegisterGameOperations(StoryOperations ops, StoryWorld? w)
    {
        ops.Register("AddItem", (int itemId, int num) =>
        {
            w?.Calls.Add($"AddItem {itemId} {num}");
            if (w is not null) w.Bag[itemId] = w.Bag.GetValueOrDefault(itemId) + num;
        });
        ops.Register("GetItem", (int itemId) => w?.Bag.GetValueOrDefault(itemId) ?? 0);
        ops.Register("SubGold", (int num) =>
        {
            w?.Calls.Add($"SubGold {num}");
            // The call is already recorded when it is refused: with Gold at 5, SubGold(10) appears
            // in Calls, returns false and leaves 5.
            if (w is null || w.Gold < num) return false;
            w.Gold -= num;
            return true;
        });
        ops.Register("GetPlayerAttribute", (string attr) => attr == "LEVEL" ? 7 : -1);
        ops.Register("ShowPopTips", (string content) => w?.Calls.Add("Tips " + content));
        ops.Register("OpenDoor", (string name, bool notDestroy) => w?.Calls.Add($"OpenDoor {name} {notDestroy}"));
        ops.Register("TweenTo", (string path, System.Numerics.Vector2 grid, float time) => w?.Calls.Add($"TweenTo {path} {grid.X},{grid.Y} {time}"));
        ops.Register("FadeOut", (string path, float time, bool not_destroy = false) => w?.Calls.Add($"FadeOut {path} {time} {not_destroy}"));
        ops.Register("ChangeProof", (ProofType proof_type) => w?.Calls.Add("ChangeProof " + proof_type));
        ops.Register("PlaySound", (AudioClip? clip) => w?.Calls.Add("PlaySound " + (clip?.ResourcePath ?? "null")));
        ops.Register("BeBattle", (string monsterName) => w?.Calls.Add("BeBattle " + monsterName));
        ops.Register("GameOver", (string reason) =>
        {
            w?.Calls.Add("GameOver " + reason);
            w?.Flowchart.StopAllBlocks();
        });
        // Stops the blocks before throwing, so the exception leaves an operation whose own block
        // has been stopped. Explode covers the plain case.
        ops.Register("Crash", new Action(() =>
        {
            w?.Flowchart.StopAllBlocks();
            throw new InvalidOperationException("crash");
        }));
        // A lambda that only throws gives no return type to infer, so Action is spelled out.
        ops.Register("Explode", new Action(() => throw new InvalidOperationException("boom")));
        ops.Register("Move", (string path, System.Numerics.Vector2 grid, StoryDone done) =>
        {
            w?.Calls.Add($"Move {path} {grid.X},{grid.Y}");
            if (w is not null) w.PendingMove = done;
        });
    }

    public IReadOnlyList<StoryError> Load(string text, string file = "test.story") =>
        Flowchart.Load(new StorySource(file, text));

    /// <summary>Loads a script that must have no errors.</summary>
    public void LoadClean(string text)
    {
        var errors = Load(text);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    public void Frame() => Runner.Frame();
    public void Frames(int n) => Runner.Frames(n);
    public bool Logged(string fragment, LogLevel level = LogLevel.Error) => Runner.Host.Log.Contains(fragment, level);
}
