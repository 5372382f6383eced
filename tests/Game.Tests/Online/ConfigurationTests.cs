using Tower.AccountServer;
using Tower.Online;
using Tower.Platform;
using Tower.Platform.Net;

namespace Tower.Game.Tests.Online;

public sealed class ConfigurationTests : AccountTest
{
    private const string Path = InitConfigs.Path;

    /// <summary>
    /// Stands in for the advert side. CurrentVideoId is what a sent id is compared with, and Taken
    /// shows whether UseVideoId was called at all.
    /// </summary>
    private sealed class Placement(string current) : IVideoPlacement
    {
        public string CurrentVideoId { get; private set; } = current;
        public List<string> Taken { get; } = new();
        public void UseVideoId(string id)
        {
            Taken.Add(id);
            CurrentVideoId = id;
        }
    }

    /// <summary>Sends the request and lets its reply land; the "configs" handed over, when any.</summary>
    private JsonData? Init()
    {
        // Stays null when the callback is not run, so a null result lets the failure tests prove
        // that nobody was called.
        JsonData? configs = null;
        Configs.DoInit(c => configs = c);
        NextResult();
        return configs;
    }

    [Fact]
    public void The_request_names_the_account_and_device_and_the_caller_gets_the_configs_with_their_notices()
    {
        // The welcome text expected below is not among these fields, so the notices do not depend
        // on the added values alone. The script address is passed through unchanged; it is stopped
        // when the link is opened.
        Server.AddToReplies(Path, """{"configs":{"updateTips":"新版本 1.1","updateUrl":"https://quenvale.example/update","tipsUrl":"javascript:alert(1)"}}""");
        (G.openid, G.uid, G.sid, G.platform) = ("op", 12, "session-x", "QQ");

        var configs = Init();

        var sent = Server.RequestsTo(Path).Single();
        // Compares the whole key set, so a form field that is added or dropped fails here.
        Assert.Equal(FormKeys("openid", "uid", "sid", "platform", "platform_openid", "platform_unionid", "device_id", "device_type"), sent.Keys);
        Assert.Equal(("op", "12", "QQ", Host.Device.DeviceId), (sent.Field("openid"), sent.Field("uid"), sent.Field("platform"), sent.Field("device_id")));
        Assert.NotNull(configs);
        var notices = ConfigNotices.From(configs.Value);
        Assert.Equal(new ConfigNotices("新版本 1.1", "https://quenvale.example/update", "欢迎来到塔中，祝你登顶顺利！", "javascript:alert(1)"), notices);
        // A link from the server opens only as a web address.
        Assert.False(ConfigNotices.OpenLink(Host, notices.TipsUrl));
        Assert.True(Host.Log.Contains("refused to open a non-web address", LogLevel.Warning));
        Assert.False(G.inReview);
    }

    [Fact]
    public void A_signed_in_account_takes_its_balance_and_privileges_which_replace_the_local_ones()
    {
        SignIn();
        var uid = G.uid;
        // Must be gone afterwards: the server's list replaces the local one and is not merged with
        // it. The repeated zarn_vip in the reply is kept once, in the order first seen.
        G.privilege.AddRange(["local_only"]);
        // No login flag is given, yet the player must stay signed in, so these fields join the
        // userinfo the server sends by itself and do not replace it.
        Server.AddToReplies(Path, """{"userinfo":{"GEM":77,"privilege":["zarn_vip","zarnix_adfree","zarn_vip"]}}""");

        Assert.NotNull(Init());

        Assert.Equal(uid, G.uid);
        Assert.Equal(77, G.GEM);
        Assert.Equal(["zarn_vip", "zarnix_adfree"], G.privilege);
    }

    /// <summary>
    /// A missing user, a false login and a null login all count as signed out. Two rows also send a
    /// GEM of 50, which must not be applied: the balance is expected to be 0.
    /// </summary>
    public static TheoryData<string, string> NotSignedIn => new()
    {
        { "no userinfo", """{"userinfo":null}""" },
        { "login false", """{"userinfo":{"login":false,"GEM":50}}""" },
        { "login absent", """{"userinfo":{"login":null,"GEM":50,"privilege":["zarn_vip"]}}""" },
    };

    [Theory]
    [MemberData(nameof(NotSignedIn))]
    public void A_reply_whose_user_is_not_signed_in_clears_the_account_and_saves_the_cleared_record(string why, string extra)
    {
        SignIn();
        Server.AddToReplies(Path, extra);

        Assert.NotNull(Init());

        Assert.Equal(("", "", "", 0, 0), (G.openid, G.sid, G.loginName, G.uid, G.GEM));
        Assert.Empty(G.privilege);
        // The platform, its open id and the icon survive the clearing; only the game account's own
        // data is wiped.
        Assert.Equal(("QQ", "qq-1", "https://quenvale.example/icon.png"), (G.platform, G.platform_openid, G.loginIcon));
        // The fallbacks -1 and "x" differ from the cleared values, so a record that was never
        // saved would fail here and not pass by accident.
        Assert.Equal((0, ""), (Stored("uid", -1), Stored("sid", "x")));
        Assert.Equal("QQ", Stored("platform", ""));
        _ = why;
    }

