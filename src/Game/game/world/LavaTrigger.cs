using Tower.Framework;
using Tower.Platform;

namespace Tower.Game;

/// <summary>A lava cell of the group "GridTrigger" (its object name holds "Lava") that burns the hero.</summary>
public sealed class LavaTrigger : Component
{
    /// <summary>The ice badge: its holder walks over lava untouched.</summary>
    public const int IceBadgeId = 10017;
    public const int Damage = 50;
    public const float HurtSeconds = 0.1f;
    public const string AudioPath = GameSounds.Lava;

    protected override void OnCreate() => EventManager.Instance.AddEventListener(EventNames.OnStepEnd, OnStepEnd);

    protected override void OnDestroyed() => EventManager.Instance.RemoveEventListener(EventNames.OnStepEnd, OnStepEnd);

    public void OnStepEnd()
    {
        if (!this.IsAlive()) return;
        if (BagManager.Instance is { } bag && bag.GetItem(IceBadgeId) > 0) return;
        if (!StepCell.IsOn(this)) return;
        // The lock ends the walk on the lava.
        GameManager.Instance?.SetPlayerCanMove(false);
        PlayerManager.Instance?.SubHp(Damage, -1);
        var at = Transform.Position;
        BattleManager.Instance?.ShowBoom(at.X, at.Y);
        EventManager.Instance.TriggerEvent(EventNames.OnLavaHurt);
        SoundManager.Instance?.PlaySound(AudioPath, 1f, false);
        CallLater(nameof(LavaAtkEnd), HurtSeconds);
    }

    public void LavaAtkEnd()
    {
        var gm = GameManager.Instance;
        gm?.SetPlayerCanMove(true);
        if (PlayerManager.Instance is { HP: <= 0 }) gm?.GameOver("");
    }
}
