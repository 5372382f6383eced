using System.Text.Json;
using System.Text.Json.Nodes;
using Tower.Framework;
using Tower.Game;
using Tower.Platform.Net;

namespace Tower.Online;

/// <summary>
/// The advert side of a placement id sent by the server: the id in force, and taking a new one (the advert
/// manager sets it, preloads a video for it and stores it).
/// </summary>
public interface IVideoPlacement
{
    string CurrentVideoId { get; }
    void UseVideoId(string id);
}

/// <summary>
/// Asks the account server for the remote configuration and the signed-in account's state, and applies the
/// answer to <see cref="GlobalData"/>. Only a reply that applied whole reaches the caller, with its "configs".
/// Replies are applied in the order of their requests: one overtaken by a later request's reply changes
/// nothing, and one asked for another account (before a sign-in, a sign-out or a deletion) leaves the
/// account alone.
/// </summary>
public sealed class InitConfigs : MonoSingletonTemplate<InitConfigs>
{
    public const string Path = "/api/appInit2";

    /// <summary>Base address of the account server; empty means offline: nothing is sent.</summary>
    public string ServerAddress { get; set; } = "";

    /// <summary>Takes placement ids from the replies: the advert manager unless a test puts another.</summary>
    public IVideoPlacement? VideoPlacement { get; set; }

    private long sent;
    private long applied;

    protected override void OnInstanceCreate() => ServerAddress = GameSettings.Current.ServerAddress;

    public void DoInit(Action<JsonData>? callback = null)
    {
        Host.Log.Info("InitConfigs");
        if (string.IsNullOrEmpty(ServerAddress))
        {
            Host.Log.Info("[InitConfigs] no account server set; the configuration is not asked for");
            return;
        }
        var g = GlobalData.Instance;
        var device = Host.Device;
        var form = new Dictionary<string, object>
        {
            ["openid"] = g.openid,
            ["uid"] = g.uid,
            ["sid"] = g.sid,
            ["platform"] = g.platform,
            ["platform_openid"] = g.platform_openid,
            ["platform_unionid"] = g.platform_unionid,
            ["device_id"] = device.DeviceId,
            ["device_type"] = device.DeviceModel,
        };
        var request = new Asked(++sent, g.uid, g.sid);
        HttpHelper.Request(this, ServerAddress + Path, MethodType.POST, form, r => OnReply(r as string, callback, request), DownloadHanlderType.kHttpTEXT);
    }

    /// <summary>A request: its place in the order of sending and the account it asked about.</summary>
    private readonly record struct Asked(long Serial, int Uid, string Sid);

    private void OnReply(string? text, Action<JsonData>? callback, Asked request)
    {
        var log = Host.Log;
        if (string.IsNullOrEmpty(text))
        {
            log.Warning("[InitConfigs] the server sent an empty reply; nothing is applied");
            return;
        }
        log.Info(ServerReply.ForLog(text));
        if (!ServerReply.TryRead(text, out var reply, out var code, out var why))
        {
            log.Error("[InitConfigs] Error, " + why);
            return;
        }
        if (code != 0) return;

        var userinfo = reply["userinfo"];
        var configs = reply["configs"];
        if (userinfo.Exists && userinfo.Kind != JsonValueKind.Object)
        {
            log.Error("[InitConfigs] Error, \"userinfo\" is not an object");
            return;
        }
        if (configs.Kind != JsonValueKind.Object)
        {
            log.Error("[InitConfigs] Error, the reply has no \"configs\" object");
            return;
        }

        var g = GlobalData.Instance;
        if (request.Serial < applied)
        {
            log.Info("[InitConfigs] a reply overtaken by a later one; only its notices are used");
            Deliver(callback, configs);
            return;
        }
        applied = request.Serial;
        bool sameAccount = request.Uid == g.uid && request.Sid == g.sid;
        if (configs.Has("v"))
        {
            if (!ServerReply.TryBool(configs["v"], out var v)) { WrongType("configs.v"); return; }
            g.inReview = v;
        }
        if (configs.Has("idCardVerify"))
        {
            if (!ServerReply.TryBool(configs["idCardVerify"], out var verify)) { WrongType("configs.idCardVerify"); return; }
            g.idCardVerify = verify;
            g.idCardVerifyPlatform = configs.GetString("idCardVerifyPlatform");
        }
        if (configs.Has("toponVideoId")) CheckVideoAdId(configs.GetString("toponVideoId"));

        if (!sameAccount)
        {
            log.Info("[InitConfigs] a reply asked for another account; the account stays as it is");
            Deliver(callback, configs);
            return;
        }

        // The reply's balance and privileges replace the local ones.
        g.GEM = 0;
        g.privilege.Clear();
        bool signedIn = false;
        if (userinfo.Exists)
        {
            if (userinfo.Has("GEM"))
            {
                if (!ServerReply.TryInt(userinfo["GEM"], out var gem)) { WrongType("userinfo.GEM"); return; }
                g.GEM = gem;
            }
            if (userinfo.Has("login") && !ServerReply.TryBool(userinfo["login"], out signedIn)) { WrongType("userinfo.login"); return; }
            if (userinfo.Has("privilege"))
            {
                if (userinfo["privilege"].Kind != JsonValueKind.Array) { WrongType("userinfo.privilege"); return; }
                ServerReply.MergePrivileges(g, userinfo["privilege"]);
            }
        }
        if (!signedIn)
        {
            g.ClearSession();
            g.loginName = "";
            SaveManager.Instance?.SaveLoginInfo();
        }
        // The account's own balance settles what a kill left of its purchases.
        else if (userinfo.Has("GEM")) StorePurchases.SettleInterrupted(g.uid, g.GEM);

        Deliver(callback, configs);
    }

    private void Deliver(Action<JsonData>? callback, JsonData configs)
    {
        if (callback is null) return;
        try
        {
            callback(configs);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A screen's fault must not take the reply step down with it.
            Host.Log.Error("[InitConfigs] Error, the configuration's receiver failed: " + e.Message);
        }
    }

    /// <summary>A new, non-empty placement id goes to the advert side; the same or an empty one changes nothing.</summary>
    public void CheckVideoAdId(string id)
    {
        if (string.IsNullOrEmpty(id)) return;
        var ads = VideoPlacement ?? AdSDKManager.Instance;
        if (id == ads.CurrentVideoId) return;
        try
        {
            ads.UseVideoId(id);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Host.Log.Error("[InitConfigs] Error, the video placement id could not be applied: " + e.Message);
        }
    }

    private void WrongType(string key) => Host.Log.Error($"[InitConfigs] Error, \"{key}\" has the wrong type");
}
