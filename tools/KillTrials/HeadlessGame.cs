using System.Numerics;
using Tower.Framework;
using Tower.Game;
using Tower.Online;
using Tower.Platform;

namespace Tower.KillTrials;

/// <summary>The game headless on a data folder, against an account server, stepped in real time so that replies arrive.</summary>
public sealed class HeadlessGame
{
    public const string Nickname = "试炼者";
    public const int BoughtItem = 102;

    public HeadlessRunner Runner { get; }
    public Host Host => Runner.Host;

    public HeadlessGame(string dataFolder, string? server)
    {
        Runner = HeadlessRunner.Create(ContentLocator.Find(), dataFolder);
        GameSettings.Current = new GameSettings { ServerAddress = server ?? "" };
        GameSetup.Register(Host);
        Host.Screen.SetWindowSize(540, 960);
    }

    /// <summary>Steps frames, letting replies in, until the condition holds; false when it did not within the time.</summary>
    public bool Until(Func<bool> done, TimeSpan within)
    {
        var end = DateTime.UtcNow + within;
        while (!done())
        {
            if (DateTime.UtcNow > end) return false;
            HttpHelper.Service(Host).Queue.WaitForWork(TimeSpan.FromMilliseconds(5));
            Runner.Frame();
        }
        return true;
    }

    /// <summary>Starts the run of the data folder, as the window does with --scene GameScene.</summary>
    public void StartRun()
    {
        Host.LoadSceneNow(GameScene.Name);
        Runner.Frame();
    }

    /// <summary>Signs in with the trial's account; true once the account's configuration has come back.</summary>
    public bool SignIn(TimeSpan within)
    {
        string? said = null;
        SelfSDK.Instance.Login("QQ", "kill-trial", "kill-trial-union", Nickname, "", "", t => said = t);
        return Until(() => said is "" && GlobalData.Instance.GEM > 0, within);
    }

    /// <summary>Opens the store over the run and buys "攻击 +5"; false when the store did not list it in time.</summary>
    public bool Buy(TimeSpan within)
    {
        var store = Host.Instantiate(UIStore.TemplatePath, Vector3.Zero, UIManager.Instance!.Transform)!.GetComponent<UIStore>()!;
        store.stage = UIStore.StageGame;
        if (!Until(() => store.gem_list.Any(g => g.store_id == BoughtItem), within)) return false;
        store.StoreBuy(store.gem_list.First(g => g.store_id == BoughtItem));
        return true;
    }
}
