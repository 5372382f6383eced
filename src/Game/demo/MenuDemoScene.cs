using Tower.Game;
using Tower.Platform;

namespace Tower.Demo;

/// <summary>
/// The game scene with the pause menu open over floor 0 ("MenuDemo"), and with the menu handed over to
/// the load list ("LoadDemo"), the settings ("SettingsDemo") or the achievement list ("AchievementDemo").
/// </summary>
public static class MenuDemoScene
{
    public const string Name = "MenuDemo";
    public const string LoadName = "LoadDemo";
    public const string SettingsName = "SettingsDemo";
    public const string AchievementName = "AchievementDemo";
    /// <summary>Logged once the panel is open, for window tests that act on it.</summary>
    public const string OpenedLine = "[Demo] panel open";

    public static void Register(Host host)
    {
        host.RegisterScene(Name, h => Build(h, null));
        host.RegisterScene(LoadName, h => Build(h, m => m.OnLoadClick()));
        host.RegisterScene(SettingsName, h => Build(h, m => m.OnSettingsClick()));
        host.RegisterScene(AchievementName, h => Build(h, m => m.OnAchievementClick()));
    }

    private static void Build(Host host, Action<UIMenu>? then)
    {
        GameScene.Build(host);
        host.CreateObject("DemoOpener").AddComponent<Opener>().then = then;
    }

    /// <summary>Waits for the floor, then opens the menu once and presses one of its buttons.</summary>
    public sealed class Opener : Component
    {
        public Action<UIMenu>? then;
        private bool done;

        protected override void OnFrame()
        {
            if (done || MapManager.Instance is not { curMap: not null }) return;
            done = true;
            var menu = UIMenu.Open();
            if (menu is not null) then?.Invoke(menu);
            Host.Log.Info(OpenedLine);
        }
    }
}
