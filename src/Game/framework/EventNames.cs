namespace Tower.Framework;

/// <summary>Every event of the game, so publishers and listeners cannot drift apart by a typo.</summary>
public static class EventNames
{
    public const string OnStepEnd = "OnStepEnd";
    public const string OnMoveEnd = "OnMoveEnd";
    public const string OnFloorChanged = "OnFloorChanged";
    public const string OnBagChanged = "OnBagChanged";
    public const string OnPlayerAttributeChanged = "OnPlayerAttributeChanged";
    public const string OnRefreshPrivilege = "OnRefreshPrivilege";
    public const string OnGameWin = "OnGameWin";
    public const string GameEndNotGood = "GameEndNotGood";
    public const string OnLavaHurt = "OnLavaHurt";
    public const string OnFightFakePrincess = "OnFightFakePrincess";
    /// <summary>Item id (int).</summary>
    public const string GainItem = "GainItem";
    /// <summary>Entries of the gift list after the new one (int).</summary>
    public const string OnGetGift = "OnGetGift";
    /// <summary>Shop id and offer index (int, int).</summary>
    public const string OnShopBuy = "OnShopBuy";
    /// <summary>Profession and its level.</summary>
    public const string OnChangeProof = "OnChangeProof";
    /// <summary>The monster and its fight result (which may be absent).</summary>
    public const string OnMonsterDie = "OnMonsterDie";
}
