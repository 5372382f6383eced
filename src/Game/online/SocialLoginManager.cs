using Tower.Platform;
using Tower.Platform.Sdk;

namespace Tower.Online;

/// <summary>
/// Wraps the social sign-in kit (QQ): asks it for the user's details and hands them, as named values, to
/// the requester's public method called by name. Sits beside the kit's component and its consent
/// component; the newest manager is the one in use and survives scene loads. Names and tokens never
/// reach the log.
/// </summary>
public sealed class SocialLoginManager : Component
{
    public const string ObjectName = "SocialLoginManager";

    public static bool isInit;
    public Component? callbackClass;
    public string callbackMethod = "";
    private static SocialLoginManager? _instance;
    public ISocialSignInKit? sdkComponent;
    public ISocialConsent? consentComponent;

    public static SocialLoginManager? Instance => _instance.IsAlive() && _instance.Host == Host.CurrentOrNull ? _instance : null;

    /// <summary>Places a manager with the kit's components chosen by the settings, unless one is in use.</summary>
    public static SocialLoginManager Place(Host host)
    {
        if (Instance is { } live) return live;
        var o = host.CreateObject(ObjectName);
        PlatformKits.Social(o);
        var manager = o.AddComponent<SocialLoginManager>();
        manager.Bind();
        return manager;
    }

    protected override void OnCreate()
    {
        isInit = true;
        if (_instance.IsAlive() && _instance != this) Host.Destroy(_instance.Owner);
        _instance = this;
        Host.KeepAcrossLoads(Owner);
    }

    protected override void OnStart() => Bind();

    protected override void OnDestroyed()
    {
        if (sdkComponent is not null)
        {
            sdkComponent.AuthResult -= OnAuthResultHandler;
            sdkComponent.UserInfoResult -= OnGetUserInfoResultHandler;
        }
        if (_instance == this) _instance = null;
    }

    /// <summary>Takes the kit's components from this object and listens to the kit; once.</summary>
    public void Bind()
    {
        if (sdkComponent is not null) return;
        sdkComponent = GetComponent<ISocialSignInKit>();
        consentComponent = GetComponent<ISocialConsent>();
        if (sdkComponent is null)
        {
            Host.Log.Error("[Social] no social sign-in kit beside the manager");
            return;
        }
        sdkComponent.AuthResult += OnAuthResultHandler;
        sdkComponent.UserInfoResult += OnGetUserInfoResultHandler;
    }

    /// <summary>Asks for the user's details; the answer goes to <paramref name="obj"/>'s public method <paramref name="callback"/>.</summary>
    public void AuthGetUserInfo(int platformType, Component obj, string callback)
    {
        Host.Log.Info("[Social] AuthGetUserInfo, platform: " + platformType);
        Bind();
        callbackClass = obj;
        callbackMethod = callback;
        sdkComponent?.GetUserInfo(platformType);
        Host.Log.Info("[Social] AuthGetUserInfo asked");
    }

    public void Auth(int platformType)
    {
        Bind();
        sdkComponent?.Authorize(platformType);
    }

    public void OnAuthResultHandler(int reqID, SocialState state, int type, IReadOnlyDictionary<string, string> result)
    {
        switch (state)
        {
            case SocialState.Success: Host.Log.Info($"[Social] authorised on {type}: {Keys(result)}"); break;
            case SocialState.Fail: Host.Log.Info($"[Social] authorisation failed: {Failure(result)}"); break;
            case SocialState.Cancel: Host.Log.Info("[Social] authorisation cancelled"); break;
        }
    }

    public void OnGetUserInfoResultHandler(int reqID, SocialState state, int type, IReadOnlyDictionary<string, string> result)
    {
        Host.Log.Info("[Social] user info: " + state);
        Dictionary<string, object> record;
        switch (state)
        {
            case SocialState.Success:
                var auth = sdkComponent?.GetAuthInfo(type) ?? new Dictionary<string, string>();
                Host.Log.Info($"[Social] details {Keys(result)}; authorisation {Keys(auth)}");
                record = new Dictionary<string, object> { ["code"] = 0 };
                if (type == SocialPlatforms.QQ)
                {
                    record["unionID"] = Value(auth, "unionID");
                    record["openID"] = Value(auth, "userID");
                    record["token"] = Value(auth, "token");
                    record["userIcon"] = Value(result, "figureurl_qq");
                    record["userName"] = Value(result, "nickname");
                    foreach (var key in new[] { "province", "city", "gender_type", "year", "vip", "level" }) record[key] = Value(result, key);
                }
                break;
            case SocialState.Fail:
                record = new Dictionary<string, object> { ["code"] = 1 };
                break;
            case SocialState.Cancel:
                record = new Dictionary<string, object> { ["code"] = 2 };
                break;
            default:
                return;
        }
        CallBack(record);
        if (state == SocialState.Fail) Host.Log.Info("[Social] " + Failure(result));
        else if (state == SocialState.Cancel) Host.Log.Info("[Social] the player cancelled");
    }

    private void CallBack(Dictionary<string, object> record)
    {
        var target = callbackClass;
        if (!target.IsAlive())
        {
            Host.Log.Warning("[Social] the requester is gone; the answer reaches nobody");
            return;
        }
        if (!target.CallMethod(callbackMethod, record))
            Host.Log.Error($"[Social] {target.GetType().Name} has no public method {callbackMethod}(data)");
    }

    private static string Value(IReadOnlyDictionary<string, string> d, string key) => d.TryGetValue(key, out var v) ? v ?? "" : "";

    /// <summary>Which details came: the keys only, since the values hold names and tokens.</summary>
    private static string Keys(IReadOnlyDictionary<string, string> d) => "[" + string.Join(", ", d.Keys.Order(StringComparer.Ordinal)) + "]";

    private static string Failure(IReadOnlyDictionary<string, string> d) =>
        "msg: " + Value(d, "msg") + ", stack: " + Value(d, "stack");
}
