/*
 * Runs small story scripts in a StoryWorld and checks what comes out: the game calls in Calls, the
 * lines and menus given to the views, the log and the completion callbacks. A test loads a script,
 * starts a block, advances host frames, answers whatever is pending and then asserts. StartBlock
 * leaves even a block that stops at once still executing, so a frame has to pass before its
 * effects can be checked. Answers given through a view or a finished move are likewise followed by
 * a frame before the next step is asserted.
 */
using Tower.Platform.Story;

namespace Tower.Platform.Tests.Story;

/// <summary>Blocks run on the host's frames: waits, views, game operations and the completion callback.</summary>
public class FlowchartRunTests
{
    /// <summary>
    /// Ways for block A to end: a label for the assert message, the script, and an action run after
    /// the start but before the first frame. Actions that stop a block from outside first advance a
    /// frame or more, so that it is really waiting, showing its line or moving by then. Where a
    /// script has AddItem(1, 1) after its ending step, that call must not be reached.
    /// </summary>
    public static TheoryData<string, string, Action<StoryWorld>> Endings => new()
    {
        { "runs to its end", "int n\n== A\nn = 1", _ => { } },
        { "says stop", "== A\nstop\nAddItem(1, 1)", _ => { } },
        { "stopped while waiting", "== A\nwait 10", w => { w.Frames(3); w.Flowchart.StopAllBlocks(); } },
        { "stopped by an operation it called", "== A\nGameOver(\"x\")\nAddItem(1, 1)", _ => { } },
        { "stopped while a line is shown", "== A\n老人：你好", w => { w.Frame(); w.Flowchart.StopAllBlocks(); } },
        { "stopped while the game works", "== A\nMove(\"NPC/a\", (1, 1))", w => { w.Frame(); w.Flowchart.StopAllBlocks(); } },
        { "stopped by an operation that then throws", "== A\nCrash()\nAddItem(1, 1)", _ => { } },
        { "fails in an operation", "== A\nExplode()\nAddItem(1, 1)", _ => { } },
        { "fails dividing by zero", "int n\n== A\nn = 1 / n", _ => { } },
        { "fails without a view", "== A\n老人：你好", w => w.Flowchart.SayView = null },
        { "loops without waiting", "== A\nlabel a\ngoto a", _ => { } },
        { "calls itself without end", "== A\ncall A", _ => { } },
        { "loses its flowchart", "== A\nwait 10", w => { w.Frame(); w.Runner.Host.Destroy(w.Flowchart.Owner); } },
    };

    /// <summary>
    /// Ends the block in the way the row says, then tries to make it complete again with late
    /// answers, a second stop and more frames. Neither a failure nor a lost owner may swallow the
    /// callback, and none of the repeats may run it twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings))]
    public void The_completion_callback_runs_exactly_once(string how, string script, Action<StoryWorld> act)
    {
        var w = new StoryWorld();
        w.LoadClean(script);
        int done = 0;
        Assert.True(w.Flowchart.StartBlock("A", () => done++), how);
        Assert.True(w.Flowchart.HasExecutingBlocks);
        act(w);
        // Enough frames for the rows whose action does nothing to end by themselves.
        w.Frames(5);
        // From here on the block is already over; an answer to its old line or move, or another
        // stop, must not count as a second ending.
        w.Say.Pending?.Invoke();
        w.PendingMove?.Invoke();
        w.Flowchart.StopAllBlocks();
        w.Frames(5);
        Assert.Equal(1, done);
        Assert.False(w.Flowchart.HasExecutingBlocks);
        Assert.DoesNotContain("AddItem 1 1", w.Calls);
    }

    [Theory]
    [InlineData("== A\n> a\nExplode()", "block 'A' stopped at test.story:3: Explode failed: InvalidOperationException: boom")]
    [InlineData("int n\n== A\nn = 5 % n", "block 'A' stopped at test.story:3: division by zero")]
    [InlineData("== A\nlabel a\ngoto a", "block 'A' stopped at test.story:3: took 100000 steps without waiting")]
    [InlineData("== A\ncall B\n== B\njump A", "'call' nested deeper than 64 blocks")]
    public void A_failure_is_logged_with_its_file_and_line(string script, string log)
    {
        var w = new StoryWorld();
        // Without this the first row would stay on its line '> a' and not reach Explode() within
        // the single frame.
        w.Say.AnswerAtOnce = true;
        w.LoadClean(script);
        w.Flowchart.StartBlock("A");
        w.Frame();
        Assert.True(w.Logged(log), string.Join("\n", w.Runner.Host.Log.Recent.Select(r => r.Text)));
        Assert.False(w.Flowchart.HasExecutingBlocks);
    }

