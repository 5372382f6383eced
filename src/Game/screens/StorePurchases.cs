using System.Globalization;
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game;

/// <summary>
/// Gem purchases that change the run, made safe against a kill: the purchase is written down before its request,
/// its effect goes into the saved run together with its mark, and only then is it struck off. One interrupted
/// (killed, or its reply lost) is settled on a later start from the gem balance the configuration reports: the
/// balance less the price means it went through and its effect is given, the same balance that it did not; any
/// other balance cannot tell, and nothing is given, so no effect is ever given twice.
/// </summary>
public static class StorePurchases
{
    // Purchases asked for by this process: their own replies settle them, not a later balance.
    private static readonly HashSet<string> askedHere = new(StringComparer.Ordinal);

    /// <summary>Writes the purchase down before it is asked for; null (logged) when it could not be written, and then it must not be asked for.</summary>
    public static PurchaseIntent? Begin(GEM_STORE_STRUCT item)
    {
        var save = SaveManager.Instance;
        var g = GlobalData.Instance;
        var intent = new PurchaseIntent
        {
            id = Guid.NewGuid().ToString("N"),
            uid = g.uid,
            store_id = item.store_id,
            price = item.price,
            gemsBefore = g.GEM,
            effectType = item.effectType ?? "",
            effectNum = item.effectNum,
        };
        if (save is null || !save.SavePurchaseIntent(intent))
        {
            HostLog.Error("[Store] the purchase could not be written down first, so it was not asked for");
            return null;
        }
        askedHere.Add(intent.id);
        return intent;
    }

    /// <summary>
    /// The server took the gems: the effect goes into the run and the run is saved with the purchase's mark, then the
    /// purchase is struck off. Gives the effect's tip, or null when the run already holds it or there is no run.
    /// Whatever fails on the way leaves the purchase written down, for a later start to settle.
    /// </summary>
    public static string? Paid(PurchaseIntent intent)
    {
        var save = SaveManager.Instance;
        if (save is not null && save.save.StorePaid.Contains(intent.id))
        {
            save.ForgetPurchaseIntent(intent.id);
            return null;
        }
        var tip = save is null ? null : ApplyEffect(intent.effectType, intent.effectNum);
        if (save is null || tip is null)
        {
            HostLog.Error($"[Store] the purchase of {intent.effectType} +{intent.effectNum} found no run to take it; it waits for the next start");
            return null;
        }
        save.save.StorePaid.Add(intent.id);
        if (!save.SaveFile(SaveManager.AutoSaveSlot))
        {
            HostLog.Error("[Store] the run could not be saved after a purchase; the purchase stays written down");
            return tip;
        }
        save.ForgetPurchaseIntent(intent.id);
        return tip;
    }

    /// <summary>The server refused: nothing was paid, and the purchase is struck off.</summary>
    public static void Refused(PurchaseIntent intent) => SaveManager.Instance?.ForgetPurchaseIntent(intent.id);

    /// <summary>
    /// The configuration's balance of the signed-in account: purchases of that account left from an earlier run of
    /// the game are settled against it, when a run is loaded to take their effects.
    /// </summary>
    public static void SettleInterrupted(int uid, int gems)
    {
        var save = SaveManager.Instance;
        if (save is null || PlayerManager.Instance is null || BagManager.Instance is null) return;
        foreach (var intent in save.LoadPurchaseIntents().Values)
        {
            if (intent.uid != uid || askedHere.Contains(intent.id)) continue;
            var what = $"an interrupted purchase of {intent.effectType} +{intent.effectNum} (item {intent.store_id})";
            if (save.save.StorePaid.Contains(intent.id))
            {
                HostLog.Info($"[Store] {what} is already in the run");
                save.ForgetPurchaseIntent(intent.id);
            }
            else if (gems == intent.gemsBefore - intent.price)
            {
                HostLog.Warning($"[Store] {what} went through (the balance is {gems}); its effect is given now");
                if (Paid(intent) is { } tip)
                {
                    UIManager.Instance?.ShowTips(UIStore.BoughtText, UIStore.TipSeconds, false);
                    UIManager.Instance?.ShowTips(tip, UIStore.TipSeconds, false);
                }
            }
            else if (gems == intent.gemsBefore)
            {
                HostLog.Info($"[Store] {what} did not go through (the balance is {gems}, as before)");
                save.ForgetPurchaseIntent(intent.id);
            }
            else
            {
                HostLog.Error($"[Store] whether {what} went through cannot be told: the balance went from {intent.gemsBefore} to {gems}, " +
                              $"not by its price {intent.price}; nothing is given");
                save.ForgetPurchaseIntent(intent.id);
            }
        }
    }

    /// <summary>Applies a purchase's effect to the hero or the bag; its tip, or null for a type without effect or with no run to take it.</summary>
    public static string? ApplyEffect(string effectType, int n)
    {
        var hero = PlayerManager.Instance;
        var bag = BagManager.Instance;
        var amount = n.ToString(CultureInfo.InvariantCulture);
        switch (effectType)
        {
            case "GOLD" when hero is not null: hero.AddGold(n); return "金币 +" + amount;
            case "HP" when hero is not null: hero.AddHP(n); return "生命 +" + amount;
            case "ATK" when hero is not null: hero.AddATK(n); return "攻击 +" + amount;
            case "DEF" when hero is not null: hero.AddDEF(n); return "防御 +" + amount;
            case "KEY1" when bag is not null: bag.Increase(10001, n); return "黄钥匙 +" + amount;
            case "KEY2" when bag is not null: bag.Increase(10002, n); return "蓝钥匙 +" + amount;
            case "KEY3" when bag is not null: bag.Increase(10003, n); return "红钥匙 +" + amount;
            default: return null;
        }
    }
}
