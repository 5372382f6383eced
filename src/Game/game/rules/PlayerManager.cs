using Tower.Framework;
using Tower.Platform;

namespace Tower.Game;

/// <summary>
/// The hero's numbers, statuses and profession for the run. Every change goes through an operation
/// here, which announces "OnPlayerAttributeChanged" so the display, the monster variants and the damage
/// labels follow; the fight computation reads the fields directly.
/// </summary>
public sealed class PlayerManager : Component
{
    private static PlayerManager? _instance;

    public static PlayerManager? Instance => _instance.IsAlive() && _instance.Host == Host.CurrentOrNull ? _instance : null;

    /// <summary>
    /// The live floor object, whose child "Player" is the hero avatar. Set by whoever loads the floors.
    /// </summary>
    public static Func<SceneObject?>? LiveFloor;

    public string playerName = "勇者";
    public int HP = 1000;
    /// <summary>Raw attack; fights use <see cref="GetATK"/>.</summary>
    public int ATK = 10;
    /// <summary>How far the attack may fall short of a monster's defence and still deal 1.</summary>
    public int ATK_Addition;
    /// <summary>Raw defence; fights use <see cref="GetDEF"/>.</summary>
    public int DEF = 10;
    /// <summary>How far a monster's attack may fall short of the defence and still deal 1.</summary>
    public int DEF_Addition;
    /// <summary>Dodge in percent.</summary>
    public int SPEED = 2;
    /// <summary>Critical bonus in percent.</summary>
    public int CRIT = 5;
    public int LEVEL = 1;
    public int EXP;
    public int GOLD;
    /// <summary>Weakened: attack and defence count half. Never together with <see cref="POISON"/>.</summary>
    public bool WEEK;
    /// <summary>Poisoned: every step costs hit points. Never together with <see cref="WEEK"/>.</summary>
    public bool POISON;
    public ENUM_PROOF_TYPE PROOF_TYPE = ENUM_PROOF_TYPE.NONE;
    /// <summary>1 to 3 once a profession is chosen.</summary>
    public int PROOF_LEVEL;

    protected override void OnCreate() => _instance = this;

    private static void Announce() => EventManager.Instance.TriggerEvent(EventNames.OnPlayerAttributeChanged);

    /// <summary>
    /// Restores the numbers from a loaded run's attribute array (null for a new run, which keeps the
    /// current numbers), then the pictures and the margins, and announces.
    /// </summary>
    public void Init(int[]? attr)
    {
        if (attr is { Length: < 7 })
        {
            // Never written by the game: a damaged save. The hero keeps what he has.
            Host.Log.Error($"PlayerAttr has {attr.Length} entries, 7 or more expected: the hero keeps his numbers");
        }
        else if (attr is not null)
        {
            HP = attr[0];
            ATK = attr[1];
            DEF = attr[2];
            SPEED = attr[3];
            CRIT = attr[4];
            LEVEL = attr[5];
            EXP = attr[6];
            // Older, shorter arrays end early; what they lack takes its fallback.
            GOLD = attr.Length > 7 ? attr[7] : 0;
            WEEK = attr.Length > 8 && attr[8] == 1;
            POISON = attr.Length > 9 && attr[9] == 1;
            PROOF_TYPE = attr.Length > 10 ? (ENUM_PROOF_TYPE)attr[10] : ENUM_PROOF_TYPE.NONE;
            PROOF_LEVEL = attr.Length > 11 ? attr[11] : 0;
            RefreshProof();
        }
        RefreshAddtions();
        Announce();
    }

    /// <summary>The twelve numbers the saved run keeps, in their saved order.</summary>
    public int[] GetAttr() => new[]
    {
        HP, ATK, DEF, SPEED, CRIT, LEVEL, EXP, GOLD,
        WEEK ? 1 : 0, POISON ? 1 : 0, (int)PROOF_TYPE, PROOF_LEVEL,
    };

    /// <summary>The hero avatar on the live floor, or null when the floor has none.</summary>
    public Player? GetPlayer()
    {
        var floor = LiveFloor?.Invoke();
        if (!floor.IsAlive()) return null;
        var avatar = floor.Find("Player");
        return avatar.IsAlive() ? avatar.GetComponent<Player>() : null;
    }

    /// <summary>Attack in force: halved while weakened, unless the raw value is asked for.</summary>
    public int GetATK(bool orgATK) => WEEK && !orgATK ? ATK / 2 : ATK;

    /// <summary>Defence in force: halved while weakened, unless the raw value is asked for.</summary>
    public int GetDEF(bool orgDEF) => WEEK && !orgDEF ? DEF / 2 : DEF;

