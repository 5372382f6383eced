using Tower.Platform;

namespace Tower.Framework;

/// <summary>
/// Plays a strip of sprites on its object's sprite renderer (or UI image), one frame per
/// <see cref="frameInterval"/> on the fixed tick: doors, hidden walls, effects, the tap marker.
/// </summary>
public sealed class SimpleFrameAnimation : Component
{
    /// <summary>Seconds per frame.</summary>
    public float frameInterval = 0.1f;
    /// <summary>The frame shown.</summary>
    public int frameIndex;
    /// <summary>Seconds since the frame was shown; below 0 the animation stands still.</summary>
    public float frameTimer = -1f;
    public bool loop = true;
    /// <summary>Start playing before the first frame.</summary>
    public bool auto = true;
    /// <summary>Play from the last sprite to the first.</summary>
    public bool backward;
    public Sprite[] sprites = Array.Empty<Sprite>();
    /// <summary>Runs when a play that does not loop ends, or on <see cref="Stop"/>.</summary>
    public Action? callback;

    protected override void OnStart()
    {
        if (auto) Play();
    }

    public void Play()
    {
        if (sprites.Length == 0)
        {
            Host.Log.Error(Name + " Can't Play, No Sprites");
            return;
        }
        // A play that ran off the end leaves the index one step outside the strip: start it over.
        if (frameIndex < 0 || frameIndex >= sprites.Length) frameIndex = backward ? sprites.Length - 1 : 0;
        frameTimer = 0f;
        Show();
    }

    public void PlayOnce(Action? _callback = null, bool _backward = false)
    {
        backward = _backward;
        loop = false;
        frameIndex = backward ? sprites.Length - 1 : 0;
        Play();
        callback = _callback;
    }

    public void Stop()
    {
        frameTimer = -1f;
        callback?.Invoke();
    }

    public void Reset()
    {
        frameTimer = -1f;
        frameIndex = backward ? sprites.Length - 1 : 0;
        Show();
    }

    protected override void OnFixedTick()
    {
        if (frameTimer < 0f) return;
        frameTimer += Host.Time.FixedDeltaTime;
        if (frameTimer < frameInterval) return;
        frameTimer = 0f;

        bool ended = false;
        if (!backward)
        {
            frameIndex++;
            if (frameIndex >= sprites.Length)
            {
                if (loop) frameIndex = 0;
                else ended = true;
            }
        }
        else
        {
            frameIndex--;
            if (frameIndex < 0)
            {
                if (loop) frameIndex = sprites.Length - 1;
                else ended = true;
            }
        }

        if (!ended)
        {
            Show();
            return;
        }
        // The last frame stays on screen.
        frameTimer = -1f;
        callback?.Invoke();
    }

    private void Show()
    {
        if (frameIndex >= 0 && frameIndex < sprites.Length) Utils.ChangeSprite(Owner, sprites[frameIndex]);
    }
}
