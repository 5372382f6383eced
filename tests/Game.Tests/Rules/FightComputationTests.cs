/*
 * Checks the closed-form fight, Fight.SimpleMonsterCost, against exact numbers, together with
 * BattleManager's two float-to-integer conversions. Setup must run first: it writes two text lists
 * onto the hero and a new monster, using Pairs to split them and Set to fill fields by reflection.
 * The tests then compare cost, turn, recover and hero_per_damage. In the rows without skills, turn
 * is the monster's HP divided by the hero's average blow, rounded up, and the monster strikes one
 * time fewer because the hero goes first. A cost of -1 means the fight cannot be won; trueCost
 * lifts only the limit set by the hero's HP.
 */
using System.Globalization;
using System.Reflection;

namespace Tower.Game.Tests.Rules;

/// <summary>
/// The closed-form fight. Heroes and monsters are written as "FIELD value" lists over fresh components;
/// the hero's defence margin is 30 (no shield) unless a row says otherwise.
/// </summary>
public sealed class FightComputationTests : RulesTest
{
    /// <summary>
    /// CRIT adds its percentage to a blow and the target's SPEED takes its percentage off. Against
    /// BraveFoe the hero's plain blow is 80 × 1.1 × 0.95 = 83.6, and the foe's is 100 × 1.1 × 0.98
    /// = 107.8.
    /// </summary>
    private const string Brave = "HP 3000, ATK 200, DEF 150, SPEED 2, CRIT 10, LEVEL 20";
    private const string BraveFoe = "HP 1000, ATK 250, DEF 120, SPEED 5, CRIT 10";
    /// <summary>
    /// Each TyrantFoe strike averages (600 − 480) × 0.98 = 117.6, so the 7 turns of level 1 cost 6
    /// × 117.6 = 705.6, rounded up to 706.
    /// </summary>
    private const string Tyrant = "HP 3000, ATK 200, DEF 480, SPEED 2, CRIT 5, LEVEL 20";
    private const string TyrantFoe = "HP 1000, ATK 600, DEF 100, SPEED 0, CRIT 0";
    private const string Sage = "HP 3000, ATK 200, DEF 150, SPEED 7, CRIT 5, LEVEL 20";
    private const string Plain = "HP 3000, ATK 200, DEF 150, SPEED 2, CRIT 5";
    /// <summary>
    /// Against Plain this is the base case: 80 × 1.05 = 84 a blow, 12 turns, and 11 strikes of 98
    /// for 1078. With combo_times 3 that becomes 3234, more than the hero's 3000 HP, hence -1.
    /// </summary>
    private const string Foe = "HP 1000, ATK 250, DEF 120, SPEED 0, CRIT 0";

