using Tower.Game;
using Tower.Platform;

namespace Tower.Demo;

/// <summary>The game scene with the pause menu open over floor 0 ("MenuDemo").</summary>
public static class MenuDemoScene
{
    public const string Name = "MenuDemo";

    public static void Register(Host host) => host.RegisterScene(Name, Build);

    private static void Build(Host host)
    {
        GameScene.Build(host);
        host.CreateObject("DemoOpener").AddComponent<Opener>();
    }

    /// <summary>Waits for the floor, then opens the menu once.</summary>
    public sealed class Opener : Component
    {
        private bool done;

        protected override void OnFrame()
        {
            if (done || MapManager.Instance is not { curMap: not null }) return;
            done = true;
            UIMenu.Open();
        }
    }
}
