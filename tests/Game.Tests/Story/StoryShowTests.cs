/*
 * Checks how showing a block takes and gives back the hero's movement lock, using only a
 * flowchart, the story manager and a GameManager instead of a whole game. Each test calls Show,
 * runs frames and reads playerCanMove or LockCount.
 */
using Tower.Framework;
using Tower.Game;
using Tower.Platform;
using Tower.Platform.Story;

namespace Tower.Game.Tests.Story;

public sealed class StoryShowTests : GameTest
{
    private readonly StoryInterfaceManager bridge;
    private readonly GameManager game;
    private readonly Flowchart flow;

    public StoryShowTests()
    {
        var o = Host.CreateObject("Story");
        flow = o.AddComponent<Flowchart>();
        Assert.Empty(flow.Load(new StorySource("t.story", "== Short ==\nwait 0\n== Long ==\nwait 0.5\n")));
        bridge = o.AddComponent<StoryInterfaceManager>();
        bridge.flowChat = flow;
        game = Host.CreateObject("GameManager").AddComponent<GameManager>();
        Run.Frame();
    }

    [Fact]
    public void A_block_holds_one_lock_until_five_frames_after_it_ends()
    {
        bool ended = false;
        Assert.True(bridge.Show("Short", () => ended = true));
        Assert.False(game.playerCanMove);
        Assert.True(Run.FramesUntil(() => ended, 30));
        // Frames 1 to 4 after the callback must still be locked; two more frames bring it to 6, by
        // which time the lock must be gone.
        for (int i = 0; i < 4; i++) { Run.Frame(); Assert.False(game.playerCanMove, $"frame {i + 1} after the end"); }
        Run.Frames(2);
        Assert.True(game.playerCanMove);
    }

    /// <summary>
    /// Runs as the end callback of the first block, while that block's own lock is still held, so
    /// two locks overlap.
    /// </summary>
    public void StartSecond() => bridge.Show("Short");

    [Fact]
    public void A_block_started_from_the_end_of_another_gives_back_both_locks()
    {
        Assert.True(bridge.Show("Short", StartSecond));
        Run.Frames(40);
        Assert.True(game.playerCanMove);
        // The count shows that neither block left a lock behind.
        Assert.Equal(0, game.LockCount);
    }

    [Fact]
    public void A_missing_block_takes_no_lock_and_no_flowchart_is_logged()
    {
        Assert.False(bridge.Show("Nobody"));
        Assert.True(game.playerCanMove);
        bridge.flowChat = null;
        Assert.False(bridge.Show("Short"));
        Assert.True(Host.Log.Contains("No Flowchart", LogLevel.Error));
        Assert.True(game.playerCanMove);
    }
}
