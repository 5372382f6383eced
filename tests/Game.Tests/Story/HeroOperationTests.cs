/*
 * Plays story blocks that change or read the hero, the bag and story variables, then compares the
 * values with those before. Read and Write let the data rows name a value by a short word, and the
 * blocks hand their answers back through the story variables R and N. The constructor's listener
 * counts attribute notices, which shows how often a block asks for a redraw.
 */
using Tower.Framework;

namespace Tower.Game.Tests.Story;

/// <summary>What blocks change of the hero, the bag and the story's counters, and what they are told back.</summary>
public sealed class HeroOperationTests : StoryOperationsTest
{
    private const int YellowKey = 10001;
    private int attributeEvents;

    /// <summary>
    /// The test framework creates a new instance for each case, so every case has its own listener
    /// and counter.
    /// </summary>
    public HeroOperationTests() =>
        EventManager.Instance.AddEventListener(EventNames.OnPlayerAttributeChanged, CountAttributeEvent);

    public void CountAttributeEvent() => attributeEvents++;

    /// <summary>
    /// KEY is the number of yellow keys in the bag and N a story variable; an unknown word throws,
    /// so a mistyped row fails instead of reading zero.
    /// </summary>
    private int Read(string what) => what switch
    {
        "HP" => Numbers.HP,
        "ATK" => Numbers.ATK,
        "DEF" => Numbers.DEF,
        "LEVEL" => Numbers.LEVEL,
        "GOLD" => Numbers.GOLD,
        "EXP" => Numbers.EXP,
        "KEY" => Bag.GetItem(YellowKey),
        "N" => Var("N"),
        _ => throw new ArgumentException(what),
    };

    /// <summary>
    /// Covers only what the spending rows start from.
    /// </summary>
    private void Write(string what, int value)
    {
        switch (what)
        {
            case "GOLD": Numbers.GOLD = value; break;
            case "EXP": Numbers.EXP = value; break;
            case "KEY": SetItem(YellowKey, value); break;
            default: throw new ArgumentException(what);
        }
    }

    /// <summary>
    /// LEVEL cannot be raised this way: the row expects no change and no tip. The two counter calls
    /// add up to 4 - 1 = 3.
    /// </summary>
    [Theory]
    [InlineData("AddItem(10001, 2)", "KEY", 2, "")]
    [InlineData("SubItem(10001, 1)", "KEY", -1, "")]
    [InlineData("AddGold(30)", "GOLD", 30, "")]
    [InlineData("AddPlayerAttribute(\"HP\", 100)", "HP", 100, "生命提升 100")]
    [InlineData("AddPlayerAttribute(\"ATK\", 3)", "ATK", 3, "攻击提升 3")]
    [InlineData("AddPlayerAttribute(\"DEF\", 2)", "DEF", 2, "防御提升 2")]
    [InlineData("AddPlayerAttribute(\"LEVEL\", 5)", "LEVEL", 0, "")]
    [InlineData("StoryIntegerAdd(\"N\", 4)\nStoryIntegerAdd(\"N\", -1)", "N", 3, "")]
    public void A_block_changes_the_hero_and_the_bag(string line, string what, int change, string tip)
    {
        // One key is needed for the SubItem row, which takes it and ends at 0.
        SetItem(YellowKey, 1);
        int before = Read(what);
        // Reset after the setup, so only notices from the block are counted.
        attributeEvents = 0;
        Play(line);
        Assert.Equal(before + change, Read(what));
        if (tip.Length > 0) Assert.Equal(tip, Tips[0]);
        else Assert.DoesNotContain(Tips, t => t.Contains("提升"));
        // Every attribute call redraws the display once, even one that changed nothing.
        if (line.StartsWith("AddPlayerAttribute")) Assert.Equal(1, attributeEvents);
    }

    /// <summary>
    /// The rows come in pairs at the limit: exactly the price is enough and leaves 0, while one
    /// less is refused and nothing is taken.
    /// </summary>
    [Theory]
    [InlineData("GOLD", 50, "R = SubGold(50)", true, 0)]
    [InlineData("GOLD", 49, "R = SubGold(50)", false, 49)]
    [InlineData("EXP", 10, "R = SubExp(10)", true, 0)]
    [InlineData("EXP", 9, "R = SubExp(10)", false, 9)]
    [InlineData("KEY", 2, "R = SubItem(10001, 2)", true, 0)]
    [InlineData("KEY", 1, "R = SubItem(10001, 2)", false, 1)]
    public void Spending_answers_whether_there_was_enough_and_spends_only_then(string what, int start, string line, bool answer, int after)
    {
        Write(what, start);
        // Starts as the opposite of the expected answer, so a block that never assigned R would
        // fail.
        Flow.SetBooleanVariable("R", !answer);
        Play(line);
        Assert.Equal(answer, Flow.GetBooleanVariable("R"));
        Assert.Equal(after, Read(what));
    }

    [Fact]
    public void A_sword_and_shield_given_away_take_their_margins_with_them()
    {
        SetItem(10043, 1);
        SetItem(10048, 1);
        // Called by hand only for the starting values; after the block the attack margin must
        // already be gone without another call.
        Numbers.RefreshAddtions();
        Assert.Equal((30, 15), (Numbers.ATK_Addition, Numbers.DEF_Addition));
        Play("SubItem(10043, 1)\nSubItem(10048, 1)");
        Assert.Equal((0, 30), (Numbers.ATK_Addition, Numbers.DEF_Addition));
    }

    /// <summary>
    /// LEVEL and PROOF_LEVEL can be read by name, but ATK answers -1 whatever its value. An item
    /// that is not held counts as 0, and the profession arrives as its enum number.
    /// </summary>
    [Theory]
    [InlineData("GetPlayerAttribute(\"LEVEL\")", 7)]
    [InlineData("GetPlayerAttribute(\"PROOF_LEVEL\")", 2)]
    [InlineData("GetPlayerAttribute(\"ATK\")", -1)]
    [InlineData("GetItem(10001)", 3)]
    [InlineData("GetItem(10099)", 0)]
    [InlineData("GetProof()", (int)ENUM_PROOF_TYPE.SAGE)]
    public void A_block_reads_the_hero_and_the_bag(string value, int expected)
    {
        Numbers.LEVEL = 7;
        Numbers.PROOF_TYPE = ENUM_PROOF_TYPE.SAGE;
        Numbers.PROOF_LEVEL = 2;
        SetItem(YellowKey, 3);
        Play("N = " + value);
        Assert.Equal(expected, Var("N"));
    }

    [Fact]
    public void A_block_sets_statuses_and_professions_through_the_hero_with_its_refusals()
    {
        // A weakened hero cannot be poisoned: the block hears the refusal.
        Play("""
            R = SetWeek(true)
            if IsWeek() and not SetPoison(true) and not IsPoison()
                N = 1
            ChangeProof(BRAVE)
            SetProofLevel(3)
            """);
        Assert.True(Flow.GetBooleanVariable("R"));
        // N becomes 1 only if all three parts held: the hero is weak, the poisoning was refused,
        // and he is not poisoned.
        Assert.Equal(1, Var("N"));
        Assert.True(Numbers.WEEK);
        Assert.False(Numbers.POISON);
        Assert.Equal((ENUM_PROOF_TYPE.BRAVE, 3), (Numbers.PROOF_TYPE, Numbers.PROOF_LEVEL));
    }
}
