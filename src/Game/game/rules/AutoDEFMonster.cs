namespace Tower.Game;

/// <summary>A monster variant whose defence follows the hero's attack once that passes <see cref="MIN_DEF"/>.</summary>
public sealed class AutoDEFMonster : MonsterVariant
{
    public int MIN_DEF;

    public void RefreshDEF() => Refresh();

    // The hero's attack, not his defence: the monster always matches what he strikes with.
    protected override void Apply(Monster monster, PlayerManager hero)
    {
        if (hero.ATK > MIN_DEF) monster.DEF = hero.ATK;
    }
}