    /// <summary>
    /// The plain fight deals 9 × 1.05 × 0.99 = 9.3555 a blow. If ATK is below DEF but within the
    /// margin, a blow counts as 1 before CRIT and SPEED: DEF 105 against 100 + 10 gives 1.05, while
    /// DEF 111 gives -1. In the same way monster ATK 75 against DEF 100 costs 5 × 0.98, rounded up
    /// to 5, and ATK 60 costs 0. Magic strikes ignore the hero's DEF, so the amulet row costs 10 ×
    /// 250 × 0.98 = 2450.
    /// </summary>
    [Theory]
    [InlineData("plain fight: 9.8 × 5 is exactly 49 in floats", "HP 1000, ATK 10, DEF 10, SPEED 2, CRIT 5", "HP 50, ATK 20, DEF 1, SPEED 1, CRIT 0", false, 49, 6, 0, 9.3555f)]
    [InlineData("attack margin", "ATK 100, DEF 100, ATK_Addition 10, SPEED 2, CRIT 5, HP 1000", "HP 30, ATK 120, DEF 105, SPEED 0, CRIT 0", false, 549, 29, 0, 1.05f)]
    [InlineData("unbeatable", "ATK 100, DEF 100, ATK_Addition 10, SPEED 2, CRIT 5, HP 1000", "HP 30, ATK 120, DEF 111, SPEED 0, CRIT 0", false, -1, 0, 0, 0f)]
    [InlineData("defence margin", "ATK 100, DEF 100, SPEED 2, CRIT 5", "HP 300, ATK 75, DEF 50, SPEED 0, CRIT 0", false, 5, 6, 0, 52.499996f)]
    [InlineData("below the margin", "ATK 100, DEF 100, SPEED 2, CRIT 5", "HP 300, ATK 60, DEF 50, SPEED 0, CRIT 0", false, 0, 6, 0, 52.499996f)]
    [InlineData("too costly", "HP 100, ATK 10, DEF 10, SPEED 2, CRIT 5", "HP 500, ATK 30, DEF 1, SPEED 0, CRIT 0", false, -1, 0, 0, 0f)]
    [InlineData("too costly, true cost", "HP 100, ATK 10, DEF 10, SPEED 2, CRIT 5", "HP 500, ATK 30, DEF 1, SPEED 0, CRIT 0", true, 1020, 53, 0, 9.45f)]
    [InlineData("brave level 2", Brave + ", BRAVE 2", BraveFoe, false, 539, 6, 0, 167.2f)]
    [InlineData("brave level 3", Brave + ", BRAVE 3", BraveFoe, false, 432, 5, 0, 167.2f)]
    [InlineData("brave level 3 against WATER_SHIELD", Brave + ", BRAVE 3", BraveFoe + ", WATER_SHIELD", false, 863, 9, 0, 83.6f)]
    [InlineData("brave level 3 against SKILL_INVALID", Brave + ", BRAVE 3", BraveFoe + ", SKILL_INVALID", false, 1186, 12, 0, 83.6f)]
    [InlineData("tyrant level 1", Tyrant + ", TYRANT 1", TyrantFoe, false, 706, 7, 0, 104.99999f)]
    [InlineData("tyrant level 2", Tyrant + ", TYRANT 2", TyrantFoe, false, 565, 6, 0, 104.99999f)]
    [InlineData("tyrant level 3", Tyrant + ", TYRANT 3", TyrantFoe, false, 433, 5, 0, 115.49999f)]
    [InlineData("sage level 1", Sage + ", SAGE 1", Foe, false, 1009, 12, 48, 84f)]
    [InlineData("sage level 2", Sage + ", SAGE 2", Foe, false, 995, 12, 196, 84f)]
    [InlineData("sage level 3, Magic monster", Sage + ", SAGE 3", Foe + ", Magic", false, 2451, 12, 534, 84f)]
    [InlineData("sage level 2, long fight", "HP 5000, ATK 200, DEF 150, SPEED 2, CRIT 5, LEVEL 10, SAGE 2", Foe, false, 1070, 12, 105, 84f)]
    [InlineData("combo", Plain, Foe + ", combo_times 3", false, -1, 0, 0, 0f)]
    [InlineData("monster 20059", Plain, "id 20059, HP 10, ATK 250, DEF 120", false, 882, 10, 0, 1f)]
    [InlineData("monster 20059, brave level 2", Plain + ", BRAVE 2", "id 20059, HP 10, ATK 250, DEF 120", false, 392, 5, 0, 2f)]
    [InlineData("amulet", Plain + ", amulet", "Magic, HP 1000, ATK 250, DEF 160", false, 2450, 11, 0, 93.55499f)]
    [InlineData("amulet while weakened", Plain + ", amulet, WEEK", "Magic, HP 1000, ATK 250, DEF 160", false, -1, 0, 0, 0f)]
    [InlineData("no avatar", Plain + ", no avatar", Foe, true, -1, 0, 0, 0f)]
    public void Worked_examples(string name, string hero, string monster, bool trueCost, int cost, int turn, int recover, float perDamage)
    {
        _ = name;
        var r = Fight.SimpleMonsterCost(Setup(hero, monster), trueCost);
        // The tuple compares floats exactly, so 52.499996f is not interchangeable with 52.5f:
        // reordering the multiplications in the formula can break a row.
        Assert.Equal((cost, turn, recover, perDamage), (r.cost, r.turn, r.recover, r.hero_per_damage));
    }

    /// <summary>
    /// The break takes a tenth off DEF 100, so a blow is (200 − 90) × 1.05 = 115.5 and 9 turns
    /// suffice: 8 × 300 × 0.98 = 2352. One point of defence less leaves 105 a blow and 10 turns: 9
    /// × 301 × 0.98 = 2654.82, rounded up.
    /// </summary>
    [Theory]
    [InlineData("a level-3 tyrant's armour break pierces SKILL_INVALID at 1200 defence", "DEF 1200", 2352, 9, 115.49999f)]
    [InlineData("and not below it", "DEF 1199", 2655, 10, 104.99999f)]
    public void Armour_break_against_a_skill_immune_monster(string name, string defence, int cost, int turn, float perDamage)
    {
        _ = name;
        var r = Fight.SimpleMonsterCost(Setup("HP 30000, ATK 200, SPEED 2, CRIT 5, LEVEL 20, TYRANT 3, " + defence,
            "SKILL_INVALID, HP 1000, ATK 1500, DEF 100, SPEED 0"), false);
        Assert.Equal((cost, turn, 0, perDamage), (r.cost, r.turn, r.recover, r.hero_per_damage));
    }

