/*
 * Holds a sound's samples in memory with the format needed to play them. FromWav walks the file's
 * chunks, gathering format and samples, and builds a clip only once both pass its checks. Bad
 * input comes back as null plus a reason.
 */
namespace Tower.Platform;

/// <summary>A sound loaded from a WAV file: 16-bit PCM, mono or stereo.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public string ResourcePath { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Little-endian 16-bit samples, interleaved.</summary>
    public byte[] Pcm { get; }
    /// <summary>
    /// Seconds, at two bytes per sample: 176400 bytes of 44100 Hz stereo last 1 second.
    /// </summary>
    public float Length => Pcm.Length / (float)(SampleRate * Channels * 2);

    public AudioClip(string name, string resourcePath, int sampleRate, int channels, byte[] pcm)
    {
        Name = name; ResourcePath = resourcePath; SampleRate = sampleRate; Channels = channels; Pcm = pcm;
    }

    /// <summary>Reads a RIFF WAVE file; null with a reason when it is not 16-bit PCM.</summary>
    public static AudioClip? FromWav(string name, string resourcePath, byte[] data, out string? error)
    {
        error = null;
        try
        {
            using var r = new BinaryReader(new MemoryStream(data));
            if (new string(r.ReadChars(4)) != "RIFF") { error = "not a RIFF file"; return null; }
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") { error = "not a WAVE file"; return null; }
            int rate = 0, channels = 0, bits = 0, format = 0;
            byte[]? pcm = null;
            // A chunk header takes 8 bytes, so a shorter tail ends the walk without an error.
            while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
            {
                var id = new string(r.ReadChars(4));
                int size = r.ReadInt32();
                if (size < 0 || r.BaseStream.Position + size > r.BaseStream.Length) { error = $"chunk {id} runs past the end"; return null; }
                if (id == "fmt ")
                {
                    format = r.ReadInt16(); channels = r.ReadInt16(); rate = r.ReadInt32();
                    r.ReadInt32(); r.ReadInt16(); bits = r.ReadInt16();
                    // The fields above took 16 bytes; a size of 18 skips 2 more to reach the
                    // chunk's end.
                    r.BaseStream.Position += size - 16;
                }
                else if (id == "data") pcm = r.ReadBytes(size);
                else r.BaseStream.Position += size;
                // Chunks are padded to even length: a 5-byte chunk has one pad byte, which its
                // size leaves out.
                if ((size & 1) == 1 && r.BaseStream.Position < r.BaseStream.Length) r.BaseStream.Position++;
            }
            // Checked after the walk, so "data" may come before "fmt ".
            if (format != 1 || bits != 16) { error = $"only 16-bit PCM is read (format {format}, {bits} bits)"; return null; }
            if (pcm is null || channels is < 1 or > 2 || rate <= 0) { error = "no sound data"; return null; }
            return new AudioClip(name, resourcePath, rate, channels, pcm);
        }
        catch (EndOfStreamException) { error = "file is cut short"; return null; }
    }
}
