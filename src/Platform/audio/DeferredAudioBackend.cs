namespace Tower.Platform;

/// <summary>
/// A speaker whose device is handed over later: the window opens the sound device only after its first frame,
/// which need not wait for it. Voices started before then wait and are started on the device when it comes,
/// with the volume they have by then; stopped ones are dropped.
/// </summary>
public sealed class DeferredAudioBackend : IAudioBackend, IDisposable
{
    private readonly List<(int Id, AudioClip Clip, float Volume, bool Loop)> waiting = new();
    private IAudioBackend? device;

    /// <summary>True until <see cref="Open"/> has handed over a device (or the silent backend).</summary>
    public bool Pending => device is null;

    public bool Available => device?.Available ?? false;

    /// <summary>Plays through <paramref name="opened"/> from now on, starting the voices that wait; later calls are ignored.</summary>
    public void Open(IAudioBackend opened)
    {
        if (device is not null) return;
        device = opened;
        foreach (var (id, clip, volume, loop) in waiting) opened.Play(id, clip, volume, loop);
        waiting.Clear();
    }

    public void Play(int voiceId, AudioClip clip, float volume, bool loop)
    {
        if (device is not null)
        {
            device.Play(voiceId, clip, volume, loop);
            return;
        }
        waiting.RemoveAll(w => w.Id == voiceId);
        waiting.Add((voiceId, clip, volume, loop));
    }

    public void Stop(int voiceId)
    {
        if (device is not null) device.Stop(voiceId);
        else waiting.RemoveAll(w => w.Id == voiceId);
    }

    public void SetVolume(int voiceId, float volume)
    {
        if (device is not null)
        {
            device.SetVolume(voiceId, volume);
            return;
        }
        int i = waiting.FindIndex(w => w.Id == voiceId);
        if (i >= 0) waiting[i] = waiting[i] with { Volume = volume };
    }

    public void Dispose() => (device as IDisposable)?.Dispose();
}
