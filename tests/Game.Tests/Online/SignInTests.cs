using Tower.AccountServer;
using Tower.Online;
using Tower.Platform;

namespace Tower.Game.Tests.Online;

public sealed class SignInTests : AccountTest
{
    private const string LoginPath = "/api/appLogin";
    private const string DeletePath = "/api/accountDelete";

    [Fact]
    public void A_sign_in_keeps_the_account_saves_it_then_asks_for_the_configuration_and_reports_success_last()
    {
        var texts = new List<string>();
        // Starts at -1 and is filled inside the success callback, so it holds what the record
        // contained at that moment. Reading the record after the callback returned would not show
        // that saving came first.
        int savedUidAtSuccess = -1;
        Sdk.Login("QQ", "qq-openid", "qq-union", "小明", "https://quenvale.example/icon.png", "", t =>
        {
            // The callback runs more than once: first with the progress text, then with an empty
            // text for success or with a reason for failure.
            texts.Add(t);
            if (t == "") savedUidAtSuccess = Stored("uid", -1);
        });
        // No reply has been handled yet, so the first text has to be reported from within the
        // Login call itself.
        Assert.Equal([SelfSDK.LoggingIn], texts);
        NextResult();

        Assert.Equal([SelfSDK.LoggingIn, ""], texts);
        Assert.True(G.uid > 0);
        Assert.Equal(G.uid, savedUidAtSuccess);
        Assert.Equal(("QQ", "qq-openid", "qq-union", "小明", "https://quenvale.example/icon.png"),
            (G.platform, G.platform_openid, G.platform_unionid, G.loginName, G.loginIcon));
        Assert.Equal(G.sid, Stored("sid", ""));
        var sent = Server.RequestsTo(LoginPath).Single();
        Assert.Equal(FormKeys("platform", "platform_openid", "platform_unionid", "name", "icon", "device_id", "device_type", "extra_info"), sent.Keys);
        Assert.Equal(("qq-openid", "小明", ""), (sent.Field("platform_openid"), sent.Field("name"), sent.Field("extra_info")));

        // The configuration that follows names the new account and brings its state.
        NextResult();
        // Single throws on none or on several, so this also proves that one sign-in leads to
        // exactly one configuration request.
        var init = Server.RequestsTo(InitConfigs.Path).Single();
        Assert.Equal((G.uid.ToString(), G.sid), (init.Field("uid"), init.Field("sid")));
        Assert.True(G.uid > 0);
        // The account and session ids are credentials: masked.
        Assert.True(Host.Log.Contains($"[SelfSDK] Login openid: ***, uid: {G.uid}, sid: ***"));
        AssertLogHolds_no(G.sid, G.openid);
    }

    /// <summary>
    /// Signing in again as qq-1 keeps the identity data, while switching to qq-2 empties it. The
    /// expected card number also gives the expected verified flag: 18 characters mean true, an
    /// empty text means false.
    /// </summary>
    [Theory]
    [InlineData("qq-1", "110101199001011234")]
    [InlineData("qq-2", "")]
    public void Identity_data_stays_with_the_account_it_was_verified_for(string next, string idCardAfter)
    {
        SignIn("qq-1");
        (G.idCard, G.idCardName, G.idCardVerified) = ("110101199001011234", "张三", true);
        // Saved before the second sign-in, so the qq-2 case shows the stored copy being emptied
        // and not merely never written.
        Assert.True(Save.SaveLoginInfo());

        SignIn(next);

        Assert.Equal((idCardAfter, idCardAfter.Length > 0), (G.idCard, G.idCardVerified));
        // The "?" default tells a missing entry from one stored as an empty text; only the latter
        // passes for qq-2.
        Assert.Equal(idCardAfter, Stored("idCard", "?"));
        Assert.Equal(idCardAfter.Length > 0 ? "张三" : "", Stored("idCardName", "?"));
    }

    /// <summary>
    /// Columns are the kind of reply, the text the caller gets and whether an error is logged. A
    /// refusal passes on the server's own message; a refusal and an empty reply log no error, while
    /// the three broken forms do.
    /// </summary>
    public static TheoryData<string, string, bool> LoginFailures => new()
    {
        { "refused", "账号被封禁", false },
        { "empty", SelfSDK.LoginEmptyText, false },
        { "not JSON", SelfSDK.LoginBrokenText, true },
        { "uid unreadable", SelfSDK.LoginBrokenText, true },
        { "no sid", SelfSDK.LoginBrokenText, true },
    };

