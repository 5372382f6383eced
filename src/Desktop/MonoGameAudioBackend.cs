using Microsoft.Xna.Framework.Audio;
using Tower.Platform;

namespace Tower.Desktop;

/// <summary>
/// Plays the host's voices through MonoGame. A machine without a sound device, or a device that
/// fails later, leaves the game running silent: one log line, then every call is a no-op.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, SoundEffect?> effects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, SoundEffectInstance> voices = new();
    private bool failed;

    private MonoGameAudioBackend() { }

    public bool Available => !failed;

    /// <summary>
    /// Opens the sound device with the sound library's own lines kept off the console: they go to the log, and a
    /// machine without a device is reported there once (and played to silently).
    /// </summary>
    public static IAudioBackend Open(Log log)
    {
        string? problem = null;
        var (opened, lines) = NativeOutput.Capture(() => Create(out problem));
        foreach (var line in lines) log.Detail("[Audio] sound library: " + line);
        if (problem is not null) log.Warning(problem);
        return opened;
    }

    /// <summary>
    /// Opens the sound device. Without one it answers the silent backend and the reason, which the
    /// caller logs once.
    /// </summary>
    public static IAudioBackend Create(out string? problem)
    {
        problem = null;
        try
        {
            SoundEffect.Initialize();
            // Some drivers open and only fail when the first buffer is made.
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            return new MonoGameAudioBackend();
        }
        catch (NoAudioHardwareException e)
        {
            // The library's message points at the console, where its own lines no longer go.
            var why = e.Message.Replace(", see console output for details", "", StringComparison.Ordinal).TrimEnd('.', ' ');
            problem = $"[Audio] no sound device, playing silently ({why}; the sound library's own lines are in the log file)";
        }
        catch (Exception e)
        {
            // Native audio can fail in many ways (missing library, broken driver); none may stop the game.
            problem = $"[Audio] sound device failed to open, playing silently ({e.GetType().Name}: {e.Message})";
        }
        return new SilentAudioBackend();
    }

    public void Play(int voiceId, AudioClip clip, float volume, bool loop)
    {
        if (failed) return;
        Guard(() =>
        {
            var effect = EffectFor(clip);
            if (effect is null) return;
            StopVoice(voiceId);
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = AudioSystem.Level(volume, 1f);
            instance.Play();
            voices[voiceId] = instance;
        });
    }

    public void Stop(int voiceId)
    {
        if (failed) return;
        Guard(() => StopVoice(voiceId));
    }

    public void SetVolume(int voiceId, float volume)
    {
        if (failed) return;
        Guard(() =>
        {
            if (voices.TryGetValue(voiceId, out var i) && !i.IsDisposed) i.Volume = AudioSystem.Level(volume, i.Volume);
        });
    }

    private void StopVoice(int voiceId)
    {
        if (!voices.Remove(voiceId, out var i)) return;
        if (i.IsDisposed) return;
        i.Stop();
        i.Dispose();
    }

    private SoundEffect? EffectFor(AudioClip clip)
    {
        if (effects.TryGetValue(clip, out var e)) return e;
        // Whole sample frames only: a trailing half sample would be refused by the device.
        int frame = clip.Channels * 2;
        int usable = clip.Pcm.Length - clip.Pcm.Length % frame;
        if (usable == 0 || clip.Channels is < 1 or > 2)
        {
            HostLog.Warning($"[Audio] {clip.ResourcePath} has no playable samples");
            effects[clip] = null;
            return null;
        }
        e = new SoundEffect(clip.Pcm, 0, usable, clip.SampleRate, clip.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo, 0, 0);
        effects[clip] = e;
        return e;
    }

    private void Guard(Action a)
    {
        try { a(); }
        catch (InstancePlayLimitException)
        {
            HostLog.Warning("[Audio] too many sounds at once; one was dropped");
        }
        catch (Exception e)
        {
            failed = true;
            HostLog.Error($"[Audio] sound device failed, playing silently from now on ({e.GetType().Name}: {e.Message})");
            ReleaseAll();
        }
    }

    private void ReleaseAll()
    {
        foreach (var i in voices.Values)
        {
            try { if (!i.IsDisposed) i.Dispose(); } catch (Exception) { /* the device is already gone */ }
        }
        voices.Clear();
        foreach (var e in effects.Values)
        {
            try { e?.Dispose(); } catch (Exception) { /* the device is already gone */ }
        }
        effects.Clear();
    }

    public void Dispose() => ReleaseAll();
}
