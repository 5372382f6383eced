using Tower.AccountServer;
using Tower.Online;
using Tower.Platform;

namespace Tower.Game.Tests.Screens;

/// <summary>The title against the account server's stand-in: only a good configuration reply reaches the menu.</summary>
public sealed class TitleOnlineTests : TitleTest
{
    private readonly AccountServerStandIn server = AccountServerStandIn.Start();

    public TitleOnlineTests() => InitConfigs.Instance.ServerAddress = server.BaseAddress;

    public override void Dispose()
    {
        // InitConfigs.Instance is shared, so the address is cleared for the tests that follow.
        InitConfigs.Instance.ServerAddress = "";
        var failures = server.Failures;
        server.Dispose();
        base.Dispose();
        // Asserted last, so that a failure cannot skip the clean-up above.
        Assert.Empty(failures);
    }

    private bool Until(Func<bool> done)
    {
        var queue = HttpHelper.Service(Host).Queue;
        // At most 20 rounds, each waiting up to ten seconds for work and then running one frame to
        // handle it.
        for (int i = 0; i < 20 && !done(); i++)
        {
            queue.WaitForWork(TimeSpan.FromSeconds(10));
            Run.Frame();
        }
        return done();
    }

    private SceneObject? Icon => UiRoot.Find(UIStartMenu.IconObject)?.Owner;

    [Fact]
    public void A_good_reply_shows_its_notice_and_the_recommended_game_with_its_picture()
    {
        server.AddToReplies(InitConfigs.Path, """{"configs":{"updateTips":"请更新到 1.1 版","rec":[{"name":"勇者之塔 2","icon":"PICTURE","url":"https://quenvale.example/games/1"}]}}"""
            .Replace("PICTURE", server.BaseAddress + "/pic/rec.png"));
        OpenTitle();

        Assert.True(Until(() => Icon?.Find("GameBtn/icon") is { ActiveSelf: true }), "the icon's picture did not arrive");
        var image = Icon!.Find("GameBtn/icon")!.GetComponent<Platform.Ui.Image>()!;
        Assert.Equal(System.Numerics.Vector2.Zero, image.Sprite!.Pivot);
        Assert.Equal("请更新到 1.1 版", Assert.Single(Boxes).contentText!.Content);
        Assert.True(Host.Log.Contains("[StartMenu] AntiAddiction"));
    }

    [Fact]
    public void A_refused_reply_shows_nothing_and_the_menu_stays_usable()
    {
        server.FailWith(InitConfigs.Path, 500);
        OpenTitle();
        // Waits until the refusal has been logged; otherwise the empty screen could just mean that
        // no reply had come yet.
        Assert.True(Until(() => server.RequestsTo(InitConfigs.Path).Count > 0 && Host.Log.Contains("\"code\":500")));
        Run.Frames(5);

        Assert.Null(Icon);
        Assert.Empty(Boxes);
        Assert.False(Host.Log.Contains("[StartMenu] AntiAddiction"));
        Click(Menu.PlayButton!);
        Assert.True(Difficulty.Owner.ActiveSelf);
    }
}
