/*
 * Drives the gift-code, store and advert-report calls of the SDK against a server whose replies a
 * test can alter, and checks what reaches the balance, the privileges, the alerts, the tips and
 * the log. A table of requests feeds the theories on refusals, broken replies and transport
 * failures, which share one send helper; the remaining tests check what single calls answer. A
 * reply takes effect only once NextResult has run, so a test sends first, then takes the result,
 * then asserts. Where a balance or privilege matters, it is set after SignIn.
 */
using Tower.AccountServer;
using Tower.Online;
using Tower.Platform;
using Tower.Platform.Net;

namespace Tower.Game.Tests.Online;

/// <summary>Gift codes, the gem store and the advert reports against the stand-in.</summary>
public sealed class StoreTests : AccountTest
{
    /// <summary>Each store row: its path, whether it shows the spinner, how it shows a refusal, and how to send it.</summary>
    public sealed record Row(string Path, bool Spinner, bool AlertsRefusal, string? LogTag, Action<SelfSDK, Action> Send)
    {
        /// <summary>
        /// Replaces the record's generated text, which would spell out every property including the
        /// delegate, with the path alone.
        /// </summary>
        public override string ToString() => Path;
    }

    /// <summary>
    /// Callbacks that carry arguments are wrapped in lambdas that drop them, so that every row can
    /// be sent with a plain done action. A null LogTag means that no finish line is looked for in
    /// the log, and the order verification expects the same tag as the purchase.
    /// </summary>
    public static readonly Row[] Rows =
    {
        new("/api/useCdKey", true, true, "[UseCdKey] Finish: ", (s, done) => s.UseCdKey("TOWER666", done)),
        new("/api/storeList", false, false, "[StoreGetList] Finish: ", (s, done) => s.StoreGetList((_, _) => done())),
        new("/api/storeBuy", true, true, "[StoreBuy] Finish: ", (s, done) => s.StoreBuy(101, done)),
        new("/api/storeCheck", false, false, null, (s, done) => s.StoreCheck(104, (_, _) => done())),
        new("/api/storeAdShow", true, false, "[StoreADShow] Finish: ", (s, done) => s.StoreADShow(3, done)),
        new("/api/storeOrder", true, true, "[StoreOrder] Finish: ", (s, done) => s.StoreOrder("apple", 1, (_, _) => done())),
        new("/api/storeOrderVerify", true, true, "[StoreBuy] Finish: ", (s, done) => s.StoreOrderVerify("T00000001", "receipt", done)),
    };

    public static TheoryData<Row> AllRows() => new(Rows);

    /// <summary>
    /// Sends one row, takes its result and tells whether its callback ran. The spinner is checked
    /// between sending and taking the result, the only moment at which the request is still open.
    /// The extra frame gives a late callback the chance to be noticed before the flag is returned.
    /// </summary>
    private bool Send(Row row)
    {
        bool done = false;
        row.Send(Sdk, () => done = true);
        Assert.Equal(row.Spinner, SpinnerShown);
        NextResult();
        Run.Frame();
        return done;
    }

    [Theory]
    [MemberData(nameof(AllRows))]
    public void A_refusal_shows_the_servers_msg_in_the_rows_way_and_calls_nobody(Row row)
    {
        SignIn();
        // A balance that is neither zero nor a round reward, so that any write to it by a refused
        // request would show.
        G.GEM = 33;
        Server.FailWith(row.Path, 7, "魔晶不足");

        Assert.False(Send(row));

        Assert.False(SpinnerShown);
        // A refusal appears in exactly one place: for /api/storeBuy there is one alert and no tip,
        // for /api/storeList one tip and no alert.
        Assert.Equal(row.AlertsRefusal ? ["魔晶不足"] : [], Alerts);
        Assert.Equal(row.AlertsRefusal ? [] : ["魔晶不足"], Tips);
        Assert.Equal(33, G.GEM);
    }

