namespace Tower.SoundGen;

public enum Wave { Square, Pulse, Triangle, Saw, Sine, Noise }

/// <summary>
/// A mono float buffer that voices are mixed into. With <see cref="Wrap"/> set, anything that runs
/// past the end is added to the start instead, so a piece loops without a seam.
/// </summary>
public sealed class Track(int samples, bool wrap = false)
{
    public const int Rate = 22050;
    public float[] Data { get; } = new float[samples];
    public bool Wrap { get; } = wrap;

    public static Track Seconds(float s, bool wrap = false) => new((int)MathF.Round(s * Rate), wrap);

    public void Add(int index, float v)
    {
        if (Wrap) index = ((index % Data.Length) + Data.Length) % Data.Length;
        else if (index < 0 || index >= Data.Length) return;
        Data[index] += v;
    }

    /// <summary>
    /// One note: a wave from <paramref name="f0"/> gliding to <paramref name="f1"/>, shaped by an
    /// attack, an exponential decay toward <paramref name="sustain"/> and a release after the gate.
    /// </summary>
    public void Note(float start, float gate, float f0, float volume, Wave wave, float f1 = -1, float attack = 0.004f,
        float decay = 0.08f, float sustain = 0.7f, float release = 0.05f, float duty = 0.5f, float vibrato = 0f, uint seed = 1)
    {
        if (f1 < 0) f1 = f0;
        int s0 = (int)MathF.Round(start * Rate);
        int n = (int)((gate + release) * Rate);
        double phase = 0;
        var noise = new Noise(seed);
        float held = 0, noiseValue = 0;
        double noisePhase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float k = gate > 0 ? Math.Min(1f, t / Math.Max(gate, 1e-4f)) : 1f;
            float f = f0 * MathF.Pow(f1 / f0, k);
            if (vibrato > 0 && t > 0.15f) f *= 1 + vibrato * MathF.Sin(2 * MathF.PI * 5.5f * t);
            phase += f / Rate;
            phase -= Math.Floor(phase);
            float p = (float)phase, v;
            switch (wave)
            {
                case Wave.Square: v = p < 0.5f ? 1 : -1; break;
                case Wave.Pulse: v = p < duty ? 1 : -1; break;
                case Wave.Triangle: v = 4 * MathF.Abs(p - 0.5f) - 1; break;
                case Wave.Saw: v = 2 * p - 1; break;
                case Wave.Sine: v = MathF.Sin(2 * MathF.PI * p); break;
                default:
                    // noise holds each value for one period of f, so the pitch colours it
                    noisePhase += f / Rate;
                    if (noisePhase >= 1) { noisePhase -= Math.Floor(noisePhase); noiseValue = noise.Next(); }
                    v = noiseValue;
                    break;
            }
            float env;
            if (t < attack) env = t / attack;
            else if (t < gate) env = sustain + (1 - sustain) * MathF.Exp(-(t - attack) / Math.Max(decay, 1e-4f));
            else env = held * MathF.Exp(-(t - gate) / Math.Max(release / 4, 1e-4f));
            if (t < gate) held = env;
            Add(s0 + i, v * env * volume);
        }
    }

    public void Mix(Track other, float gain = 1f)
    {
        for (int i = 0; i < other.Data.Length; i++) Add(i, other.Data[i] * gain);
    }

    /// <summary>A one-pole low-pass to take the edge off raw square waves (circular when the track wraps).</summary>
    public void LowPass(float cutoff)
    {
        float a = 1 - MathF.Exp(-2 * MathF.PI * cutoff / Rate), y = 0;
        int passes = Wrap ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
            for (int i = 0; i < Data.Length; i++)
            {
                y += a * (Data[i] - y);
                if (pass == passes - 1) Data[i] = y;
            }
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/> of full scale.</summary>
    public void Normalise(float peak)
    {
        float max = Data.Max(MathF.Abs);
        if (max <= 0) return;
        for (int i = 0; i < Data.Length; i++) Data[i] *= peak / max;
    }

    /// <summary>Short fades at both ends of a one-shot sound, so it starts and stops without a click.</summary>
    public void Fade(float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        int a = (int)(inSeconds * Rate), b = (int)(outSeconds * Rate);
        for (int i = 0; i < a && i < Data.Length; i++) Data[i] *= i / (float)a;
        for (int i = 0; i < b && i < Data.Length; i++) Data[Data.Length - 1 - i] *= i / (float)b;
    }
}

/// <summary>A 16-bit linear-feedback noise source: the same hiss on every run.</summary>
public struct Noise(uint seed)
{
    private uint s = (seed & 0xFFFF) == 0 ? 0xACE1u : seed & 0xFFFF;
    public float Next()
    {
        uint bit = ((s >> 0) ^ (s >> 2) ^ (s >> 3) ^ (s >> 5)) & 1;
        s = (s >> 1) | (bit << 15);
        return (s & 0xFFFF) / 32767.5f - 1f;
    }
}

public static class Wav
{
    /// <summary>16-bit PCM mono at the track's rate.</summary>
    public static byte[] Encode(Track t)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int bytes = t.Data.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(Track.Rate); w.Write(Track.Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var v in t.Data) w.Write((short)Math.Clamp(MathF.Round(v * 32767f), -32767f, 32767f));
        w.Flush();
        return ms.ToArray();
    }
}
