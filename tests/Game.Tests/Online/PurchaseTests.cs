using System.Diagnostics;
using Tower.AccountServer;
using Tower.Framework;
using Tower.Online;
using Tower.Platform;

namespace Tower.Game.Tests.Online;

/// <summary>
/// Gem purchases that change the run, when the game is killed or the reply is lost in between: settled on the next
/// start from the balance the server reports, never taking gems without the effect, never giving an effect twice.
/// </summary>
public sealed class PurchaseTests : AccountTest
{
    private const string Ask = "攻击 +5";
    private const int Price = 50, Gain = 5;

    private readonly FakeAdKit kit = new();

    public PurchaseTests()
    {
        OnlineSetup.Register(Host);
        PlatformKits.Ads = _ => kit;
    }

    /// <summary>What an earlier run of the game left: a purchase of 攻击 +5 asked for at a balance of 100.</summary>
    private PurchaseIntent LeftFromEarlier() => new()
    {
        id = "earlier-1", uid = G.uid, store_id = 102, price = Price, gemsBefore = 100, effectType = "ATK", effectNum = Gain,
    };

    /// <summary>
    /// The run's managers, as the game scene has them, and the hero's attack before the configuration that the game
    /// manager's start asks for has landed.
    /// </summary>
    private (PlayerManager Hero, int AttackBefore) StartRun()
    {
        var run = Host.CreateObject("Run");
        var hero = run.AddComponent<PlayerManager>();
        run.AddComponent<BagManager>().Init();
        // The configuration is parked until the attack is read: on a slow frame its reply could land in the frame that asked.
        Server.HoldReplies(InitConfigs.Path);
        Host.CreateObject("GameManager").AddComponent<GameManager>();
        Run.Frame();
        Assert.True(Server.WaitForHeld(InitConfigs.Path, 1, Patience), "the configuration was not asked for");
        int before = hero.ATK;
        Server.Reset(InitConfigs.Path);
        FramesUntilAnswered();
        return (hero, before);
    }

    public static TheoryData<string, int, string> Interrupted => new()
    {
        // what became of the purchase on the server, the attack the run gains, what the log says
        { "it went through", Gain, "went through (the balance is 50); its effect is given now" },
        { "it never arrived", 0, "did not go through (the balance is 100, as before)" },
        { "the balance moved otherwise", 0, "cannot be told: the balance went from 100 to 80, not by its price 50; nothing is given" },
        { "its effect is already in the run", 0, "is already in the run" },
    };

    [Theory]
    [MemberData(nameof(Interrupted))]
    public void An_interrupted_purchase_is_settled_once_from_the_next_balance(string what, int gained, string logged)
    {
        SignIn();
        Sdk.UseCdKey("TOWER666", null);
        NextResult();
        var intent = LeftFromEarlier();
        Assert.True(Save.SavePurchaseIntent(intent));
        if (what is "it went through" or "its effect is already in the run") Sdk.StoreBuy(102, null);
        if (what == "the balance moved otherwise") Sdk.StoreBuy(106, null);
        if (what != "it never arrived") NextResult();
        if (what == "its effect is already in the run") Save.save.StorePaid.Add(intent.id);

        var (hero, before) = StartRun();
        int atk = hero.ATK;

        Assert.Equal(gained, atk - before);
        Assert.Empty(Save.LoadPurchaseIntents());
        Assert.Contains(Host.Log.Recent, l => l.Text.EndsWith(logged, StringComparison.Ordinal));
        Assert.Equal(gained > 0 ? ["攻击 +5", UIStore.BoughtText] : [], Tips);
        if (gained > 0) Assert.Equal(atk, Save.LoadSaveFileInfo(null)!.ATK);

        // A later configuration finds nothing left to give.
        Configs.DoInit(null);
        NextResult();
        Assert.Equal(atk, hero.ATK);
    }

