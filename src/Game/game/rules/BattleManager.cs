using Tower.Platform;

namespace Tower.Game;

/// <summary>
/// The fight manager. A fight has no chance in it: <see cref="SimpleMonsterCost"/> works its outcome out
/// in closed form from the hero's and the monster's numbers.
/// </summary>
public sealed partial class BattleManager : Component
{
    private static BattleManager? _instance;

    public static BattleManager? Instance => _instance.IsAlive() && _instance.Host == Host.CurrentOrNull ? _instance : null;

    /// <summary>The avatar of the current fight.</summary>
    public Player? player;
    /// <summary>The hero's attack in force for the current fight.</summary>
    public int playerAtk;
    /// <summary>The blow-by-blow fight is decided.</summary>
    public bool battleEnd;

    protected override void OnCreate() => _instance = this;

    public const int AmuletId = 10065;
    /// <summary>The amulet does not weaken this one.</summary>
    public const int AmuletProofId = 20051;
    /// <summary>Immune to the armour break; every strike of the hero counts as 1.</summary>
    private const int OneDamageId = 20059;

    /// <summary>
    /// What fighting <paramref name="monster"/> costs the hero. Cost −1 when there is no avatar on the
    /// floor, when the hero cannot hurt the monster, or, unless <paramref name="trueCost"/>, when the
    /// fight would leave him without hit points. Sets <see cref="battleEnd"/>, <see cref="player"/> and
    /// <see cref="playerAtk"/>; touches neither the hero nor the monster.
    /// </summary>
    /// <remarks>
    /// Every step is one 32-bit float operation in the order written, each result cast back to float so
    /// no wider intermediate creeps in: the rounding is part of the result (9.8 × 5 is 49 here, 50 in doubles).
    /// </remarks>
    public BattleResultStruct SimpleMonsterCost(Monster monster, bool trueCost)
    {
        var result = new BattleResultStruct();
        battleEnd = false;

        var hero = PlayerManager.Instance;
        player = hero?.GetPlayer();
        if (hero is null || player is null) return result;

        int hATK = hero.GetATK(false);
        playerAtk = hATK;
        int hDEF = hero.GetDEF(false);
        int mHP = monster.HP, mATK = monster.ATK, mSPEED = monster.SPEED, mCRIT = monster.CRIT, mDEF = monster.DEF;
        bool magic = monster.Magic, skillImmune = monster.SKILL_INVALID;
        var proof = hero.PROOF_TYPE;
        int proofLevel = hero.PROOF_LEVEL;
        bool tyrant = proof == ENUM_PROOF_TYPE.TYRANT, brave = proof == ENUM_PROOF_TYPE.BRAVE, sage = proof == ENUM_PROOF_TYPE.SAGE;
        float speed = hero.SPEED, level = hero.LEVEL;

        // The amulet counts the raw defence, weakened or not.
        if (magic && monster.monsterId != AmuletProofId && BagManager.Instance is { } bag && bag.GetItem(AmuletId) >= 1)
        {
            mDEF -= FloorToInt((float)((float)hero.DEF / 3f));
            if (mDEF < 0) mDEF = 0;
        }

        int combo = monster.GetComponent<ComboMonster>() is { combo_times: > 1 } c ? c.combo_times : 1;

        // Armour break; a skill-immune monster yields to it only at 1200 defence.
        if (tyrant && proofLevel == 3 && (!skillImmune || hDEF >= 1200) && monster.monsterId != OneDamageId)
        {
            mDEF = CeilToInt((float)((float)mDEF * 0.9f));
            if (mDEF < 0) mDEF = 0;
        }

        // The monster's damage per strike; magic ignores the hero's defence.
        float critFactor = (float)((float)((float)mCRIT / 100f) + 1f);
        float dodge = (float)(1f - (float)(speed / 100f));
        float taken = (float)((float)(critFactor * (float)(mATK - (magic ? 0 : hDEF))) * dodge);
        if (taken <= 0f && mATK + hero.GetDEF_Addition() >= hDEF) taken = 1f;

        // The hero's damage per strike.
        int diff = hATK - mDEF;
        float dealt = diff > 0 ? diff : 0f;
        if (diff <= 0 && hATK + hero.ATK_Addition >= mDEF) dealt = 1f;
        float heroCrit = (float)((float)((float)hero.CRIT / 100f) + 1f);
        float strike = (float)((float)(1f - (float)((float)mSPEED / 100f)) * (float)(dealt * heroCrit));
        if (strike <= 0f) return result;

        float loss = (float)((taken > 0f ? taken : 0f) * (float)combo);
        float damage = strike;
        int strikes = 1;
        float extra = 0f;

        if (!skillImmune)
        {
            if (!monster.WATER_SHIELD && brave && proofLevel >= 2)
            {
                damage = (float)(strike + strike);
                strikes = 2;
            }
            float twoLevels = (float)(level + level);
            if (brave && proofLevel == 3 && strike > twoLevels)
                extra = (float)((float)strikes * twoLevels);

            if (tyrant && !magic)
            {
                float tiers = FloorToInt((float)((float)hDEF / 160f));
                float? factor = proofLevel switch
                {
                    1 => (float)((float)(tiers * 0.02f) + 0.02f),
                    2 => (float)((float)(tiers * 0.03f) + 0.04f),
                    3 => (float)((float)(tiers * 0.04f) + 0.07f),
                    _ => null,
                };
                if (factor is { } f) extra = (float)((float)(f * (float)mATK) * (float)combo);

                if (proofLevel == 2) loss = (float)(loss * (float)((float)(level * -0.002f) + 1f));
                else if (proofLevel == 3) loss = (float)(loss * (float)((float)(level * -0.004f) + 1f));
            }

            if (sage)
                loss = (float)(loss * (float)((float)((float)(speed * -0.002f) * (float)proofLevel) + 1f));
        }

        if (monster.monsterId == OneDamageId)
        {
            if (damage > 1f) damage = strikes;
            if (extra > 1f) extra = 1f;
        }

        // A zero or negative divisor lands below 2 as well (infinity converts to the lowest integer).
        int turns = CeilToInt((float)((float)mHP / (float)(extra + damage)));
        if (turns < 2) turns = 1;

        // The hero strikes first: the monster strikes once less than the turns.
        int cost = CeilToInt((float)(loss * (float)(turns - 1)));
        if (cost < 0) cost = 0;
        if (!trueCost && cost >= hero.HP) return result;

        result.cost = cost;
        result.turn = turns;
        result.hero_per_damage = damage;
        if (!skillImmune && sage) result.recover = SageRecover(hero.SPEED, hero.LEVEL, proofLevel, turns, magic ? mATK : 0);
        return result;
    }

