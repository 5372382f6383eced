using System.Text.Json;

namespace Tower.Platform.Storage;

/// <summary>
/// Collects several keys for one file and writes them in one atomic step. Values are captured when written,
/// so later changes to the objects do not leak in. If any write was refused, the commit writes nothing.
/// </summary>
public sealed class SaveWriter
{
    private readonly SaveStore store;
    private readonly List<KeyValuePair<string, JsonElement?>> changes = new();
    private StoreResult refused = StoreResult.Success;

    public SaveFileSettings File { get; }

    /// <summary>Keys written or deleted since the last commit.</summary>
    public int Pending => changes.Count;

    internal SaveWriter(SaveStore store, SaveFileSettings file)
    {
        this.store = store;
        File = file;
    }

    public StoreResult Write<T>(string key, T value)
    {
        var k = StoreNames.CheckKey(key);
        if (!k.Ok) return Refuse(k);
        var element = SaveStore.ToElement(key, value, File);
        if (!element.Ok) return Refuse(element.WithoutValue());
        changes.Add(new(key, element.Value));
        return StoreResult.Success;
    }

    public StoreResult DeleteKey(string key)
    {
        var k = StoreNames.CheckKey(key);
        if (!k.Ok) return Refuse(k);
        changes.Add(new(key, null));
        return StoreResult.Success;
    }

    /// <summary>Writes everything collected, or nothing; the writer is empty afterwards either way.</summary>
    public StoreResult Commit()
    {
        try
        {
            if (!refused.Ok)
            {
                return store.Report(StoreResult.Fail(refused.Error, refused.Message + "; nothing was committed"));
            }
            return store.Commit(File, changes);
        }
        finally
        {
            changes.Clear();
            refused = StoreResult.Success;
        }
    }

    private StoreResult Refuse(StoreResult r)
    {
        if (refused.Ok) refused = r;
        return r;
    }
}
