using Tower.Platform;

namespace Tower.Game;

/// <summary>The templates of the panels that the heads-up display and the bag open in the game scene.</summary>
public static class HudPanels
{
    public static void Register(Host host)
    {
        UIQuickShop.Register(host);
        UIGift.Register(host);
        UIFly.Register(host);
        UIHandbook.Register(host);
        UINotepad.Register(host);
    }
}
