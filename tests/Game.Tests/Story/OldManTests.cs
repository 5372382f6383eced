/*
 * Plays the old man's scene on floor 0 with the tower's own story files, from the bump that starts
 * it to his new cell in the grid.
 */
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests.Story;

/// <summary>Floor 0 as the tower's story writes it: once the throne has fallen, the old man steps off the trapdoor.</summary>
public sealed class OldManTests : World.WorldTest
{
    public OldManTests()
    {
        StartGame();
        LoadTowerStory("floor0.story", "floor20.story");
        // Puts the hero one cell below the old man at (2, 5), so holding Up bumps him.
        GoTo(0, 2, 4);
        Run.Frames(10);
    }

    [Fact]
    public void After_the_throne_he_steps_aside_and_the_grid_knows_where_he_stands()
    {
        Assert.True(Flow.SetBooleanVariable("F20_BossDead", true));

        Hold(4, Key.Up);
        // Return is tapped between short waits to move the speech along.
        for (int i = 0; i < 3; i++)
        {
            Run.Frames(5);
            Run.Tap(Key.Return);
        }
        Run.Frames(60);

        var oldMan = Map.Find("NPC/Floor0_OldMan")!;
        Assert.Equal(new Vector2Int(3, 5), Utils.XYtoGrid(oldMan.Transform.Position));
        Assert.False(Grid.HasEntity(new Vector2Int(2, 5)));
        Assert.True(Grid.HasEntity(new Vector2Int(3, 5)));
        Assert.Equal(0, Game.LockCount);
    }
}
