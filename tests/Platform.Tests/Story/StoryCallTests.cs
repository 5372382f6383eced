/*
 * Checks the border between scripts and the game: which operations can be registered, how calls
 * are checked when a story loads, and how arguments arrive when it runs. Operations come from
 * delegates or from an object's methods found by reflection. The compiler checks each call against
 * the registered set, so the tests that add operations do so before loading the script that uses
 * them. Bad calls show up as load errors with a line number, while bad registrations throw.
 */
using System.Numerics;
using Tower.Platform.Story;

namespace Tower.Platform.Tests.Story;

/// <summary>Calls into the game are checked against the registered operations when the story loads.</summary>
public class StoryCallTests
{
    /// <summary>
    /// Rows cover unknown names, argument counts, argument kinds, enum values, clip paths and calls
    /// used where a value is needed. Enum names are case-sensitive and may carry only their own
    /// type's name in front. Calls nested in arguments are checked too, as the last row shows. An
    /// operation that waits cannot stand in a condition.
    /// </summary>
    [Theory]
    [InlineData("Fly(3)", "unknown operation 'Fly'")]
    [InlineData("AddItem(1)", "'AddItem' takes 2 arguments, not 1")]
    [InlineData("AddItem(1, 2, 3)", "'AddItem' takes 2 arguments, not 3")]
    [InlineData("GetItem()", "'GetItem' takes 1 argument, not 0")]
    [InlineData("FadeOut(\"a\")", "'FadeOut' takes 2 to 3 arguments, not 1")]
    [InlineData("AddItem(\"钥匙\", 1)", "argument 1 of 'AddItem' (itemId) must be an int, not a text value")]
    [InlineData("OpenDoor(\"a\", 1)", "argument 2 of 'OpenDoor' (notDestroy) must be true or false, not an int value")]
    [InlineData("OpenDoor(\"a\", 真)", "unknown variable '真'")]
    [InlineData("ShowPopTips(3)", "argument 1 of 'ShowPopTips' (content) must be text, not an int value")]
    [InlineData("TweenTo(\"a\", 3, 1)", "(grid) must be a cell pair like (3, 5), not an int value")]
    [InlineData("TweenTo(\"a\", (1, \"b\"), 1)", "a cell pair holds two numbers, not a text value")]
    [InlineData("TweenTo(\"a\", (1, 2), \"快\")", "(time) must be a number, not a text value")]
    [InlineData("ChangeProof(HERO)", "'HERO' is not a value of ProofType (PREVIEW, NONE, TYRANT, BRAVE, SAGE)")]
    [InlineData("ChangeProof(Other.BRAVE)", "'Other.BRAVE' is not a value of ProofType")]
    [InlineData("ChangeProof(brave)", "'brave' is not a value of ProofType")]
    [InlineData("ChangeProof(2)", "must be a value of ProofType (PREVIEW, NONE, TYRANT, BRAVE, SAGE), not an int value")]
    [InlineData("ChangeProof(\"BRAVE\")", "must be a value of ProofType")]
    [InlineData("PlaySound(3)", "must be an audio clip's path in quotes")]
    [InlineData("if Move(\"a\", (1, 2))\n    stop", "'Move' waits for the game, so it can only be called on a line of its own")]
    [InlineData("if ShowPopTips(\"a\")\n    stop", "'ShowPopTips' answers nothing, so it cannot be used as a value")]
    [InlineData("AddItem(ShowPopTips(\"a\"), 1)", "must be an int, not the call of 'ShowPopTips', which answers nothing")]
    [InlineData("if GetItem(1) == \"3\"\n    stop", "'==' needs int values, not a text value")]
    [InlineData("AddItem(GetItem(\"钥匙\"), 1)", "argument 1 of 'GetItem' (itemId) must be an int")]
    public void A_bad_call_is_an_error_at_load(string line, string message)
    {
        var e = Assert.Single(StoryCompiler.Compile(new[] { new StorySource("c.story", "== A\n" + line) }, StoryWorld.GameOperations()).Errors);
        Assert.Equal(2, e.Line);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// An enum value may be written with or without its type, an argument left out takes its
    /// default, and whole numbers are accepted where a fraction is. Cell parts may be expressions,
    /// so (-1.5, 2 * 3) arrives as -1.5,6. Full-width brackets, commas and quotes work like the
    /// plain ones.
    /// </summary>
    [Fact]
    public void Good_calls_pass_their_arguments_with_their_types()
    {
        var w = new StoryWorld();
        w.LoadClean("""
            == A
            ChangeProof(BRAVE)
            ChangeProof(ProofType.SAGE)
            FadeOut("NPC/a", 1)
            FadeOut("NPC/a", 0.25, true)
            TweenTo("NPC/b", (3, 5), 2)
            TweenTo("NPC/b", (-1.5, 2 * 3), 0.5)
            AddItem（10001，GetItem（7） + 1）
            ShowPopTips(“你好：\"勇士\"”)
            """);
        // Set after loading, since GetItem is asked only when the block runs: 2 + 1 gives the 3 in
        // the AddItem call.
        w.Bag[7] = 2;
        Assert.True(w.Flowchart.StartBlock("A"));
        w.Frame();
        Assert.Equal(new[]
        {
            "ChangeProof BRAVE", "ChangeProof SAGE",
            "FadeOut NPC/a 1 False", "FadeOut NPC/a 0.25 True",
            "TweenTo NPC/b 3,5 2", "TweenTo NPC/b -1.5,6 0.5",
            "AddItem 10001 3", "Tips 你好：\"勇士\"",
        }, w.Calls);
    }

    [Fact]
    public void Audio_clip_paths_are_checked_at_load_and_passed_as_loaded_clips()
    {
        var root = Path.Combine(Path.GetTempPath(), "story-clips-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Audio"));
        File.WriteAllBytes(Path.Combine(root, "Audio", "door.wav"), SilentWav());
        try
        {
            var w = new StoryWorld(root);
            var e = Assert.Single(w.Load("== A\nPlaySound(\"Audio/door\")\nPlaySound(\"Audio/none\")"));
            Assert.Equal(3, e.Line);
            Assert.Contains("audio clip 'Audio/none' not found", e.Message);

            w.LoadClean("== A\nPlaySound(\"Audio/door\")");
            w.Flowchart.StartBlock("A");
            w.Frame();
            Assert.Equal(new[] { "PlaySound Audio/door" }, w.Calls);
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Builds the smallest useful file: a 44-byte header and two silent samples. The format is PCM,
    /// one channel, 8000 samples a second at 16 bits, hence 2 bytes a sample and 16000 a second.
    /// The RIFF size counts what follows it: 36 bytes of header plus 4 of data. The tags are
    /// written as u8 bytes because BinaryWriter puts a length before a string.
    /// </summary>
    private static byte[] SilentWav()
    {
        using var ms = new MemoryStream();
        using var bw = new BinaryWriter(ms);
        bw.Write("RIFF"u8); bw.Write(36 + 4); bw.Write("WAVE"u8);
        bw.Write("fmt "u8); bw.Write(16); bw.Write((short)1); bw.Write((short)1); bw.Write(8000); bw.Write(16000); bw.Write((short)2); bw.Write((short)16);
        bw.Write("data"u8); bw.Write(4); bw.Write(0);
        bw.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// FadeOut has three parameters but requires two, since the last has a default. Move counts
    /// only the two a script passes; that it holds the block shows in Waits.
    /// </summary>
    [Fact]
    public void Registered_delegates_declare_what_scripts_may_pass()
    {
        var ops = StoryWorld.GameOperations();
        Assert.True(ops.TryGet("FadeOut", out var fade));
        Assert.Equal(new[] { StoryParamKind.String, StoryParamKind.Real, StoryParamKind.Boolean }, fade.Parameters.Select(p => p.Kind));
        Assert.Equal(2, fade.RequiredCount);
        Assert.True(ops.TryGet("Move", out var move));
        Assert.True(move.Waits);
        Assert.Equal(2, move.Parameters.Count);
        Assert.True(ops.TryGet("SubGold", out var sub));
        Assert.Equal(StoryValueKind.Boolean, sub.Returns);
    }

    /// <summary>
    /// In order: a parameter type scripts have no value for, a return type they cannot use, an
    /// operation that both waits and answers, a word of the script language, a name with a space
    /// and an empty name.
    /// </summary>
    public static TheoryData<string, Delegate> Unusable => new()
    {
        { "List", (List<int> items) => { } },
        { "Double", () => 1.5 },
        { "WaitsAndAnswers", (StoryDone done) => 1 },
        { "wait", () => { } },
        { "two words", () => { } },
        { "", () => { } },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void Registering_what_scripts_cannot_call_is_a_programming_error(string name, Delegate body) =>
        Assert.Throws<ArgumentException>(() => new StoryOperations().Register(name, body));

    /// <summary>
    /// A clash throws a different exception from an unusable name or delegate, because here the
    /// name and body are fine and only the state of the set is wrong.
    /// </summary>
    [Fact]
    public void Registering_a_name_twice_is_a_programming_error()
    {
        var ops = new StoryOperations();
        ops.Register("A", () => { });
        Assert.Throws<InvalidOperationException>(() => ops.Register("A", () => { }));
    }

    /// <summary>
    /// Holds one method for each case reflection has to sort out: two that scripts can call, and
    /// others that are overloaded, take a list, are static, private or internal, or override a base
    /// method. Calls are noted in its own Log, apart from those of StoryWorld.
    /// </summary>
    private sealed class Bridge : Component
    {
        public List<string> Log { get; } = new();
        public void OpenDoor(string name, bool notDestroy = false) => Log.Add($"open {name} {notDestroy}");
        public bool SubExp(int exp) { Log.Add("exp " + exp); return exp < 10; }
        public void Overloaded(int a) { }
        public void Overloaded(string a) { }
        public void TakesList(List<int> a) { }
        public static void StaticOne() { }
        private void Hidden() => Log.Add("hidden");
        internal void Internal() => Log.Add("internal");
        public override string ToString() => "bridge";
    }

    [Fact]
    public void Reflection_registers_only_the_objects_own_public_methods()
    {
        var runner = HeadlessRunner.Create();
        var bridge = runner.Host.CreateObject("Bridge").AddComponent<Bridge>();
        var ops = new StoryOperations();
        var skipped = ops.RegisterMethods(bridge);
        // The prefix keeps the second object's methods from clashing with the same names
        // registered just above.
        ops.RegisterMethods(new Bridge(), "Other");

        var names = ops.All.Select(o => o.Name).Where(n => !n.StartsWith("Other.")).Order().ToList();
        // Nothing every component has (CallLater, IsCallPending, GetComponent...), no ToString, no private ones.
        Assert.Equal(new[] { "OpenDoor", "SubExp" }, names);
        Assert.Contains(ops.All, o => o.Name == "Other.SubExp");
        // Public methods that cannot be registered are reported with a reason instead of throwing,
        // so one of them does not block the rest.
        Assert.Contains(skipped, s => s.StartsWith("Overloaded: has overloads"));
        Assert.Contains(skipped, s => s.StartsWith("TakesList: parameter a of type List"));

        var program = StoryCompiler.Compile(new[] { new StorySource("r.story", "== A\nHidden()\nInternal()\nStaticOne()") }, ops);
        Assert.All(program.Errors, e => Assert.Contains("unknown operation", e.Message));
        // Assert.All passes on an empty list, so the count is what proves that all three calls
        // were refused.
        Assert.Equal(3, program.Errors.Count);
    }

    /// <summary>
    /// The missing notDestroy arrives as False. SubExp(5) answers true, so 'and' goes on to
    /// SubExp(20), which answers false and is turned round by 'not'; that is why both calls are in
    /// the log and the tip is shown.
    /// </summary>
    [Fact]
    public void Reflected_methods_run_with_defaults_and_answers()
    {
        var w = new StoryWorld();
        var bridge = w.Runner.Host.CreateObject("Bridge").AddComponent<Bridge>();
        w.Flowchart.Operations.RegisterMethods(bridge, "Bridge");
        w.LoadClean("""
            == A
            Bridge.OpenDoor("黄门")
            Bridge.OpenDoor("红门", true)
            if Bridge.SubExp(5) and not Bridge.SubExp(20)
                ShowPopTips("ok")
            """);
        w.Flowchart.StartBlock("A");
        w.Frame();
        Assert.Equal(new[] { "open 黄门 False", "open 红门 True", "exp 5", "exp 20" }, bridge.Log);
        Assert.Equal(new[] { "Tips ok" }, w.Calls);
    }

    /// <summary>
    /// The pair is worked out from int expressions when the block runs, n being 4, and reaches the
    /// delegate as a Vector2 of 4 and 5.
    /// </summary>
    [Fact]
    public void Cell_arguments_arrive_as_pairs_of_floats()
    {
        Vector2? got = null;
        var w = new StoryWorld();
        w.Flowchart.Operations.Register("Place", (Vector2 cell) => { got = cell; });
        w.LoadClean("int n = 4\n== A\nPlace((n, n + 1))");
        w.Flowchart.StartBlock("A");
        w.Frame();
        Assert.Equal(new Vector2(4, 5), got);
    }
}
