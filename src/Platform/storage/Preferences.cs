using System.Text.Json;

namespace Tower.Platform.Storage;

/// <summary>
/// Small integer settings of the device (key to int), kept in one save file in the data folder. Each change is
/// written at once, atomically. A damaged file reads as no settings and is kept aside (as "Preferences.damaged-"
/// and the time) as soon as it is read; the next change starts the file afresh.
/// </summary>
public sealed class Preferences
{
    public const string DefaultFileName = "Preferences";

    private readonly SaveStore store;
    private readonly SaveFileSettings file;
    private Dictionary<string, int>? values;
    private StoreResult loadStatus;

    public Preferences(SaveStore store, string fileName = DefaultFileName)
    {
        this.store = store;
        file = new SaveFileSettings(fileName) { KeepAsideUnreadable = true, Kind = FileKind.Record };
    }

    public Preferences(string dataDirectory, Log? log = null) : this(new SaveStore(dataDirectory, log: log)) { }

    /// <summary>How the file read: Ok for a good or missing file, else why it could not be used.</summary>
    public StoreResult LoadStatus
    {
        get
        {
            EnsureLoaded();
            return loadStatus;
        }
    }

    public int GetInt(string key, int fallback = 0) =>
        EnsureLoaded().TryGetValue(key, out var v) ? v : fallback;

    public bool HasKey(string key) => EnsureLoaded().ContainsKey(key);

    public StoreResult SetInt(string key, int value)
    {
        var map = EnsureLoaded();
        var r = store.Save(key, value, file);
        if (r.Ok)
        {
            map[key] = value;
            loadStatus = StoreResult.Success;
        }
        return r;
    }

    public StoreResult DeleteKey(string key)
    {
        var map = EnsureLoaded();
        var r = store.DeleteKey(key, file);
        if (r.Ok) map.Remove(key);
        return r;
    }

    /// <summary>Forgets every setting by deleting the file, damaged or not.</summary>
    public StoreResult DeleteAll()
    {
        var r = store.DeleteFile(file);
        if (r.Ok)
        {
            values = new Dictionary<string, int>();
            loadStatus = StoreResult.Success;
        }
        return r;
    }

    private Dictionary<string, int> EnsureLoaded()
    {
        if (values is not null) return values;
        values = new Dictionary<string, int>();
        var all = store.ReadRecord(file);
        loadStatus = all.WithoutValue();
        if (!all.Ok || all.Value is null) return values;
        foreach (var (key, element) in all.Value)
        {
            // A value of another kind stays in the file untouched; it just is no integer setting.
            if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var v)) values[key] = v;
            else store.Warn($"preferences key \"{StoreNames.Printable(key)}\" holds no integer; ignored");
        }
        return values;
    }
}
