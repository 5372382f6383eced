using Tower.Platform;

namespace Tower.Game;

/// <summary>Gem purchases in flight: one small record beside the run, an entry per purchase whose effect is not yet saved.</summary>
public sealed partial class SaveManager
{
    public const string PurchaseFile = "PurchaseIntents";
    public const string PurchaseKey = "pending";

    /// <summary>Adds the purchase to the record before its request goes out. False (logged) when it could not be written.</summary>
    public bool SavePurchaseIntent(PurchaseIntent intent)
    {
        var pending = LoadPurchaseIntents();
        pending[intent.id] = intent;
        return WritePurchaseIntents(pending);
    }

    /// <summary>Takes a settled purchase off the record. False (logged) when the record could not be written.</summary>
    public bool ForgetPurchaseIntent(string id)
    {
        var pending = LoadPurchaseIntents();
        return !pending.Remove(id) || WritePurchaseIntents(pending);
    }

    /// <summary>The purchases not yet settled, by id; an entry that cannot be read is logged and left out.</summary>
    public Dictionary<string, PurchaseIntent> LoadPurchaseIntents() =>
        ReadEntries<string, PurchaseIntent>(PurchaseFile, PurchaseKey, "Store", (key, p) => (p.id == key, key, p));

    private bool WritePurchaseIntents(Dictionary<string, PurchaseIntent> pending)
    {
        var r = Store.Save(PurchaseKey, pending, Record(PurchaseFile));
        if (!r.Ok) Host.Log.Error("[Store] the pending purchases were not written: " + r.Message);
        return r.Ok;
    }
}
