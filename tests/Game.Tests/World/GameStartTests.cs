using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests.World;

public sealed class GameStartTests : WorldTest
{
    [Fact]
    public void A_new_run_starts_on_floor_0_at_the_entrance()
    {
        StartGame();
        Assert.Equal(0, Map.curFloorNum);
        Assert.Equal("Floor_0", Map.curMap!.Name);
        Assert.Equal(new Vector2Int(5, 0), HeroCell);
        Assert.True(Host.Log.Contains("GameManager Start!"));
        Assert.True(Host.Log.Contains("NewGame: True"));
    }
}
