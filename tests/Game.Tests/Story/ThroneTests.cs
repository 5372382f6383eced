/*
 * Plays the defeat by the boss of floor 20 with the tower's own story loaded, once with a revival
 * feather in the bag and once without. The constructor brings the hero to the floor; the test then
 * calls Defeat directly, so no fight is needed.
 */
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests.Story;

/// <summary>Floor 20 as the tower's story writes it: a hero who falls to the obsidian general rises once with the revival feather.</summary>
public sealed class ThroneTests : World.WorldTest
{
    public ThroneTests()
    {
        StartGame();
        LoadTowerStory("floor20.story");
        GoTo(20, 5, 1);
        Run.Frames(10);
    }

    [Theory]
    [InlineData(1, 2000, 0, false)]
    [InlineData(0, 0, 0, true)]
    public void The_feather_revives_a_fallen_hero_once_and_without_it_the_run_ends(int feathers, int hp, int feathersLeft, bool over)
    {
        if (feathers > 0) BagManager.Instance!.Increase(10022, feathers);
        var boss = Map.Find("Monsters/Floor20_Boss")!.GetComponent<Monster>()!;
        // Set by hand to stand for a lost fight; the revived hero's 2000 HP therefore comes from
        // the revival.
        PlayerManager.Instance!.HP = 0;

        PlayerManager.Instance.Defeat(boss);
        // Return moves the story's lines on.
        for (int i = 0; i < 10; i++) Run.Tap(Key.Return);
        Run.Frames(20);

        Assert.Equal((hp, feathersLeft), (PlayerManager.Instance.HP, BagManager.Instance!.GetItem(10022)));
        Assert.Equal(over, UIManager.Instance!.Owner.GetComponentsInChildren<UIGameOver>().Any());
    }
}
