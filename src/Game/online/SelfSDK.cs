using System.Text.Json.Nodes;
using Tower.Framework;
using Tower.Game;
using Tower.Platform.Net;

namespace Tower.Online;

/// <summary>
/// The client of the game's account server for everything but the configuration: sign-in, account deletion,
/// gift codes, the gem store, advert reports and identity verification. Each operation posts its form and
/// handles the reply on the main thread: it updates <see cref="GlobalData"/>, shows a refusal itself, and calls
/// its caller back only on success. Session ids and identity numbers never reach the log.
/// </summary>
public sealed partial class SelfSDK : MonoSingletonTemplate<SelfSDK>
{
    public const string LoggingIn = "登录中..";
    public const string LoginEmptyText = "登录失败，请重试";
    public const string LoginBrokenText = "登录失败，请过会重试";
    public const string DeleteEmptyText = "系统异常，请联系管理员";
    public const string IdCardEmptyText = "实名验证失败，请重试";
    public const string IdCardBrokenText = "实名验证失败，请过会重试";
    /// <summary>What every online action says when no account server is set.</summary>
    public const string OfflineText = "未设置服务器，游戏以离线模式运行";
    public const float SpinnerSeconds = 10f;
    public const float TipSeconds = 3f;

    // The minors' gate keeps its state here; the requests below keep none.
    public string antiAddictionUserIdentifier = "";
    public Action? antiAddictionOpenCallback;
    public Action? antiAddictionCloseCallback;
    public Action? antiAddictionSuccessCallback;

    /// <summary>Base address of the account server; empty plays offline.</summary>
    public string ServerAddress { get; set; } = "";

    public bool IsOffline => string.IsNullOrEmpty(ServerAddress);

    protected override void OnInstanceCreate() => ServerAddress = GameSettings.Current.ServerAddress;

    private enum Refusal { Alert, Tip }

    // ---------------------------------------------------------------- account

    /// <summary>Signs in with a platform's account; the callback gets "登录中..", then "" or the reason it failed.</summary>
    public void Login(string platform, string platform_openid, string platform_unionid, string login_name, string icon,
        string extra_info, Action<string>? callback)
    {
        Host.Log.Info("[SelfSDK] Login");
        if (IsOffline)
        {
            Host.Log.Info("[SelfSDK] no account server set; not signed in");
            callback?.Invoke(OfflineText);
            return;
        }
        var form = new Dictionary<string, object>
        {
            ["platform"] = platform,
            ["platform_openid"] = platform_openid,
            ["platform_unionid"] = platform_unionid,
            ["name"] = login_name,
            ["icon"] = icon,
            ["device_id"] = Host.Device.DeviceId,
            ["device_type"] = Host.Device.DeviceModel,
            ["extra_info"] = extra_info,
        };
        callback?.Invoke(LoggingIn);
        Send("/api/appLogin", form, text => OnLogin(text, platform, platform_openid, platform_unionid, login_name, icon, callback));
    }

    private void OnLogin(string text, string platform, string platform_openid, string platform_unionid, string login_name,
        string icon, Action<string>? callback)
    {
        if (string.IsNullOrEmpty(text))
        {
            callback?.Invoke(LoginEmptyText);
            return;
        }
        string? failure = null;
        if (!ServerReply.TryRead(text, out var reply, out var code, out var why)) failure = why;
        else if (code != 0)
        {
            callback?.Invoke(ServerText.Notice(reply.GetString("msg")));
            return;
        }
        else if (!ServerReply.TryInt(reply["uid"], out var uid)) failure = "the reply has no readable \"uid\"";
        else if (!reply.Has("openid") || !reply.Has("sid")) failure = "the reply lacks \"openid\" or \"sid\"";
        else
        {
            var openid = reply.GetString("openid");
            // The account and session ids are credentials: kept, never logged.
            Host.Log.Info($"[SelfSDK] Login openid: {ServerReply.Masked}, uid: {uid}, sid: {ServerReply.Masked}");
            var g = GlobalData.Instance;
            // Identity data belongs to the account it was verified for: another platform account must not send it.
            if (g.platform_openid.Length > 0 && (g.platform != platform || g.platform_openid != platform_openid))
            {
                g.idCard = "";
                g.idCardName = "";
                g.idCardVerified = false;
                Host.Log.Info("[SelfSDK] another account signed in; the previous account's identity data was cleared");
            }
            g.uid = uid;
            g.openid = openid;
            g.sid = reply.GetString("sid");
            g.platform = platform;
            g.platform_openid = platform_openid;
            g.platform_unionid = platform_unionid;
            g.loginName = login_name;
            g.loginIcon = icon;
            var save = SaveManager.Instance;
            if (save is null) failure = "no save manager to keep the sign-in";
            else
            {
                if (!save.SaveLoginInfo()) Host.Log.Error("[SelfSDK] the sign-in record could not be written");
                InitConfigs.Instance.DoInit(null);
                callback?.Invoke("");
                return;
            }
        }
        callback?.Invoke(LoginBrokenText);
        Host.Log.Error("[SelfSDK] Login Error, " + failure);
    }

