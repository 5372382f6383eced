using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Storage;

namespace Tower.Game;

/// <summary>The small files beside the run: volumes, the sign-in record and the advert placement.</summary>
public sealed partial class SaveManager
{
    public const string SettingFile = "SettingSave";
    public const string LoginFile = "LoginInfo";
    public const string ConfigFile = "Config";
    public const float DefaultVolume = 0.5f;

    private SaveFileSettings LoginSettings => new(LoginFile, GameSettings.Current.LoginPassword);

    /// <summary>Writes both volumes. True unless the disk refused, which is logged.</summary>
    public bool SaveSetting(SaveSettingInfo info)
    {
        var w = Store.CreateWriter(SettingFile);
        w.Write("musicVolume", info.musicVolume);
        w.Write("soundVolume", info.soundVolume);
        return w.Commit().Ok;
    }

    /// <summary>Each volume as stored, 0.5 when it never was (or the file cannot be read).</summary>
    public SaveSettingInfo LoadSetting() => new()
    {
        musicVolume = ReadOr(SettingFile, "musicVolume", DefaultVolume),
        soundVolume = ReadOr(SettingFile, "soundVolume", DefaultVolume),
    };

    /// <summary>
    /// Writes the sign-in record encrypted, all keys in one write: a crash never leaves half an account.
    /// </summary>
    public bool SaveLoginInfo()
    {
        var g = GlobalData.Instance;
        // A record under a changed password cannot be read anyway; the new one replaces it.
        var w = Store.CreateWriter(new SaveFileSettings(LoginFile, GameSettings.Current.LoginPassword) { ReplaceUnreadable = true });
        w.Write("openid", g.openid);
        w.Write("uid", g.uid);
        w.Write("sid", g.sid);
        w.Write("platform", g.platform);
        w.Write("platform_openid", g.platform_openid);
        w.Write("platform_unionid", g.platform_unionid);
        w.Write("loginName", g.loginName);
        w.Write("loginIcon", g.loginIcon);
        w.Write("idCard", g.idCard);
        w.Write("idCardName", g.idCardName);
        return w.Commit().Ok;
    }

    /// <summary>Reads the sign-in record; a missing or unreadable record reads as signed out.</summary>
    public void LoadLoginInfo()
    {
        var g = GlobalData.Instance;
        var file = LoginSettings;
        g.openid = ReadOr(file, "openid", "");
        g.uid = ReadOr(file, "uid", 0);
        g.sid = ReadOr(file, "sid", "");
        g.platform = ReadOr(file, "platform", "");
        g.platform_openid = ReadOr(file, "platform_openid", "");
        g.platform_unionid = ReadOr(file, "platform_unionid", "");
        g.loginName = ReadOr(file, "loginName", "");
        g.loginIcon = ReadOr(file, "loginIcon", "");
        g.idCard = ReadOr(file, "idCard", "");
        g.idCardName = ReadOr(file, "idCardName", "");
    }

    /// <summary>Keeps the advert placement id in force for the next start. True unless the disk refused.</summary>
    public bool SaveConfig()
    {
        var w = Store.CreateWriter(ConfigFile);
        w.Write("videoId", Online.AdSDKManager.AD_VIDEO);
        return w.Commit().Ok;
    }

    /// <summary>A stored placement id replaces the advert manager's; without one it keeps its own.</summary>
    public void LoadConfig()
    {
        var r = Store.Load<string>("videoId", ConfigFile);
        if (r.Ok && !string.IsNullOrEmpty(r.Value)) Online.AdSDKManager.AD_VIDEO = r.Value;
    }

    private T ReadOr<T>(SaveFileSettings file, string key, T fallback)
    {
        var r = Store.Load<T>(key, file);
        if (r.Ok) return r.Value!;
        // A missing file or key is the ordinary default; anything else the store has logged.
        return fallback;
    }
}
