/*
 * Holds the songs as short text tables and renders one of them into a Track. Render takes the
 * length from the number of chords, places the melody bar by bar, then adds bass, broken chords
 * and drums for each chord, and finally filters and levels the whole mix. Midi and Hz turn note
 * names into frequencies, and Chord builds its tones on Midi. Each call works on a new Track, so
 * renders do not affect one another.
 */
namespace Tower.SoundGen;

/// <summary>
/// The looping pieces. Each is a chord per bar, a melody of "note:eighths" tokens ("r" rests) and a
/// style for the bass, the broken chords and the drums. Everything is mixed circularly, so a note
/// ringing past the last bar sounds at the start and the loop has no seam.
/// </summary>
public static class Music
{
    /// <summary>
    /// Bpm counts quarter notes, and a bar is always eight eighths. Bass, Arp and Drums are names
    /// matched in Render: a Bass or Arp without a case of its own gets the default pattern, and
    /// such a Drums name gets no drums.
    /// </summary>
    public sealed record Song(string Name, float Bpm, string Chords, string Melody, string Bass, string Arp, string Drums, Wave Lead, float LeadDuty);

    /// <summary>
    /// Two rules bind each entry, and Render throws when one is broken: the lengths in a bar add up
    /// to 8, as in 2+2+3+1, and there are as many melody bars between the "|" marks as chords.
    /// </summary>
    public static readonly Song[] Songs =
    [
        new("title", 112, "C G Am F C G F G Am F C G F G C C",
            "E5:2 G5:2 C6:3 B5:1 | D6:2 B5:2 G5:4 | A5:2 C6:2 E6:3 D6:1 | C6:2 A5:2 F5:4 | " +
            "E5:1 F5:1 G5:2 E5:2 C5:2 | D5:2 G5:2 B5:4 | A5:2 C6:2 A5:2 F5:2 | G5:6 r:2 | " +
            "A5:2 B5:2 C6:2 E6:2 | F6:3 E6:1 D6:2 C6:2 | E6:2 D6:2 C6:2 G5:2 | B5:2 C6:2 D6:4 | " +
            "C6:2 A5:2 F5:2 A5:2 | B5:2 D6:2 G6:4 | E6:3 D6:1 C6:2 G5:2 | C6:6 r:2",
            "rootfifth", "up16", "rock", Wave.Pulse, 0.25f),
        new("tower", 128, "Am F G Em Am F G E F G Am Am Dm E Am E",
            "A4:1 C5:1 E5:2 A5:2 G5:1 E5:1 | F5:2 E5:1 D5:1 C5:2 A4:2 | B4:1 D5:1 G5:2 F5:1 E5:1 D5:2 | E5:4 B4:2 r:2 | " +
            "A4:1 C5:1 E5:2 A5:2 B5:1 C6:1 | A5:2 F5:2 C5:2 F5:2 | G5:2 B5:2 D6:2 B5:2 | G#5:4 E5:2 r:2 | " +
            "C6:2 A5:1 F5:1 C6:2 D6:2 | B5:2 G5:1 D5:1 B5:2 C6:2 | A5:3 G5:1 E5:2 C5:2 | A4:2 E5:2 A5:4 | " +
            "D5:1 F5:1 A5:2 D6:2 C6:1 A5:1 | B5:2 G#5:2 E5:2 B4:2 | C6:2 B5:1 A5:1 E5:2 C5:2 | B4:2 E5:2 G#5:2 B5:2",
            "octaves", "updown16", "drive", Wave.Square, 0.5f),
        new("basement", 96, "Dm Dm Bb A Dm Gm A A Bb Gm A Dm",
            "D5:4 F5:2 E5:2 | D5:2 A4:2 r:4 | F5:3 E5:1 D5:2 C5:2 | C#5:6 r:2 | " +
            "A5:4 G5:2 F5:2 | G5:2 D5:2 Bb4:4 | A4:2 C#5:2 E5:2 G5:2 | F5:2 E5:2 C#5:4 | " +
            "D5:2 F5:2 Bb5:4 | A5:2 G5:2 D5:4 | E5:2 F5:2 G5:2 C#5:2 | D5:6 r:2",
            "long", "slow8", "sparse", Wave.Triangle, 0.5f),
        new("ending", 88, "F C Dm Bb F C Bb C Dm Bb C F",
            "A5:3 G5:1 F5:2 C5:2 | E5:2 G5:2 C6:4 | D6:3 C6:1 A5:2 F5:2 | G5:4 F5:2 D5:2 | " +
            "C5:2 F5:2 A5:2 C6:2 | Bb5:2 A5:2 G5:4 | F5:2 G5:2 A5:2 Bb5:2 | C6:6 r:2 | " +
            "D6:2 A5:2 F5:2 A5:2 | D6:3 C6:1 Bb5:2 F5:2 | E5:2 G5:2 Bb5:2 E6:2 | F6:6 r:2",
            "rootfifthoct", "up8", "none", Wave.Pulse, 0.125f),
        // The throne room's fight: fast, minor, with the drums driving.
        new("boss", 152, "Em Em C D Em Em B B Am C D B Em C B Em",
            "E5:1 E5:1 G5:1 E5:1 B5:2 A5:2 | G5:1 F#5:1 E5:2 B4:4 | C6:2 B5:1 A5:1 G5:2 E5:2 | F#5:2 A5:2 D6:4 | " +
            "E6:2 D6:1 B5:1 G5:2 E5:2 | B5:3 A5:1 G5:2 F#5:2 | D#5:2 F#5:2 B5:4 | A5:2 F#5:2 D#5:2 B4:2 | " +
            "A5:1 C6:1 E6:2 D6:2 C6:2 | B5:2 G5:2 E5:4 | F#5:1 A5:1 D6:2 C6:2 A5:2 | B5:4 D#6:2 F#6:2 | " +
            "E6:2 B5:2 G5:2 E5:2 | G5:2 C6:2 E6:4 | D#6:2 B5:2 F#5:2 D#5:2 | E5:4 r:4",
            "octaves", "updown16", "drive", Wave.Square, 0.25f),
    ];