    /// <summary>Deletes the account on the server; on success the ids, balance and privileges are cleared here too.</summary>
    public void DeleteAccount(string platform, string platform_openid, string platform_unionid, Action? callback)
    {
        if (TellOffline("/api/accountDelete")) return;
        var g = GlobalData.Instance;
        var form = new Dictionary<string, object>
        {
            ["uid"] = g.uid,
            ["sid"] = g.sid,
            ["openid"] = g.openid,
            ["platform"] = platform,
            ["platform_openid"] = platform_openid,
            ["platform_unionid"] = platform_unionid,
            ["device_id"] = Host.Device.DeviceId,
            ["device_type"] = Host.Device.DeviceModel,
        };
        ShowSpinner();
        Send("/api/accountDelete", form, text =>
        {
            UIManager.Instance?.closeLoading();
            if (string.IsNullOrEmpty(text))
            {
                UIManager.Instance?.Alert(DeleteEmptyText);
                return;
            }
            if (!ServerReply.TryRead(text, out var reply, out var code, out var why))
            {
                Host.Log.Error("[SelfSDK] DeleteAccount Error, " + why);
                return;
            }
            if (code != 0)
            {
                UIManager.Instance?.Alert(ServerText.Notice(reply.GetString("msg")));
                return;
            }
            GlobalData.Instance.ClearSession();
            SaveLogin();
            InitConfigs.Instance.DoInit(null);
            callback?.Invoke();
        });
    }

    // ---------------------------------------------------------------- gift codes and the gem store

    public void UseCdKey(string cdkey, Action? callback)
    {
        // A gift code is as good as gems: only its length is logged.
        Host.Log.Info($"[UseCdKey] a code of {cdkey.Length} characters");
        var g = GlobalData.Instance;
        var form = new Dictionary<string, object>
        {
            ["uid"] = g.uid,
            ["sid"] = g.sid,
            ["openid"] = g.openid,
            ["cdkey"] = cdkey,
            ["device_id"] = Host.Device.DeviceId,
            ["device_type"] = Host.Device.DeviceModel,
        };
        Ask("/api/useCdKey", form, spinner: true, "[UseCdKey] Finish: ", Refusal.Alert, reply =>
        {
            TakeGems(reply);
            ServerReply.MergePrivileges(GlobalData.Instance, reply["privilege"]);
            callback?.Invoke();
        });
    }

    /// <summary>The catalogue: "list" (an empty object when it is no object, null when absent) and the help text.</summary>
    public void StoreGetList(Action<JsonData?, string>? callback)
    {
        Ask("/api/storeList", StoreForm(), spinner: false, "[StoreGetList] Finish: ", Refusal.Tip, reply =>
        {
            TakeGems(reply);
            JsonData? list = null;
            if (reply.Has("list"))
                list = reply["list"].Node is JsonObject ? reply["list"] : JsonData.From(new JsonObject());
            callback?.Invoke(list, ServerText.Notice(reply.GetString("help")));
        });
    }

    /// <summary>Buys with gems; <paramref name="refused"/> runs, after the alert, when the server says no.</summary>
    public void StoreBuy(int store_id, Action? callback, Action? refused = null)
    {
        var form = StoreForm();
        form["store_id"] = store_id;
        Ask("/api/storeBuy", form, spinner: true, "[StoreBuy] Finish: ", Refusal.Alert, reply =>
        {
            TakeGems(reply);
            ServerReply.MergePrivileges(GlobalData.Instance, reply["privilege"]);
            callback?.Invoke();
        }, refused);
    }