    [Fact]
    public void A_refused_purchase_is_struck_off_and_an_accepted_one_once_its_effect_is_saved()
    {
        SignIn();
        var (hero, _) = StartRun();
        var store = UIManager.Instance!.Transform;
        var screen = Host.Instantiate(UIStore.TemplatePath, System.Numerics.Vector3.Zero, store)!.GetComponent<UIStore>()!;
        screen.stage = UIStore.StageGame;
        Run.Frame();
        FramesUntil(() => screen.gem_list.Count > 0);
        var item = screen.gem_list.Single(g => g.desc == Ask);

        // No gems yet: the server says no.
        screen.StoreBuy(item);
        Assert.Single(Save.LoadPurchaseIntents());
        NextResult();
        Assert.Empty(Save.LoadPurchaseIntents());

        Sdk.UseCdKey("TOWER666", null);
        NextResult();
        int atk = hero.ATK;
        screen.StoreBuy(item);
        Assert.Single(Save.LoadPurchaseIntents());
        NextResult();
        Assert.Equal(atk + Gain, hero.ATK);
        Assert.Empty(Save.LoadPurchaseIntents());
        Assert.Equal(atk + Gain, Save.LoadSaveFileInfo(null)!.ATK);
    }
}

/// <summary>The game killed while its purchase is at the server: the next start gives what the server took, once.</summary>
public sealed class PurchaseKillTests : IDisposable
{
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(60);
    private readonly AccountServerStandIn server = AccountServerStandIn.Start();
    private readonly string data = Path.Combine(Path.GetTempPath(), "tower-kill-" + Guid.NewGuid().ToString("N"));
    // The settings are the process's; the next test gets them back as they were.
    private readonly GameSettings settings = GameSettings.Current;

    public void Dispose()
    {
        GameSettings.Current = settings;
        server.Dispose();
        EventManager.Instance.CleanUp();
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_purchase_killed_mid_request_is_given_on_the_next_start_and_only_once()
    {
        server.GiveNewAccounts(300);
        server.HoldReplies("/api/storeBuy");
        var child = StartChild();
        try
        {
            Assert.True(server.WaitForHeld("/api/storeBuy", 1, patience), "the purchase never reached the server");
        }
        finally
        {
            // SIGKILL: no quit steps, no flush, as a kill -9 from outside.
            if (!child.HasExited) child.Kill(entireProcessTree: true);
            child.WaitForExit();
            child.Dispose();
        }
        // The server goes on with what it was asked, though nobody hears its answer.
        server.Release("/api/storeBuy");
        var uid = int.Parse(server.RequestsTo("/api/storeBuy").Single().Field("uid")!);
        var deadline = DateTime.UtcNow + patience;
        while (server.GemsOf(uid) != 250 && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.Equal(250, server.GemsOf(uid));

        Assert.Equal(GameManager.ClassicStart.ATK + 5, AttackAfterStart());
        Assert.Equal(GameManager.ClassicStart.ATK + 5, AttackAfterStart());
    }

    /// <summary>Starts the game on the data folder, lets the configuration land, and reads the saved run's attack.</summary>
    private int AttackAfterStart()
    {
        var runner = HeadlessRunner.Create(ContentLocator.Find(), data);
        GameSettings.Current = new GameSettings { ServerAddress = server.BaseAddress };
        GameSetup.Register(runner.Host);
        EventManager.Instance.CleanUp();
        runner.Host.LoadSceneNow(GameScene.Name);
        var queue = HttpHelper.Service(runner.Host).Queue;
        runner.Frame();
        while (GlobalData.Instance.GEM == 0)
        {
            Assert.True(queue.WaitForWork(patience), "the configuration never came");
            runner.Frame();
        }
        runner.Frames(3);
        Assert.Empty(SaveManager.Instance!.LoadPurchaseIntents());
        return SaveManager.Instance.LoadSaveFileInfo(null)!.ATK;
    }

    private Process StartChild()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "KillTrials", "Tower.KillTrials.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing; build the test project, which builds and copies the tool");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "buy", data, server.BaseAddress }) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException("the child did not start");
    }
}
