namespace Tower.Game;

/// <summary>A monster variant whose numbers grow with the hero's, never below 1000.</summary>
public sealed class SilverMonster : MonsterVariant
{
    protected override void Apply(Monster monster, PlayerManager hero)
    {
        monster.ATK = Math.Max(BattleManager.CeilToInt((float)(hero.DEF * 1.2f)), 1000);
        monster.DEF = Math.Max(BattleManager.CeilToInt((float)(hero.ATK * 0.8f)), 1000);
    }
}