    private static int SageRecover(int speed, int level, int proofLevel, int turns, int magicATK)
    {
        switch (proofLevel)
        {
            case 2:
                return 8 * speed + level
                    + (4 * speed >= turns ? 10 * turns : 40 * speed + FloorToInt((float)((float)(4 * speed - turns) * 0.1f)));
            case 3:
                return 12 * speed + level
                    + (6 * speed >= turns ? 15 * turns : 90 * speed + FloorToInt((float)((float)(6 * speed - turns) * 0.1f)))
                    + magicATK;
            default:
                return 4 * speed + level;
        }
    }

    /// <summary>Up to an integer: +infinity gives int.MinValue, beyond the range the nearest limit, NaN 0.</summary>
    public static int CeilToInt(float value) => ToInt(MathF.Ceiling(value));

    /// <summary>Down to an integer, with the conversions of <see cref="CeilToInt"/>.</summary>
    public static int FloorToInt(float value) => ToInt(MathF.Floor(value));

    // A plain cast would not give these: the fight results are defined with them, +infinity included.
    private static int ToInt(float whole)
    {
        if (float.IsNaN(whole)) return 0;
        if (float.IsPositiveInfinity(whole)) return int.MinValue;
        if (whole >= 2147483648f) return int.MaxValue;
        if (whole <= -2147483648f) return int.MinValue;
        return (int)whole;
    }
}
