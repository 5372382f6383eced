using Tower.Game.Content;
using Tower.Platform;

namespace Tower;

/// <summary>What every host running the game needs: its scenes and templates.</summary>
public static class GameSetup
{
    /// <summary>The scene the window opens when no other is asked for.</summary>
    public const string FirstScene = Online.PrivacyScene.Name;

    public static void Register(Host host)
    {
        Demo.HostDemoScene.Register(host);
        Demo.UiGalleryScene.Register(host);
        Demo.DialogDemoScene.Register(host);
        Framework.FrameworkSetup.Register(host);
        Game.GameScene.Register(host);
        Game.UIBattle.Register(host);
        Game.UIMonsterCost.Register(host);
        Game.UIShop.Register(host);
        Game.HudPanels.Register(host);
        Demo.BattleDemoScene.Register(host);
        Game.EndScreens.Register(host);
        Game.UIIntro.Register(host);
        Game.UIHelp.Register(host);
        Online.PrivacyScene.Register(host);
        Game.StartScene.Register(host);
        Game.MenuPanels.Register(host);
        Demo.MenuDemoScene.Register(host);
        Online.OnlineSetup.Register(host);
        // Floors and entity templates from the content folder, found by resource path.
        ContentLibrary.Install(host);
    }
}
