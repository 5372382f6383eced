using Tower.Game.Tests.World;
using Tower.Platform;
using Tower.Platform.Story;

namespace Tower.Game.Tests.Story;

/// <summary>
/// The game scene on the walled room floor (door "Door1" at (5, 5), slime "Slime1" at (8, 5), key "Key1"
/// at (2, 5), character "OldMan" at (5, 8)) with the hero at (2, 2); a test plays script lines as a block.
/// </summary>
public abstract class StoryOperationsTest : WorldTest
{
    private const string Header = """
        public bool R = false
        public int N = 0
        public int MARK = 0
        public text DIE_MONSTERS = ""
        public text HIDDEN_WALLS = ""

        """;

    protected StoryOperationsTest()
    {
        StartGame();
        GoTo(WorldContent.RoomFloor, 2, 2);
        Run.Frames(10);
    }

    protected StoryInterfaceManager Bridge => StoryInterfaceManager.Instance!;
    protected PlayerManager Numbers => PlayerManager.Instance!;
    protected BagManager Bag => BagManager.Instance!;
    protected BattleManager Fight => BattleManager.Instance!;

    /// <summary>Loads the lines as the block "Op" (and a block "After" that sets MARK) and runs "Op" to its end.</summary>
    protected void Play(string lines)
    {
        Assert.Empty(Flow.Load(new StorySource("test.story", Header + "== Op ==\n" + lines + "\n== After ==\nMARK = 1\n")));
        bool ended = false;
        Assert.True(Bridge.Show("Op", () => ended = true));
        Assert.True(Run.FramesUntil(() => ended, 120), "the block did not end");
    }

    protected int Var(string name) => Flow.GetIntegerVariable(name);

    protected void SetItem(int itemId, int count)
    {
        Bag.Decrease(itemId, Bag.GetItem(itemId));
        if (count > 0) Bag.Increase(itemId, count);
    }

    protected IEnumerable<string> Errors => Host.Log.Recent.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
}
