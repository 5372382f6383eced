using Tower.Framework;
using Tower.Platform;

namespace Tower.Game;

/// <summary>An invisible cell of the group "GridTrigger" that runs the story block of its own name when stepped on.</summary>
public sealed class GridTrigger : Component
{
    protected override void OnCreate() => EventManager.Instance.AddEventListener(EventNames.OnStepEnd, OnStepEnd);

    // Seen in the floor editor only.
    protected override void OnStart()
    {
        if (GetComponent<SpriteRenderer>() is { } sr) sr.Enabled = false;
    }

    protected override void OnDestroyed() => EventManager.Instance.RemoveEventListener(EventNames.OnStepEnd, OnStepEnd);

    public void OnStepEnd()
    {
        if (!this.IsAlive() || !StepCell.IsOn(this)) return;
        StoryInterfaceManager.Instance?.Show(Name);
    }
}
