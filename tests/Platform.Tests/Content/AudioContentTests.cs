namespace Tower.Platform.Tests.Content;

/// <summary>The committed sounds load through the host's WAV reader and are sane to play.</summary>
public class AudioContentTests
{
    private static readonly string Root = ContentLocator.Find();

    public static IEnumerable<object[]> Clips() =>
        HeadlessRunner.Create(Root).Host.Resources.List("Audio", ".wav").Select(p => new object[] { p });

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_loads_and_is_audible_without_clipping(string path)
    {
        var host = HeadlessRunner.Create(Root).Host;
        var clip = host.Resources.LoadClip(path);
        Assert.True(clip is not null, string.Join("; ", host.Log.Recent.Select(r => r.Text)));
        Assert.Equal((22050, 1), (clip!.SampleRate, clip.Channels));
        bool music = path.StartsWith("Audio/Music/");
        if (music) Assert.InRange(clip.Length, 20f, 40f);
        else Assert.InRange(clip.Length, 0.03f, 3f);

        var samples = new short[clip.Pcm.Length / 2];
        Buffer.BlockCopy(clip.Pcm, 0, samples, 0, clip.Pcm.Length);
        int peak = samples.Max(s => Math.Abs((int)s));
        double rms = Math.Sqrt(samples.Average(s => (double)s * s));
        Assert.InRange(peak, 8000, 32000); // loud enough to hear, headroom left
        Assert.True(rms > 800, $"{path} is nearly silent (rms {rms:0})");
        // a sound starts at once: the first 30 ms already carry signal
        Assert.Contains(samples.Take(661), s => Math.Abs((int)s) > 1000);
        if (music)
        {
            // the loop point joins smoothly: last sample to first is no bigger a step than the piece takes anyway
            int maxStep = 0;
            for (int i = 1; i < samples.Length; i++) maxStep = Math.Max(maxStep, Math.Abs(samples[i] - samples[i - 1]));
            Assert.True(Math.Abs(samples[0] - samples[^1]) <= maxStep / 2, $"{path}: seam step {Math.Abs(samples[0] - samples[^1])}");
        }
        else Assert.True(Math.Abs((int)samples[^1]) < 300, $"{path} ends with a click");
    }

    [Theory]
    [InlineData("Audio/door"), InlineData("Audio/door_close"), InlineData("Audio/key"), InlineData("Audio/item")]
    [InlineData("Audio/hit1"), InlineData("Audio/hit2"), InlineData("Audio/hit3"), InlineData("Audio/lava")]
    [InlineData("Audio/stairs"), InlineData("Audio/click"), InlineData("Audio/achievement"), InlineData("Audio/shop"), InlineData("Audio/wall")]
    [InlineData("Audio/Music/title"), InlineData("Audio/Music/tower"), InlineData("Audio/Music/basement"), InlineData("Audio/Music/ending")]
    public void Named_clips_exist(string path) =>
        Assert.NotNull(HeadlessRunner.Create(Root).Host.Resources.LoadClip(path));

    [Fact]
    public void A_clip_is_checked_when_loaded_and_its_samples_are_read_when_first_played()
    {
        var dir = Directory.CreateTempSubdirectory("tower-clip").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "Audio"));
        File.Copy(Path.Combine(Root, "Audio", "key.wav"), Path.Combine(dir, "Audio", "key.wav"));
        File.WriteAllBytes(Path.Combine(dir, "Audio", "broken.wav"), "RIFF\0\0\0\0WAVEfmt "u8.ToArray());
        var host = HeadlessRunner.Create(dir).Host;

        // A broken file is refused at once, with its reason, as before.
        Assert.Null(host.Resources.LoadClip("Audio/broken"));
        Assert.Contains(host.Log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("Audio/broken"));

        var clip = host.Resources.LoadClip("Audio/key")!;
        var reference = AudioClip.FromWav("key", "Audio/key", File.ReadAllBytes(Path.Combine(Root, "Audio", "key.wav")), out _)!;
        Assert.Equal(reference.Length, clip.Length, 5);
        // The samples come from the file when they are first needed: the same as reading it whole.
        Assert.Equal(reference.Pcm, clip.Pcm);

        // A file gone by then plays silent and says so.
        var late = HeadlessRunner.Create(dir).Host;
        var gone = late.Resources.LoadClip("Audio/key")!;
        File.Delete(Path.Combine(dir, "Audio", "key.wav"));
        Assert.Empty(gone.Pcm);
        Assert.Equal(reference.Length, gone.Length, 5);
    }
}
