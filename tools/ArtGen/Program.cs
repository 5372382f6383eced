/*
 * Runs the generator from the command line: parses options, loads the palette and maps, collects
 * the sprites, then either writes one contact sheet or fills the content folder. The second route
 * writes a PNG per sprite, a .sheet where one is needed, and a manifest of them all. Art, also
 * defined here, bundles the palette and maps that drawing code receives. Exit codes are 2 for an
 * unknown argument, 1 for a repeated path and 0 on success.
 */
using System.Text;

namespace Tower.ArtGen;

/// <summary>
/// Makes every picture of the game from the sources in art/ and the drawing code beside this file.
///   Tower.ArtGen [--out CONTENT_DIR]                  write PNG + .sheet files and Sprites/MANIFEST.md
///   Tower.ArtGen --sheet FILE [--only PREFIX] [--scale N]   a contact sheet of every sprite, for looking at
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? outDir = null, sheet = null, only = null;
        int scale = 2;
        for (int i = 0; i < args.Length; i++)
        {
            // Shares i with the loop, so taking a value also steps over it. When none is left, i
            // has not moved and the message names the option itself.
            string Arg() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--out": outDir = Arg(); break;
                case "--sheet": sheet = Arg(); break;
                case "--only": only = Arg(); break;
                case "--scale": scale = int.Parse(Arg()); break;
                default: Console.Error.WriteLine($"unknown argument {args[i]}"); return 2;
            }
        }

        var art = Art.Load(FindArtFolder());
        // The list is made once because it is walked several times below, and lazy sprites would
        // be redrawn on each pass.
        var sprites = Catalog.All(art).ToList();
        // Two sprites with one path would overwrite each other's files, so nothing is written in
        // that case.
        var dup = sprites.GroupBy(s => s.Path).FirstOrDefault(g => g.Count() > 1);
        if (dup is not null) { Console.Error.WriteLine($"{dup.Key} is made twice"); return 1; }

        if (sheet is not null)
        {
            // An ordinal, case-sensitive prefix of the sprite path, such as Sprites/Items/.
            var chosen = sprites.Where(s => only is null || s.Path.StartsWith(only, StringComparison.Ordinal)).ToList();
            File.WriteAllBytes(sheet, Png.Encode(ContactSheet.Build(chosen, art.P, scale)));
            Console.WriteLine($"contact sheet of {chosen.Count} sprites: {sheet}");
            return 0;
        }

        outDir ??= FindContentFolder();
        int written = 0;
        foreach (var s in sprites)
        {
            var png = Path.Combine(outDir, s.Path + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(png)!);
            File.WriteAllBytes(png, Png.Encode(s.Compose()));
            var sheetFile = Path.Combine(outDir, s.Path + ".sheet");
            // Null means no slicing, pivot or border is needed. A .sheet left by an earlier run is
            // then deleted, or it would still describe the new picture.
            var text = s.SheetText();
            if (text is not null) File.WriteAllText(sheetFile, text);
            else if (File.Exists(sheetFile)) File.Delete(sheetFile);
            written++;
        }
        File.WriteAllText(Path.Combine(outDir, "Sprites", "MANIFEST.md"), Manifest(sprites), new UTF8Encoding(false));
        Console.WriteLine($"{written} sprites written under {outDir}");
        return 0;
    }

    /// <summary>
    /// Climbs from the program's own folder, so the working directory does not matter. If no parent
    /// holds tools/ArtGen/art, it falls back to an art folder beside the program.
    /// </summary>
    private static string FindArtFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var src = Path.Combine(d.FullName, "tools", "ArtGen", "art");
            if (Directory.Exists(src)) return src;
        }
        return Path.Combine(AppContext.BaseDirectory, "art");
    }

    private static string FindContentFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tower.sln"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("no Tower.sln above the program; pass --out");
    }

    private static string Manifest(List<SpriteOut> sprites)
    {
        var sb = new StringBuilder();
        sb.Append(File.ReadAllText(Path.Combine(FindArtFolder(), "manifest-head.md")).TrimEnd()).Append("\n\n");
        sb.Append("| resource path | frames | frame size | pivot | notes |\n|---|---|---|---|---|\n");
        // Ordinal order keeps the table the same under any system language.
        foreach (var s in sprites.OrderBy(s => s.Path, StringComparer.Ordinal))
        {
            var pivot = s.Pivot is { } p ? $"{p.X:0.###} {p.Y:0.###}" : "0.5 0.5";
            var note = s.Note;
            // The borders go in front of the note, in the same left, bottom, right, top order as
            // the .sheet text.
            if (s.Border is { } b) note = $"9-slice, border {b.L} {b.B} {b.R} {b.T}" + (note.Length > 0 ? "; " + note : "");
            sb.Append($"| {s.Path} | {s.Frames.Count} | {s.FrameWidth}×{s.FrameHeight} | {pivot} | {note} |\n");
        }
        return sb.ToString();
    }
}

/// <summary>What the drawing code works with: the palette and the text maps.</summary>
public sealed class Art
{
    public required Palette P { get; init; }
    public required TextMaps Maps { get; init; }
    /// <summary>
    /// The palette must define '0', or reading this throws.
    /// </summary>
    public uint Outline => P['0'];

    public static Art Load(string folder)
    {
        // The palette is read first and in full; map files are opened later, on first use, and
        // checked against it.
        var p = Palette.Load(Path.Combine(folder, "palette.txt"));
        return new Art { P = p, Maps = new TextMaps(p, folder) };
    }

    public uint this[char c] => P[c];
}
