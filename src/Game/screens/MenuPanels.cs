using Tower.Platform;

namespace Tower.Game;

/// <summary>The panels of the pause menu, which the title screen opens too: their templates.</summary>
public static class MenuPanels
{
    public static void Register(Host host)
    {
        UIMenu.Register(host);
        UISave.Register(host);
        UISetting.Register(host);
        UIAchievement.Register(host);
    }
}