    /// <summary>
    /// Pairs each row with both kinds of broken reply: 7 rows by 2 kinds give 14 cases.
    /// </summary>
    public static TheoryData<Row, BrokenReply> BrokenRows()
    {
        var data = new TheoryData<Row, BrokenReply>();
        foreach (var row in Rows)
            foreach (var kind in new[] { BrokenReply.Empty, BrokenReply.NotJson })
                data.Add(row, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(BrokenRows))]
    public void An_empty_or_unreadable_reply_is_logged_and_changes_and_shows_nothing(Row row, BrokenReply kind)
    {
        SignIn();
        G.GEM = 33;
        Server.BreakReplies(row.Path, kind);

        Assert.False(Send(row));

        Assert.False(SpinnerShown);
        Assert.Empty(Alerts);
        Assert.Empty(Tips);
        Assert.Equal(33, G.GEM);
        // The failure is silent for the player, so the error line with the request's path is the
        // trace that has to exist.
        Assert.True(Host.Log.Contains("[SelfSDK] " + row.Path, LogLevel.Error));
        if (row.LogTag is not null) Assert.True(Host.Log.Contains(row.LogTag));
    }

    [Theory]
    [MemberData(nameof(AllRows))]
    public void A_transport_failure_tips_and_calls_nobody(Row row)
    {
        Server.AnswerStatus(row.Path, 500);
        Assert.False(Send(row));
        Assert.Equal(["服务器异常, Code: 500"], Tips);
        // Unlike after a refusal, the spinner is expected to be as it was before the result: rows
        // that raised it still show it here.
        Assert.Equal(row.Spinner, SpinnerShown);
    }

    [Fact]
    public void A_gift_code_adds_its_gems_and_merges_privileges_without_copies_or_losses()
    {
        SignIn();
        // One privilege is also in the reply and one is known only locally. The reply names
        // zarnix_adfree twice, so a correct merge ends with three entries, the held ones first and
        // in their old order.
        G.privilege.AddRange(["zarn_vip", "local_only"]);
        Server.AddToReplies("/api/useCdKey", """{"privilege":["zarn_vip","zarnix_adfree","zarnix_adfree"]}""");
        bool done = false;

        Sdk.UseCdKey("TOWER666", () => done = true);
        NextResult();

        Assert.True(done);
        Assert.Equal(100, G.GEM);
        Assert.Equal(["zarn_vip", "local_only", "zarnix_adfree"], G.privilege);
        Assert.Equal("TOWER666", Server.RequestsTo("/api/useCdKey").Single().Field("cdkey"));
        // The code is as good as gems: it never reaches the log.
        Assert.True(Host.Log.Contains("[UseCdKey] a code of 8 characters"));
        AssertLogHolds_no("TOWER666");
    }

    [Fact]
    public void A_purchase_takes_the_new_balance_and_keeps_privileges_the_reply_lacks()
    {
        SignIn();
        // The code's 100 gems pay for the purchase below; the null shows that the callback may be
        // left out.
        Sdk.UseCdKey("TOWER666", null);
        NextResult();
        G.privilege.Add("zarn_vip");
        bool done = false;

        Sdk.StoreBuy(101, () => done = true);
        NextResult();

        Assert.True(done);
        // 100 from the code less 30 for item 101.
        Assert.Equal(70, G.GEM);
        Assert.Equal(["zarn_vip"], G.privilege);
        Assert.Equal("101", Server.RequestsTo("/api/storeBuy").Single().Field("store_id"));
    }

