/*
 * Checks a flowchart's variables from outside the story: reading and setting them by name and
 * kind, and listing and restoring the public ones as a saved run needs. Most tests start from the
 * same loaded script, whose one block changes all its variables, so declared and changed values
 * can be told apart. Restoring takes one map for each kind and resets what the maps leave out, so
 * a caller has to pass complete maps.
 */
using Tower.Platform.Story;

namespace Tower.Platform.Tests.Story;

/// <summary>Variables by name and kind, and the public ones listed and restored for the saved run.</summary>
public class FlowchartVariableTests
{
    /// <summary>
    /// One public variable of each kind and one int that is not public. The block gives all four a
    /// new value, so a test that runs it cannot pass on the declared ones.
    /// </summary>
    private const string Vars = """
        public int LAVA_Times = 3
        public text DIE_MONSTERS = "骷髅"
        public bool 见过公主 = true
        int 临时 = 9
        == 加
        LAVA_Times += 2
        DIE_MONSTERS = "骷髅|蝙蝠"
        见过公主 = false
        临时 = 1
        """;

    private static StoryWorld Loaded()
    {
        var w = new StoryWorld();
        w.LoadClean(Vars);
        return w;
    }

    [Fact]
    public void Variables_start_at_their_declared_values_and_blocks_change_them()
    {
        var w = Loaded();
        var f = w.Flowchart;
        Assert.Equal(3, f.GetIntegerVariable("LAVA_Times"));
        Assert.Equal("骷髅", f.GetStringVariable("DIE_MONSTERS"));
        Assert.True(f.GetBooleanVariable("见过公主"));
        f.StartBlock("加");
        w.Frame();
        Assert.Equal(5, f.GetIntegerVariable("LAVA_Times"));
        Assert.Equal("骷髅|蝙蝠", f.GetStringVariable("DIE_MONSTERS"));
        Assert.False(f.GetBooleanVariable("见过公主"));
        Assert.Equal(1, f.GetIntegerVariable("临时"));
    }

    /// <summary>
    /// Both directions meet in one condition: 40 &gt; 10 holds, and a text set to null reads as
    /// empty in the script. The 40 also reaches the game as an argument.
    /// </summary>
    [Fact]
    public void Setting_by_name_is_seen_by_the_blocks()
    {
        var w = new StoryWorld();
        var f = w.Flowchart;
        w.LoadClean("public int LAVA_Times\npublic text DIE_MONSTERS = \"x\"\n== A\nif LAVA_Times > 10 and DIE_MONSTERS == \"\"\n    AddItem(1, LAVA_Times)");
        Assert.True(f.SetIntegerVariable("LAVA_Times", 40));
        Assert.True(f.SetStringVariable("DIE_MONSTERS", null));
        f.StartBlock("A");
        w.Frame();
        Assert.Equal(new[] { "AddItem 1 40" }, w.Calls);
    }

    /// <summary>
    /// Each row holds a label, the access, the value it must return and a part of the log text. A
    /// failed read gives 0, empty text or false, so only the log tells it from a real value; a
    /// failed set returns false.
    /// </summary>
    public static TheoryData<string, Func<Flowchart, object>, object, string> Misses => new()
    {
        { "unknown int", f => f.GetIntegerVariable("没有"), 0, "[Story] no variable '没有'" },
        { "unknown text", f => f.GetStringVariable("没有"), "", "[Story] no variable '没有'" },
        { "unknown bool", f => f.GetBooleanVariable("没有"), false, "[Story] no variable '没有'" },
        { "int read as text", f => f.GetStringVariable("LAVA_Times"), "", "variable 'LAVA_Times' is int, not text" },
        { "bool read as int", f => f.GetIntegerVariable("见过公主"), 0, "variable '见过公主' is bool, not int" },
        { "set unknown", f => f.SetIntegerVariable("没有", 1), false, "no variable '没有'" },
        { "set wrong kind", f => f.SetBooleanVariable("LAVA_Times", true), false, "is int, not bool" },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_wrong_name_or_kind_is_logged_and_gives_the_empty_value(string what, Func<Flowchart, object> act, object expected, string log)
    {
        var w = Loaded();
        Assert.Equal(expected, act(w.Flowchart));
        Assert.True(w.Logged(log, LogLevel.Warning), what);
        // The set with the wrong kind must leave the variable as it was, neither converted nor
        // cleared.
        Assert.Equal(3, w.Flowchart.GetIntegerVariable("LAVA_Times"));
        Assert.True(w.Flowchart.GetBooleanVariable("见过公主"));
    }

    /// <summary>
    /// The list keeps the order of declaration and holds the current values, not the declared ones.
    /// 临时 is missing because it is not public.
    /// </summary>
    [Fact]
    public void Only_public_variables_are_listed_with_kind_and_value()
    {
        var w = Loaded();
        w.Flowchart.StartBlock("加");
        w.Frame();
        Assert.Equal(new[]
        {
            new StoryVariableInfo("LAVA_Times", StoryValueKind.Integer, 5),
            new StoryVariableInfo("DIE_MONSTERS", StoryValueKind.String, "骷髅|蝙蝠"),
            new StoryVariableInfo("见过公主", StoryValueKind.Boolean, false),
        }, w.Flowchart.GetPublicVariables());
    }

    /// <summary>
    /// Looks up each public variable only in the map of its own kind, so the bool entry named
    /// LAVA_Times is ignored and the int 12 is taken. Names the story does not declare, such as 旧的,
    /// are passed over.
    /// </summary>
    [Fact]
    public void Restoring_sets_each_public_variable_from_the_map_of_its_kind()
    {
        var w = Loaded();
        var f = w.Flowchart;
        f.RestorePublicVariables(
            new Dictionary<string, bool> { ["LAVA_Times"] = true },
            new Dictionary<string, int> { ["LAVA_Times"] = 12, ["临时"] = 5, ["旧的"] = 1 },
            new Dictionary<string, string>());
        Assert.Equal(12, f.GetIntegerVariable("LAVA_Times"));
        // Absent from its map: the empty value of its kind, not the declared one.
        Assert.Equal("", f.GetStringVariable("DIE_MONSTERS"));
        Assert.False(f.GetBooleanVariable("见过公主"));
        // Not public: not touched.
        Assert.Equal(9, f.GetIntegerVariable("临时"));
    }

    /// <summary>
    /// Sorts the list into the three maps by kind, as a saved run would, and restores it into a
    /// fresh world. That world starts at the declared values, such as 3 against the saved 5, so the
    /// lists match only if restoring really set them.
    /// </summary>
    [Fact]
    public void A_listed_run_restores_to_the_same_values()
    {
        var a = Loaded();
        a.Flowchart.StartBlock("加");
        a.Frame();
        var saved = a.Flowchart.GetPublicVariables();

        var b = Loaded();
        b.Flowchart.RestorePublicVariables(
            saved.Where(v => v.Kind == StoryValueKind.Boolean).ToDictionary(v => v.Name, v => (bool)v.Value),
            saved.Where(v => v.Kind == StoryValueKind.Integer).ToDictionary(v => v.Name, v => (int)v.Value),
            saved.Where(v => v.Kind == StoryValueKind.String).ToDictionary(v => v.Name, v => (string)v.Value));
        Assert.Equal(saved, b.Flowchart.GetPublicVariables());
    }
}