    /// <summary>The defence margin as fights use it: a tyrant of level 2 or 3 gets less of it.</summary>
    public int GetDEF_Addition()
    {
        int cut = PROOF_TYPE != ENUM_PROOF_TYPE.TYRANT ? 0 : PROOF_LEVEL == 3 ? 10 : PROOF_LEVEL == 2 ? 5 : 0;
        return Math.Max(DEF_Addition - cut, 0);
    }

    public void AddHP(int hp)
    {
        HP += hp;
        Announce();
    }

    /// <summary>Takes hit points, never leaving fewer than <paramref name="least"/>; the caller decides on death.</summary>
    public void SubHp(int hp, int least)
    {
        HP = Math.Max(HP - hp, least);
        Announce();
    }

    public void AddATK(int atk)
    {
        ATK += atk;
        Announce();
    }

    public void AddDEF(int def)
    {
        DEF += def;
        Announce();
    }

    public void AddLevel(int num)
    {
        LEVEL += num;
        Announce();
    }

    public void AddExp(int exp)
    {
        EXP += exp;
        Announce();
    }

    /// <summary>No floor: the shops check the balance before they spend.</summary>
    public void SubExp(int exp)
    {
        EXP -= exp;
        Announce();
    }

    public void AddGold(int gold)
    {
        GOLD += gold;
        Announce();
    }

    /// <summary>Takes gold, never below 0.</summary>
    public void SubGold(int gold)
    {
        GOLD = Math.Max(GOLD - gold, 0);
        Announce();
    }

    /// <summary>False, changing nothing, when asked to weaken a poisoned hero.</summary>
    public bool SetWEEK(bool status)
    {
        if (status && POISON) return false;
        WEEK = status;
        Announce();
        return true;
    }

    /// <summary>False, changing nothing, when asked to poison a weakened hero.</summary>
    public bool SetPOISON(bool status)
    {
        if (status && WEEK) return false;
        POISON = status;
        Announce();
        return true;
    }

    /// <summary>Both margins from the best sword and the best shield in the bag. Does not announce.</summary>
    public void RefreshAddtions()
    {
        ATK_Addition = Held(10046) ? 150
            : Held(10045) ? 100
            : Held(10044) ? 60
            : Held(10043) ? 30
            : Held(10042) ? 10
            : 0;
        DEF_Addition = Held(10051) ? 5
            : Held(10050) ? 10
            : Held(10048) ? 15
            : Held(10047) ? 20
            : Held(10049) ? 25
            : 30;
    }

    private static bool Held(int itemId) => BagManager.Instance is { } bag && bag.GetItem(itemId) > 0;

    /// <summary>Joins a profession at level 1 with its joining bonus and its pictures.</summary>
    public void ChangeProof(ENUM_PROOF_TYPE proof_type)
    {
        PROOF_TYPE = proof_type;
        PROOF_LEVEL = 1;
        switch (proof_type)
        {
            case ENUM_PROOF_TYPE.TYRANT: ATK += 15; DEF += 15; break;
            case ENUM_PROOF_TYPE.SAGE: SPEED += 5; break;
            case ENUM_PROOF_TYPE.BRAVE: CRIT += 5; break;
        }
        RefreshProof();
        Announce();
        EventManager.Instance.TriggerEvent(EventNames.OnChangeProof, PROOF_TYPE, PROOF_LEVEL);
    }

    /// <summary>A new profession level: no bonus, same pictures.</summary>
    public void ChangeProofLevel(int level)
    {
        PROOF_LEVEL = level;
        Announce();
        EventManager.Instance.TriggerEvent(EventNames.OnChangeProof, PROOF_TYPE, PROOF_LEVEL);
    }

    /// <summary>
    /// Dresses the avatar for the profession: "Sprites/PLAYER" and the profession's number ("Sprites/PLAYER"
    /// alone before one is chosen). Without a profession the avatar keeps its template's pictures.
    /// </summary>
    public void RefreshProof()
    {
        if (PROOF_TYPE == ENUM_PROOF_TYPE.NONE) return;
        var mover = GetPlayer()?.GetComponent<MoveableObject>();
        if (mover is null) return;
        int n = (int)PROOF_TYPE;
        mover.SetFrameSprites(n > 0 ? "Sprites/PLAYER" + n : "Sprites/PLAYER");
    }

    /// <summary>
    /// The hero lost to <paramref name="monster"/>: its "_WIN" block decides what follows, and without one
    /// the run is over.
    /// </summary>
    public void Defeat(Monster monster)
    {
        // Through the bridge, so the block holds the lock and the input mask like every other block.
        if (StoryInterfaceManager.Instance is { } story && story.Show(monster.Name + "_WIN")) return;
        var gm = GameManager.Instance;
        if (gm is null)
        {
            Host.Log.Error($"Defeat by {monster.Name}: no game manager to end the run");
            return;
        }
        gm.GameOver("");
    }
}
