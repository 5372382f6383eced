namespace Tower.Platform.Tests.Core;

/// <summary>The sound device opens after the first frame: what was played before it is heard when it opens, as it stands then.</summary>
public sealed class DeferredAudioTests
{
    private sealed class Speaker : IAudioBackend
    {
        public readonly List<string> Calls = new();
        public bool Available => true;
        public void Play(int voiceId, AudioClip clip, float volume, bool loop) => Calls.Add($"play {clip.Name} {volume} {(loop ? "loop" : "once")}");
        public void Stop(int voiceId) => Calls.Add($"stop {voiceId}");
        public void SetVolume(int voiceId, float volume) => Calls.Add($"volume {voiceId} {volume}");
    }

    private static AudioClip Clip(string name) => new(name, "Audio/" + name, 1000, 1, new byte[2000]);

    [Fact]
    public void Voices_started_before_the_device_opens_start_on_it_with_their_volume_then_and_stopped_ones_never_do()
    {
        var deferred = new DeferredAudioBackend();
        var audio = new AudioSystem(deferred);
        audio.PlayMusic(Clip("title"));
        audio.PlayMusic(Clip("floor")); // replaces the title's music before anything is heard
        audio.PlaySound(Clip("step"));
        int door = audio.PlaySound(Clip("door"));
        audio.Stop(door);
        audio.MusicVolume = 0.25f;
        Assert.True(deferred.Pending);
        Assert.False(deferred.Available);

        var speaker = new Speaker();
        deferred.Open(speaker);
        Assert.False(deferred.Pending);
        Assert.Equal(new[] { "play floor 0.25 loop", "play step 1 once" }, speaker.Calls);

        // From now on every call goes straight through, and a second device is not taken.
        speaker.Calls.Clear();
        int hit = audio.PlaySound(Clip("hit"));
        audio.Stop(hit);
        deferred.Open(new Speaker());
        audio.PlaySound(Clip("coin"));
        Assert.Equal(new[] { "play hit 1 once", $"stop {hit}", "play coin 1 once" }, speaker.Calls);
    }
}
