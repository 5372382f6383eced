using System.Globalization;
using System.Text;

namespace Tower.SoundGen;

/// <summary>
/// Writes every sound of the game as 16-bit PCM mono WAV at 22050 Hz, the same bytes on every run.
///   Tower.SoundGen [--out CONTENT_DIR]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? outDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else { Console.Error.WriteLine($"unknown argument {args[i]}"); return 2; }
        }
        outDir ??= FindContentFolder();
        var all = Sfx.All().ToList();
        foreach (var song in Music.Songs) all.Add(("Audio/Music/" + song.Name, Music.Render(song)));

        var manifest = new StringBuilder("# Audio\n\nMade by `tools/SoundGen` (`dotnet run --project tools/SoundGen`); do not edit by hand.\n" +
            "16-bit PCM mono WAV at 22050 Hz. The pieces under Music/ loop without a seam.\n\n| resource path | seconds |\n|---|---|\n");
        foreach (var (path, track) in all)
        {
            var file = Path.Combine(outDir, path + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, Wav.Encode(track));
            manifest.Append($"| {path} | {(track.Data.Length / (double)Track.Rate).ToString("0.00", CultureInfo.InvariantCulture)} |\n");
        }
        File.WriteAllText(Path.Combine(outDir, "Audio", "MANIFEST.md"), manifest.ToString(), new UTF8Encoding(false));
        Console.WriteLine($"{all.Count} sounds written under {outDir}");
        return 0;
    }

    private static string FindContentFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tower.sln"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("no Tower.sln above the program; pass --out");
    }
}