    [Theory]
    [MemberData(nameof(LoginFailures))]
    public void A_failed_sign_in_tells_the_caller_why_and_keeps_nothing(string reply, string told, bool errorLogged)
    {
        // Faults are set before Login is called. The last two cases change a single field, so the
        // reply is still valid JSON and the failure has to be found when its fields are read.
        switch (reply)
        {
            case "refused": Server.FailWith(LoginPath, 2, "账号被封禁"); break;
            case "empty": Server.BreakReplies(LoginPath, BrokenReply.Empty); break;
            case "not JSON": Server.BreakReplies(LoginPath, BrokenReply.NotJson); break;
            case "uid unreadable": Server.AddToReplies(LoginPath, """{"uid":"abc"}"""); break;
            case "no sid": Server.AddToReplies(LoginPath, """{"sid":null}"""); break;
        }
        var texts = new List<string>();

        Sdk.Login("QQ", "qq-openid", "qq-union", "小明", "", "", texts.Add);
        NextResult();
        // The checks below are about things that must not happen, so two more frames give a stray
        // configuration request or alert time to appear.
        Run.Frames(2);

        Assert.Equal([SelfSDK.LoggingIn, told], texts);
        Assert.Equal(0, G.uid);
        Assert.False(LoginRecordExists);
        Assert.Empty(Server.RequestsTo(InitConfigs.Path));
        Assert.Equal(errorLogged, Host.Log.Contains("[SelfSDK] Login Error", LogLevel.Error));
        Assert.Empty(Alerts);
    }

    /// <summary>
    /// With status 500 the callback gets no second text, so a caller that waits for one to close
    /// its own screen would wait on. The player learns of the failure from the tip instead.
    /// </summary>
    [Fact]
    public void A_sign_in_that_never_gets_a_reply_leaves_the_caller_at_the_first_text_and_the_tip_shown()
    {
        Server.AnswerStatus(LoginPath, 500);
        var texts = new List<string>();
        Sdk.Login("QQ", "qq-openid", "qq-union", "小明", "", "", texts.Add);
        NextResult();

        Assert.Equal([SelfSDK.LoggingIn], texts);
        Assert.Equal(["服务器异常, Code: 500"], Tips);
        Assert.Equal(0, G.uid);
    }

    [Fact]
    public void Deleting_the_account_clears_it_saves_asks_for_the_configuration_and_then_calls_back()
    {
        SignIn();
        // Gems and a privilege are set by hand so that clearing them is a visible change.
        G.GEM = 40;
        G.privilege.Add("zarn_vip");
        bool done = false;

        Sdk.DeleteAccount(G.platform, G.platform_openid, G.platform_unionid, () =>
        {
            done = true;
            // Reads 0 and not the default -1, so the cleared account was already written to the
            // record when the callback ran.
            Assert.Equal(0, Stored("uid", -1));
        });
        Assert.True(SpinnerShown);
        NextResult();

        Assert.True(done);
        Assert.False(SpinnerShown);
        Assert.Equal(("", "", 0, 0), (G.openid, G.sid, G.uid, G.GEM));
        Assert.Empty(G.privilege);
        Assert.Equal(("QQ", "小明"), (G.platform, G.loginName)); // the configuration reply clears the name

        // Counted once its reply is in: the request may still be on its way to the server before that.
        NextResult();
        // One request comes from SignIn and the second from the deletion.
        Assert.Equal(2, Server.RequestsTo(InitConfigs.Path).Count);
        Assert.Equal("", G.loginName);
        Assert.Equal("QQ", G.platform);
    }

    /// <summary>
    /// The second column is the expected alert; null means that none is shown, as for a reply that
    /// is not JSON.
    /// </summary>
    public static TheoryData<string, string?> DeleteFailures => new()
    {
        { "refused", "登录已失效，请重新登录" },
        { "empty", SelfSDK.DeleteEmptyText },
        { "not JSON", null },
    };

    [Theory]
    [MemberData(nameof(DeleteFailures))]
    public void A_failed_deletion_alerts_as_its_reply_says_and_changes_nothing(string reply, string? alert)
    {
        SignIn();
        var uid = G.uid;
        switch (reply)
        {
            case "refused": Server.FailWith(DeletePath, AccountServerStandIn.NotSignedInCode, "登录已失效，请重新登录"); break;
            case "empty": Server.BreakReplies(DeletePath, BrokenReply.Empty); break;
            case "not JSON": Server.BreakReplies(DeletePath, BrokenReply.NotJson); break;
        }
        bool done = false;

        Sdk.DeleteAccount(G.platform, G.platform_openid, G.platform_unionid, () => done = true);
        NextResult();
        Run.Frame();

        Assert.False(done);
        Assert.False(SpinnerShown);
        Assert.Equal(alert is null ? [] : [alert], Alerts);
        Assert.Equal(uid, G.uid);
        // The single request is the one SignIn caused; a failed deletion must not ask for the
        // configuration again.
        Assert.Single(Server.RequestsTo(InitConfigs.Path));
    }

    [Fact]
    public void A_deletion_without_a_reply_keeps_the_account_and_its_spinner_closes_on_its_own()
    {
        SignIn();
        var uid = G.uid;
        Server.AnswerStatus(DeletePath, 502);
        bool done = false;

        Sdk.DeleteAccount(G.platform, G.platform_openid, G.platform_unionid, () => done = true);
        NextResult();
        // Unlike the failed replies in the test above, an HTTP error leaves the spinner up once it
        // has been handled.
        Assert.True(SpinnerShown);
        Assert.Equal(["服务器异常, Code: 502"], Tips);
        // Runs 660 frames with no further reply, so only the spinner's own time limit can close
        // it.
        Run.Frames(11 * 60);

        Assert.False(SpinnerShown);
        Assert.False(done);
        Assert.Equal(uid, G.uid);
    }
}