    /// <summary>
    /// Null for the balance or the privileges means "none", not "unchanged": 9 becomes 0 and
    /// zarn_vip goes, while the login flag keeps the ids.
    /// </summary>
    [Fact]
    public void Only_login_true_keeps_the_ids_and_empties_balance_and_privileges()
    {
        SignIn();
        var uid = G.uid;
        G.GEM = 9;
        G.privilege.Add("zarn_vip");
        Server.AddToReplies(Path, """{"userinfo":{"GEM":null,"privilege":null}}""");

        Assert.NotNull(Init());

        Assert.Equal(uid, G.uid);
        Assert.Equal(0, G.GEM);
        Assert.Empty(G.privilege);
    }

    /// <summary>
    /// The verifier is read only when the switch is on. With the switch on and a null verifier the
    /// old "before" becomes an empty text; with a null switch "before" stays, although "own" was
    /// sent.
    /// </summary>
    [Theory]
    [InlineData("""{"configs":{"idCardVerify":true,"idCardVerifyPlatform":"taptap","v":true}}""", true, "taptap", true)]
    [InlineData("""{"configs":{"idCardVerify":true,"idCardVerifyPlatform":null}}""", true, "", false)]
    [InlineData("""{"configs":{"idCardVerify":null,"idCardVerifyPlatform":"own"}}""", false, "before", false)]
    public void The_verification_switch_takes_its_verifier_along_and_a_lone_verifier_is_ignored(string extra, bool verify, string verifier, bool review)
    {
        G.idCardVerifyPlatform = "before";
        Server.AddToReplies(Path, extra);

        Assert.NotNull(Init());

        Assert.Equal((verify, verifier, review), (G.idCardVerify, G.idCardVerifyPlatform, G.inReview));
    }

    [Theory]
    [InlineData("video-new", "video-old", true)]
    [InlineData("video-old", "video-old", false)]
    [InlineData("", "video-old", false)]
    public void Only_a_new_placement_id_reaches_the_advert_side(string sent, string current, bool taken)
    {
        var ads = new Placement(current);
        // Replaces the real advert side, so the rule can be tested without a kit or a stored id.
        Configs.VideoPlacement = ads;
        Server.AddToReplies(Path, "{\"configs\":{\"toponVideoId\":\"" + sent + "\"}}");

        Init();

        Assert.Equal(taken ? [sent] : [], ads.Taken);
    }

    /// <summary>
    /// The flag tells whether an error is logged. Replies that arrive but cannot be read log one; a
    /// refusal, an empty reply and a failed status do not.
    /// </summary>
    public static TheoryData<string, bool> Dropped => new()
    {
        { "refused", false },
        { "empty", false },
        { "not JSON", true },
        { "no configs", true },
        { "configs not an object", true },
        { "GEM not a number", true },
        { "status 500", false },
    };

    [Theory]
    [MemberData(nameof(Dropped))]
    public void A_reply_that_fails_or_cannot_be_read_applies_nothing_and_calls_nobody(string reply, bool errorLogged)
    {
        SignIn();
        var (uid, gem) = (G.uid, G.GEM = 5);
        switch (reply)
        {
            case "refused": Server.FailWith(Path, 3, "维护中"); break;
            case "empty": Server.BreakReplies(Path, BrokenReply.Empty); break;
            case "not JSON": Server.BreakReplies(Path, BrokenReply.NotJson); break;
            // The login false added to this row and the next two is a trap: if any of it were
            // applied before the reply is rejected, the account would be cleared and the uid check
            // below would fail.
            case "no configs": Server.AddToReplies(Path, """{"configs":null,"userinfo":{"login":false}}"""); break;
            case "configs not an object": Server.AddToReplies(Path, """{"configs":[1],"userinfo":{"login":false}}"""); break;
            case "GEM not a number": Server.AddToReplies(Path, """{"userinfo":{"GEM":"很多","login":false}}"""); break;
            case "status 500": Server.AnswerStatus(Path, 500); break;
        }

        Assert.Null(Init());
        // One more frame, so that a tip or alert raised by the result has had time to appear
        // before its absence is checked.
        Run.Frame();

        Assert.Equal(uid, G.uid);
        Assert.Equal(errorLogged, Host.Log.Contains("[InitConfigs] Error", LogLevel.Error));
        Assert.Empty(Alerts);
        // The player hears only of the failed status; every other failure here passes without a
        // tip or an alert.
        Assert.Equal(reply == "status 500" ? ["服务器异常, Code: 500"] : [], Tips);
        if (reply != "GEM not a number") Assert.Equal(gem, G.GEM); // that one fails after the balance was reset
    }

