/*
 * Builds the one-shot sound effects that the generator's entry point encodes to WAV. All pairs
 * each resource path with a freshly synthesised track. Every builder follows the same path:
 * allocate a silent, non-wrapping Track of fixed length, add overlapping notes into it, then hand
 * it to Done for filtering, levelling and fading. Nothing is shared between builders, and noise
 * seeds are constants, so a sound depends only on the numbers in its own method.
 */
namespace Tower.SoundGen;

/// <summary>The game's short sounds, each built from a few synthesised notes.</summary>
public static class Sfx
{
    /// <summary>
    /// Lazy: a track is synthesised when the caller reaches it, and enumerating again renders
    /// everything again. Paths carry no extension because the caller appends ".wav"; they must be
    /// distinct or a later sound overwrites an earlier one.
    /// </summary>
    public static IEnumerable<(string path, Track track)> All()
    {
        yield return ("Audio/door", Door());
        yield return ("Audio/door_close", DoorClose());
        yield return ("Audio/key", Key());
        yield return ("Audio/item", Item());
        yield return ("Audio/hit1", Hit(0));
        yield return ("Audio/hit2", Hit(1));
        yield return ("Audio/hit3", Hit(2));
        yield return ("Audio/lava", Lava());
        yield return ("Audio/stairs", Stairs());
        yield return ("Audio/click", Click());
        yield return ("Audio/achievement", Achievement());
        yield return ("Audio/shop", Shop());
        yield return ("Audio/wall", Wall());
        yield return ("Audio/fly", Fly());
    }

    /// <summary>
    /// The order matters. Filtering changes the peak, so levelling comes after it, and the fade
    /// comes last so the final samples end at zero. Because levelling rescales the whole track to a
    /// 0.8 peak, note volumes set only the balance within one sound, and their sum may exceed 1
    /// before this point.
    /// </summary>
    private static Track Done(Track t, float cutoff = 7000)
    {
        t.LowPass(cutoff);
        t.Normalise(0.8f);
        t.Fade();
        return t;
    }

    /// <summary>A door grinding open: a rising rasp over a rumble.</summary>
    private static Track Door()
    {
        var t = Track.Seconds(0.5f);
        t.Note(0, 0.4f, 70, 0.5f, Wave.Pulse, 120, duty: 0.2f, decay: 0.3f, sustain: 0.6f, release: 0.08f);
        // For noise the two frequencies are the rate at which new random values are drawn, here
        // rising from 900 to 1600 a second, which brightens the hiss.
        t.Note(0, 0.38f, 900, 0.25f, Wave.Noise, 1600, decay: 0.2f, sustain: 0.4f, release: 0.06f, seed: 3);
        t.Note(0.02f, 0.05f, 300, 0.3f, Wave.Square, 200, release: 0.02f);
        return Done(t, 5000);
    }

    private static Track DoorClose()
    {
        var t = Track.Seconds(0.35f);
        // The glide ends with the gate, so the pitch falls from 140 to 45 Hz in 0.08 s and the 0.2
        // s release stays at 45 Hz.
        t.Note(0, 0.08f, 140, 0.7f, Wave.Sine, 45, decay: 0.05f, sustain: 0.3f, release: 0.2f);
        t.Note(0, 0.03f, 2500, 0.4f, Wave.Noise, 800, decay: 0.02f, sustain: 0.1f, release: 0.05f, seed: 9);
        t.Note(0.06f, 0.04f, 95, 0.3f, Wave.Triangle, 60, release: 0.1f);
        return Done(t, 4000);
    }

    private static Track Key()
    {
        var t = Track.Seconds(0.32f);
        t.Note(0, 0.06f, 1318.5f, 0.4f, Wave.Pulse, duty: 0.25f, release: 0.05f);
        t.Note(0.07f, 0.14f, 1760f, 0.4f, Wave.Pulse, duty: 0.25f, decay: 0.06f, sustain: 0.5f, release: 0.08f);
        t.Note(0.07f, 0.14f, 2637f, 0.12f, Wave.Triangle, release: 0.08f);
        return Done(t);
    }

