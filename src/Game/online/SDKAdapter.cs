using System.Collections;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Sdk;

namespace Tower.Online;

/// <summary>
/// The platform's sign-in kit and its minors' kit behind one adapter: started at title start, it runs a
/// platform sign-in that ends in an <see cref="SDKAdapterLogin"/>, and turns the minors' kit's codes into
/// <see cref="SDKAdapterAntiAddtion"/> records for the gate.
/// </summary>
public sealed class SDKAdapter : MonoSingletonTemplate<SDKAdapter>
{
    public const string CancelledText = "登录取消";
    public const string FailedText = "登录异常";

    public string platform = "taptap";
    public string clientId = "";
    public string clientKey = "";
    public string sdkServerUrl = "";
    /// <summary>A platform sign-in succeeded in this process.</summary>
    public bool hasLogin;

    public ISignInKit? signInKit;
    public IAntiAddictionKit? antiAddictionKit;

    private ISignInKit SignInKit => signInKit ??= PlatformKits.SignIn(Host);
    private IAntiAddictionKit AntiAddictionKit => antiAddictionKit ??= PlatformKits.AntiAddiction(Host);

    protected override void OnInstanceCreate()
    {
        var s = GameSettings.Current;
        clientId = s.TapClientId;
        clientKey = s.TapClientToken;
        sdkServerUrl = s.TapServerAddress;
    }

    public void Init()
    {
        Host.Log.Info("[SDKAdapter] Init");
        SignInKit.Init(new SignInKitConfig(clientId, clientKey, sdkServerUrl));
    }

    /// <summary>Signs in at the platform; <paramref name="callback"/> gets the record when the kit has answered.</summary>
    public void Login(Action<SDKAdapterLogin>? callback) => StartRoutine(LoginRoutine(callback));

    private IEnumerator LoginRoutine(Action<SDKAdapterLogin>? callback)
    {
        var result = new SDKAdapterLogin();
        var kit = SignInKit;
        var current = Ask(kit.GetCurrentUserAsync);
        yield return Wait.Until(() => current.IsCompleted);
        if (Failed(current, result, callback)) yield break;
        if (current.Result is not null) result.isAutoLogin = true;
        else
        {
            var login = Ask(kit.LoginAsync);
            yield return Wait.Until(() => login.IsCompleted);
            if (Failed(login, result, callback)) yield break;
            Host.Log.Info("login sucess:" + ServerReply.Masked);
            result.isAutoLogin = false;
        }
        var profile = Ask(kit.GetProfileAsync);
        yield return Wait.Until(() => profile.IsCompleted);
        if (Failed(profile, result, callback)) yield break;

        var p = profile.Result;
        result.openid = p.OpenId;
        result.unionid = p.UnionId;
        result.platform = "taptap";
        result.nickname = p.Name;
        result.avatar = p.Avatar;
        result.success = true;
        hasLogin = true;
        callback?.Invoke(result);
    }

    /// <summary>A kit call that throws at once fails like one that fails later.</summary>
    private static Task<T> Ask<T>(Func<Task<T>> call)
    {
        try { return call(); }
        catch (Exception e) { return Task.FromException<T>(e); }
    }

    private bool Failed<T>(Task<T> step, SDKAdapterLogin result, Action<SDKAdapterLogin>? callback)
    {
        if (step.IsCompletedSuccessfully) return false;
        Exception e = step.Exception?.InnerException ?? (Exception?)step.Exception ?? new TaskCanceledException();
        if (e is SignInKitException k)
        {
            var message = k.Message;
            Host.Log.Info($"[SDKAdapter] ERROR, encounter exception:{k.Code} message:{message}");
            result.retMsg = k.Message;
            if (k.Code == SignInKitException.Cancelled)
            {
                result.retMsg = CancelledText;
                Host.Log.Info("[SDKAdapter] " + CancelledText);
            }
        }
        else
        {
            result.retMsg = FailedText;
            Host.Log.Error("[SDKAdapter] ERROR, Login Error:" + e.Message);
        }
        result.success = false;
        callback?.Invoke(result);
        return true;
    }

    // ---------------------------------------------------------------- the minors' kit

    /// <summary>
    /// Starts the minors' kit with its three switches off; <paramref name="callback"/> gets a record per
    /// answer, <paramref name="onError"/> the kit's errors.
    /// </summary>
    public void InitAntiAddiction(Action<SDKAdapterAntiAddtion>? callback, Action<string>? onError = null)
    {
        Host.Log.Info("[SDKAdapter] AntiAddiction Init");
        var kit = AntiAddictionKit;
        kit.Init(new AntiAddictionConfig(clientId, false, false, false),
            (code, extras) =>
            {
                Host.Log.Info("[SDKAdapter] AntiAddiction, code: " + code);
                var title = extras.TryGetValue("title", out var t) ? t : "";
                callback?.Invoke(SDKAdapterAntiAddtion.FromCode(code, kit.CurrentUserAgeLimit(), title));
            },
            message =>
            {
                Host.Log.Error("[SDKAdapter] AntiAddiction, error: " + message);
                onError?.Invoke(message);
            });
    }

    public void ShowAntiAddiction(string userIdentifier) => AntiAddictionKit.Startup(hasLogin, userIdentifier);
}
