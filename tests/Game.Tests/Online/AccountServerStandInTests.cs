using Tower.AccountServer;
using Tower.Platform.Net;

namespace Tower.Game.Tests.Online;

/// <summary>The stand-in other tests lean on: it must refuse what the real server refuses and answer each path plausibly.</summary>
public sealed class AccountServerStandInTests : OnlineTest
{
    private const string Path = "/api/appInit2";

    private static List<KeyValuePair<string, string>> SignedForm(params (string Key, string Value)[] extra)
    {
        var fields = new List<KeyValuePair<string, string>>
        {
            new("system", "Desktop"), new("version", "1.0.0"), new("packageName", "com.quenvale.tower"), new("channel", "Quenvale"), new("_ts", "123"),
        };
        fields.AddRange(extra.Select(e => new KeyValuePair<string, string>(e.Key, e.Value)));
        // The hash is taken over the fields before it and added last, so a later change to a field
        // makes it stale unless the form is signed again.
        fields.Add(new("hash", Signature.Hash(fields)));
        return fields;
    }

    /// <summary>
    /// Steps frames until the callback has set the result. A refusal also arrives with status 200;
    /// it is the code in the body that tells it apart.
    /// </summary>
    private JsonData RawPost(List<KeyValuePair<string, string>> fields)
    {
        HttpResult? result = null;
        Http.PostForm(Url(Path), fields, r => result = r);
        FramesUntil(() => result is not null);
        Assert.Equal(200, result!.StatusCode);
        return result.Json();
    }

