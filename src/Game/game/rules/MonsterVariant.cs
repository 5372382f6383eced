using Tower.Framework;
using Tower.Platform;

namespace Tower.Game;

/// <summary>
/// A monster variant whose numbers follow the hero's raw numbers: refreshed at creation and on every
/// "OnPlayerAttributeChanged", writing the monster's fields directly.
/// </summary>
public abstract class MonsterVariant : Component
{
    protected override void OnCreate()
    {
        EventManager.Instance.AddEventListener(EventNames.OnPlayerAttributeChanged, Refresh);
        Refresh();
    }

    // A template may list the variant before the monster itself: catch up once both are there.
    protected override void OnStart() => Refresh();

    protected override void OnDestroyed() =>
        EventManager.Instance.RemoveEventListener(EventNames.OnPlayerAttributeChanged, Refresh);

    public void Refresh()
    {
        if (GetComponent<Monster>() is { } monster && PlayerManager.Instance is { } hero) Apply(monster, hero);
    }

    /// <summary>The rule, from the hero's raw fields (weakness does not halve them here).</summary>
    protected abstract void Apply(Monster monster, PlayerManager hero);
}