    [Theory]
    [InlineData(null, true, "魔晶可在商店")]
    [InlineData("""{"list":[1,2]}""", true, "魔晶可在商店")]
    [InlineData("""{"list":null,"help":null}""", false, "")]
    public void The_store_list_hands_over_an_object_or_nothing_and_the_help_text(string? extra, bool hasList, string helpStart)
    {
        // A null extra leaves the server's usual reply as it is; otherwise the given fields
        // override those of the same name.
        if (extra is not null) Server.AddToReplies("/api/storeList", extra);
        (bool called, JsonData? list, string help) got = default;

        Sdk.StoreGetList((l, h) => got = (true, l, h));
        NextResult();

        // The flag is checked by itself because a null list is a valid answer, which would
        // otherwise look the same as a callback that never ran.
        Assert.True(got.called);
        Assert.Equal(hasList, got.list.HasValue);
        // This holds for the reply with the array [1,2] too: the caller is still handed an object.
        if (hasList) Assert.Equal(System.Text.Json.JsonValueKind.Object, got.list!.Value.Kind);
        if (extra is null) Assert.True(got.list!.Value["gem"].Count > 0);
        Assert.StartsWith(helpStart, got.help);
    }

    [Theory]
    [InlineData(null, true, "")]
    [InlineData("""{"canShow":null,"msg":"今日次数已用完"}""", false, "今日次数已用完")]
    public void The_store_check_answers_its_flag_false_when_absent_and_the_msg(string? extra, bool canShow, string msg)
    {
        if (extra is not null) Server.AddToReplies("/api/storeCheck", extra);
        (bool, string)? got = null;

        Sdk.StoreCheck(104, (c, m) => got = (c, m));
        NextResult();

        // The tuple stays null until the callback runs, so this one comparison also proves the
        // call. A null canShow has to come out as false.
        Assert.Equal((canShow, msg), got);
    }

    [Fact]
    public void An_order_answers_its_ids_and_its_receipt_brings_the_gems()
    {
        SignIn();
        (string Order, string Product)? order = null;
        Sdk.StoreOrder("apple", 1, (o, p) => order = (o, p));
        NextResult();
        Assert.Equal("tower.gem60", order!.Value.Product);
        bool verified = false;

        // Verification needs the order id from the first answer, so the two requests cannot be
        // swapped or sent together.
        Sdk.StoreOrderVerify(order.Value.Order, "paid-receipt", () => verified = true);
        NextResult();

        Assert.True(verified);
        Assert.Equal(60, G.GEM);
    }

    [Fact]
    public void A_video_item_settles_its_gems_through_the_server()
    {
        SignIn();
        bool done = false;
        Sdk.StoreADShow(3, () => done = true);
        NextResult();
        Assert.True(done);
        Assert.Equal(10, G.GEM);
    }

    [Fact]
    public void The_advert_reports_send_their_fields_and_only_log_the_reply()
    {
        (G.openid, G.uid, G.sid) = ("op", 5, "s");
        // The identity was set by hand above instead of through SignIn, so the report's openid,
        // uid and sid have known sources.
        Sdk.ReportAdStart("order-1", "StoreAD_3", 8, "net", 0.125, "CNY", "CN", 2);
        NextResult();
        Sdk.ReportAdFinish("order-1");
        NextResult();

        var start = Server.RequestsTo("/api/reportAdStart").Single();
        Assert.Equal(FormKeys("openid", "uid", "sid", "device_id", "device_type", "order_id", "ad_from", "network_firm_id",
            "network_name", "revenue", "currency_type", "country", "segment_id"), start.Keys);
        // The revenue must travel with a decimal point and no rounding: 0.125 is sent as "0.125".
        Assert.Equal(("0.125", "8", "2"), (start.Field("revenue"), start.Field("network_firm_id"), start.Field("segment_id")));
        // The finish report names only the device and the order; the account and network fields
        // belong to the start report.
        Assert.Equal(FormKeys("device_id", "device_type", "order_id"), Server.RequestsTo("/api/reportAdFinish").Single().Keys);
        Assert.True(Host.Log.Contains("[ReportAd] Start: {\"code\":0"));
        Assert.True(Host.Log.Contains("[ReportAd] Finish: {\"code\":0"));
        Assert.Empty(Alerts);
        Assert.Empty(Tips);
    }
}