    /// <summary>
    /// The first value picks the fault in the switch below and has to match a case there; otherwise
    /// the form would go out unspoiled.
    /// </summary>
    public static TheoryData<string, int, string> Refusals => new()
    {
        { "hash of other fields", AccountServerStandIn.BadSignatureCode, "签名错误" },
        { "value changed after signing", AccountServerStandIn.BadSignatureCode, "签名错误" },
        { "no hash", AccountServerStandIn.BadSignatureCode, "签名错误" },
        { "no channel", AccountServerStandIn.MissingFieldCode, "缺少参数 channel" },
        { "time stamp not a number", AccountServerStandIn.MissingFieldCode, "参数错误 _ts" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_request_with_a_bad_signature_or_missing_common_field_is_refused(string fault, int code, string msg)
    {
        var fields = SignedForm(("uid", "7"));
        // Looks the index up afresh at each use, because removing a field shifts those after it.
        int at(string key) => fields.FindIndex(f => f.Key == key);
        switch (fault)
        {
            // A proper hash, but of a form with uid 8, sent with uid 7.
            case "hash of other fields": fields[at("hash")] = new("hash", Signature.Hash(SignedForm(("uid", "8")))); break;
            case "value changed after signing": fields[at("uid")] = new("uid", "8"); break;
            case "no hash": fields.RemoveAt(at("hash")); break;
            // Signed again after the removal, so that the refusal is for the missing field and not
            // for a stale hash.
            case "no channel": fields.RemoveAt(at("channel")); fields[at("hash")] = new("hash", Signature.Hash(fields)); break;
            case "time stamp not a number": fields[at("_ts")] = new("_ts", "12a"); fields[at("hash")] = new("hash", Signature.Hash(fields)); break;
        }

        var reply = RawPost(fields);

        Assert.Equal((code, msg), (reply.GetInt("code"), reply.GetString("msg")));
        Assert.False(reply.Has("configs"));
    }

    [Fact]
    public void A_well_signed_request_is_answered()
    {
        var reply = RawPost(SignedForm(("uid", "0")));
        // The fallback of -1 keeps a reply without a code from passing as 0.
        Assert.Equal(0, reply.GetInt("code", -1));
        Assert.Equal(Url("/pic/rec.png"), reply["configs"]["rec"][0].GetString("icon"));
    }

    [Fact]
    public void An_account_signs_in_buys_and_is_deleted_with_the_fields_the_game_reads()
    {
        JsonData post(string path, Dictionary<string, object> form)
        {
            var reply = JsonData.Parse(Post(path, form));
            Assert.True(reply.IsValid, reply.ToString());
            return reply;
        }

        var login = post("/api/appLogin", new()
        {
            ["platform"] = "QQ", ["platform_openid"] = "qq-1", ["platform_unionid"] = "", ["name"] = "勇士", ["icon"] = "",
            ["device_id"] = "d", ["device_type"] = "t", ["extra_info"] = "",
        });
        Assert.Equal(0, login.GetInt("code", -1));
        int uid = login.GetInt("uid");
        string sid = login.GetString("sid");
        Assert.True(uid > 0 && sid.Length > 0 && login.GetString("openid").Length > 0);
        // Builds a form with the uid and sid of the sign-in; a pair given in more replaces a field
        // of the same name.
        Dictionary<string, object> account(params (string, object)[] more)
        {
            var form = new Dictionary<string, object> { ["uid"] = uid, ["sid"] = sid, ["device_id"] = "d" };
            foreach (var (k, v) in more) form[k] = v;
            return form;
        }

        var init = post("/api/appInit2", account());
        Assert.True(init["userinfo"].GetBool("login"));
        Assert.Equal(0, init["userinfo"].GetInt("GEM", -1));

        // The new account has 0 gems, so this purchase is refused with code 7. The same purchase
        // goes through below once the gift code has added 100.
        Assert.Equal(7, post("/api/storeBuy", account(("store_id", 101))).GetInt("code"));
        var gift = post("/api/useCdKey", account(("cdkey", "TOWER666")));
        Assert.Equal(100, gift.GetInt("GEM"));
        // A gift code works once per account; the second try gives code 5.
        Assert.Equal(5, post("/api/useCdKey", account(("cdkey", "TOWER666"))).GetInt("code"));

        var list = post("/api/storeList", account());
        Assert.True(list["list"]["iap"].Count > 0 && list["list"]["gem"].Count > 0 && list.Has("help"));
        // Item 101 costs 30 gems: 100 - 30 = 70.
        Assert.Equal(70, post("/api/storeBuy", account(("store_id", 101))).GetInt("GEM"));
        Assert.True(post("/api/storeCheck", account(("store_id", 104))).GetBool("canShow"));
        Assert.Equal(0, post("/api/storeAdShow", account(("store_id", 104))).GetInt("code", -1));

        var order = post("/api/storeOrder", account(("sdk", "pay"), ("store_id", 4)));
        Assert.Equal("tower.adfree", order.GetString("sdk_product_id"));
        // The order id comes from the storeOrder reply, so the order must be placed before it can
        // be verified.
        var paid = post("/api/storeOrderVerify", account(("order_id", order.GetString("order_id")), ("receipt", "r")));
        Assert.Equal("zarnix_adfree", paid["privilege"][0].AsString());

        var id = post("/api/idCardVerify", new() { ["idCardName"] = "张三", ["idCard"] = "110101199001011234", ["isNew"] = 1, ["device_id"] = "d", ["device_type"] = "t" });
        Assert.Equal((0, "张三", true), (id.GetInt("code", -1), id.GetString("name"), id.GetBool("canPlay")));

        Assert.Equal(0, post("/api/accountDelete", account(("openid", ""), ("platform", "QQ"), ("platform_openid", "qq-1"), ("platform_unionid", ""), ("device_type", "t"))).GetInt("code", -1));
        // The old uid and sid are sent again and must no longer count as signed in. The fallback
        // is true, so a missing field fails the check.
        Assert.False(post("/api/appInit2", account())["userinfo"].GetBool("login", true));
        Assert.Equal(AccountServerStandIn.NotSignedInCode, post("/api/storeBuy", account(("store_id", 101))).GetInt("code"));
        // Looks back over the requests the server recorded, so a badly signed one fails here even
        // if its reply looked right.
        Assert.All(Server.Requests, r => Assert.True(r.SignatureValid));
    }

    [Fact]
    public void Every_path_the_game_posts_to_answers_with_code_and_msg()
    {
        foreach (var path in AccountServerStandIn.Paths)
        {
            // Sends no uid or sid, so paths that need an account may refuse; the test asks for a
            // code and a msg, not for success.
            var reply = JsonData.Parse(Post(path, new() { ["device_id"] = "d" }));
            Assert.True(reply.Has("code") && reply.Has("msg"), path + ": " + reply);
        }
    }

    [Fact]
    public void Fields_laid_over_a_reply_merge_into_its_objects()
    {
        // Tips goes into the existing configs object and extra is added at the top level. The rec
        // list must still have its one entry, which it would lose if configs were replaced whole.
        Server.AddToReplies(Path, "{\"configs\":{\"tips\":\"维护公告\"},\"extra\":1}");
        var reply = JsonData.Parse(Post(Path, new() { ["uid"] = 0 }));
        Assert.Equal(("维护公告", 1, 1), (reply["configs"].GetString("tips"), reply.GetInt("extra"), reply["configs"]["rec"].Count));
    }
}
