/*
 * Checks the Utils helpers that keep lists and numbers in a flowchart's variables. The constructor
 * loads a small story with three texts and an integer, and hands the flowchart to a
 * StoryInterfaceManager. List helpers store their entries in one text with "|" between them, and
 * integer helpers can work without being given a flowchart.
 */
using Tower.Framework;
using Tower.Game;
using Tower.Platform;
using Tower.Platform.Story;

namespace Tower.Game.Tests.Framework;

public sealed class StoryVariableTests : GameTest
{
    private readonly Flowchart flow;

    public StoryVariableTests()
    {
        var o = Host.CreateObject("Story");
        flow = o.AddComponent<Flowchart>();
        var errors = flow.Load(new StorySource("vars.story",
            "public text DIE_MONSTERS = \"\"\npublic text Gifts = \"\"\npublic text Stored = \"a||b\"\npublic int LAVA_Times = 4\n"));
        Assert.Empty(errors);
        // This link is what the integer helpers use when their flowchart argument is null.
        o.AddComponent<StoryInterfaceManager>().flowChat = flow;
    }

    [Fact]
    public void Unique_adds_keep_one_entry_and_log()
    {
        // A first entry gets no separator in front. The second "A" is dropped because adds are
        // unique unless told otherwise, and the drop shows only as an Info line in the log.
        Utils.StoryStringsAdd(flow, "DIE_MONSTERS", "A");
        Assert.Equal("A", flow.GetStringVariable("DIE_MONSTERS"));
        Utils.StoryStringsAdd(flow, "DIE_MONSTERS", "B");
        Utils.StoryStringsAdd(flow, "DIE_MONSTERS", "A");
        Assert.Equal("A|B", flow.GetStringVariable("DIE_MONSTERS"));
        Assert.True(Host.Log.Contains("shit", LogLevel.Info));
    }

    [Fact]
    public void Adds_without_unique_repeat_entries()
    {
        Utils.StoryStringsAdd(flow, "Gifts", "0", unique: false);
        Utils.StoryStringsAdd(flow, "Gifts", "0", unique: false);
        Assert.Equal("0|0", flow.GetStringVariable("Gifts"));
        Assert.Equal(new[] { "0", "0" }, Utils.StoryStringsGetAll(flow, "Gifts"));
    }

    /// <summary>
    /// Stored is "a||b", which splits into "a", an empty entry and "b". "a|" occurs in the text but
    /// is no entry, so a plain substring search would fail here.
    /// </summary>
    [Theory]
    [InlineData("Stored", "", true)]
    [InlineData("Stored", "a", true)]
    [InlineData("Stored", "b", true)]
    [InlineData("Stored", "a|", false)]
    [InlineData("Gifts", "", false)]
    public void Contains_matches_whole_entries(string key, string name, bool expected) =>
        Assert.Equal(expected, Utils.StoryStringsContains(flow, key, name));

    [Fact]
    public void Empty_entries_are_kept_and_an_empty_text_is_an_empty_list()
    {
        Assert.Equal(new[] { "a", "", "b" }, Utils.StoryStringsGetAll(flow, "Stored"));
        Assert.Empty(Utils.StoryStringsGetAll(flow, "Gifts"));
    }

    [Fact]
    public void Integer_helpers_fall_back_on_the_bridge_flowchart()
    {
        // 4 plus the default step of 1 gives 5, and the read on the next line shows that the sum
        // was stored.
        Assert.Equal(5, Utils.StoryIntegerAdd(null, "LAVA_Times"));
        Assert.Equal(5, Utils.StoryGetInteger(null, "LAVA_Times"));
        // Destroying some other flowchart must not disturb the one in use: 5 + 2 = 7.
        Host.DestroyImmediate(Host.CreateObject("gone").AddComponent<Flowchart>().Owner);
        Assert.Equal(7, Utils.StoryIntegerAdd(flow, "LAVA_Times", 2));
    }
}
