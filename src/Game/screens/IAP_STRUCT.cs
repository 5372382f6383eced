using Tower.Platform.Net;

namespace Tower.Game;

/// <summary>A gem pack of the store's "gem" tab (the reply's "iap" entries).</summary>
public sealed class IAP_STRUCT
{
    public int store_id;
    /// <summary>The product for a real-money payment; kept, neither shown nor sent.</summary>
    public string product_id = "";
    /// <summary>Real-money price; negative: paid by a rewarded video.</summary>
    public float price;
    public string priceShow = "";
    /// <summary>Shown when the pack holds no gems.</summary>
    public string desc = "";
    public int gem;
    /// <summary>Discount percentage; shown when above 0.</summary>
    public int bonus;
    /// <summary>Resource path of the icon.</summary>
    public string image = "";
    /// <summary>Above 0: the server is asked before each video.</summary>
    public int limit;

    public static IAP_STRUCT From(JsonData e) => new()
    {
        store_id = e.GetInt("id"),
        product_id = e.GetString("product_id"),
        price = (float)e.GetDouble("price"),
        priceShow = Online.ServerText.Name(e.GetString("priceShow")),
        desc = Online.ServerText.Notice(e.GetString("desc")),
        gem = e.GetInt("gem"),
        bonus = e.GetInt("bonus"),
        image = e.GetString("image"),
        limit = e.GetInt("limit"),
    };
}
