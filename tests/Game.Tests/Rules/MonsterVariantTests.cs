/*
 * Checks monster components that overwrite their Monster's ATK or DEF from the hero's attributes.
 * Variant builds such a monster, and the numbers are taken once when the component is added and
 * again when the hero changes, through the OnPlayerAttributeChanged event. Changes made through
 * AddATK or AddDEF reach the monster at once, without a frame passing.
 */
namespace Tower.Game.Tests.Rules;

/// <summary>Monster variants whose numbers follow the hero's raw numbers.</summary>
public sealed class MonsterVariantTests : RulesTest
{
    private Monster Variant<T>(int atk = 7, int def = 9) where T : MonsterVariant, new()
    {
        var m = NewMonster();
        m.ATK = atk;
        m.DEF = def;
        // Added last, so that the variant overwrites the ATK and DEF set above; a 7 or 9 left
        // afterwards means it copied nothing.
        m.Owner.AddComponent<T>();
        return m;
    }

    /// <summary>
    /// The link is crossed: attack is 1.2 times the hero's defence and defence 0.8 times his
    /// attack, so 2000 attack gives 1600 defence.
    /// </summary>
    [Theory]
    [InlineData(500, 1000, 1200, 1000)]
    [InlineData(500, 700, 1000, 1000)] // 840 is below 1000
    [InlineData(2000, 1001, 1202, 1600)] // 1201.2 rounds up
    public void Silver_grows_with_the_hero_never_below_1000(int heroAtk, int heroDef, int atk, int def)
    {
        Hero.ATK = heroAtk;
        Hero.DEF = heroDef;
        var m = Variant<SilverMonster>();
        Assert.Equal((atk, def), (m.ATK, m.DEF));
    }

    [Fact]
    public void Gold_attack_is_5000_less_the_hero_and_may_go_negative_so_it_cannot_hurt()
    {
        Hero.ATK = 3000;
        Hero.DEF = 2500;
        Hero.HP = 1000;
        var m = Variant<GoldMonster>();
        m.HP = 100;
        // 5000 − 3000 − 2500 = -500: both hero numbers are subtracted. Dropping the defence to 0
        // later brings it to 2000.
        Assert.Equal(-500, m.ATK);
        Assert.Equal(0, Fight.SimpleMonsterCost(m, false).cost);
        Hero.AddDEF(-2500);
        Assert.Equal(2000, m.ATK);
    }

    /// <summary>
    /// The comparison is strict: at exactly 100 the monster keeps its 7.
    /// </summary>
    [Theory]
    [InlineData(100, 7)]
    [InlineData(101, 101)]
    public void Auto_attack_copies_the_hero_only_above_its_minimum(int heroAtk, int atk)
    {
        Hero.ATK = 0; // nothing to copy while the template's minimum is being set
        var m = Variant<AutoATKMonster>();
        m.GetComponent<AutoATKMonster>()!.MIN_ATK = 100;
        Hero.AddATK(heroAtk);
        Assert.Equal(atk, m.ATK);
    }

    [Fact]
    public void Auto_attack_keeps_the_copied_value_when_the_hero_falls_back()
    {
        Hero.ATK = 150;
        var m = Variant<AutoATKMonster>();
        m.GetComponent<AutoATKMonster>()!.MIN_ATK = 100;
        // The hero falls to 50, below the minimum, so the 150 copied on adding stays.
        Hero.AddATK(-100);
        Assert.Equal(150, m.ATK);
    }

    [Fact]
    public void Auto_defence_copies_the_hero_attack_not_his_defence()
    {
        Hero.ATK = 120;
        Hero.DEF = 999;
        var m = Variant<AutoDEFMonster>();
        Assert.Equal(120, m.DEF);
        m.GetComponent<AutoDEFMonster>()!.MIN_DEF = 200;
        Hero.AddATK(30);
        // The hero now has 150 attack, still under the minimum of 200, so the earlier 120 remains.
        Assert.Equal(120, m.DEF);
    }

    [Fact]
    public void Weakness_does_not_change_what_the_variants_copy()
    {
        Hero.ATK = 400;
        Hero.DEF = 1000;
        var silver = Variant<SilverMonster>();
        var auto = Variant<AutoATKMonster>();
        Hero.SetWEEK(true);
        // From the raw numbers: 1000 × 1.2 = 1200, 400 × 0.8 = 320 raised to 1000, and 400 copied
        // as it is.
        Assert.Equal((1200, 1000, 400), (silver.ATK, silver.DEF, auto.ATK));
    }

    [Fact]
    public void A_destroyed_variant_stops_listening()
    {
        // Reads the count afresh on each call.
        int Listeners() => Tower.Framework.EventManager.Instance.EventDic[Tower.Framework.EventNames.OnPlayerAttributeChanged].Count;
        int before = Listeners();
        var m = Variant<GoldMonster>();
        Assert.Equal(before + 1, Listeners());
        Host.DestroyImmediate(m.Owner);
        Assert.Equal(before, Listeners());
    }

    [Fact]
    public void A_variant_listed_before_its_monster_catches_up_at_start()
    {
        Hero.ATK = 3000;
        Hero.DEF = 1000;
        var o = Host.CreateObject("Late");
        // There is no Monster to write to yet, so 5000 − 3000 − 1000 = 1000 can only arrive when
        // the first frame starts the component.
        o.AddComponent<GoldMonster>();
        var m = o.AddComponent<Monster>();
        Run.Frame();
        Assert.Equal(1000, m.ATK);
    }
}
