using System.Text.Json;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Storage;

namespace Tower.Game;

/// <summary>
/// The small files beside the run: volumes, the sign-in record and the advert placement. Each is read in one
/// go; one that is damaged is kept aside as "name.damaged-" and the time, and its defaults are used.
/// </summary>
public sealed partial class SaveManager
{
    public const string SettingFile = "SettingSave";
    public const string LoginFile = "LoginInfo";
    public const string ConfigFile = "Config";
    public const float DefaultVolume = 0.5f;

    /// <summary>
    /// The settings of a small record: capped as one, and kept aside before anything is written over it when it
    /// cannot be read.
    /// </summary>
    public static SaveFileSettings Record(string name, string? password = null) =>
        new(name, password) { Kind = FileKind.Record, KeepAsideUnreadable = true };

    private static SaveFileSettings LoginSettings => Record(LoginFile, GameSettings.Current.LoginPassword);

    /// <summary>Writes both volumes. True unless the disk refused, which is logged.</summary>
    public bool SaveSetting(SaveSettingInfo info)
    {
        var w = Store.CreateWriter(Record(SettingFile));
        w.Write("musicVolume", Volume(info.musicVolume));
        w.Write("soundVolume", Volume(info.soundVolume));
        return w.Commit().Ok;
    }

    /// <summary>Each volume as stored, 0.5 when it never was (or the file cannot be read), and always between 0 and 1.</summary>
    public SaveSettingInfo LoadSetting()
    {
        var file = Record(SettingFile);
        var values = Store.ReadRecord(file).Value;
        return new SaveSettingInfo
        {
            musicVolume = Volume(ValueOr(values, file, "musicVolume", DefaultVolume)),
            soundVolume = Volume(ValueOr(values, file, "soundVolume", DefaultVolume)),
        };
    }

    /// <summary>A volume from 0 to 1; one that is no number (an edited or damaged file) is the default.</summary>
    private static float Volume(float v) => float.IsNaN(v) ? DefaultVolume : Math.Clamp(v, 0f, 1f);

    /// <summary>
    /// Writes the sign-in record encrypted, all keys in one write: a crash never leaves half an account. A stored
    /// record that was never read in this run is left alone, so no scene that skipped reading it can write an
    /// empty account over it.
    /// </summary>
    public bool SaveLoginInfo()
    {
        var g = GlobalData.Instance;
        if (!g.loginRecordRead && Store.FileExists(LoginSettings).ValueOr(false))
        {
            Host.Log.Error("[SaveLoad] the sign-in record was not read in this run, so it was not overwritten");
            return false;
        }
        var w = Store.CreateWriter(LoginSettings);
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
        var written = w.Commit().Ok;
        // What is on disk is now what the game holds.
        if (written) g.loginRecordRead = true;
        return written;
    }

    /// <summary>Reads the sign-in record; a missing or unreadable record reads as signed out.</summary>
    public void LoadLoginInfo()
    {
        var g = GlobalData.Instance;
        var file = LoginSettings;
        var read = Store.ReadRecord(file);
        var values = read.Value;
        g.openid = ValueOr(values, file, "openid", "");
        g.uid = ValueOr(values, file, "uid", 0);
        g.sid = ValueOr(values, file, "sid", "");
        g.platform = ValueOr(values, file, "platform", "");
        g.platform_openid = ValueOr(values, file, "platform_openid", "");
        g.platform_unionid = ValueOr(values, file, "platform_unionid", "");
        g.loginName = ValueOr(values, file, "loginName", "");
        g.loginIcon = ValueOr(values, file, "loginIcon", "");
        g.idCard = ValueOr(values, file, "idCard", "");
        g.idCardName = ValueOr(values, file, "idCardName", "");
        // A record the disk refused is still there: it must not be written over blind.
        g.loginRecordRead = read.Ok || read.Error != StoreError.Io;
    }

    /// <summary>Keeps the advert placement id in force for the next start. True unless the disk refused.</summary>
    public bool SaveConfig()
    {
        var w = Store.CreateWriter(Record(ConfigFile));
        w.Write("videoId", Online.AdSDKManager.AD_VIDEO);
        return w.Commit().Ok;
    }

    /// <summary>A stored placement id replaces the advert manager's; without one it keeps its own.</summary>
    public void LoadConfig()
    {
        var file = Record(ConfigFile);
        var id = ValueOr(Store.ReadRecord(file).Value, file, "videoId", "");
        if (!string.IsNullOrEmpty(id)) Online.AdSDKManager.AD_VIDEO = id;
    }

    /// <summary>
    /// The entries of a record that keeps a map under <paramref name="key"/>, read one by one: an entry that cannot be
    /// read (or that <paramref name="accept"/> turns down) is left out with its own line in the log, and the file is
    /// then kept aside whole and written again with the good entries, so one bad entry costs only itself.
    /// </summary>
    private Dictionary<TKey, TValue> ReadEntries<TKey, TValue>(string name, string key, string tag,
        Func<string, TValue, (bool Ok, TKey Key, TValue Value)> accept) where TKey : notnull
    {
        var file = Record(name);
        var entries = new Dictionary<TKey, TValue>();
        var values = Store.ReadRecord(file).Value;
        if (values is null || !values.TryGetValue(key, out var map)) return entries;
        if (map.ValueKind != JsonValueKind.Object)
        {
            var moved = Store.KeepAside(file);
            Host.Log.Error($"[{tag}] \"{key}\" of \"{name}\" is not a map; the file was kept as \"{moved.Value}\"");
            return entries;
        }
        int bad = 0;
        foreach (var entry in map.EnumerateObject())
        {
            var value = SaveStore.Convert<TValue>(entry.Value);
            var taken = value.Ok && value.Value is not null ? accept(entry.Name, value.Value) : default;
            if (taken.Ok)
            {
                entries[taken.Key] = taken.Value;
                continue;
            }
            bad++;
            Host.Log.Error($"[{tag}] entry \"{entry.Name}\" of \"{name}\" cannot be read ({(value.Ok ? "it does not fit its key" : value.Message)}); it was left out");
        }
        if (bad == 0) return entries;
        var kept = Store.KeepAside(file, keepOriginal: true);
        if (!kept.Ok) return entries;
        Host.Log.Warning($"[{tag}] \"{name}\" with {bad} unreadable entries was kept as \"{kept.Value}\"; its {entries.Count} good ones are written back");
        var written = Store.Save(key, entries, file);
        if (!written.Ok) Host.Log.Error($"[{tag}] the good entries were not written back: {written.Message}");
        return entries;
    }

    /// <summary>A value of a record read before; the fallback when it is missing or of another type (which is logged).</summary>
    private T ValueOr<T>(IReadOnlyDictionary<string, JsonElement>? values, SaveFileSettings file, string key, T fallback)
    {
        var r = Store.ValueOf<T>(values, key, file);
        return r.Ok && r.Value is not null ? r.Value : fallback;
    }
}