    private static Track Item()
    {
        var t = Track.Seconds(0.42f);
        float[] notes = [1046.5f, 1318.5f, 1568f, 2093f];
        // Index 3 is the last note and gets the longer gate and release, so adding a pitch means
        // changing that test. It would end at 0.18 + 0.16 + 0.1 = 0.44 s; Add drops what lies past
        // 0.42 s and the closing fade smooths the cut.
        for (int i = 0; i < notes.Length; i++)
            t.Note(i * 0.06f, i == 3 ? 0.16f : 0.05f, notes[i], 0.35f, Wave.Pulse, duty: 0.125f, release: i == 3 ? 0.1f : 0.02f);
        return Done(t);
    }

    /// <summary>Blows: a light slap, a heavier thump and a ringing critical.</summary>
    private static Track Hit(int kind)
    {
        // Indexing the lengths first makes any kind outside 0 to 2 throw, so the default case
        // below runs only for 2.
        var t = Track.Seconds(new[] { 0.16f, 0.26f, 0.34f }[kind]);
        switch (kind)
        {
            case 0:
                t.Note(0, 0.05f, 3000, 0.5f, Wave.Noise, 1200, decay: 0.03f, sustain: 0.2f, release: 0.06f, seed: 5);
                t.Note(0, 0.06f, 260, 0.4f, Wave.Square, 120, release: 0.04f);
                break;
            case 1:
                t.Note(0, 0.09f, 1800, 0.5f, Wave.Noise, 500, decay: 0.05f, sustain: 0.3f, release: 0.1f, seed: 6);
                t.Note(0, 0.1f, 180, 0.6f, Wave.Square, 55, release: 0.08f);
                t.Note(0, 0.12f, 110, 0.5f, Wave.Sine, 40, release: 0.1f);
                break;
            default:
                t.Note(0, 0.06f, 4000, 0.5f, Wave.Noise, 2000, decay: 0.03f, sustain: 0.2f, release: 0.05f, seed: 7);
                t.Note(0, 0.05f, 330, 0.5f, Wave.Square, 110, release: 0.04f);
                t.Note(0.03f, 0.2f, 1975.5f, 0.25f, Wave.Pulse, duty: 0.25f, decay: 0.05f, sustain: 0.3f, release: 0.08f);
                t.Note(0.03f, 0.2f, 2637f, 0.15f, Wave.Triangle, decay: 0.08f, sustain: 0.3f, release: 0.08f);
                break;
        }
        return Done(t, 8000);
    }

    /// <summary>A burn: sizzling hiss with bubbles popping under it.</summary>
    private static Track Lava()
    {
        var t = Track.Seconds(0.75f);
        t.Note(0, 0.55f, 5000, 0.35f, Wave.Noise, 2500, attack: 0.01f, decay: 0.25f, sustain: 0.3f, release: 0.15f, seed: 11);
        t.Note(0, 0.15f, 200, 0.5f, Wave.Square, 70, release: 0.1f);
        float[] pops = [0.08f, 0.21f, 0.33f, 0.47f];
        // Each pop glides upward and starts higher than the last: the first goes from 140 to 400
        // Hz, the fourth from 230 to 520 Hz.
        for (int i = 0; i < pops.Length; i++)
            t.Note(pops[i], 0.04f, 140 + i * 30, 0.35f, Wave.Sine, 400 + i * 40, release: 0.03f);
        return Done(t, 6000);
    }

    private static Track Stairs()
    {
        var t = Track.Seconds(0.6f);
        float[] notes = [392f, 523.25f, 659.25f, 783.99f, 1046.5f];
        for (int i = 0; i < notes.Length; i++)
        {
            t.Note(i * 0.09f, 0.06f, notes[i], 0.4f, Wave.Triangle, release: 0.05f);
            // A separate seed per step, 20 to 24, keeps the ticks from repeating one noise
            // pattern.
            t.Note(i * 0.09f, 0.02f, 1500, 0.12f, Wave.Noise, 900, release: 0.02f, seed: (uint)(20 + i));
        }
        return Done(t);
    }

