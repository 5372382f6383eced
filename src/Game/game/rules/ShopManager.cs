/*
 * Runs purchases from a fixed offer table whose prices, in shops 1 and 2, climb with the number of
 * purchases. Open remembers the shop id, builds the panel and stops the hero; BuyItem applies the
 * chosen offer, raises the shop's counter, then redraws title and costs. The shopId field ties
 * these steps together, since costs, title and counter are looked up through it, so Open has to
 * run before BuyItem. The counters live in the save manager's flowchart, not here.
 */
using System.Globalization;
using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Story;

namespace Tower.Game;

/// <summary>
/// The six shops: fills the shop panel with a shop's offers, title and prices, applies a purchase the
/// panel has paid for, and counts purchases in the story variables so that they travel with the run.
/// </summary>
public sealed class ShopManager : Component
{
    private static ShopManager? _instance;
    public static ShopManager? Instance => _instance.IsAlive() && _instance.Host == Host.CurrentOrNull ? _instance : null;

    public const string ShopBuyHP = "ShopBuyHP";
    public const string ShopBuyATK = "ShopBuyATK";
    public const string ShopBuyDEF = "ShopBuyDEF";

    /// <summary>The id of the shop last opened.</summary>
    public int shopId;
    /// <summary>The panel last opened.</summary>
    public UIShop? shop;

    /// <summary>
    /// Num depends on Type: an amount for HP, ATK, DEF, LEVEL and GOLD, but the item id of the key
    /// for KEY.
    /// </summary>
    private readonly record struct Offer(string Text, string CostType, string Type, int Num);

    /// <summary>
    /// Row = shop id - 1, and the position in a row is the itemIndex that PriceOf expects. Shops 3,
    /// 4 and 6 spell their price inside the text, so a price changed in PriceOf must be changed
    /// here too.
    /// </summary>
    private static readonly Offer[][] Offers =
    {
        new Offer[] { new("生命 + 500", "gold", "HP", 500), new("攻击 + 3", "gold", "ATK", 3), new("防御 + 3", "gold", "DEF", 3) },
        new Offer[] { new("生命 + 800", "gold", "HP", 800), new("攻击 + 6", "gold", "ATK", 6), new("防御 + 6", "gold", "DEF", 6) },
        new Offer[]
        {
            new("等级 + 1 <color=green>（70经验）</color>", "exp", "LEVEL", 1),
            new("攻击 + 1 <color=green>（20经验）</color>", "exp", "ATK", 1),
            new("防御 + 2 <color=green>（20经验）</color>", "exp", "DEF", 2),
        },
        new Offer[]
        {
            new("等级 + 3 <color=green>（190经验）</color>", "exp", "LEVEL", 3),
            new("攻击 + 3 <color=green>（50经验）</color>", "exp", "ATK", 3),
            new("防御 + 5 <color=green>（50经验）</color>", "exp", "DEF", 5),
        },
        new Offer[] { new("黄钥匙 10 金币", "key", "GOLD", 10), new("蓝钥匙 40 金币", "key", "GOLD", 40), new("红钥匙 500 金币", "key", "GOLD", 500) },
        new Offer[] { new("黄钥匙 <color=green>（20金币）</color>", "gold", "KEY", 10001), new("蓝钥匙 <color=green>（80金币）</color>", "gold", "KEY", 10002) },
    };

    /// <summary>
    /// Same order as the offers of shop 5, which pays 10, 40 or 500 gold for these keys.
    /// </summary>
    private static readonly int[] KeyIds = { 10001, 10002, 10003 };

    protected override void OnCreate() => _instance = this;

    private static bool IsShop(int id) => id >= 1 && id <= Offers.Length;

    /// <summary>
    /// Any difficulty other than exactly "easy" pays the normal price.
    /// </summary>
    private static bool Easy => GameManager.DIFFICULT == "easy";

    private static Flowchart? Story => SaveManager.Instance?.flowchart;

    private static string CounterName(int id) => "Shop" + id.ToString(CultureInfo.InvariantCulture) + "Times";

    public void Open(int shopId)
    {
        // Set before anything else because GetShopCost and GetShopTitle below read the field.
        this.shopId = shopId;
        var parent = UIManager.Instance?.Transform;
        var o = Host.Instantiate(UIShop.TemplatePath, Vector3.Zero, parent);
        shop = o?.GetComponent<UIShop>();
        if (shop is null)
        {
            // The hero has not been stopped yet, so returning here leaves him able to move.
            Host.Log.Error("[Shop] no shop panel for shop " + shopId.ToString(CultureInfo.InvariantCulture));
            if (o is not null) Host.Destroy(o);
            return;
        }
        if (IsShop(shopId))
        {
            var offers = Offers[shopId - 1];
            for (int i = 0; i < offers.Length; i++)
                shop.AddButton(offers[i].Text, offers[i].CostType, GetShopCost(i), offers[i].Type, offers[i].Num);
        }
        shop.Show(shopId, GetShopTitle(), () => GameManager.Instance?.SetPlayerCanMove(true), null);
        GameManager.Instance?.SetPlayerCanMove(false);
    }

