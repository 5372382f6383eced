using Tower.Framework;
using Tower.Platform;
using Tower.Online;
using Tower.Platform.Storage;

namespace Tower.Game.Tests.Online;

/// <summary>
/// The account-server client against the stand-in, in a scene with a dialog layer and a save manager, as the
/// title and game scenes have.
/// </summary>
public abstract class AccountTest : OnlineTest
{
    protected readonly TipsRecorder TipsSeen;
    protected readonly SaveManager Save;

    protected AccountTest()
    {
        TipsSeen = AddDialogLayer();
        Save = Host.CreateObject("Save").AddComponent<SaveManager>();
        Sdk.ServerAddress = Server.BaseAddress;
        Configs.ServerAddress = Server.BaseAddress;
    }

    protected static SelfSDK Sdk => SelfSDK.Instance;
    protected static InitConfigs Configs => InitConfigs.Instance;
    protected static GlobalData G => GlobalData.Instance;

    protected List<string> Tips => TipsSeen.Tips;

    /// <summary>Texts of the alerts still open.</summary>
    protected List<string> Alerts => Host.FindComponents<UIConfirmBox>()
        .Where(b => !b.IsClosing).Select(b => b.contentText!.Content).ToList();

    protected UIConfirmBox OpenAlert => Host.FindComponents<UIConfirmBox>().Single(b => !b.IsClosing);

    protected bool SpinnerShown => UIManager.Instance!.loading.IsAlive() && UIManager.Instance.loading!.Started;

    protected bool LoginRecordExists => Save.Store.FileExists(SaveManager.LoginFile).ValueOr(false);

    /// <summary>A value of the sign-in record as written on disk.</summary>
    protected T Stored<T>(string key, T fallback)
    {
        var r = Save.Store.Load<T>(key, new SaveFileSettings(SaveManager.LoginFile, GameSettings.Current.LoginPassword));
        return r.Ok ? r.Value! : fallback;
    }

    /// <summary>Signs in on the stand-in (the sign-in reply and the configuration reply that follows it).</summary>
    protected void SignIn(string platformOpenid = "qq-1")
    {
        var texts = new List<string>();
        Sdk.Login("QQ", platformOpenid, "union-1", "小明", "https://quenvale.example/icon.png", "", texts.Add);
        NextResult();
        NextResult();
        Assert.Equal([SelfSDK.LoggingIn, ""], texts);
        Assert.True(G.uid > 0);
    }

    /// <summary>The keys a request arrives with: its own and the common ones, in the signed order, "hash" last.</summary>
    protected static List<string> FormKeys(params string[] own) =>
        own.Concat(["_ts", "channel", "packageName", "system", "version"]).Order(StringComparer.Ordinal).Append("hash").ToList();

    /// <summary>Anything logged that a log must never hold.</summary>
    protected void AssertLogHolds_no(params string[] secrets) =>
        Assert.DoesNotContain(Host.Log.Recent, l => secrets.Any(s => s.Length > 0 && l.Text.Contains(s)));
}
