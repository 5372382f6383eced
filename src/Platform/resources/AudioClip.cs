namespace Tower.Platform;

/// <summary>
/// A sound loaded from a WAV file: 16-bit PCM, mono or stereo. A clip loaded from a file reads only its header
/// when it is loaded and its samples when they are first needed, so a scene that names music it may never play
/// (the title's, the ending's) does not read and keep megabytes of it at start-up.
/// </summary>
public sealed class AudioClip
{
    private byte[]? pcm;
    private readonly string? file;
    private readonly long dataOffset;
    private readonly int dataLength;

    public string Name { get; }
    public string ResourcePath { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Little-endian 16-bit samples, interleaved; read from the file on first use (empty, logged, when it cannot be read then).</summary>
    public byte[] Pcm => pcm ??= ReadSamples();

    /// <summary>Seconds, from the header: a clip is as long as its file says even before its samples are read.</summary>
    public float Length => (file is not null ? dataLength : pcm!.Length) / (float)(SampleRate * Channels * 2);

    public AudioClip(string name, string resourcePath, int sampleRate, int channels, byte[] pcm)
    {
        Name = name; ResourcePath = resourcePath; SampleRate = sampleRate; Channels = channels; this.pcm = pcm;
    }

    private AudioClip(string name, string resourcePath, int sampleRate, int channels, string file, long dataOffset, int dataLength)
    {
        Name = name; ResourcePath = resourcePath; SampleRate = sampleRate; Channels = channels;
        this.file = file; this.dataOffset = dataOffset; this.dataLength = dataLength;
    }

    /// <summary>Reads a RIFF WAVE file; null with a reason when it is not 16-bit PCM.</summary>
    public static AudioClip? FromWav(string name, string resourcePath, byte[] data, out string? error)
    {
        using var stream = new MemoryStream(data, writable: false);
        if (ReadHeader(stream, out var h, out error) is not { } at) return null;
        return new AudioClip(name, resourcePath, h.Rate, h.Channels, data.AsSpan((int)at.Offset, at.Length).ToArray());
    }

    /// <summary>Checks a WAV file's header now and leaves its samples in the file until they are played; null with a reason when it is not 16-bit PCM.</summary>
    public static AudioClip? FromWavFile(string name, string resourcePath, string file, out string? error)
    {
        try
        {
            using var stream = File.OpenRead(file);
            if (ReadHeader(stream, out var h, out error) is not { } at) return null;
            return new AudioClip(name, resourcePath, h.Rate, h.Channels, file, at.Offset, at.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    private byte[] ReadSamples()
    {
        var samples = new byte[dataLength];
        try
        {
            using var stream = File.OpenRead(file!);
            stream.Position = dataOffset;
            stream.ReadExactly(samples);
            return samples;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            HostLog.Error($"Audio clip {ResourcePath}: {e.Message}; it plays silent");
            return Array.Empty<byte>();
        }
    }

    private readonly record struct Format(int Rate, int Channels);

    /// <summary>Walks the chunks: the format, and where the samples are; null with a reason when the file is no 16-bit PCM WAVE.</summary>
    private static (long Offset, int Length)? ReadHeader(Stream stream, out Format format, out string? error)
    {
        error = null;
        format = default;
        try
        {
            using var r = new BinaryReader(stream, System.Text.Encoding.ASCII, leaveOpen: true);
            if (new string(r.ReadChars(4)) != "RIFF") { error = "not a RIFF file"; return null; }
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") { error = "not a WAVE file"; return null; }
            int rate = 0, channels = 0, bits = 0, kind = 0;
            (long, int)? data = null;
            while (stream.Position + 8 <= stream.Length)
            {
                var id = new string(r.ReadChars(4));
                int size = r.ReadInt32();
                if (size < 0 || stream.Position + size > stream.Length) { error = $"chunk {id} runs past the end"; return null; }
                if (id == "fmt ")
                {
                    kind = r.ReadInt16(); channels = r.ReadInt16(); rate = r.ReadInt32();
                    r.ReadInt32(); r.ReadInt16(); bits = r.ReadInt16();
                    stream.Position += size - 16;
                }
                else
                {
                    if (id == "data") data = (stream.Position, size);
                    stream.Position += size;
                }
                if ((size & 1) == 1 && stream.Position < stream.Length) stream.Position++;
            }
            if (kind != 1 || bits != 16) { error = $"only 16-bit PCM is read (format {kind}, {bits} bits)"; return null; }
            if (data is null || channels is < 1 or > 2 || rate <= 0) { error = "no sound data"; return null; }
            format = new Format(rate, channels);
            return data;
        }
        catch (EndOfStreamException) { error = "file is cut short"; return null; }
    }
}
