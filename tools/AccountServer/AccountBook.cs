/*
 * Answers account and store API calls with JSON built from data held in memory, so accounts and
 * orders last only as long as the instance. Answer picks a handler by path; handlers that change a
 * signed-in account are reached through WithAccount, which uses Find to match the form's uid and
 * sid. A login must therefore come first, since it issues the sid. Paid packs take two calls: one
 * to open an order, one to verify it and credit the gems. Replies start from Ok or Refuse, and
 * handlers add their own fields to them.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Tower.AccountServer;

/// <summary>
/// The stand-in's accounts, catalogue and gift codes, and its answer to each path. Enough to play against:
/// signing in makes an account, purchases cost gems, gift codes and videos give some. Not thread-safe: the
/// stand-in calls it under its lock.
/// </summary>
internal sealed class AccountBook
{
    /// <summary>
    /// Taken from the server class so that both use the same number, 3.
    /// </summary>
    public const int NotSignedIn = AccountServerStandIn.NotSignedInCode;

    private sealed class Account
    {
        public required int Uid;
        public required string Openid;
        public required string Platform;
        public required string PlatformOpenid;
        /// <summary>
        /// Replaced at each login; Find never matches an account whose sid is empty.
        /// </summary>
        public string Sid = "";
        public int Gems;
        public readonly List<string> Privileges = new();
        public readonly HashSet<string> UsedCodes = new();
        /// <summary>
        /// Keyed by store id; a missing id counts as zero watched.
        /// </summary>
        public readonly Dictionary<int, int> VideosWatched = new();
    }

    /// <summary>
    /// A negative Price marks a pack paid by video, which StoreOrder won't sell. Limit caps the
    /// videos for such a pack, and 0 means no cap.
    /// </summary>
    private sealed record Pack(int Id, string ProductId, double Price, string PriceShow, string Desc, int Gems, int Bonus, string Image, int Limit, string? Privilege);
    /// <summary>A gem item; one paid by video (negative price) is settled in <paramref name="VideoGems"/> gems.</summary>
    private sealed record GemItem(int Id, int Price, string Desc, int Bonus, string Stage, string EffectType, int EffectNum, string Image,
        int Limit, string? Privilege, int VideoGems = 0);

    // The icons name the game's own sprites.
    private static readonly Pack[] packs =
    {
        new(1, "tower.gem60", 6, "¥6", "", 60, 0, "Sprites/UI/icon_gem", 0, null),
        new(2, "tower.gem330", 30, "¥30", "", 330, 10, "Sprites/UI/icon_gem", 0, null),
        new(3, "", -1, "免费", "", 10, 0, "Sprites/UI/icon_gem", 3, null),
        new(4, "tower.adfree", 12, "¥12", "永久去除广告", 0, 0, "Sprites/Items/teleporter", 0, "zarnix_adfree"),
    };

    /// <summary>
    /// Ids must not overlap those in packs: VideoLimit and StoreAdShow take one store id and search
    /// packs first, so a shared id could settle the wrong entry.
    /// </summary>
    private static readonly GemItem[] gemItems =
    {
        new(101, 30, "金币 +300", 0, "out|zarnix", "GOLD", 300, "Sprites/UI/icon_gold", 0, null),
        new(102, 50, "攻击 +5", 10, "zarnix", "ATK", 5, "Sprites/UI/icon_atk", 0, null),
        new(103, 50, "防御 +5", 10, "zarnix", "DEF", 5, "Sprites/UI/icon_def", 0, null),
        new(104, -1, "看视频领 5 魔晶", 0, "out|zarnix", "", 0, "Sprites/UI/icon_gem", 3, null, VideoGems: 5),
        new(105, 200, "会员（去除广告）", 0, "out|zarnix", "", 0, "Sprites/UI/icon_level", 0, "zarn_vip"),
        new(106, 20, "黄钥匙 +1", 0, "zarnix", "KEY1", 1, "Sprites/UI/icon_key_yellow", 0, null),
    };

    /// <summary>
    /// Keys must be upper case, because UseCdKey converts the typed code to upper case before the
    /// lookup.
    /// </summary>
    private static readonly Dictionary<string, (int Gems, string? Privilege)> giftCodes = new()
    {
        ["TOWER666"] = (100, null),
        ["ZARNVIP8"] = (0, "zarn_vip"),
    };

    private readonly Dictionary<int, Account> accounts = new();
    /// <summary>
    /// Paid orders stay here with Paid set, which is how a second verification of the same order is
    /// recognised and refused.
    /// </summary>
    private readonly Dictionary<string, (int Uid, int PackId, bool Paid)> orders = new();
    /// <summary>
    /// Only ever counts up, so a deleted account's uid, and any order still carrying it, never
    /// passes to a new account. It must stay above 0, since AppInit reads uid 0 as no account.
    /// </summary>
    private int nextUid = 10001;
    private int nextOrder = 1;

    /// <summary>Where the stand-in serves its pictures, for the configuration's recommended game.</summary>
    public string PictureBase { get; set; } = "";

    /// <summary>Gems a new account starts with, for manual play.</summary>
    public int StartGems { get; set; }

    /// <summary>The balance of an account; null when there is none of that uid.</summary>
    public int? GemsOf(int uid) => accounts.TryGetValue(uid, out var a) ? a.Gems : null;

    /// <summary>
    /// Paths match exactly. A new path must also go into AccountServerStandIn.Paths, or the server
    /// refuses it before asking here. StoreList and StoreCheck take the result of Find directly and
    /// so also answer callers who are not signed in.
    /// </summary>
    public JsonObject Answer(string path, IReadOnlyDictionary<string, string> f) => path switch
    {
        "/api/appInit2" => AppInit(f),
        "/api/appLogin" => Login(f),
        "/api/accountDelete" => WithAccount(f, DeleteAccount),
        "/api/idCardVerify" => IdCardVerify(f),
        "/api/idCardVerifyRecord" => Ok("记录成功"),
        "/api/useCdKey" => WithAccount(f, a => UseCdKey(a, f)),
        "/api/storeList" => StoreList(Find(f)),
        "/api/storeBuy" => WithAccount(f, a => StoreBuy(a, Int(f, "store_id"))),
        "/api/storeCheck" => StoreCheck(Find(f), Int(f, "store_id")),
        "/api/storeAdShow" => WithAccount(f, a => StoreAdShow(a, Int(f, "store_id"))),
        "/api/storeOrder" => WithAccount(f, a => StoreOrder(a, Int(f, "store_id"))),
        "/api/storeOrderVerify" => WithAccount(f, a => StoreOrderVerify(a, Text(f, "order_id"), Text(f, "receipt"))),
        "/api/reportAdStart" or "/api/reportAdFinish" => Ok("ok"),
        _ => Refuse(404, "没有这个接口"),
    };

    // ---------------------------------------------------------------- accounts

    private JsonObject AppInit(IReadOnlyDictionary<string, string> f)
    {
        var reply = Ok("ok");
        reply["configs"] = new JsonObject
        {
            ["v"] = false,
            ["idCardVerify"] = false,
            ["idCardVerifyPlatform"] = "taptap",
            ["toponVideoId"] = "",
            // The title screen's notices: an update notice with its page, and a plain notice.
            ["updateTips"] = "",
            ["updateUrl"] = "",
            ["tips"] = "欢迎来到塔中，祝你登顶顺利！",
            ["tipsUrl"] = "",
            ["rec"] = new JsonArray(new JsonObject
            {
                ["name"] = "勇者之塔 2",
                ["icon"] = PictureBase + "/pic/rec.png",
                ["url"] = "https://quenvale.example/games/1",
            }),
        };
        // A missing or unreadable uid parses as 0 and gets no userinfo at all. A positive uid with
        // an outdated sid gets userinfo with login false, so the two cases can be told apart.
        if (Int(f, "uid") > 0)
        {
            var a = Find(f);
            reply["userinfo"] = a is null
                ? new JsonObject { ["login"] = false }
                : new JsonObject { ["login"] = true, ["GEM"] = a.Gems, ["privilege"] = Privileges(a) };
        }
        return reply;
    }

    /// <summary>
    /// An account is identified by platform and platform_openid together; the first login with a
    /// new pair creates it, later ones find it again. After a deletion the same pair gets a new uid
    /// and starts over with StartGems.
    /// </summary>
    private JsonObject Login(IReadOnlyDictionary<string, string> f)
    {
        var platform = Text(f, "platform");
        var platformOpenid = Text(f, "platform_openid");
        if (platform.Length == 0 || platformOpenid.Length == 0) return Refuse(2, "缺少平台账号");
        var a = accounts.Values.FirstOrDefault(x => x.Platform == platform && x.PlatformOpenid == platformOpenid);
        if (a is null)
        {
            a = new Account { Uid = nextUid++, Openid = NewId(), Platform = platform, PlatformOpenid = platformOpenid, Gems = StartGems };
            accounts[a.Uid] = a;
        }
        // Issuing a new sid ends the earlier session: requests still sending the old one fail in
        // Find and get NotSignedIn.
        a.Sid = NewId();
        var reply = Ok("登录成功");
        reply["uid"] = a.Uid;
        reply["openid"] = a.Openid;
        reply["sid"] = a.Sid;
        return reply;
    }

    /// <summary>
    /// Removal also ends the session, because Find no longer finds the uid.
    /// </summary>
    private JsonObject DeleteAccount(Account a)
    {
        accounts.Remove(a.Uid);
        return Ok("账号已注销");
    }

    /// <summary>Accepts an 18-character number whose birth date lies in it; minors may not play.</summary>
    private static JsonObject IdCardVerify(IReadOnlyDictionary<string, string> f)
    {
        var name = Text(f, "idCardName").Trim();
        var number = Text(f, "idCard").Trim();
        // The length test must come before Substring, which would throw on a shorter number.
        // Characters 7 to 14 hold the date: 20000102 there means 2 January 2000, while 20000230
        // fails to parse and is refused.
        if (name.Length < 2 || number.Length != 18
            || !DateTime.TryParseExact(number.Substring(6, 8), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var born))
            return Refuse(4, "身份信息有误，请检查后重试");
        // The eighteenth birthday itself counts as adult, by the UTC date. AddYears moves 29
        // February to the 28th when the target year is not a leap year. A minor still gets code 0;
        // canPlay carries the verdict.
        bool adult = born.AddYears(18) <= DateTime.UtcNow.Date;
        var reply = Ok("实名认证成功");
        reply["idCard"] = number;
        reply["name"] = name;
        reply["canPlay"] = adult;
        reply["disableMsg"] = adult ? "" : "你当前为未成年账号，当前时段无法进入游戏";
        return reply;
    }

    // ---------------------------------------------------------------- store

    private static JsonObject UseCdKey(Account a, IReadOnlyDictionary<string, string> f)
    {
        // Trimming and upper-casing let " tower666 " match TOWER666.
        var code = Text(f, "cdkey").Trim().ToUpperInvariant();
        if (!giftCodes.TryGetValue(code, out var gift)) return Refuse(6, "礼包码无效");
        // Add both tests and records the use, per account, so another account can still redeem the
        // same code. Unknown codes are refused earlier and never recorded.
        if (!a.UsedCodes.Add(code)) return Refuse(5, "礼包码已使用");
        a.Gems += gift.Gems;
        Grant(a, gift.Privilege);
        return Balance(a, "礼包码使用成功", withPrivileges: true);
    }

    /// <summary>
    /// Without an account the catalogue is still listed, with a balance of 0.
    /// </summary>
    private static JsonObject StoreList(Account? a)
    {
        var reply = Ok("ok");
        reply["GEM"] = a?.Gems ?? 0;
        reply["help"] = "魔晶可在商店购买道具。<color=#8077ff>看视频</color>的商品每日有次数限制。";
        reply["list"] = new JsonObject
        {
            ["iap"] = new JsonArray(packs.Select(p => (JsonNode)new JsonObject
            {
                ["id"] = p.Id, ["product_id"] = p.ProductId, ["price"] = p.Price, ["priceShow"] = p.PriceShow, ["desc"] = p.Desc,
                ["gem"] = p.Gems, ["bonus"] = p.Bonus, ["image"] = p.Image, ["limit"] = p.Limit,
            }).ToArray()),
            ["gem"] = new JsonArray(gemItems.Select(g => (JsonNode)new JsonObject
            {
                // Privilege and VideoGems are not sent; they are applied when the item is bought
                // or its video settled.
                ["id"] = g.Id, ["price"] = g.Price, ["desc"] = g.Desc, ["bonus"] = g.Bonus, ["stage"] = g.Stage,
                ["effectType"] = g.EffectType, ["effectNum"] = g.EffectNum, ["image"] = g.Image, ["limit"] = g.Limit,
            }).ToArray()),
            ["iap_url"] = new JsonObject { ["text"] = "充值遇到问题？点此联系我们", ["url"] = "https://quenvale.example/support" },
            ["cdkey"] = new JsonObject { ["text"] = "礼包码" },
        };
        return reply;
    }

    private static JsonObject StoreBuy(Account a, int storeId)
    {
        var item = gemItems.FirstOrDefault(g => g.Id == storeId);
        // Video items are refused here: subtracting a price of -1 would add a gem.
        if (item is null || item.Price < 0) return Refuse(8, "商品不存在");
        // A balance equal to the price is enough: 50 gems buy item 102 and leave 0, while 49 are
        // refused.
        if (a.Gems < item.Price) return Refuse(7, "魔晶不足");
        a.Gems -= item.Price;
        Grant(a, item.Privilege);
        return Balance(a, "购买成功", withPrivileges: true);
    }

    /// <summary>
    /// Only reads the count; StoreAdShow raises it. An exhausted limit still replies with code 0,
    /// and canShow tells the result.
    /// </summary>
    private static JsonObject StoreCheck(Account? a, int storeId)
    {
        var limit = VideoLimit(storeId);
        if (limit is null) return Refuse(8, "商品不存在");
        int watched = a?.VideosWatched.GetValueOrDefault(storeId) ?? 0;
        bool canShow = limit == 0 || watched < limit;
        var reply = Ok(canShow ? "" : "今日次数已用完");
        reply["canShow"] = canShow;
        return reply;
    }

    private static JsonObject StoreAdShow(Account a, int storeId)
    {
        var limit = VideoLimit(storeId);
        if (limit is null) return Refuse(8, "商品不存在");
        int watched = a.VideosWatched.GetValueOrDefault(storeId);
        // Repeats the limit test of StoreCheck, as a caller may skip that call. With a limit of 3,
        // counts 0, 1 and 2 pass and the fourth video is refused.
        if (limit > 0 && watched >= limit) return Refuse(9, "今日次数已用完");
        // Counted in the same call that pays: pack 3 gives 10 gems, item 104 gives 5.
        a.VideosWatched[storeId] = watched + 1;
        // Whatever is paid by video is settled here, in gems.
        a.Gems += packs.FirstOrDefault(p => p.Id == storeId)?.Gems ?? gemItems.FirstOrDefault(g => g.Id == storeId)?.VideoGems ?? 0;
        return Balance(a, "购买成功", withPrivileges: false);
    }

    private JsonObject StoreOrder(Account a, int storeId)
    {
        // Only packs with a positive price can be ordered; pack 3, paid by video, is refused.
        var pack = packs.FirstOrDefault(p => p.Id == storeId && p.Price > 0);
        if (pack is null) return Refuse(8, "商品不存在");
        // Padded to eight digits, so the first order is T00000001.
        var orderId = "T" + (nextOrder++).ToString("D8", CultureInfo.InvariantCulture);
        orders[orderId] = (a.Uid, pack.Id, false);
        var reply = Ok("ok");
        reply["order_id"] = orderId;
        reply["sdk_product_id"] = pack.ProductId;
        return reply;
    }

    private JsonObject StoreOrderVerify(Account a, string orderId, string receipt)
    {
        // The order must exist, belong to this account and be unpaid, and the receipt must not be
        // empty. Each failure gives the same code 10.
        if (!orders.TryGetValue(orderId, out var order) || order.Uid != a.Uid || order.Paid || receipt.Length == 0)
            return Refuse(10, "订单无效");
        // The tuple is a value, so the changed copy must be written back; without that the order
        // could be credited again.
        orders[orderId] = order with { Paid = true };
        // First finds a match because StoreOrder took the id from this same array.
        var pack = packs.First(p => p.Id == order.PackId);
        a.Gems += pack.Gems;
        Grant(a, pack.Privilege);
        return Balance(a, "支付成功", withPrivileges: true);
    }

    /// <summary>The video limit of a video-paid item or pack; null when the id names none.</summary>
    private static int? VideoLimit(int storeId) =>
        packs.FirstOrDefault(p => p.Id == storeId && p.Price < 0)?.Limit ?? gemItems.FirstOrDefault(g => g.Id == storeId && g.Price < 0)?.Limit;

    // ---------------------------------------------------------------- helpers

    private JsonObject WithAccount(IReadOnlyDictionary<string, string> f, Func<Account, JsonObject> answer)
    {
        // Handlers passed in here can rely on a non-null account.
        var a = Find(f);
        return a is null ? Refuse(NotSignedIn, "登录已失效，请重新登录") : answer(a);
    }

    /// <summary>The signed-in account the form names by "uid" and "sid".</summary>
    private Account? Find(IReadOnlyDictionary<string, string> f) =>
        accounts.TryGetValue(Int(f, "uid"), out var a) && a.Sid.Length > 0 && a.Sid == Text(f, "sid") ? a : null;

    /// <summary>
    /// Null means nothing to grant, and a privilege already held is not added twice.
    /// </summary>
    private static void Grant(Account a, string? privilege)
    {
        if (privilege is not null && !a.Privileges.Contains(privilege)) a.Privileges.Add(privilege);
    }

    /// <summary>
    /// Reads the account as it is now, so callers must change gems and privileges first.
    /// </summary>
    private static JsonObject Balance(Account a, string msg, bool withPrivileges)
    {
        var reply = Ok(msg);
        reply["GEM"] = a.Gems;
        if (withPrivileges) reply["privilege"] = Privileges(a);
        return reply;
    }

    /// <summary>
    /// Builds new nodes on each call, since a JsonNode can have only one parent.
    /// </summary>
    private static JsonArray Privileges(Account a) => new(a.Privileges.Select(p => (JsonNode)JsonValue.Create(p)!).ToArray());

    /// <summary>
    /// Code 0 means success. The object is new each time, so callers may add fields to it.
    /// </summary>
    public static JsonObject Ok(string msg) => new() { ["code"] = 0, ["msg"] = msg };

    /// <summary>
    /// The server class also uses this for its own refusals.
    /// </summary>
    public static JsonObject Refuse(int code, string msg) => new() { ["code"] = code, ["msg"] = msg };

    /// <summary>
    /// A missing field reads as an empty string, so callers test the length, not null.
    /// </summary>
    private static string Text(IReadOnlyDictionary<string, string> f, string key) => f.GetValueOrDefault(key) ?? "";

    /// <summary>
    /// Missing, malformed or overflowing numbers become 0, which matches no uid or store id, so the
    /// lookups simply miss.
    /// </summary>
    private static int Int(IReadOnlyDictionary<string, string> f, string key) =>
        int.TryParse(Text(f, key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>
    /// 32 hexadecimal digits without hyphens, used for both openid and sid.
    /// </summary>
    private static string NewId() => Guid.NewGuid().ToString("N");
}
