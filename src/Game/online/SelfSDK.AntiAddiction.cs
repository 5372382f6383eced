using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Storage;

namespace Tower.Online;

/// <summary>
/// The minors' gate: with the server's verifier "taptap" the platform's minors' kit checks the player and
/// the result is recorded on the server; with another verifier the game's own identity screen asks. A
/// check that refuses, that the game cannot read, or whose kit fails keeps the player at an alert whose
/// OK checks again.
/// </summary>
public sealed partial class SelfSDK
{
    public const string AntiAddictionPreference = "AntiAddiction";
    public const string DefaultRefusalText =
        "根据国家相关规定，游戏用户须通过防沉迷实名认证系统的认证。该信息仅用于对未成年人游戏时间的限制。游戏不会记录您的信息，请放心填写";
    public const string KitFailedText = "实名认证服务暂时无法使用，请点击确定重试";

    /// <summary>True when the caller must now call <see cref="ShowAntiAddiction"/>.</summary>
    public bool InitAntiAddiction(Action? openCallback, Action? closeCallback, Action? successCallback)
    {
        var g = GlobalData.Instance;
        if (!g.idCardVerify) return false;
        var adapter = SDKAdapter.Instance;
        if (g.idCardVerifyPlatform != adapter.platform) return false;
        if (Prefs().GetInt(AntiAddictionPreference) == 1)
        {
            successCallback?.Invoke();
            return false;
        }
        antiAddictionOpenCallback = openCallback;
        antiAddictionCloseCallback = closeCallback;
        antiAddictionSuccessCallback = successCallback;
        try
        {
            adapter.InitAntiAddiction(OnAntiAddictionResult, _ => Refuse(KitFailedText));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Host.Log.Error("[SelfSDK] the minors' kit could not start: " + e.Message);
            // Shown once the caller has hidden its menu, so the alert is what the player sees.
            KitFailedLater();
        }
        return true;
    }

    /// <summary>Shows the check: the platform's kit, or the own identity screen for another verifier.</summary>
    public void ShowAntiAddiction(string userIdentifier)
    {
        var g = GlobalData.Instance;
        if (!g.idCardVerify || g.idCardVerified) return;
        if (g.idCardVerifyPlatform == "taptap")
        {
            if (!string.IsNullOrEmpty(userIdentifier)) antiAddictionUserIdentifier = userIdentifier;
            try
            {
                SDKAdapter.Instance.ShowAntiAddiction(antiAddictionUserIdentifier);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Host.Log.Error("[SelfSDK] the minors' kit could not check: " + e.Message);
                KitFailedLater();
            }
            antiAddictionOpenCallback?.Invoke();
            return;
        }
        if (string.IsNullOrEmpty(g.idCardName) || string.IsNullOrEmpty(g.idCard)) ShowIdCardVerifyUI();
        else IdCardVerify(g.idCardName, g.idCard, 0, null, ShowIdCardVerifyUI);
    }

    /// <summary>Opens the own identity screen, whose close lets the player on.</summary>
    public void ShowIdCardVerifyUI()
    {
        var ui = UIManager.Instance;
        if (ui is null)
        {
            Host.Log.Error("[SelfSDK] no dialog layer here for the identity screen");
            return;
        }
        var o = Host.Instantiate(UIIdCardVerify.TemplatePath, Vector3.Zero, ui.Transform);
        var dialog = o?.GetComponent<UIIdCardVerify>();
        if (dialog is null) return;
        dialog.closeCallback = () =>
        {
            antiAddictionCloseCallback?.Invoke();
            antiAddictionSuccessCallback?.Invoke();
        };
        antiAddictionOpenCallback?.Invoke();
    }

    /// <summary>One answer of the minors' kit.</summary>
    public void OnAntiAddictionResult(SDKAdapterAntiAddtion result)
    {
        if (result.success && result.retCode == 0)
        {
            var saved = Prefs().SetInt(AntiAddictionPreference, 1);
            if (!saved.Ok) Host.Log.Error("[SelfSDK] the passed check could not be remembered: " + saved.Message);
        }
        if (result.retCode >= 0)
        {
            var adapter = SDKAdapter.Instance;
            IdCardVerifyRecord(adapter.platform, adapter.hasLogin ? antiAddictionUserIdentifier : "", result.ageRange);
        }
        if (result.success)
        {
            antiAddictionCloseCallback?.Invoke();
            antiAddictionSuccessCallback?.Invoke();
            return;
        }
        Refuse(string.IsNullOrEmpty(result.retDesc) ? DefaultRefusalText : ServerText.Notice(result.retDesc));
    }

    /// <summary>An alert that stays until its OK, which checks again.</summary>
    private void Refuse(string text)
    {
        var ui = UIManager.Instance;
        if (ui is null)
        {
            Host.Log.Error("[SelfSDK] no dialog layer here for the minors' refusal");
            return;
        }
        UIConfirmBox? box = null;
        box = ui.Alert(text, () =>
        {
            ShowAntiAddiction("");
            box?.Close(true);
        }, false);
    }

    private void KitFailedLater() => CallLater(nameof(KitFailed), 0);

    public void KitFailed() => Refuse(KitFailedText);

    private Preferences Prefs() => new(SaveStore.ForHost(Host));
}
