using Tower.Framework;
using Tower.Platform;

namespace Tower.Game;

/// <summary>An entity of the group "HiddenWall": a wall that looks like floor until the hero bumps into it.</summary>
public sealed class HiddenWall : Component
{
    /// <summary>Story integer counted up when the wall shows itself; empty counts nothing.</summary>
    public string countTo = "";
    /// <summary>Already shown.</summary>
    public bool collided;
    /// <summary>The wall's look once shown.</summary>
    public Sprite? collidedSprite;
    public AudioClip? OpenAudio;

    // A wall found anywhere in this run shows at once; the others look like floor.
    protected override void OnCreate()
    {
        if (SaveManager.Instance is { } save && save.ContainsHiddenWall(Name))
        {
            collided = true;
            Utils.ChangeSprite(Owner, collidedSprite);
        }
        else Utils.ChangeSprite(Owner, (Sprite?)null);
    }

    public void OnCollided()
    {
        if (collided) return;
        collided = true;
        if (SaveManager.Instance is { } save)
        {
            if (!save.ContainsHiddenWall(Name)) save.AddHiddenWall(Name);
            if (countTo.Length > 0) save.AddToCounter(countTo, 1);
        }
        // The strip runs wall to floor: backward shows the wall.
        GetComponent<SimpleFrameAnimation>()?.PlayOnce(null, true);
        if (OpenAudio is not null) SoundManager.Instance?.PlaySound(OpenAudio, 1f, false);
    }

    /// <summary>A tapped path passing the wall finds nothing.</summary>
    public void OnCollidedEnter()
    {
    }

    protected override void OnDestroyed() => MapManager.Instance?.tilemapManager?.Refresh();
}
