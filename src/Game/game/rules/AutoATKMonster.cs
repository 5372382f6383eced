namespace Tower.Game;

/// <summary>A monster variant whose attack follows the hero's once the hero's attack passes <see cref="MIN_ATK"/>.</summary>
public sealed class AutoATKMonster : MonsterVariant
{
    public int MIN_ATK;

    public void RefreshATK() => Refresh();

    // Below the minimum the last value stays, copied or not.
    protected override void Apply(Monster monster, PlayerManager hero)
    {
        if (hero.ATK > MIN_ATK) monster.ATK = hero.ATK;
    }
}