    /// <summary>
    /// Takes no payment itself. The offer comes from the parameter, while counter, title and costs
    /// follow the field, so both must name the same shop.
    /// </summary>
    public void BuyItem(int shopId, int itemId)
    {
        if (IsShop(shopId) && itemId >= 0 && itemId < Offers[shopId - 1].Length) Apply(shopId, Offers[shopId - 1][itemId]);
        EventManager.Instance.TriggerEvent(EventNames.OnShopBuy, shopId, itemId);
        // Counted before the redraw, so the panel shows the next price: in shop 1 on normal
        // difficulty the first purchase costs 20 and the panel then shows 21.
        AddShopBuyTimes(1);
        if (!shop.IsAlive()) return;
        shop!.refreshTitle(GetShopTitle());
        for (int i = 0; i < 3; i++) shop.refreshCost(i, GetShopCost(i));
    }

    private static void Apply(int shopId, Offer offer)
    {
        var hero = PlayerManager.Instance;
        switch (offer.Type)
        {
            case "HP":
                hero?.AddHP(offer.Num);
                Utils.StoryIntegerAdd(Story, ShopBuyHP);
                break;
            case "ATK":
                hero?.AddATK(offer.Num);
                // Only shops 1 and 2 count towards this story variable; attack bought with
                // experience in shops 3 and 4 does not.
                if (shopId <= 2) Utils.StoryIntegerAdd(Story, ShopBuyATK);
                break;
            case "DEF":
                hero?.AddDEF(offer.Num);
                if (shopId <= 2) Utils.StoryIntegerAdd(Story, ShopBuyDEF);
                break;
            case "LEVEL":
                // A level bought here brings its own hit points, attack and defence.
                bool big = shopId == 4;
                hero?.AddLevel(offer.Num);
                hero?.AddHP(big ? 600 : 250);
                hero?.AddATK(big ? 10 : 3);
                hero?.AddDEF(big ? 10 : 3);
                break;
            case "GOLD":
                hero?.AddGold(offer.Num);
                break;
            case "KEY":
                BagManager.Instance?.Increase(offer.Num, 1);
                break;
        }
    }

    public int GetShopCost(int itemIndex) => PriceOf(shopId, itemIndex);

    /// <summary>The price of offer <paramref name="itemIndex"/> of shop <paramref name="shop"/> at its purchase count now.</summary>
    public int PriceOf(int shop, int itemIndex)
    {
        // One count per shop, shared by its offers: buying HP also raises the price of ATK and
        // DEF. With n = 3, shop 2 asks 56, or 46 on easy.
        int n = GetShopBuyTimes(shop);
        switch (shop)
        {
            case 1: return Easy ? n + 15 : n + 20;
            case 2: return Easy ? 2 * n + 40 : 2 * n + 50;
            case 3: return itemIndex == 0 ? 70 : 20;
            case 4: return itemIndex == 0 ? 190 : 50;
            // Not an amount but the item id of the key to hand over, matching the "key" cost type.
            case 5: return itemIndex >= 0 && itemIndex < KeyIds.Length ? KeyIds[itemIndex] : 0;
            case 6: return itemIndex switch { 0 => 20, 1 => 80, _ => 0 };
            default: return 0;
        }
    }

    /// <summary>
    /// Offer 0 can stand for the whole shop in the first title because shops 1 and 2 charge the
    /// same for each offer.
    /// </summary>
    public string GetShopTitle() => shopId switch
    {
        1 or 2 => "<size=50><color=#FFC400>贪婪之神</color></size>\n\n勇敢的武士，给我<color=red>"
                  + GetShopCost(0).ToString(CultureInfo.InvariantCulture) + "</color>金币就可以：",
        3 or 4 => "<size=50><color=#FFC400>经验值神</color></size>\n\n勇敢的武士，给我若干经验就可以：",
        5 => "<size=50><color=#FFC400>钥匙商人</color></size>\n少年，你有多余的钥匙吗？\n我这里大量收购哦！",
        6 => "<size=50><color=#FFC400>盗贼</color></size>\n少年，你需要钥匙吗？\n我这里有大把的！",
        _ => "",
    };

    /// <summary>
    /// An id of 0 means the shop last opened.
    /// </summary>
    public int GetShopBuyTimes(int shopId) => Utils.StoryGetInteger(Story, CounterName(shopId == 0 ? this.shopId : shopId));

    public void AddShopBuyTimes(int num) => Utils.StoryIntegerAdd(Story, CounterName(shopId), num);
}
