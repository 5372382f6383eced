/*
 * Drives a four-frame strip, f0 to f3, on a sprite renderer and reads the name of the shown sprite
 * after each tick. The constructor builds the animated object with auto off, so nothing moves
 * until a test calls PlayOnce or Play. Most tests run one frame first, to get the start step out
 * of the way, and then compare the list from Ticks with the expected frames. Callback counts show
 * when a play ends.
 */
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests.Framework;

/// <summary>Frame strips on the fixed tick: one tick per frame here (the runner's delta is the tick).</summary>
public sealed class SimpleFrameAnimationTests : GameTest
{
    private readonly SceneObject obj;
    private readonly SpriteRenderer sr;
    private readonly SimpleFrameAnimation anim;
    private readonly Sprite[] strip = Enumerable.Range(0, 4).Select(i => new Sprite("f" + i, Texture.White, 0, 0, 1, 1)).ToArray();

    public SimpleFrameAnimationTests()
    {
        // The delta is set before the first frame so that one Run.Frame is one 0.02 s tick; the
        // expected lists below depend on it.
        Run.Delta = 0.02f;
        obj = Host.CreateObject("door");
        sr = obj.AddComponent<SpriteRenderer>();
        anim = obj.AddComponent<SimpleFrameAnimation>();
        // Has to be off before the first frame, because the start step would otherwise begin a
        // play by itself.
        anim.auto = false;
        anim.sprites = strip;
    }

    private string Shown => sr.Sprite?.Name ?? "-";

    /// <summary>The frame shown after each of <paramref name="ticks"/> ticks.</summary>
    private List<string> Ticks(int ticks)
    {
        // The name is read after the frame has run, so the sprite that is on show before the first
        // tick is not in the list.
        var seen = new List<string>();
        for (int i = 0; i < ticks; i++) { Run.Frame(); seen.Add(Shown); }
        return seen;
    }

    [Fact]
    public void PlayOnce_forward_shows_every_frame_then_calls_back_one_interval_after_the_last_and_keeps_it()
    {
        Run.Frame();
        int calls = 0;
        anim.PlayOnce(() => calls++);
        Assert.Equal("f0", Shown);
        // Five 0.02 s ticks add up to just below 0.1 in single precision: every frame stays six ticks.
        var seen = Ticks(23);
        // f0 is already up before the first tick, and tick 6 brings f1, so f0 is seen 5 times. f1
        // covers ticks 6 to 11, f2 12 to 17 and f3 18 to 23; the callback comes on tick 24, which
        // is 4 × 6.
        Assert.Equal(Enumerable.Repeat("f0", 5).Concat(Enumerable.Repeat("f1", 6)).Concat(Enumerable.Repeat("f2", 6)).Concat(Enumerable.Repeat("f3", 6)), seen);
        Assert.Equal(0, calls);
        Ticks(1);
        Assert.Equal(1, calls);
        // A negative timer means that no play is running.
        Assert.True(anim.frameTimer < 0);
        Ticks(30);
        Assert.Equal(("f3", 1), (Shown, calls));
    }

    [Fact]
    public void With_an_interval_of_one_tick_the_frame_changes_on_every_tick()
    {
        anim.frameInterval = 0.02f;
        Run.Frame();
        anim.PlayOnce();
        // Three ticks reach f3; the fourth ends the play and leaves f3 in place, hence the repeat.
        Assert.Equal(new[] { "f1", "f2", "f3", "f3" }, Ticks(4));
    }

    [Fact]
    public void Backward_runs_from_the_last_frame_to_the_first_and_a_loop_wraps()
    {
        anim.frameInterval = 0.02f;
        Run.Frame();
        int calls = 0;
        anim.PlayOnce(() => calls++, _backward: true);
        Assert.Equal("f3", Shown);
        Assert.Equal(new[] { "f2", "f1", "f0", "f0" }, Ticks(4));
        Assert.Equal(1, calls);

        anim.loop = true;
        anim.backward = false;
        // Play goes on from the index set here: from frame 2 the next tick shows f3, then the loop
        // wraps to f0.
        anim.frameIndex = 2;
        anim.Play();
        Assert.Equal(new[] { "f3", "f0", "f1" }, Ticks(3));
    }

    [Fact]
    public void Auto_plays_before_the_first_frame_and_loops()
    {
        var o = Host.CreateObject("lava");
        var r = o.AddComponent<SpriteRenderer>();
        var a = o.AddComponent<SimpleFrameAnimation>();
        // With two frames the second tick already wraps, which shows the looping.
        a.sprites = strip[..2];
        a.frameInterval = 0.02f;
        Run.Frame(); // start step plays frame 0, the tick of the same frame moves on
        Assert.Equal("f1", r.Sprite?.Name);
        Run.Frame();
        Assert.Equal("f0", r.Sprite?.Name);
    }

    [Fact]
    public void Without_sprites_a_play_logs_and_never_calls_back()
    {
        anim.sprites = Array.Empty<Sprite>();
        Run.Frame();
        int calls = 0;
        anim.PlayOnce(() => calls++);
        Ticks(20);
        // The callback is dropped, not put off: 20 ticks later it still has not run.
        Assert.Equal(0, calls);
        Assert.True(Host.Log.Contains("door Can't Play, No Sprites", LogLevel.Error));
        anim.Reset();
        Assert.Null(sr.Sprite);
    }

    [Fact]
    public void Stop_freezes_and_calls_back_and_Reset_shows_the_start_frame()
    {
        anim.frameInterval = 0.02f;
        Run.Frame();
        int calls = 0;
        anim.PlayOnce(() => calls++);
        Ticks(2);
        anim.Stop();
        // The callback runs inside Stop, before another frame passes.
        Assert.Equal(1, calls);
        Assert.Equal(new[] { "f2", "f2" }, Ticks(2));
        // The start frame depends on direction, so a backward Reset shows f3, the last of the
        // strip.
        anim.backward = true;
        anim.Reset();
        Assert.Equal(("f3", -1f), (Shown, anim.frameTimer));
    }

    [Fact]
    public void Play_after_a_play_that_ran_off_the_end_starts_the_strip_again()
    {
        anim.frameInterval = 0.02f;
        Run.Frame();
        anim.PlayOnce();
        // Three ticks reach f3 and the fourth ends the play, so Play has to go back to f0 by
        // itself.
        Ticks(4);
        anim.Play();
        Assert.Equal("f0", Shown);
        Assert.Equal(new[] { "f1", "f2" }, Ticks(2));
    }
}