    /// <summary>
    /// The refusal shows only in the return value: a caller that waits for the callback alone would
    /// wait forever, so it must check what StartBlock returns.
    /// </summary>
    [Fact]
    public void A_missing_block_does_not_start_and_never_calls_back()
    {
        var w = new StoryWorld();
        w.LoadClean("== A\n> a");
        int done = 0;
        Assert.False(w.Flowchart.StartBlock("B", () => done++));
        Assert.False(w.Flowchart.HasBlock("B"));
        Assert.True(w.Flowchart.HasBlock("A"));
        w.Frames(3);
        Assert.Equal(0, done);
        Assert.False(w.Flowchart.HasExecutingBlocks);
    }

    /// <summary>
    /// By the time the callback runs, A no longer counts as running, and starting a block from
    /// inside it is allowed. A story can therefore be chained from callbacks without waiting a
    /// frame in between.
    /// </summary>
    [Fact]
    public void A_completion_callback_may_start_the_next_block()
    {
        var w = new StoryWorld();
        w.LoadClean("== A\nAddItem(1, 1)\n== B\nAddItem(2, 1)");
        var order = new List<string>();
        w.Flowchart.StartBlock("A", () =>
        {
            order.Add("A done, running A: " + w.Flowchart.IsRunning("A"));
            w.Flowchart.StartBlock("B", () => order.Add("B done"));
        });
        w.Frames(2);
        Assert.Equal(new[] { "A done, running A: False", "B done" }, order);
        Assert.Equal(new[] { "AddItem 1 1", "AddItem 2 1" }, w.Calls);
    }

    /// <summary>
    /// The wait ends on the first frame where the elapsed time reaches its length: 0.25 s at 0.1 s
    /// a frame gives 0.1, 0.2, 0.3, so three frames. The 0.3 and 0.9 rows end right on a frame,
    /// where rounding in summed floats could cost one frame too many. A wait of 0 still holds the
    /// block until the next frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1 / 60f, 30)]
    [InlineData(1f, 0.1f, 10)]
    [InlineData(0.25f, 0.1f, 3)]
    [InlineData(0.3f, 0.1f, 3)]
    [InlineData(0.9f, 1 / 60f, 54)]
    [InlineData(0f, 1 / 60f, 1)]
    public void A_wait_lasts_its_seconds_of_host_frames(float seconds, float delta, int frames)
    {
        var w = new StoryWorld();
        w.Runner.Delta = delta;
        // The invariant culture keeps the decimal point a point; a machine set to decimal commas
        // would otherwise write 0,5 into the script.
        w.LoadClean($"== A\nwait {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}\nAddItem(1, 1)");
        w.Flowchart.StartBlock("A");
        w.Frame(); // the block starts and begins to wait
        // One frame short of the full wait, so the assert below catches a wait that ends too early
        // and the one after it a wait that ends too late.
        w.Frames(frames - 1);
        Assert.Empty(w.Calls);
        w.Frame();
        Assert.Equal(new[] { "AddItem 1 1" }, w.Calls);
    }

    /// <summary>
    /// A line is cut at its first colon, full-width or plain, into speaker and text, and the space
    /// after the colon is dropped; a '&gt;' line has an empty speaker. The next line is shown only
    /// once the current one is answered, and AddItem runs only after the third answer.
    /// </summary>
    [Fact]
    public void Lines_wait_for_the_say_view_one_at_a_time()
    {
        var w = new StoryWorld();
        w.LoadClean("""
            == A
            老人：勇士，你来了。
            > 风很冷。
            勇士: 嗯。
            AddItem(1, 1)
            """);
        w.Flowchart.StartBlock("A");
        w.Frames(10);
        Assert.Equal(new[] { ("老人", "勇士，你来了。") }, w.Say.Lines);
        // Kept so that it can be called again once the second line is up.
        var first = w.Say.Pending!;
        w.Say.Next();
        w.Frame();
        first(); // a second answer to the first line must not skip the line now shown
        w.Frames(10);
        Assert.Equal(("", "风很冷。"), w.Say.Lines[^1]);
        Assert.Equal(2, w.Say.Lines.Count);
        w.Say.Next();
        w.Frame();
        Assert.Equal(("勇士", "嗯。"), w.Say.Lines[^1]);
        Assert.Empty(w.Calls);
        Assert.True(w.Flowchart.IsRunning("A"));
        w.Say.Next();
        w.Frame();
        Assert.Equal(new[] { "AddItem 1 1" }, w.Calls);
        Assert.False(w.Flowchart.IsRunning("A"));
    }

