/*
 * Reads pixel maps from text files on demand and caches them as canvases under "file:name". The
 * first request for any map in a file parses the whole file, so an error in one map also stops
 * requests for its neighbours. Callers receive copies, which leaves the cached canvas unchanged
 * when they draw on theirs.
 */
namespace Tower.ArtGen;

/// <summary>
/// Pixel maps kept as text: a file holds named maps, each a line "@name" followed by rows of palette
/// characters ('.' see-through) up to the next blank line. Lines starting with '#' are comments.
/// </summary>
public sealed class TextMaps
{
    private readonly Dictionary<string, Canvas> maps = new(StringComparer.Ordinal);
    private readonly Palette palette;
    private readonly string root;

    public TextMaps(Palette palette, string root) { this.palette = palette; this.root = root; }

    /// <summary>The map "file:name" (file relative to art/, without ".txt").</summary>
    public Canvas this[string key] => Get(key);

    public Canvas Get(string key)
    {
        if (maps.TryGetValue(key, out var c)) return c.Copy();
        var colon = key.IndexOf(':');
        if (colon < 0) throw new ArgumentException($"map key '{key}' needs 'file:name'");
        LoadFile(key[..colon]);
        return maps.TryGetValue(key, out c) ? c.Copy() : throw new KeyNotFoundException($"no map '{key}'");
    }

    /// <summary>
    /// Files already asked for, so a wrong map name does not cause the file to be read again.
    /// </summary>
    private readonly HashSet<string> loaded = new();

    private void LoadFile(string file)
    {
        if (!loaded.Add(file)) return;
        var path = Path.Combine(root, file + ".txt");
        var lines = File.ReadAllLines(path);
        string? name = null;
        int start = 0;
        var rows = new List<string>();
        // Turns the collected rows into a canvas and resets for the next map. With no map open it
        // does nothing, so repeated blank lines and the call at the end are harmless.
        void Finish()
        {
            if (name is null) return;
            if (rows.Count == 0) throw new FormatException($"{path}:{start}: map '{name}' has no rows");
            // The longest row sets the width; shorter rows leave their right end unpainted.
            int w = rows.Max(r => r.Length);
            var c = new Canvas(w, rows.Count);
            for (int y = 0; y < rows.Count; y++)
                for (int x = 0; x < rows[y].Length; x++)
                {
                    char ch = rows[y][x];
                    if (!palette.Has(ch)) throw new FormatException($"{path}:{start + 1 + y}: '{ch}' is not in the palette");
                    c[x, y] = palette[ch];
                }
            if (!maps.TryAdd(file + ":" + name, c)) throw new FormatException($"{path}:{start}: map '{name}' given twice");
            name = null;
            rows.Clear();
        }
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd();
            // Skipped without closing the map, so a comment may stand between rows.
            if (line.StartsWith('#')) continue;
            if (line.StartsWith('@')) { Finish(); name = line[1..].Trim(); start = i + 1; continue; }
            if (line.Length == 0) { Finish(); continue; }
            if (name is null) throw new FormatException($"{path}:{i + 1}: rows before any '@name'");
            // Leading spaces are dropped too, so padding on the left has to be written as '.'.
            rows.Add(line.Trim());
        }
        Finish();
    }
}
