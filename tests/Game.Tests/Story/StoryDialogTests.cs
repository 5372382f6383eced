/*
 * Drives the story dialog as a player would: each test starts the game with a story, shows a block
 * through StoryInterfaceManager, sends key presses, then reads the dialog's texts and the
 * flowchart's variables. Frames are run between a key and the checks so that the dialog can take
 * the input and draw the next line. The last test needs no dialog and checks that a list kept for
 * the whole run is stored without a warning.
 */
using Tower.Framework;
using Tower.Game.Tests.World;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Story;

public sealed class StoryDialogTests : WorldTest
{
    /// <summary>
    /// The name before the colon goes to the speaker field; a "&gt;" line has an empty speaker.
    /// ASKED tells which option ran (1 or 2), and both options lead to the same closing line.
    /// </summary>
    private const string Talk = """
        public int ASKED = 0
        == Oldman ==
        老人：勇士，你终于来了。
        > 风从塔顶吹下来。
        menu
            * 公主在哪里？
                ASKED = 1
            * 告辞
                ASKED = 2
        老人：保重。
        """;

    /// <summary>
    /// Looked up at each use, so it needs a started game and a dialog object under the UI root.
    /// </summary>
    private StoryDialog Dialog => UIManager.Instance!.Owner.Find(StoryDialog.ObjectName)!.GetComponent<StoryDialog>()!;
    private string Line => Dialog.Owner.Find("Bg/Line")!.GetComponent<Text>()!.Content;
    private string Speaker => Dialog.Owner.Find("Bg/Speaker")!.GetComponent<Text>()!.Content;

    [Fact]
    public void A_block_speaks_through_the_dialog_and_moves_on_with_a_key_or_a_choice()
    {
        StartGame(Talk);
        Assert.True(StoryInterfaceManager.Instance!.Show("Oldman"));
        Run.Frames(2);
        Assert.True(Dialog.Owner.ActiveSelf);
        Assert.Equal(("老人", "勇士，你终于来了。"), (Speaker, Line));
        Assert.False(Game.playerCanMove);

        Run.Tap(Key.Return);
        Run.Frames(2);
        Assert.Equal(("", "风从塔顶吹下来。"), (Speaker, Line));

        Run.Tap(Key.Space);
        Run.Frames(2);
        var first = Dialog.Owner.Find("Options/Option0")!;
        Assert.Equal("公主在哪里？", first.Find("Text")!.GetComponent<Text>()!.Content);
        // Down moves the selection from Option0 to the second option, so Return must set ASKED to
        // 2, not 1.
        Run.Tap(Key.Down);
        Run.Tap(Key.Return);
        Run.Frames(2);
        Assert.Equal(2, Flow.GetIntegerVariable("ASKED"));
        Assert.Equal("保重。", Line);

        Run.Tap(Key.Return);
        // Longer than the other waits because the movement lock outlasts the end of the block by
        // some frames.
        Run.Frames(8);
        Assert.False(Dialog.Owner.ActiveSelf);
        Assert.True(Game.playerCanMove);
    }

    [Theory]
    [InlineData(Key.Return)]
    [InlineData(Key.Space)]
    public void The_key_held_to_choose_an_option_does_not_also_skip_the_reply(Key key)
    {
        StartGame(Talk);
        Assert.True(StoryInterfaceManager.Instance!.Show("Oldman"));
        Run.Frames(2);
        Run.Tap(Key.Return);
        Run.Frames(2);
        // The first Return left the opening line; this one leaves the narration and brings up the
        // menu.
        Run.Tap(Key.Return);
        Run.Frames(2);
        Assert.NotNull(Dialog.Owner.Find("Options/Option0"));

        // A player's press lasts several frames; the reply shows while the key is still down.
        Run.Press(key);
        Run.Frames(10);
        Assert.Equal(1, Flow.GetIntegerVariable("ASKED"));
        Assert.Equal("保重。", Line);
        Run.Release(key);
        Run.Frames(3);
        Assert.True(Dialog.Owner.ActiveSelf);
        Assert.Equal("保重。", Line);

        // The next press moves the line on.
        Run.Tap(key);
        Run.Frames(3);
        Assert.False(Dialog.Owner.ActiveSelf);
    }

    [Fact]
    public void The_scene_flowchart_declares_the_run_wide_lists_so_they_are_kept()
    {
        StartGame();
        Saves.AddDieMonster("Skeleton_1");
        Assert.True(Saves.ContainsDieMonster("Skeleton_1"));
        Assert.DoesNotContain(Host.Log.Recent, l => l.Level != LogLevel.Info && l.Text.Contains("DIE_MONSTERS"));
    }
}
