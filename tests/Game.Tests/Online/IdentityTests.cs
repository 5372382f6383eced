using Tower.AccountServer;
using Tower.Online;
using Tower.Platform;

namespace Tower.Game.Tests.Online;

/// <summary>The own server's identity check and the record of a platform check.</summary>
public sealed class IdentityTests : AccountTest
{
    private const string Path = "/api/idCardVerify";
    private const string Adult = "110101199001011234";
    private const string Minor = "110101201501011234";

    /// <summary>
    /// Set only by the callbacks and false at the start of each test, so false also means "not
    /// called".
    /// </summary>
    private bool success, forbidden;

    private (bool Success, bool Forbidden) Verify(string name, string number, bool withForbidden = true)
    {
        Sdk.IdCardVerify(name, number, 1, () => success = true, withForbidden ? () => forbidden = true : null);
        NextResult();
        // The extra frame lets an alert or tip raised by the result appear before the test looks
        // for it.
        Run.Frame();
        return (success, forbidden);
    }

    [Fact]
    public void An_accepted_identity_is_kept_saved_and_reported_and_never_logged()
    {
        Assert.True(Verify("张三丰", Adult).Success);
        Assert.True(G.idCardVerified);
        Assert.Equal(("张三丰", Adult), (G.idCardName, G.idCard));
        Assert.Equal(Adult, Stored("idCard", ""));
        var sent = Server.RequestsTo(Path).Single();
        Assert.Equal(FormKeys("idCardName", "idCard", "isNew", "device_id", "device_type"), sent.Keys);
        Assert.Equal("1", sent.Field("isNew"));
        Assert.True(Host.Log.Contains("[idCard] idCardVerify: {\"code\":0"));
        // The reply itself is logged, so this makes sure that neither the number nor the name
        // slips into that line or any other.
        AssertLogHolds_no(Adult, "张三丰");
        Assert.Empty(Alerts);
    }

    /// <summary>
    /// The server knows the identity but bars play at this hour. The identity is therefore kept and
    /// saved, while the success callback stays silent.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Accepted_but_not_allowed_to_play_alerts_and_its_OK_runs_the_forbidden_step_or_quits(bool withForbidden)
    {
        Assert.False(Verify("李小龙", Minor, withForbidden).Success);
        Assert.True(G.idCardVerified);
        Assert.Equal(Minor, Stored("idCard", ""));
        Assert.Equal(["你当前为未成年账号，当前时段无法进入游戏"], Alerts);

        // Nothing happens until the player confirms. With a forbidden callback the game goes on to
        // that step and must not quit; without one, OK closes the game.
        OpenAlert.OnClickOk();
        Run.Frame();
        Assert.Equal(withForbidden, forbidden);
        Assert.Equal(!withForbidden, Host.QuitRequested);
    }

    /// <summary>
    /// A refusal and an empty reply open an alert, whereas an unreadable reply or a bad status
    /// shows only a tip.
    /// </summary>
    public static TheoryData<string, string[], string[]> Failures => new()
    {
        { "refused", ["身份信息有误，请检查后重试"], [] },
        { "empty", [SelfSDK.IdCardEmptyText], [] },
        { "not JSON", [], [SelfSDK.IdCardBrokenText] },
        { "status 500", [], ["服务器异常, Code: 500"] },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_check_shows_its_message_and_keeps_no_identity(string reply, string[] alerts, string[] tips)
    {
        var number = Adult;
        switch (reply)
        {
            // The server needs no setting for this row: it turns the short number down by itself.
            case "refused": number = "123"; break;
            case "empty": Server.BreakReplies(Path, BrokenReply.Empty); break;
            case "not JSON": Server.BreakReplies(Path, BrokenReply.NotJson); break;
            case "status 500": Server.AnswerStatus(Path, 500); break;
        }

        Assert.Equal((false, false), Verify("张三丰", number));
        Assert.False(G.idCardVerified);
        Assert.Equal("", G.idCard);
        Assert.Equal(alerts, Alerts);
        Assert.Equal(tips, Tips);
        // Not even an empty record may be written after a failure.
        Assert.False(LoginRecordExists);
    }

    [Fact]
    public void The_record_of_a_platform_check_sends_its_fields_and_only_logs_the_reply()
    {
        // The empty open id must still be sent as a field, because the key set is compared in
        // full.
        Sdk.IdCardVerifyRecord("taptap", "", 18);
        NextResult();

        var sent = Server.RequestsTo("/api/idCardVerifyRecord").Single();
        Assert.Equal(FormKeys("device_id", "device_type", "antiAdditionPlatform", "antiAdditionOpenId", "ageRange"), sent.Keys);
        Assert.Equal(("taptap", "", "18"), (sent.Field("antiAdditionPlatform"), sent.Field("antiAdditionOpenId"), sent.Field("ageRange")));
        Assert.True(Host.Log.Contains("[idCard] idCardVerifyRecord: {\"code\":0"));
    }
}
