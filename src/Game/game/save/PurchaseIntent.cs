namespace Tower.Game;

/// <summary>
/// A gem purchase with an effect on the run, written before its request goes out and kept until its effect is in
/// the saved run (or it is known not to have gone through), so that a kill in between can be settled later.
/// </summary>
public sealed class PurchaseIntent
{
    /// <summary>Unique to this purchase; the run that holds its effect lists it in <see cref="SaveStruct.StorePaid"/>.</summary>
    public string id = "";
    /// <summary>The account that pays.</summary>
    public int uid;
    public int store_id;
    /// <summary>Gems the item costs, and the balance the game knew when it asked: what went through shows in the next balance.</summary>
    public int price;
    public int gemsBefore;
    public string effectType = "";
    public int effectNum;
}