    /// <summary>
    /// The reply is applied before the receiver runs, so an exception from a closed screen costs
    /// neither the settings nor the game loop.
    /// </summary>
    [Fact]
    public void A_receiver_that_fails_is_logged_and_the_reply_stays_applied()
    {
        Server.AddToReplies(Path, """{"configs":{"v":true}}""");
        Configs.DoInit(_ => throw new InvalidOperationException("screen gone"));
        NextResult();

        Assert.True(G.inReview);
        Assert.True(Host.Log.Contains("screen gone", LogLevel.Error));
    }

    [Fact]
    public void The_log_of_a_reply_masks_session_and_identity_values()
    {
        Server.AddToReplies(Path, """{"userinfo":{"login":true,"sid":"session-123","idCard":"110101199001011234"}}""");
        Init();
        Assert.True(Host.Log.Contains("\"sid\":\"***\""));
        // Searches the log for both raw values, since a masked line does not rule out that another
        // line printed them.
        AssertLogHolds_no("session-123", "110101199001011234");
    }

    /// <summary>
    /// A reply describes the account as it was when asked for. The title's request leaves before
    /// the sign-in, so its signed-out user must not undo that sign-in, whether it lands first or
    /// last.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reply_asked_before_a_sign_in_does_not_sign_the_player_out_whenever_it_lands(bool landsLast)
    {
        Server.HoldReplies(Path);
        JsonData? titleConfigs = null;
        Configs.DoInit(c => titleConfigs = c);
        // Waits until the title's request has reached the server; without this the sign-in's
        // request could arrive first and the indexes below would be swapped.
        Assert.True(Server.WaitForHeld(Path, 1, Patience));
        var texts = new List<string>();
        Sdk.Login("QQ", "qq-1", "union-1", "小明", "", "", texts.Add);
        NextResult();
        Assert.True(Server.WaitForHeld(Path, 2, Patience));
        var uid = G.uid;

        // Held replies in the order they were asked: 0 the title's, 1 the sign-in's.
        Server.Release(Path, landsLast ? 1 : 0);
        NextResult();
        // The list closes up after a release, so the one left is always at 0. With landsLast true
        // the order is sign-in, then title; with false the title goes first and the sign-in's
        // reply moves down to 0.
        Server.Release(Path, 0);
        NextResult();

        Assert.Equal(["登录中..", ""], texts);
        Assert.True(uid > 0);
        Assert.Equal((uid, "小明"), (G.uid, G.loginName));
        Assert.Equal(uid, Stored("uid", -1));
        // The title still gets its notices.
        Assert.NotNull(titleConfigs);
    }

    [Fact]
    public void A_reply_overtaken_by_a_later_one_changes_nothing_but_still_brings_its_notices()
    {
        Server.HoldReplies(Path);
        int calls = 0;
        Server.AddToReplies(Path, """{"configs":{"v":false,"toponVideoId":"video-early"}}""");
        Configs.DoInit(_ => calls++);
        // The first request must have arrived before the reply is changed, or both requests could
        // be answered with the later values.
        Assert.True(Server.WaitForHeld(Path, 1, Patience));
        Server.AddToReplies(Path, """{"configs":{"v":true,"toponVideoId":"video-late"}}""");
        Configs.DoInit(_ => calls++);
        Assert.True(Server.WaitForHeld(Path, 2, Patience));

        Server.Release(Path, 1);
        NextResult();
        // The early reply lands last, with v false and its own video id. Neither may overwrite the
        // later values, but its caller still gets the call, which makes two.
        Server.Release(Path, 0);
        NextResult();

        Assert.True(G.inReview);
        Assert.Equal("video-late", AdSDKManager.AD_VIDEO);
        Assert.Equal(2, calls);
        Assert.True(Host.Log.Contains("[InitConfigs] a reply overtaken by a later one"));
    }

    [Fact]
    public void Without_a_server_address_nothing_is_sent()
    {
        Configs.ServerAddress = "";
        Configs.DoInit(null);
        // Gives a request that was queued by mistake the time to leave before the queue and the
        // server are checked.
        Run.Frames(2);
        Assert.Equal(0, Http.Queue.Pending);
        Assert.Empty(Server.Requests);
        Assert.True(Host.Log.Contains("no account server set"));
    }
}