    /// <summary>
    /// The same monster under another id fell in 11 turns in the amulet row; here it takes 25, and
    /// 24 × 245 = 5880. That exceeds the hero's 3000 HP, so trueCost is needed to see the number.
    /// </summary>
    [Fact]
    public void The_amulet_does_not_weaken_monster_20051()
    {
        var r = Fight.SimpleMonsterCost(Setup(Plain + ", amulet", "id 20051, Magic, HP 1000, ATK 250, DEF 160"), true);
        Assert.Equal((5880, 25), (r.cost, r.turn));
    }

    [Theory]
    [InlineData(-1, 1078)] // no combo component
    [InlineData(0, 1078)]
    [InlineData(1, 1078)]
    [InlineData(2, 2156)]
    public void Combo_below_2_is_one_strike_per_turn(int comboTimes, int cost)
    {
        // A negative count leaves the component off, whereas 0 adds one that holds 0; both must
        // cost the same as a single strike.
        var combo = comboTimes < 0 ? "" : ", combo_times " + comboTimes;
        var r = Fight.SimpleMonsterCost(Setup(Plain, Foe + combo), false);
        Assert.Equal((cost, 12), (r.cost, r.turn));
    }

    /// <summary>
    /// At SPEED 99 a blow still averages 84 × 0.01 = 0.84, giving 1191 turns and 1190 × 98 =
    /// 116620. From 100 on nothing gets through, and even trueCost returns -1.
    /// </summary>
    [Theory]
    [InlineData(99, 116620, 1191)]
    [InlineData(100, -1, 0)]
    [InlineData(150, -1, 0)]
    public void A_monster_dodging_100_percent_cannot_be_hurt(int speed, int cost, int turn)
    {
        var r = Fight.SimpleMonsterCost(Setup(Plain, $"HP 1000, ATK 250, DEF 120, SPEED {speed}"), true);
        Assert.Equal((cost, turn), (r.cost, r.turn));
    }

    /// <summary>
    /// The monster strikes 5 times in 6 turns. Full dodge would reduce its 20 points to 0, yet each
    /// strike still counts 1; ATK 60 lies below 100 − 30 and costs nothing. SPEED 250 must not push
    /// the result negative.
    /// </summary>
    [Theory]
    [InlineData(100, 120, 5)] // within the margin: 1 per strike
    [InlineData(250, 120, 5)]
    [InlineData(100, 60, 0)] // below it: nothing
    public void A_hero_dodging_100_percent_takes_only_the_margins_one(int speed, int monsterATK, int cost)
    {
        var r = Fight.SimpleMonsterCost(Setup($"HP 1000, ATK 100, DEF 100, SPEED {speed}, CRIT 0", $"HP 300, ATK {monsterATK}, DEF 50, SPEED 0"), false);
        Assert.Equal((cost, 6), (r.cost, r.turn));
    }

    [Fact]
    public void The_fight_manager_learns_the_avatar_and_the_attack_in_force_and_nothing_else_changes()
    {
        // WEEK halves the attack and drops the fraction: 301 becomes the 150 expected in
        // playerAtk, while the hero's own attributes must stay as they were.
        var monster = Setup("HP 3000, ATK 301, DEF 150, WEEK", Foe);
        Fight.battleEnd = true;
        var before = Hero.GetAttr();

        var r = Fight.SimpleMonsterCost(monster, true);

        Assert.True(r.cost > 0);
        Assert.False(Fight.battleEnd);
        Assert.Same(Avatar.GetComponent<Player>(), Fight.player);
        Assert.Equal(150, Fight.playerAtk);
        Assert.Equal(before, Hero.GetAttr());
        Assert.Equal((1000, 250, 120), (monster.HP, monster.ATK, monster.DEF));
    }