    /// <summary>Whether a video-paid item may be shown now; the callback gets the flag and the server's text.</summary>
    public void StoreCheck(int store_id, Action<bool, string>? callback)
    {
        var form = StoreForm();
        form["store_id"] = store_id;
        Ask("/api/storeCheck", form, spinner: false, null, Refusal.Tip, reply =>
            callback?.Invoke(reply.GetBool("canShow"), ServerText.Notice(reply.GetString("msg"))));
    }

    public void StoreADShow(int store_id, Action? callback)
    {
        var form = StoreForm();
        form["store_id"] = store_id;
        Ask("/api/storeAdShow", form, spinner: true, "[StoreADShow] Finish: ", Refusal.Tip, reply =>
        {
            TakeGems(reply);
            callback?.Invoke();
        });
    }

    /// <summary>Opens a real-money order; the callback gets the server's order id and the channel's product id.</summary>
    public void StoreOrder(string sdk, int store_id, Action<string, string>? callback)
    {
        var form = StoreForm();
        form["sdk"] = sdk;
        form["store_id"] = store_id;
        Ask("/api/storeOrder", form, spinner: true, "[StoreOrder] Finish: ", Refusal.Alert, reply =>
            callback?.Invoke(reply.GetString("order_id"), reply.GetString("sdk_product_id")));
    }

    public void StoreOrderVerify(string order_id, string receipt, Action? callback)
    {
        var form = StoreForm();
        form["order_id"] = order_id;
        form["receipt"] = receipt;
        Ask("/api/storeOrderVerify", form, spinner: true, "[StoreBuy] Finish: ", Refusal.Alert, reply =>
        {
            TakeGems(reply);
            ServerReply.MergePrivileges(GlobalData.Instance, reply["privilege"]);
            callback?.Invoke();
        });
    }

    // ---------------------------------------------------------------- advert reports

    public void ReportAdStart(string order_id, string ad_from, int network_firm_id, string network_name, double revenue,
        string currency_type, string country, int segment_id)
    {
        var g = GlobalData.Instance;
        var form = new Dictionary<string, object>
        {
            ["openid"] = g.openid,
            ["uid"] = g.uid,
            ["sid"] = g.sid,
            ["device_id"] = Host.Device.DeviceId,
            ["device_type"] = Host.Device.DeviceModel,
            ["order_id"] = order_id,
            ["ad_from"] = ad_from,
            ["network_firm_id"] = network_firm_id,
            ["network_name"] = network_name,
            ["revenue"] = revenue,
            ["currency_type"] = currency_type,
            ["country"] = country,
            ["segment_id"] = segment_id,
        };
        Send("/api/reportAdStart", form, text => Host.Log.Info("[ReportAd] Start: " + ServerReply.ForLog(text)));
    }

    public void ReportAdFinish(string order_id)
    {
        var form = new Dictionary<string, object>
        {
            ["device_id"] = Host.Device.DeviceId,
            ["device_type"] = Host.Device.DeviceModel,
            ["order_id"] = order_id,
        };
        Send("/api/reportAdFinish", form, text => Host.Log.Info("[ReportAd] Finish: " + ServerReply.ForLog(text)));
    }

    // ---------------------------------------------------------------- identity verification

    /// <summary>
    /// The own server's identity check. Accepted: the identity is kept and saved, then <paramref name="successCallback"/>;
    /// accepted but not allowed to play: an alert whose OK runs <paramref name="forbiddenCallback"/>, or quits without one.
    /// </summary>
    public void IdCardVerify(string name, string idCard, int isNew, Action? successCallback, Action? forbiddenCallback)
    {
        if (TellOffline("/api/idCardVerify")) return;
        var form = new Dictionary<string, object>
        {
            ["idCardName"] = name,
            ["idCard"] = idCard,
            ["isNew"] = isNew,
            ["device_id"] = Host.Device.DeviceId,
            ["device_type"] = Host.Device.DeviceModel,
        };
        Send("/api/idCardVerify", form, text =>
        {
            Host.Log.Info("[idCard] idCardVerify: " + ServerReply.ForLog(text));
            var ui = UIManager.Instance;
            if (string.IsNullOrEmpty(text))
            {
                ui?.Alert(IdCardEmptyText);
                return;
            }
            if (!ServerReply.TryRead(text, out var reply, out var code, out var why))
            {
                ui?.ShowTips(IdCardBrokenText, TipSeconds);
                Host.Log.Error("[idCard] idCardVerify Error, " + why);
                return;
            }
            if (code != 0)
            {
                ui?.Alert(ServerText.Notice(reply.GetString("msg")));
                return;
            }
            var g = GlobalData.Instance;
            g.idCard = reply.GetString("idCard");
            g.idCardName = reply.GetString("name");
            g.idCardVerified = true;
            SaveLogin();
            if (!reply.Has("canPlay") || reply.GetBool("canPlay", true)) successCallback?.Invoke();
            else ui?.Alert(ServerText.Notice(reply.GetString("disableMsg")), forbiddenCallback ?? Host.Quit);
        });
    }