    private static Track Click()
    {
        var t = Track.Seconds(0.06f);
        t.Note(0, 0.02f, 1500, 0.5f, Wave.Pulse, 1100, duty: 0.25f, release: 0.03f);
        return Done(t);
    }

    private static Track Achievement()
    {
        var t = Track.Seconds(1.2f);
        (float at, float len, float f)[] lead = [(0, 0.1f, 523.25f), (0.11f, 0.1f, 659.25f), (0.22f, 0.1f, 783.99f), (0.33f, 0.55f, 1046.5f)];
        foreach (var (at, len, f) in lead)
        {
            t.Note(at, len, f, 0.35f, Wave.Pulse, duty: 0.25f, decay: 0.1f, sustain: 0.6f, release: 0.15f, vibrato: 0.006f);
            // Three quarters of the lead's frequency is a fourth below it, for example 523.25 Hz
            // gives about 392 Hz.
            t.Note(at, len, f * 0.75f, 0.18f, Wave.Triangle, release: 0.15f);
        }
        t.Note(0.33f, 0.55f, 261.63f, 0.3f, Wave.Triangle, release: 0.2f);
        t.Note(0.33f, 0.04f, 6000, 0.2f, Wave.Noise, 3000, release: 0.25f, seed: 31);
        return Done(t);
    }

    private static Track Shop()
    {
        var t = Track.Seconds(0.45f);
        t.Note(0, 0.05f, 987.77f, 0.35f, Wave.Pulse, duty: 0.125f, release: 0.03f);
        t.Note(0.06f, 0.25f, 1318.5f, 0.35f, Wave.Pulse, duty: 0.125f, decay: 0.05f, sustain: 0.5f, release: 0.1f);
        t.Note(0.06f, 0.03f, 7000, 0.15f, Wave.Noise, 5000, release: 0.1f, seed: 41);
        return Done(t);
    }

    /// <summary>A hidden wall giving way: a low crumble and falling grit.</summary>
    private static Track Wall()
    {
        var t = Track.Seconds(0.7f);
        t.Note(0, 0.4f, 400, 0.5f, Wave.Noise, 120, attack: 0.01f, decay: 0.2f, sustain: 0.4f, release: 0.2f, seed: 51);
        t.Note(0, 0.3f, 80, 0.5f, Wave.Triangle, 40, release: 0.2f);
        // Start pitches run from 2400 down to 1600, all above the 1500 end point; a sixth grain
        // would start at 1400 and glide up instead.
        for (int i = 0; i < 5; i++) t.Note(0.1f + i * 0.09f, 0.02f, 2400 - i * 200, 0.18f, Wave.Noise, 1500, release: 0.03f, seed: (uint)(60 + i));
        return Done(t, 5000);
    }

    /// <summary>The teleporter: a shimmering sweep up, then a chime on arrival.</summary>
    private static Track Fly()
    {
        var t = Track.Seconds(0.8f);
        t.Note(0, 0.45f, 300, 0.35f, Wave.Triangle, 1400, decay: 0.2f, sustain: 0.7f, release: 0.1f, vibrato: 0.01f);
        t.Note(0, 0.4f, 3000, 0.12f, Wave.Noise, 7000, decay: 0.2f, sustain: 0.5f, release: 0.1f, seed: 71);
        // The chime starts at 0.45 s, just as the sweep's gate closes, so the sweep's release
        // sounds beneath it.
        t.Note(0.45f, 0.25f, 1568f, 0.3f, Wave.Pulse, duty: 0.25f, decay: 0.08f, sustain: 0.4f, release: 0.15f);
        t.Note(0.45f, 0.25f, 2093f, 0.15f, Wave.Triangle, release: 0.15f);
        return Done(t);
    }
}