    /// <summary>
    /// An answer given while the line is being shown lets the block go on within the same frame.
    /// The speakers here also show that question marks and bracketed remarks before the colon stay
    /// part of the name.
    /// </summary>
    [Fact]
    public void A_view_that_answers_at_once_runs_the_lines_in_one_frame()
    {
        var w = new StoryWorld();
        w.Say.AnswerAtOnce = true;
        w.LoadClean("== A\n？？？：一\n老人（微笑）：二\nAddItem(1, 1)");
        w.Flowchart.StartBlock("A");
        w.Frame();
        Assert.Equal(new[] { ("？？？", "一"), ("老人（微笑）", "二") }, w.Say.Lines);
        Assert.Equal(new[] { "AddItem 1 1" }, w.Calls);
    }

    /// <summary>
    /// Two blocks run so that a line and a menu are open at the same time. Stopping closes each
    /// view once, and the answers kept from before must then run neither AddItem.
    /// </summary>
    [Fact]
    public void Stopping_takes_the_view_down_and_a_late_answer_is_ignored()
    {
        var w = new StoryWorld();
        w.LoadClean("== A\n老人：一\nAddItem(1, 1)\n== M\nmenu\n    * 甲\nAddItem(2, 2)");
        w.Flowchart.StartBlock("A");
        w.Flowchart.StartBlock("M");
        w.Frame();
        var lateSay = w.Say.Pending!;
        var lateMenu = w.Menu.Pending!;
        w.Flowchart.StopAllBlocks();
        Assert.Equal(1, w.Say.Closed);
        Assert.Equal(1, w.Menu.Closed);
        lateSay();
        lateMenu(0);
        w.Frames(3);
        Assert.Empty(w.Calls);
        Assert.False(w.Flowchart.HasExecutingBlocks);
    }

    /// <summary>
    /// Covers the three forms of an option: one with an arrow jumps to a label, one with an
    /// indented body runs it and goes on after the menu, and a bare one just goes on after the
    /// menu. The nested menu's arrow leads to a label outside both menus. The stops keep one ending
    /// from running on into the next label, so each path makes exactly one AddItem call.
    /// </summary>
    private const string MenuScript = """
        public int Gold = 0
        == 商人
        商人：要买什么？
        menu
            * 钥匙 -> 买钥匙
            * 问路
                商人：往上走。
                menu
                    * 谢谢
                        Gold += 1
                    * 再问一次 -> 开头
            * 算了
        AddItem(9, 9)
        stop
        label 买钥匙
        AddItem(10001, 1)
        stop
        label 开头
        AddItem(0, 0)
        """;

