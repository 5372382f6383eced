using Tower.Platform.Net;

namespace Tower.Game;

/// <summary>An item of the store's "normal" tab, bought with gems (the reply's "gem" entries).</summary>
public sealed class GEM_STORE_STRUCT
{
    public int store_id;
    /// <summary>Price in gems; negative: paid by a rewarded video.</summary>
    public int price;
    public string desc = "";
    public int bonus;
    /// <summary>The stages that list the item, joined by "|".</summary>
    public string stage = "";
    /// <summary>The in-run effect: empty for none; null when the entry named none at all.</summary>
    public string? effectType;
    public int effectNum;
    public string image = "";
    public int limit;

    public static GEM_STORE_STRUCT From(JsonData e) => new()
    {
        store_id = e.GetInt("id"),
        price = e.GetInt("price"),
        desc = Online.ServerText.Notice(e.GetString("desc")),
        bonus = e.GetInt("bonus"),
        stage = e.GetString("stage"),
        effectType = e.Has("effectType") ? e.GetString("effectType") : null,
        effectNum = e.GetInt("effectNum"),
        image = e.GetString("image"),
        limit = e.GetInt("limit"),
    };

    /// <summary>Whether the store of <paramref name="storeStage"/> lists the item.</summary>
    public bool ListedOn(string storeStage) => stage.Split('|').Contains(storeStage);
}