    /// <summary>
    /// Reads a letter, an optional "#" or "b", and the octave. A4 is 12 * 5 + 9 = 69, and Bb4 is 12
    /// * 5 + 10 = 70.
    /// </summary>
    public static int Midi(string note)
    {
        // Semitones above C. Octave numbers change at C, which is why A and B, first in the
        // alphabet, have the high values.
        int[] semis = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G
        int i = 0, s = semis[char.ToUpperInvariant(note[i++]) - 'A'];
        // The letter has already been consumed, so a "b" here can only be a flat, even in Bb4.
        if (note[i] == '#') { s++; i++; }
        else if (note[i] == 'b') { s--; i++; }
        return 12 * (int.Parse(note[i..]) + 1) + s;
    }

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz: 12 notes up doubles the frequency, so 81 gives
    /// 880.
    /// </summary>
    public static float Hz(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    /// <summary>Root (midi, octave 3) and the chord's three tones.</summary>
    public static int[] Chord(string name)
    {
        // Only major and minor triads are known. Am drops its "m", takes A3 = 57 as the root and
        // gives 57, 60, 64; C gives 48, 52, 55.
        bool minor = name.EndsWith('m');
        int root = Midi((minor ? name[..^1] : name) + "3");
        return [root, root + (minor ? 3 : 4), root + 7];
    }

    public static Track Render(Song s)
    {
        var chords = s.Chords.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // A quarter note lasts 60 / Bpm seconds, so an eighth is half of that. At 128 an eighth is
        // about 0.234 s and a bar 1.875 s, which makes 16 bars last 30 s.
        float eighth = 30f / s.Bpm, bar = eighth * 8;
        var t = new Track((int)MathF.Round(chords.Length * bar * Track.Rate), wrap: true);
        // Goes up by one with each snare and hat, so no two hits in a song share a seed. It
        // restarts at 1 for each render, which gives a song the same seeds every time.
        uint seed = 1;

        // melody
        float at = 0;
        int barIndex = 0;
        foreach (var group in s.Melody.Split('|'))
        {
            float inBar = 0;
            foreach (var tok in group.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = tok.Split(':');
                float len = int.Parse(parts[1]) * eighth;
                // A rest places no note, but its length still counts towards the bar below. Notes
                // sound for 85% of their length, to part them from the next, and only those of
                // three eighths or more get vibrato.
                if (parts[0] != "r")
                    t.Note(at + inBar, len * 0.85f, Hz(Midi(parts[0])), 0.32f, s.Lead, duty: s.LeadDuty,
                        decay: 0.12f, sustain: 0.65f, release: 0.06f, vibrato: len > eighth * 2.5f ? 0.005f : 0f);
                inBar += len;
            }
            // The tolerance, in seconds, covers float rounding and is far smaller than an eighth.
            // Since the position moves on by a full bar and not by inBar, a wrong sum would leave
            // a gap or an overlap without this check.
            if (MathF.Abs(inBar - bar) > 1e-3f) throw new InvalidOperationException($"{s.Name}: bar {barIndex + 1} has {inBar / eighth} eighths");
            at += bar;
            barIndex++;
        }
        // The track's length came from the chords, so a melody of another length would not fit the
        // loop.
        if (barIndex != chords.Length) throw new InvalidOperationException($"{s.Name}: {barIndex} melody bars for {chords.Length} chords");

        for (int b = 0; b < chords.Length; b++)
        {
            float b0 = b * bar;
            var c = Chord(chords[b]);
            // The bass plays an octave below the chord: 36 and 43 for C.
            int root = c[0] - 12, fifth = c[2] - 12;
            // bass
            switch (s.Bass)
            {
                case "rootfifth":
                    // The fifth falls on the third and seventh eighths, the root on the other six.
                    for (int k = 0; k < 8; k++) t.Note(b0 + k * eighth, eighth * 0.7f, Hz(k % 4 == 2 ? fifth : root), 0.28f, Wave.Triangle, release: 0.03f);
                    break;
                case "octaves":
                    // Alternates the root with the note an octave above it.
                    for (int k = 0; k < 8; k++) t.Note(b0 + k * eighth, eighth * 0.6f, Hz(root + (k % 2) * 12), 0.3f, Wave.Triangle, release: 0.02f);
                    break;
                case "long":
                    // Two notes a bar, the root and then the fifth, each a little shorter than
                    // half a bar.
                    t.Note(b0, bar * 0.48f, Hz(root), 0.34f, Wave.Triangle, decay: 0.4f, sustain: 0.6f, release: 0.1f);
                    t.Note(b0 + bar / 2, bar * 0.48f, Hz(fifth), 0.3f, Wave.Triangle, decay: 0.4f, sustain: 0.6f, release: 0.1f);
                    break;
                default: // root, fifth, octave, fifth in quarters
                    int[] walk = [root, fifth, root + 12, fifth];
                    for (int k = 0; k < 4; k++) t.Note(b0 + k * 2 * eighth, eighth * 1.6f, Hz(walk[k]), 0.28f, Wave.Triangle, release: 0.06f);
                    break;
            }
            // broken chords, an octave above the chord's root position
            int[] tones = [c[0] + 12, c[1] + 12, c[2] + 12, c[0] + 24];
            // The four tones climb from the root to its octave: 60, 64, 67, 72 for C.
            switch (s.Arp)
            {
                case "up16":
                    for (int k = 0; k < 16; k++) t.Note(b0 + k * eighth / 2, eighth * 0.35f, Hz(tones[k % 4]), 0.07f, Wave.Pulse, duty: 0.125f, release: 0.02f);
                    break;
                case "updown16":
                    // Six steps do not divide 16 evenly, so the bar ends on the top tone (k = 15
                    // gives step 3) and the next bar starts again from its root.
                    int[] ud = [0, 1, 2, 3, 2, 1];
                    for (int k = 0; k < 16; k++) t.Note(b0 + k * eighth / 2, eighth * 0.35f, Hz(tones[ud[k % 6]]), 0.065f, Wave.Pulse, duty: 0.25f, release: 0.02f);
                    break;
                case "slow8":
                    // Uses only the three chord tones, and the -12 takes them back down to the
                    // octave Chord returned.
                    for (int k = 0; k < 8; k++) t.Note(b0 + k * eighth, eighth * 0.8f, Hz(tones[k % 3] - 12), 0.09f, Wave.Sine, decay: 0.2f, sustain: 0.4f, release: 0.1f);
                    break;
                default:
                    for (int k = 0; k < 8; k++) t.Note(b0 + k * eighth, eighth * 0.7f, Hz(tones[k % 4]), 0.08f, Wave.Triangle, release: 0.05f);
                    break;
            }
            // drums
            void Kick(float when) => t.Note(when, 0.05f, 150, 0.55f, Wave.Sine, 45, decay: 0.04f, sustain: 0.3f, release: 0.06f);
            // The counter is shared by Snare and Hat across all bars, so adding or reordering hits
            // changes the seed of every later one.
            void Snare(float when) => t.Note(when, 0.04f, 5000, 0.22f, Wave.Noise, 2500, decay: 0.03f, sustain: 0.3f, release: 0.06f, seed: seed++);
            void Hat(float when, float v) => t.Note(when, 0.01f, 9000, v, Wave.Noise, release: 0.02f, seed: seed++);
            switch (s.Drums)
            {
                case "rock":
                    // Kick on beats one and three, snare on two and four, and a hat on each
                    // eighth.
                    Kick(b0); Kick(b0 + 4 * eighth); Snare(b0 + 2 * eighth); Snare(b0 + 6 * eighth);
                    for (int k = 0; k < 8; k++) Hat(b0 + k * eighth, 0.06f);
                    break;
                case "drive":
                    // As in "rock", with one more kick on the eighth just before beat three, and
                    // louder hats off the beat.
                    Kick(b0); Kick(b0 + 3 * eighth); Kick(b0 + 4 * eighth); Snare(b0 + 2 * eighth); Snare(b0 + 6 * eighth);
                    for (int k = 0; k < 8; k++) Hat(b0 + k * eighth, k % 2 == 1 ? 0.08f : 0.04f);
                    break;
                case "sparse":
                    Kick(b0);
                    // Starts at 1 and skips by 2, so the hats fall only between the beats.
                    for (int k = 1; k < 8; k += 2) Hat(b0 + k * eighth, 0.035f);
                    break;
            }
        }
        // Both steps need the complete mix, and the level is set last because filtering would
        // change it again.
        t.LowPass(6000);
        t.Normalise(0.75f);
        return t;
    }
}
