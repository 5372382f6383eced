/*
 * Builds a scene with a save manager and a sound manager, then checks the volumes and voices that
 * reach the host's audio. Clips are made in memory, and their lengths decide whether a piece is
 * still playing when it is asked for again.
 */
using Tower.Framework;
using Tower.Game;
using Tower.Platform;

namespace Tower.Game.Tests.Framework;

public sealed class SoundManagerTests : GameTest
{
    /// <summary>
    /// One second is 1000 samples of two bytes, so a 1 s clip holds 2000 bytes.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) =>
        new(name, "Audio/" + name, 1000, 1, new byte[(int)(1000 * seconds) * 2]);

    /// <summary>
    /// Settings are saved before the sound manager is added, so it finds them when it starts. With
    /// no music value nothing is saved and the defaults of 0.5 apply.
    /// </summary>
    private SoundManager Scene(float? music = null, float? sound = null)
    {
        var o = Host.CreateObject("Managers");
        var save = o.AddComponent<SaveManager>();
        if (music is not null) save.SaveSetting(new SaveSettingInfo { musicVolume = music.Value, soundVolume = sound ?? 0.5f });
        var sm = o.AddComponent<SoundManager>();
        Run.Frame();
        return sm;
    }

    [Theory]
    [InlineData(null, null, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 0f, 1f)]
    public void Stored_volumes_are_applied_before_the_first_frame(float? music, float? sound, float expectMusic, float expectSound)
    {
        Scene(music, sound);
        Assert.Equal(expectMusic, Host.Audio.MusicVolume);
        Assert.Equal(expectSound, Host.Audio.SoundVolume);
    }

    [Fact]
    public void Music_that_already_plays_goes_on_and_a_stopped_one_starts_again()
    {
        var sm = Scene();
        var tower = Clip("tower", 1f);
        var first = sm.PlayBgMusic(tower, loop: false);
        Assert.True(first > 0);
        Run.Frames(10);
        // PlayBgMusic gives -1 when the clip is already playing and a positive number when it
        // starts one.
        Assert.Equal(-1, sm.PlayBgMusic(tower));
        var voice = Host.Audio.Find(tower)!;
        Assert.True(voice.Position > 0.1f); // not restarted
        // Runs past the end of the unlooped 1 s clip, so the same call must now start it anew.
        Run.Seconds(1.2f);
        Assert.False(voice.IsPlaying);
        Assert.True(sm.PlayBgMusic(tower) > 0);
    }

    [Fact]
    public void A_new_music_takes_the_place_of_the_old()
    {
        var sm = Scene();
        var a = Clip("a", 5); var b = Clip("b", 5);
        sm.PlayBgMusic(a);
        sm.PlayBgMusic(b);
        Assert.False(Host.Audio.Find(a)!.IsPlaying);
        Assert.True(Host.Audio.Find(b)!.IsPlaying);
    }
}
