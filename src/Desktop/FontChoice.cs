using FontStashSharp;
using Tower.Platform;
using Tower.Platform.Storage;
using Tower.Platform.Ui;

namespace Tower.Desktop;

/// <summary>
/// The font the window measures and draws its text with: the game's own when it loads, else a TrueType font with
/// Chinese characters from the usual font folders of the machine. Both the layout and the drawing take the one
/// chosen here, so glyphs land where the layout put them.
/// </summary>
public sealed class FontChoice
{
    /// <summary>Characters a font must have to stand in for the game's: its texts are Chinese.</summary>
    private static readonly int[] Chinese = { '塔', '勇', '者', '确', '定', '的' };

    /// <summary>Files looked at, at most, when searching the folders: a machine with thousands of fonts is not read whole.</summary>
    private const int MaxCandidates = 300;

    public string File { get; }
    public TrueTypeMetrics Metrics { get; }
    /// <summary>
    /// The rasteriser the file was tried with, made as the window draws: the window takes it over rather than
    /// reading and loading the file once more.
    /// </summary>
    public FontSystem Fonts { get; }
    /// <summary>Not the game's own font, which could not be used.</summary>
    public bool IsFallback { get; }

    private FontChoice(string file, TrueTypeMetrics metrics, FontSystem fonts, bool fallback)
    {
        File = file;
        Metrics = metrics;
        Fonts = fonts;
        IsFallback = fallback;
    }

    /// <summary>
    /// The game's font, or the first usable font with Chinese characters in <paramref name="folders"/>; null when
    /// there is none, with <paramref name="problem"/> saying why for the player (the caller shows it).
    /// </summary>
    public static FontChoice? Choose(string gameFont, IEnumerable<string> folders, Log log, out string? problem)
    {
        problem = null;
        var why = Check(gameFont, needChinese: false, out var metrics, out var fonts);
        if (why is null) return new FontChoice(gameFont, metrics!, fonts!, false);
        log.Error($"[Render] the font {gameFont} cannot be used: {why}; looking for another font with Chinese characters");

        int looked = 0;
        foreach (var candidate in Candidates(folders))
        {
            if (++looked > MaxCandidates) break;
            if (Check(candidate, needChinese: true, out metrics, out fonts) is not null) continue;
            log.Warning($"[Render] the text is drawn with {candidate} instead");
            return new FontChoice(candidate, metrics!, fonts!, true);
        }
        problem = $"the game's font {gameFont} cannot be used ({why}), and no other font with Chinese characters was found in " +
                  string.Join(", ", folders) + "; install the game again, or a Chinese TrueType font";
        return null;
    }

    /// <summary>The usual font folders of this machine, the player's own first.</summary>
    public static IReadOnlyList<string> SystemFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome)) dataHome = Path.Combine(home, ".local", "share");
        var dataDirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS");
        if (string.IsNullOrEmpty(dataDirs)) dataDirs = "/usr/local/share:/usr/share";
        var folders = new List<string> { Path.Combine(dataHome, "fonts"), Path.Combine(home, ".fonts") };
        folders.AddRange(dataDirs.Split(':', StringSplitOptions.RemoveEmptyEntries).Where(Path.IsPathRooted).Select(d => Path.Combine(d, "fonts")));
        if (OperatingSystem.IsWindows()) folders.Add(Environment.GetFolderPath(Environment.SpecialFolder.Fonts));
        if (OperatingSystem.IsMacOS()) folders.AddRange(new[] { "/Library/Fonts", "/System/Library/Fonts", Path.Combine(home, "Library", "Fonts") });
        return folders.Distinct().ToList();
    }

    /// <summary>TrueType files below the folders; names that suggest Chinese come first.</summary>
    private static IEnumerable<string> Candidates(IEnumerable<string> folders)
    {
        var files = new List<string>();
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                files.AddRange(Directory.EnumerateFiles(folder, "*.ttf", new EnumerationOptions
                {
                    RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive,
                }).Take(MaxCandidates * 4));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        static bool Hinted(string f)
        {
            var n = Path.GetFileName(f).ToLowerInvariant();
            return new[] { "cjk", "wqy", "hei", "song", "ming", "kai", "fallback", "sc", "cn", "zh", "gb" }.Any(n.Contains);
        }
        return files.OrderBy(f => Hinted(f) ? 0 : 1).ThenBy(f => f, StringComparer.Ordinal);
    }

    /// <summary>Why the file cannot be the window's font, or null when it can; the rasteriser is tried as well as the layout's reader.</summary>
    private static string? Check(string file, bool needChinese, out TrueTypeMetrics? metrics, out FontSystem? fonts)
    {
        metrics = null;
        fonts = null;
        var read = BoundedFile.Read(file, FileKind.Font);
        if (!read.Ok) return read.Message;
        var m = TrueTypeMetrics.Parse(read.Value, out var error);
        if (m is null) return error ?? "not a font file";
        if (needChinese && !Chinese.All(m.HasGlyph)) return "it has no Chinese characters";
        FontSystem? system = null;
        try
        {
            system = TextRenderer.Load(read.Value!);
            if (system.GetFont(24).MeasureString("塔A").X <= 0)
            {
                system.Dispose();
                return "the rasteriser measures nothing with it";
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The rasteriser throws plain exceptions for files it cannot take.
            system?.Dispose();
            return "the rasteriser cannot take it: " + e.Message;
        }
        metrics = m;
        fonts = system;
        return null;
    }
}