    /// <summary>Records a platform check's result on the server; the reply is only logged.</summary>
    public void IdCardVerifyRecord(string antiAdditionPlatform, string antiAdditionOpenId, int ageRange)
    {
        var form = new Dictionary<string, object>
        {
            ["device_id"] = Host.Device.DeviceId,
            ["device_type"] = Host.Device.DeviceModel,
            ["antiAdditionPlatform"] = antiAdditionPlatform,
            ["antiAdditionOpenId"] = antiAdditionOpenId,
            ["ageRange"] = ageRange,
        };
        Send("/api/idCardVerifyRecord", form, text => Host.Log.Info("[idCard] idCardVerifyRecord: " + ServerReply.ForLog(text)));
    }

    // ---------------------------------------------------------------- the road

    private Dictionary<string, object> StoreForm()
    {
        var g = GlobalData.Instance;
        return new Dictionary<string, object>
        {
            ["uid"] = g.uid,
            ["sid"] = g.sid,
            ["device_id"] = Host.Device.DeviceId,
        };
    }

    private void Send(string path, Dictionary<string, object> form, Action<string> onReply)
    {
        if (IsOffline)
        {
            Host.Log.Info($"[SelfSDK] no account server set; {path} is not sent");
            return;
        }
        HttpHelper.Request(this, ServerAddress + path, MethodType.POST, form, r => onReply(r as string ?? ""), DownloadHanlderType.kHttpTEXT);
    }

    /// <summary>Without a server: says so as a tip and answers true; the action then stops.</summary>
    private bool TellOffline(string path)
    {
        if (!IsOffline) return false;
        Host.Log.Info($"[SelfSDK] no account server set; {path} is not sent");
        UIManager.Instance?.ShowTips(OfflineText, TipSeconds);
        return true;
    }

    /// <summary>
    /// A store or gift-code row: the spinner closes first, the reply is logged, a refusal is shown in the row's
    /// way, and only a reply with code 0 reaches <paramref name="onSuccess"/>. An empty or unreadable reply
    /// changes nothing and shows nothing.
    /// </summary>
    private void Ask(string path, Dictionary<string, object> form, bool spinner, string? logTag, Refusal refusal, Action<JsonData> onSuccess,
        Action? onRefused = null)
    {
        if (TellOffline(path)) return;
        if (spinner) ShowSpinner();
        Send(path, form, text =>
        {
            var ui = UIManager.Instance;
            if (spinner) ui?.closeLoading();
            if (logTag is not null) Host.Log.Info(logTag + ServerReply.ForLog(text));
            if (!ServerReply.TryRead(text, out var reply, out var code, out var why))
            {
                Host.Log.Error($"[SelfSDK] {path}: {why}");
                return;
            }
            if (code != 0)
            {
                var msg = ServerText.Notice(reply.GetString("msg"));
                if (refusal == Refusal.Alert) ui?.Alert(msg);
                else ui?.ShowTips(msg, TipSeconds);
                onRefused?.Invoke();
                return;
            }
            onSuccess(reply);
        });
    }

    private static void ShowSpinner() => UIManager.Instance?.Loading(SpinnerSeconds);

    private void TakeGems(JsonData reply)
    {
        if (!reply.Has("GEM")) return;
        if (ServerReply.TryInt(reply["GEM"], out var gem)) GlobalData.Instance.GEM = gem;
        else Host.Log.Warning("[SelfSDK] the reply's \"GEM\" is no integer; the balance stays");
    }

    private void SaveLogin()
    {
        var save = SaveManager.Instance;
        if (save is null) Host.Log.Warning("[SelfSDK] no save manager here; the sign-in record is not written");
        else if (!save.SaveLoginInfo()) Host.Log.Error("[SelfSDK] the sign-in record could not be written");
    }
}