    /// <summary>
    /// Choices are indexes from 0, one for each menu met. With { 1, 0 } the first menu runs its
    /// second option, whose nested menu adds 1 to Gold; both menus are then left and AddItem(9, 9)
    /// runs. With { 1, 1 } the nested menu jumps to the last label instead, so Gold stays 0 and the
    /// call is AddItem(0, 0).
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, "AddItem 10001 1", 0)]
    [InlineData(new[] { 1, 0 }, "AddItem 9 9", 1)]
    [InlineData(new[] { 1, 1 }, "AddItem 0 0", 0)]
    [InlineData(new[] { 2 }, "AddItem 9 9", 0)]
    public void A_menu_runs_the_chosen_option(int[] choices, string call, int gold)
    {
        var w = new StoryWorld();
        w.Say.AnswerAtOnce = true;
        w.LoadClean(MenuScript);
        int done = 0;
        w.Flowchart.StartBlock("商人", () => done++);
        w.Frame();
        foreach (var c in choices)
        {
            w.Frames(2); // a menu waits however long the player takes
            w.Menu.Choose(c);
            w.Frame();
        }
        // The view gets only the option's text, without the arrow and its label.
        Assert.Equal(new[] { "钥匙", "问路", "算了" }, w.Menu.Shown[0]);
        Assert.Equal(new[] { call }, w.Calls);
        Assert.Equal(gold, w.Flowchart.GetIntegerVariable("Gold"));
        Assert.Equal(1, done);
    }

    /// <summary>
    /// The menu has three options, so 0 to 2 are valid and 3 is the first index past the end. A
    /// wrong answer ends the block as a failure, which still runs the callback and makes no game
    /// call.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_menu_answer_out_of_range_fails_the_block(int answer)
    {
        var w = new StoryWorld();
        w.Say.AnswerAtOnce = true;
        w.LoadClean(MenuScript);
        int done = 0;
        w.Flowchart.StartBlock("商人", () => done++);
        w.Frame();
        w.Menu.Choose(answer);
        w.Frame();
        Assert.Equal(1, done);
        Assert.True(w.Logged($"the menu answered option {answer}, but it has 3"));
        Assert.Empty(w.Calls);
    }

    /// <summary>
    /// SubGold is recorded even when it refuses, which shows which parts of a condition were asked.
    /// With 15 gold and no keys, 0 &gt;= 3 fails and SubGold(10) succeeds. With 5 gold it refuses,
    /// 'false and' skips SubGold(1), and the else branch shows the tip.
    /// </summary>
    [Theory]
    [InlineData(15, 0, new[] { "SubGold 10", "AddItem 10001 1" })]
    [InlineData(5, 0, new[] { "SubGold 10", "Tips 金币不足" })]
    [InlineData(5, 3, new[] { "AddItem 10001 1" })] // 'or' asks the game no further once it has its answer
    public void Conditions_act_on_the_games_answers(int gold, int keys, string[] calls)
    {
        var w = new StoryWorld { Gold = gold };
        w.Bag[10001] = keys;
        w.LoadClean("""
            == 买
            if GetItem(10001) >= 3 or SubGold(10)
                AddItem(10001, 1)
            else if false and SubGold(1)
                AddItem(0, 0)
            else
                ShowPopTips("金币不足")
            """);
        w.Flowchart.StartBlock("买");
        w.Frame();
        Assert.Equal(calls, w.Calls);
    }

    /// <summary>
    /// Division drops the fraction toward zero, so -7 / 2 is -3, and subtraction goes from left to
    /// right, so 10 - 4 - 3 is 3 and not 9. With GetItem(1) at 4 and n at 3, the eighth row gives 4
    /// * 2 + 3 = 11. Overflow wraps round without failing the block, also for the lowest int
    /// divided by -1, a division that can throw in plain C#.
    /// </summary>
    [Theory]
    [InlineData("7 / 2", 3)]
    [InlineData("-7 / 2", -3)]
    [InlineData("7 % 3", 1)]
    [InlineData("2 + 3 * 4", 14)]
    [InlineData("(2 + 3) * 4", 20)]
    [InlineData("10 - 4 - 3", 3)]
    [InlineData("-(2 - 5)", 3)]
    [InlineData("GetItem(1) * 2 + n", 11)]
    [InlineData("2147483647 + 1", int.MinValue)]
    [InlineData("(-2147483647 - 1) / -1", int.MinValue)]
    public void Integer_arithmetic_follows_the_usual_rules(string expr, int expected)
    {
        var w = new StoryWorld();
        w.Bag[1] = 4;
        w.LoadClean($"int n = 3\nint r\n== A\nr = {expr}");
        w.Flowchart.StartBlock("A");
        w.Frame();
        Assert.Equal(expected, w.Flowchart.GetIntegerVariable("r"));
    }

    /// <summary>
    /// 'not' binds looser than a comparison but tighter than 'or': the first row reads (not 1 &lt;
    /// 2) or 3 &gt;= 3, which is true, and the brackets of the second turn it false. 'and' goes
    /// before 'or'; read from left to right, the third row would be false. The last row mixes in
    /// full-width signs and &amp;&amp;.
    /// </summary>
    [Theory]
    [InlineData("not 1 < 2 or 3 >= 3", true)]
    [InlineData("not (1 < 2 or 3 >= 3)", false)]
    [InlineData("true or false and false", true)]
    [InlineData("\"公主\" == s and s != \"\"", true)]
    [InlineData("！(b == true) && 2 ＞ 1", true)]
    public void Conditions_follow_the_usual_precedence(string expr, bool expected)
    {
        var w = new StoryWorld();
        w.LoadClean($"text s = \"公主\"\nbool b = false\nbool r\n== A\nr = {expr}");
        w.Flowchart.StartBlock("A");
        w.Frame();
        Assert.Equal(expected, w.Flowchart.GetBooleanVariable("r"));
    }

    /// <summary>
    /// Twenty frames without an answer leave the block at Move. The second done() must have no
    /// effect, so AddItem is recorded once.
    /// </summary>
    [Fact]
    public void An_operation_that_takes_time_holds_the_block_until_the_game_says()
    {
        var w = new StoryWorld();
        w.LoadClean("== A\nMove(\"NPC/小偷\", (5, 3))\nAddItem(1, 1)");
        w.Flowchart.StartBlock("A");
        w.Frames(20);
        Assert.Equal(new[] { "Move NPC/小偷 5,3" }, w.Calls);
        var done = w.PendingMove!;
        done();
        done();
        w.Frame();
        Assert.Equal(new[] { "Move NPC/小偷 5,3", "AddItem 1 1" }, w.Calls);
        Assert.False(w.Flowchart.HasExecutingBlocks);
    }

    /// <summary>
    /// A caller counts as running while the block it called runs, hence A and B together at first.
    /// A jump ends A but hands its callback on: done stays 0 while C shows its line and becomes 1
    /// when C ends. AddItem(9, 9) after the jump is not reached.
    /// </summary>
    [Fact]
    public void Call_comes_back_and_jump_does_not()
    {
        var w = new StoryWorld();
        w.LoadClean("""
            == A
            call B
            AddItem(1, 1)
            jump C
            AddItem(9, 9)
            == B
            > 在 B 里
            == C
            > 在 C 里
            """);
        int done = 0;
        w.Flowchart.StartBlock("A", () => done++);
        w.Frame();
        Assert.True(w.Flowchart.IsRunning("A"));
        Assert.True(w.Flowchart.IsRunning("B"));
        w.Say.Next();
        w.Frame();
        Assert.Equal(new[] { "AddItem 1 1" }, w.Calls);
        Assert.False(w.Flowchart.IsRunning("A"));
        Assert.False(w.Flowchart.IsRunning("B"));
        Assert.True(w.Flowchart.IsRunning("C"));
        Assert.Equal(0, done);
        w.Say.Next();
        w.Frame();
        Assert.Equal(1, done);
        Assert.Equal(new[] { "AddItem 1 1" }, w.Calls);
    }

    /// <summary>
    /// The second start comes while the first run is in its wait. The two are separate runs of one
    /// block, so each makes its own call and runs its own callback.
    /// </summary>
    [Fact]
    public void The_same_block_may_run_twice_with_a_callback_each()
    {
        var w = new StoryWorld();
        w.LoadClean("== A\nwait 0.1\nAddItem(1, 1)");
        int done = 0;
        w.Flowchart.StartBlock("A", () => done++);
        w.Frame();
        w.Flowchart.StartBlock("A", () => done++);
        w.Frames(30);
        Assert.Equal(2, done);
        Assert.Equal(2, w.Calls.Count);
    }

    [Fact]
    public void A_block_calling_a_broken_block_fails_where_it_calls()
    {
        var w = new StoryWorld();
        var errors = w.Load("== A\n> 开始\ncall B\n== B\nFly()");
        Assert.Single(errors);
        Assert.True(w.Logged("[Story] test.story:5: unknown operation 'Fly'"));
        w.Say.AnswerAtOnce = true;
        int done = 0;
        w.Flowchart.StartBlock("A", () => done++);
        w.Frame();
        Assert.Equal(1, done);
        Assert.True(w.Logged("block 'A' stopped at test.story:3: block 'B' did not load"));
    }

    /// <summary>
    /// Loading over a waiting block ends it and runs its callback. Variables start afresh from the
    /// new script: n is 2, neither the old declared 1 nor the 7 set at run time, so values worth
    /// keeping must be saved before a reload.
    /// </summary>
    [Fact]
    public void Loading_again_stops_what_runs_and_replaces_the_story()
    {
        var w = new StoryWorld();
        w.LoadClean("int n = 1\n== A\nwait 5");
        int done = 0;
        w.Flowchart.StartBlock("A", () => done++);
        w.Frame();
        w.Flowchart.SetIntegerVariable("n", 7);
        w.LoadClean("int n = 2\n== B\n> b");
        Assert.Equal(1, done);
        Assert.False(w.Flowchart.HasBlock("A"));
        Assert.Equal(2, w.Flowchart.GetIntegerVariable("n"));
    }
}
