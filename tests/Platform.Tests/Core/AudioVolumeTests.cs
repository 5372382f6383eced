/*
 * Checks the volumes an AudioSystem passes to its backend when the game sets odd ones. Speaker
 * stands in for the sound device and notes the volume from both Play and SetVolume in one list, in
 * call order, which the tests then compare with the clamped value.
 */
namespace Tower.Platform.Tests.Core;

/// <summary>Volumes the speaker is handed are always from 0 to 1, whatever the game or a stored file says.</summary>
public sealed class AudioVolumeTests
{
    private sealed class Speaker : IAudioBackend
    {
        public readonly List<float> Volumes = new();
        public bool Available => true;
        public void Play(int voiceId, AudioClip clip, float volume, bool loop) => Volumes.Add(volume);
        public void Stop(int voiceId) { }
        public void SetVolume(int voiceId, float volume) => Volumes.Add(volume);
    }

    private static readonly AudioClip Clip = new("beep", "Audio/beep", 1000, 1, new byte[2000]);

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(7.5f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.NaN, 0.5f)] // no number: the volume stays where it was
    public void Global_volumes_are_clamped_and_NaN_is_ignored(float set, float expected)
    {
        var speaker = new Speaker();
        var audio = new AudioSystem(speaker) { MusicVolume = 0.5f, SoundVolume = 0.5f };
        audio.PlayMusic(Clip);
        audio.PlaySound(Clip);
        // Drops the volumes noted when playing began, so the two left come from the setters
        // reaching the running voices. With NaN they still arrive, as the unchanged 0.5.
        speaker.Volumes.Clear();
        audio.MusicVolume = set;
        audio.SoundVolume = set;
        Assert.Equal((expected, expected), (audio.MusicVolume, audio.SoundVolume));
        Assert.Equal(new[] { expected * 1f, expected * 1f }, speaker.Volumes);
    }

    /// <summary>
    /// Unlike the global volumes, a voice has no earlier value to keep, so NaN plays at 1.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void A_voice_of_a_volume_out_of_range_plays_at_one_the_speaker_takes(float volume, float played)
    {
        var speaker = new Speaker();
        var audio = new AudioSystem(speaker);
        audio.PlaySound(Clip, volume);
        Assert.Equal(played, Assert.Single(speaker.Volumes));
    }
}
