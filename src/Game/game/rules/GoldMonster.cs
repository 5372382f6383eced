namespace Tower.Game;

/// <summary>A monster variant whose attack is 5000 less the hero's attack and defence.</summary>
public sealed class GoldMonster : MonsterVariant
{
    // May go negative: a strong hero takes nothing from it.
    protected override void Apply(Monster monster, PlayerManager hero) => monster.ATK = 5000 - hero.ATK - hero.DEF;
}
