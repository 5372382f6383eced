/*
 * Loads the colour table that the drawing code and text maps share, and turns characters into
 * packed RGBA values. Load rejects malformed, reserved or repeated entries with the file and line
 * number, so lookups afterwards can fail only on an unknown character. Swap resolves its pairs
 * through the same lookup.
 */
using System.Globalization;

namespace Tower.ArtGen;

/// <summary>The shared palette: one character per colour, read from art/palette.txt.</summary>
public sealed class Palette
{
    private readonly Dictionary<char, uint> colours = new();
    public IReadOnlyDictionary<char, uint> Colours => colours;

    public static Palette Load(string file)
    {
        var p = new Palette();
        var lines = File.ReadAllLines(file);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length < 2 || w[0].Length != 1 || w[1].Length != 7 || w[1][0] != '#'
                || !uint.TryParse(w[1][1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
                throw new FormatException($"{file}:{i + 1}: expected 'C #rrggbb name'");
            if (w[0][0] == '.') throw new FormatException($"{file}:{i + 1}: '.' is reserved for see-through");
            // Shifts the colour up and sets alpha to opaque, so #102030 becomes 0x102030FF.
            if (!p.colours.TryAdd(w[0][0], rgb << 8 | 0xFF)) throw new FormatException($"{file}:{i + 1}: '{w[0]}' given twice");
        }
        return p;
    }

    public uint this[char c] => c == '.' ? Canvas.Clear
        : colours.TryGetValue(c, out var v) ? v : throw new KeyNotFoundException($"'{c}' is not in the palette");

    public bool Has(char c) => c == '.' || colours.ContainsKey(c);

    /// <summary>A colour swap given as "a>b c>d": every 'a' becomes 'b'.</summary>
    public Dictionary<uint, uint> Swap(string pairs)
    {
        // Keyed by colour value, not character: two characters of equal colour share an entry, and
        // the later pair wins.
        var d = new Dictionary<uint, uint>();
        foreach (var pair in pairs.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (pair.Length != 3 || pair[1] != '>') throw new FormatException($"bad colour swap '{pair}'");
            d[this[pair[0]]] = this[pair[2]];
        }
        return d;
    }
}
