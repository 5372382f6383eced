using Tower.AccountServer;
using Tower.Game;
using Tower.Online;
using Tower.Platform;

namespace Tower.Desktop.Tests;

/// <summary>
/// The online part in the real window against the account server's stand-in: a sign-in on the title through
/// the desktop's sign-in kit, the store on the title and in the game, a gem purchase, and a stand-in video
/// from the teleporter's gate.
/// </summary>
public sealed class OnlineWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private const int Width = 540, Height = 960;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    /// <summary>A run in progress in the data folder, so that the title offers to continue it.</summary>
    private static void LeaveRunInProgress(string data) => HeadlessScene.Exclusive(() =>
    {
        var runner = HeadlessScene.Create(data);
        runner.Host.LoadSceneNow(GameScene.Name);
        runner.Frames(3);
        Assert.True(SaveManager.Instance!.Save());
    });

    /// <summary>The hero's gold in the run as the window left it saved.</summary>
    private static int SavedGold(string data) => HeadlessScene.Exclusive(() =>
    {
        var runner = HeadlessScene.Create(data);
        runner.Host.LoadSceneNow(GameScene.Name);
        runner.Frame();
        return PlayerManager.Instance!.GOLD;
    });

    private static void Click(string displayName, string window, (int X, int Y) at) =>
        Xdotool.Run(displayName, "mousemove", "--window", window, at.X.ToString(), at.Y.ToString(), "sleep", "0.3",
            "mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", "0.3");

    [WindowFact]
    public void Sign_in_on_the_title_buy_in_the_store_and_watch_a_video_at_the_teleporters_gate()
    {
        Assert.True(display.Display is not null, display.Problem);
        var d = display.Display!;
        using var tmp = new TempDir();
        using var server = AccountServerStandIn.Start();
        server.GiveNewAccounts(300);
        var data = tmp.File("data");
        LeaveRunInProgress(data);
        File.WriteAllText(Path.Combine(data, "settings.json"),
            "{\"ServerAddress\":\"" + server.BaseAddress + "\",\"AdVideoSeconds\":2}");
        var layout = OnlineLayout.For(Width, Height, data);
        var shot = tmp.File("online.png");

        var (program, w) = DesktopProgram.StartForInput(
            new[] { "--data-dir", data, "--frames", DesktopProgram.UntilEnded, "--screenshot", shot, "--size", $"{Width}x{Height}" }, d);
        Assert.True(program.WaitForOutput("[StartMenu] AntiAddiction", Wait), "the title did not get its configuration");

        // The account panel, the kit's own nickname screen, and the account server's sign-in.
        Click(d, w, layout.InScene(StartScene.Name, "UIRoot/StartMenu/LoginButton"));
        Click(d, w, layout.InScreen(UISDKLogin.TemplatePath, "Bg/LoginButtons/QQLoginButton"));
        Xdotool.Run(d, "windowfocus", "--sync", w, "sleep", "0.3", "type", "--delay", "80", "Ming");
        Click(d, w, layout.InNicknameScreen("Sheet/OkButton"));
        Assert.True(program.WaitForOutput("[SelfSDK] Login openid: ", Wait), "the sign-in did not reach the server");
        Assert.True(program.WaitForOutput("\"login\":true", Wait), "the configuration after the sign-in did not come");
        Click(d, w, layout.InScreen(UISDKLogin.TemplatePath, "Bg/CloseButton"));

        // The store on the title lists what the title may buy.
        Click(d, w, layout.InScene(StartScene.Name, "UIRoot/StartMenu/StoreButton"));
        Assert.True(program.WaitForOutput("[StoreGetList] Finish: ", Wait), "the store's list did not come");
        Click(d, w, layout.InScreen(UIStore.TemplatePath, "Bg/CloseButton"));

        // Into the run, where the store sells what changes it.
        Click(d, w, layout.InScene(StartScene.Name, "UIRoot/StartMenu/Buttons/ResumeButton"));
        Assert.True(program.WaitForOutput("LoadMap: Floor_", Wait), "the run did not continue\n" + program.OutputSoFar);
        Click(d, w, layout.InScene(GameScene.Name, "UIRoot/UIMain/StoreButton"));
        Assert.True(program.WaitForOutput("\"GEM\":300,\"help\"", Wait), "the game's store did not get its list\n" + program.OutputSoFar);
        Click(d, w, layout.FirstStoreRow(UIStore.StageGame));
        Assert.True(program.WaitForOutput("[StoreBuy] Finish: {\"code\":0", Wait), "the purchase did not go through\n" + program.OutputSoFar);
        Assert.True(program.WaitForOutput("SaveLoad Save!", Wait), "the purchase was not saved");
        Click(d, w, layout.InScreen(UIStore.TemplatePath, "Bg/CloseButton"));

        // The teleporter's gate: the stand-in's video counts down and pays, and the teleporter opens.
        Click(d, w, layout.InScene(GameScene.Name, "UIRoot/UIMain/FlyButton"));
        Assert.True(program.WaitForOutput("FlyCallback , isRewarded: True", Wait), "the video did not pay\n" + program.OutputSoFar);

        // The teleporter's panel opens as the video pays.
        var run = program.End(TimeSpan.FromSeconds(1));
        Assert.True(run.ExitCode == 0 && File.Exists(shot), run.ToString());
        Assert.Empty(server.Failures);
        var login = Assert.Single(server.RequestsTo("/api/appLogin"));
        Assert.Equal(("QQ", "Ming"), (login.Field("platform"), login.Field("name")));
        Assert.Equal("101", Assert.Single(server.RequestsTo("/api/storeBuy")).Field("store_id"));
        Assert.Contains("\"GEM\":270", run.Stdout);
        Assert.Equal(300, SavedGold(data));
        var start = Assert.Single(server.RequestsTo("/api/reportAdStart"));
        Assert.Equal("Fly", start.Field("ad_from"));
        Assert.Equal(start.Field("order_id"), Assert.Single(server.RequestsTo("/api/reportAdFinish")).Field("order_id"));
        Assert.Contains("[Stat] OnChargeSuccess: " + start.Field("order_id"), run.Stdout);

        // The last frame shows the teleporter's panel over the floor, the video gone.
        var pic = Picture.Load(shot);
        var panel = layout.ScreenBox(UIFly.TemplatePath, "Bg");
        var face = DemoLayout.Bytes(KitVideoBackground);
        Assert.True(pic.Count(panel.X0, panel.Y0, panel.X1, panel.Y1, face, 4) < (panel.X1 - panel.X0) * (panel.Y1 - panel.Y0) / 2,
            "the video screen is still up");
        Assert.True(pic.Crop(panel.X0, panel.Y0, panel.X1 - panel.X0, panel.Y1 - panel.Y0).DistinctColours() > 20, "no teleporter panel");
    }

    private static readonly Tower.Platform.Color KitVideoBackground = new(0.04f, 0.04f, 0.06f);
}
