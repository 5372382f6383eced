using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests.Story;

/// <summary>
/// The appraiser of floor 14 as the tower's story writes him: the medal decides the profession, and the
/// profession's later levels ask for the hero's level and experience.
/// </summary>
public sealed class AppraiserTests : World.WorldTest
{
    public AppraiserTests()
    {
        StartGame();
        LoadTowerStory("floor14.story");
        Run.Frames(10);
    }

    private PlayerManager Numbers => PlayerManager.Instance!;

    /// <summary>Runs the block, answering every line and the first option of every menu, to its end.</summary>
    private void Talk(string block)
    {
        bool ended = false;
        Assert.True(StoryInterfaceManager.Instance!.Show(block, () => ended = true));
        for (int i = 0; i < 60 && !ended; i++) Run.Tap(Key.Return);
        Assert.True(ended, "the block did not end");
    }

    [Theory]
    [InlineData(10052, ENUM_PROOF_TYPE.SAGE)]
    [InlineData(10058, ENUM_PROOF_TYPE.TYRANT)]
    [InlineData(10059, ENUM_PROOF_TYPE.BRAVE)]
    public void Each_medal_is_appraised_as_its_own_profession(int medal, ENUM_PROOF_TYPE profession)
    {
        BagManager.Instance!.Increase(medal, 1);
        Numbers.PROOF_TYPE = ENUM_PROOF_TYPE.PREVIEW;

        Talk("Floor14_Appraise");

        Assert.Equal((profession, 1), (Numbers.PROOF_TYPE, Numbers.PROOF_LEVEL));
    }

    [Fact]
    public void The_appraiser_asks_first_and_then_shows_the_page_of_the_profession()
    {
        BagManager.Instance!.Increase(10058, 1);
        Numbers.PROOF_TYPE = ENUM_PROOF_TYPE.PREVIEW;

        Talk("Floor14_Appraiser");
        Assert.Equal(ENUM_PROOF_TYPE.PREVIEW, Numbers.PROOF_TYPE);
        // The box's OK runs the appraisal: one line, then the tyrant's page, whose button closes it.
        Run.Tap(Key.Return);
        Run.Frames(20);
        Run.Tap(Key.Return);
        Run.Frames(5);
        var intro = UIManager.Instance!.Owner.GetComponentsInChildren<UIIntro>().Single();
        Assert.True(intro.Page(UIIntro.TyrantPage)!.ActiveSelf);
        Run.Tap(Key.Return);
        Run.Frames(20);

        Assert.Equal((ENUM_PROOF_TYPE.TYRANT, 1), (Numbers.PROOF_TYPE, Numbers.PROOF_LEVEL));
        Assert.False(intro.IsAlive());
        Assert.True(Game.playerCanMove);
    }

    [Fact]
    public void Without_a_medal_picked_up_nothing_is_appraised()
    {
        BagManager.Instance!.Increase(10059, 1);

        Talk("Floor14_Appraise");

        Assert.Equal(ENUM_PROOF_TYPE.NONE, Numbers.PROOF_TYPE);
    }

    [Theory]
    // profession level, hero level, experience → profession level and experience afterwards
    [InlineData(1, 30, 600, 2, 100)]
    [InlineData(1, 29, 600, 1, 600)]
    [InlineData(1, 30, 499, 1, 499)]
    [InlineData(2, 60, 1500, 3, 0)]
    [InlineData(2, 59, 2000, 2, 2000)]
    [InlineData(3, 90, 5000, 3, 5000)]
    public void A_profession_grows_only_with_the_level_and_the_experience_it_asks(int proofLevel, int level, int exp, int afterLevel, int afterExp)
    {
        Numbers.PROOF_TYPE = ENUM_PROOF_TYPE.BRAVE;
        Numbers.PROOF_LEVEL = proofLevel;
        Numbers.LEVEL = level;
        Numbers.EXP = exp;

        Talk("Floor14_Appraiser");

        Assert.Equal((afterLevel, afterExp), (Numbers.PROOF_LEVEL, Numbers.EXP));
    }
}
