using Tower.Game;
using Tower.Platform;

namespace Tower.Framework;

/// <summary>The scene's front to music and sound effects, with the stored global volumes.</summary>
[ExecutionOrder(-90)]
public sealed class SoundManager : Component
{
    private static SoundManager? _instance;

    public static SoundManager? Instance => _instance.IsAlive() && _instance.Host == Host.CurrentOrNull ? _instance : null;

    public AudioClip? startBgMusic;
    /// <summary>The ending music of the victory screen.</summary>
    public AudioClip? endBgMusic;

    public float GlobalMusicVolume { set => Host.Audio.MusicVolume = value; }
    public float GlobalSoundsVolume { set => Host.Audio.SoundVolume = value; }

    protected override void OnCreate() => _instance = this;

    protected override void OnStart()
    {
        var s = SaveManager.Instance?.LoadSetting() ?? new SaveSettingInfo { musicVolume = SaveManager.DefaultVolume, soundVolume = SaveManager.DefaultVolume };
        GlobalMusicVolume = s.musicVolume;
        GlobalSoundsVolume = s.soundVolume;
    }

    /// <summary>Plays music unless that clip already plays (then −1, and it goes on without a restart).</summary>
    public int PlayBgMusic(AudioClip? clip, float volume = 1f, bool loop = true, bool persist = false)
    {
        if (clip is null) return -1;
        var v = Host.Audio.Find(clip);
        if (v is not null && v.IsPlaying) return -1;
        return Host.Audio.PlayMusic(clip, volume, loop, persist);
    }

    public int PlaySound(AudioClip? clip, float volume = 1f, bool loop = false)
    {
        if (clip is null) return -1;
        return Host.Audio.PlaySound(clip, volume, loop);
    }

    /// <summary>Loads a clip by resource path and plays it as an effect; a missing clip is logged by the store.</summary>
    public int PlaySound(string clipPath, float volume = 1f, bool loop = false) => PlaySound(Host.Resources.LoadClip(clipPath), volume, loop);
}
