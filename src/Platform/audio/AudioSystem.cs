namespace Tower.Platform;

/// <summary>What a speaker backend does: play PCM voices, stop them, change their volume.</summary>
public interface IAudioBackend
{
    /// <summary>False when the machine has no sound device; every call is then a no-op.</summary>
    bool Available { get; }
    void Play(int voiceId, AudioClip clip, float volume, bool loop);
    void Stop(int voiceId);
    void SetVolume(int voiceId, float volume);
}

public sealed class SilentAudioBackend : IAudioBackend
{
    public bool Available => false;
    public void Play(int voiceId, AudioClip clip, float volume, bool loop) { }
    public void Stop(int voiceId) { }
    public void SetVolume(int voiceId, float volume) { }
}

/// <summary>One playing clip: music or a sound effect.</summary>
public sealed class Voice
{
    public int Id { get; init; }
    public required AudioClip Clip { get; init; }
    public bool IsMusic { get; init; }
    public bool Loop { get; init; }
    /// <summary>Music that survives a scene load.</summary>
    public bool Persist { get; init; }
    public float Volume { get; set; }
    public float Position { get; internal set; }
    public bool IsPlaying { get; internal set; } = true;
    internal Component? Owner;
}

/// <summary>
/// Music and sound effects with global volumes. Playing state is kept here against frame time, so the
/// game sees the same answers with a speaker as without.
/// </summary>
public sealed class AudioSystem
{
    private readonly IAudioBackend backend;
    private readonly List<Voice> voices = new();
    private int nextId;
    private float musicVolume = 1f, soundVolume = 1f;

    public AudioSystem(IAudioBackend backend) => this.backend = backend;

    public bool HasDevice => backend.Available;
    public IReadOnlyList<Voice> Voices => voices;

    /// <summary>From 0 to 1; a value that is no number leaves it as it was.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set { musicVolume = Level(value, musicVolume); foreach (var v in voices) if (v.IsMusic) backend.SetVolume(v.Id, Effective(v)); }
    }

    /// <summary>From 0 to 1; a value that is no number leaves it as it was.</summary>
    public float SoundVolume
    {
        get => soundVolume;
        set { soundVolume = Level(value, soundVolume); foreach (var v in voices) if (!v.IsMusic) backend.SetVolume(v.Id, Effective(v)); }
    }

    /// <summary>A volume from 0 to 1: out-of-range values are clamped, and NaN, which a speaker refuses, becomes the fallback.</summary>
    public static float Level(float volume, float fallback) => float.IsNaN(volume) ? fallback : Math.Clamp(volume, 0f, 1f);

    private float Effective(Voice v) => Level(v.Volume, 1f) * (v.IsMusic ? musicVolume : soundVolume);

    /// <summary>The newest voice of that clip, playing or not.</summary>
    public Voice? Find(AudioClip clip) => voices.LastOrDefault(v => v.Clip == clip);

    /// <summary>Starts music; the music that played before stops.</summary>
    public int PlayMusic(AudioClip clip, float volume = 1f, bool loop = true, bool persist = false)
    {
        foreach (var v in voices.Where(v => v.IsMusic && v.IsPlaying).ToList()) StopVoice(v);
        return Start(new Voice { Id = ++nextId, Clip = clip, IsMusic = true, Loop = loop, Persist = persist, Volume = volume });
    }

    public int PlaySound(AudioClip clip, float volume = 1f, bool loop = false, Component? owner = null)
        => Start(new Voice { Id = ++nextId, Clip = clip, IsMusic = false, Loop = loop, Volume = volume, Owner = owner });

    private int Start(Voice v)
    {
        // Finished voices of the same clip make way, so Find answers the newest.
        voices.RemoveAll(x => !x.IsPlaying && x.Clip == v.Clip);
        voices.Add(v);
        backend.Play(v.Id, v.Clip, Effective(v), v.Loop);
        return v.Id;
    }

    public void Stop(int id)
    {
        var v = voices.FirstOrDefault(x => x.Id == id);
        if (v is not null) StopVoice(v);
    }

    public void StopAll()
    {
        foreach (var v in voices.ToList()) StopVoice(v);
    }

    public bool IsPlaying(int id) => voices.Any(v => v.Id == id && v.IsPlaying);

    private void StopVoice(Voice v)
    {
        if (!v.IsPlaying) return;
        v.IsPlaying = false;
        backend.Stop(v.Id);
    }

    internal void Update(float dt)
    {
        foreach (var v in voices)
        {
            if (!v.IsPlaying) continue;
            v.Position += dt;
            if (v.Position >= v.Clip.Length)
            {
                if (v.Loop) v.Position = v.Clip.Length > 0 ? v.Position % v.Clip.Length : 0;
                else { v.IsPlaying = false; backend.Stop(v.Id); }
            }
        }
        if (voices.Count > 64) voices.RemoveAll(v => !v.IsPlaying);
    }

    internal void DropFor(Component c)
    {
        foreach (var v in voices)
            if (v.Owner == c)
            {
                StopVoice(v);
                v.Owner = null; // a finished voice must not hold a destroyed component
            }
    }

    /// <summary>On a scene load: sounds and music that do not persist stop.</summary>
    public void StopNonPersistent()
    {
        foreach (var v in voices.ToList()) if (!v.Persist) StopVoice(v);
    }
}
