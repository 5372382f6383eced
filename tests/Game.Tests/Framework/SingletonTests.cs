/*
 * Follows GlobalData.Instance through first use, a scene load and the destruction of its object.
 */
using Tower.Framework;

namespace Tower.Game.Tests.Framework;

public sealed class SingletonTests : GameTest
{
    [Fact]
    public void GlobalData_is_made_on_first_use_kept_across_loads_and_remade_after_destruction()
    {
        Host.RegisterScene("S", _ => { });
        // A component placed by hand is not taken up as the instance; first use makes its own
        // object.
        var placed = Host.CreateObject("placed").AddComponent<GlobalData>();
        var g = GlobalData.Instance;
        Assert.NotSame(placed, g);
        Assert.Equal("GlobalData", g.Owner.Name);
        Assert.Equal("classic", g.difficult);
        // A value other than the fresh 0 tells a kept instance from a remade one.
        g.remainMonsterCostAdTimes = 2;

        Host.LoadScene("S");
        Run.Frame();
        Assert.Same(g, GlobalData.Instance);
        Assert.Equal(2, GlobalData.Instance.remainMonsterCostAdTimes);

        Host.DestroyImmediate(g.Owner);
        var fresh = GlobalData.Instance;
        Assert.NotSame(g, fresh);
        Assert.Equal(0, fresh.remainMonsterCostAdTimes);
    }
}