    [Fact]
    public void Without_an_avatar_the_fight_manager_keeps_its_attack_and_forgets_the_avatar()
    {
        var monster = Setup(Plain, Foe);
        // This first call stores the attack of 200 that must survive the second one, made after
        // the avatar is gone.
        Fight.SimpleMonsterCost(monster, false);
        Fight.battleEnd = true;
        Host.DestroyImmediate(Avatar);

        var r = Fight.SimpleMonsterCost(monster, true);

        Assert.Equal(-1, r.cost);
        Assert.False(Fight.battleEnd);
        Assert.Null(Fight.player);
        Assert.Equal(200, Fight.playerAtk);
    }

    /// <summary>
    /// Finite values outside the int range clamp to the nearest limit, but both infinities give
    /// int.MinValue and NaN gives 0. Rounding goes towards the named direction for negatives too:
    /// the ceiling of -1.2 is -1, its floor -2.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 2, 1)]
    [InlineData(-1.2f, -1, -2)]
    [InlineData(5f, 5, 5)]
    [InlineData(-0.4f, 0, -1)]
    [InlineData(2147483520f, 2147483520, 2147483520)] // the largest float below 2^31
    [InlineData(2147483647f, int.MaxValue, int.MaxValue)] // is 2^31 as a float
    [InlineData(3e9f, int.MaxValue, int.MaxValue)]
    [InlineData(float.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(-2147483648f, int.MinValue, int.MinValue)]
    [InlineData(-3e9f, int.MinValue, int.MinValue)]
    [InlineData(float.PositiveInfinity, int.MinValue, int.MinValue)]
    [InlineData(float.NegativeInfinity, int.MinValue, int.MinValue)]
    [InlineData(float.NaN, 0, 0)]
    public void Float_to_integer_conversions(float value, int ceil, int floor)
    {
        Assert.Equal((ceil, floor), (BattleManager.CeilToInt(value), BattleManager.FloorToInt(value)));
    }

    /// <summary>Writes a row's hero and monster onto fresh components; returns the monster.</summary>
    private Monster Setup(string hero, string monster)
    {
        // Set before the list is read, so a row can override it with its own DEF_Addition.
        Hero.DEF_Addition = 30;
        foreach (var (key, value) in Pairs(hero))
        {
            // A skill name such as BRAVE is no field: it selects the type, and its number is the
            // level. The special keys must be caught before Set, which throws on names it cannot
            // find.
            if (Enum.TryParse<ENUM_PROOF_TYPE>(key, out var proof) && value is not null)
                (Hero.PROOF_TYPE, Hero.PROOF_LEVEL) = (proof, int.Parse(value, CultureInfo.InvariantCulture));
            else if (key == "amulet") Bag.Increase(10065, 1);
            else if (key == "no avatar") Host.DestroyImmediate(Avatar);
            else Set(Hero, key, value);
        }

        var m = NewMonster();
        foreach (var (key, value) in Pairs(monster))
        {
            if (key == "id") m.monsterId = int.Parse(value!, CultureInfo.InvariantCulture);
            else if (key == "combo_times") m.AddComponent<ComboMonster>().combo_times = int.Parse(value!, CultureInfo.InvariantCulture);
            else Set(m, key, value);
        }
        return m;
    }

    /// <summary>
    /// Splits "ATK 100, WEEK" into ("ATK", "100") and ("WEEK", null). Blank items are dropped.
    /// </summary>
    private static IEnumerable<(string key, string? value)> Pairs(string list)
    {
        foreach (var item in list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            int space = item.LastIndexOf(' ');
            // Only a numeric tail counts as a value, which keeps "no avatar" whole as one key
            // despite its space.
            bool hasNumber = space > 0 && int.TryParse(item[(space + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
            yield return hasNumber ? (item[..space], item[(space + 1)..]) : (item, null);
        }
    }

    /// <summary>
    /// Fills one public instance field. An unknown name throws, so a misspelt row fails instead of
    /// quietly testing default values.
    /// </summary>
    private static void Set(object target, string field, string? value)
    {
        var f = target.GetType().GetField(field, BindingFlags.Public | BindingFlags.Instance)
            ?? throw new ArgumentException($"{target.GetType().Name} has no field {field}");
        // A key without a number means true, so it fits bool fields only; on an int field SetValue
        // throws.
        f.SetValue(target, value is null ? true : int.Parse(value, CultureInfo.InvariantCulture));
    }
}
