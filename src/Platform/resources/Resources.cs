using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using Tower.Platform.Storage;

namespace Tower.Platform;

/// <summary>
/// The resource store: templates by resource path, and sprites, sprite sheets, audio clips and data
/// files loaded by path from the content folder ("Sprites/PLAYER" is content/Sprites/PLAYER.png). Every file
/// is read through <see cref="BoundedFile"/>: one over its kind's size cap is refused and logged, never loaded.
/// </summary>
public sealed class Resources
{
    private readonly Host host;
    private readonly Dictionary<string, Template> templates = new();
    private readonly List<Func<string, Template?>> templateSources = new();
    private readonly Dictionary<string, Sprite[]?> sheets = new();
    private readonly Dictionary<string, AudioClip?> clips = new();

    public string ContentRoot { get; }

    internal Resources(Host host, string contentRoot)
    {
        this.host = host;
        // Without a trailing separator, so the inside-the-folder checks below hold for "content/" too.
        ContentRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
    }

    // ---- templates ----

    public void RegisterTemplate(string path, Template template) => templates[path] = template;

    public void RegisterTemplate(string path, Action<SceneObject> build) =>
        templates[path] = new Template(LastPart(path), build);

    /// <summary>A source asked for paths that were not registered (content loaders register one).</summary>
    public void AddTemplateSource(Func<string, Template?> source) => templateSources.Add(source);

    public Template? LoadTemplate(string path)
    {
        if (templates.TryGetValue(path, out var t)) return t;
        foreach (var s in templateSources)
        {
            Template? found;
            try { found = s(path); }
            catch (Exception e)
            {
                host.Log.Error($"Template {path} failed to load: {e.Message}");
                return null;
            }
            if (found is not null) { templates[path] = found; return found; }
        }
        return null;
    }

    public bool HasTemplate(string path) => LoadTemplate(path) is not null;

    /// <summary>Forgets templates that came from sources, so edited content files load again.</summary>
    public void ForgetLoadedTemplates(Func<string, bool> which)
    {
        foreach (var k in templates.Keys.Where(which).ToList()) templates.Remove(k);
    }

    private static string LastPart(string path) => path[(path.LastIndexOf('/') + 1)..];

    // ---- files ----

    /// <summary>Full path of a content file, or null when the path is unsafe or the file is absent.</summary>
    public string? ResolveFile(string relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath)) return null;
        var full = Inside(relativePath);
        return full is not null && full != ContentRoot && File.Exists(full) ? full : null;
    }

    /// <summary>The full path of a relative path that stays inside the content folder (the folder itself for ""), or null.</summary>
    private string? Inside(string relativePath)
    {
        if (relativePath.Contains('\0') || Path.IsPathRooted(relativePath)) return null;
        var parts = relativePath.Replace('\\', '/').Split('/');
        if (parts.Any(p => p == ".." || p == ".")) return null;
        var full = Path.GetFullPath(Path.Combine(ContentRoot, Path.Combine(parts)));
        if (full == ContentRoot) return full;
        return full.StartsWith(ContentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    private static readonly string[] dataExtensions = { "", ".yaml", ".yml", ".txt", ".json", ".story" };

    /// <summary>A data file's text, trying the path as given and then with the usual extensions; null (logged when it exists) when it cannot be read.</summary>
    public string? LoadText(string path)
    {
        foreach (var ext in dataExtensions)
        {
            var f = ResolveFile(path + ext);
            if (f is not null) return Logged(ReadText(f));
        }
        return null;
    }

    public byte[]? LoadBytes(string path)
    {
        var f = ResolveFile(path);
        return f is null ? null : Logged(ReadBytes(f, FileKind.Content));
    }

    /// <summary>A content file's text; TooLarge or Io, with the message, when it cannot be had.</summary>
    public StoreResult<string> ReadText(string fullPath) => BoundedFile.ReadText(fullPath, FileKind.Content, Shown(fullPath));

    /// <summary>A content file's bytes under its kind's cap; TooLarge or Io, with the message, when they cannot be had.</summary>
    public StoreResult<byte[]> ReadBytes(string fullPath, FileKind kind) =>
        BoundedFile.Read(fullPath, kind, Shown(fullPath), kind == FileKind.Content ? null : BoundedFile.Noun(kind) + " file");

    /// <summary>The value, or null with the reason in the log.</summary>
    private T? Logged<T>(StoreResult<T> r) where T : class
    {
        if (!r.Ok) host.Log.Error("[Content] " + r.Message);
        return r.Value;
    }

    /// <summary>A content file as messages name it: its path inside the content folder.</summary>
    private string Shown(string fullPath) => Path.GetRelativePath(ContentRoot, fullPath).Replace('\\', '/');

    /// <summary>Resource paths of the files under a content folder, without extension.</summary>
    public IEnumerable<string> List(string folder, string extension)
    {
        var dir = ResolveFolder(folder);
        if (dir is null) yield break;
        foreach (var f in Directory.EnumerateFiles(dir, "*" + extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(ContentRoot, f).Replace('\\', '/');
            yield return rel[..^extension.Length];
        }
    }

    private string? ResolveFolder(string folder)
    {
        var full = Inside(folder);
        return full is not null && Directory.Exists(full) ? full : null;
    }

    // ---- sprites ----

    /// <summary>The first (or only) sprite of a picture; null when it is missing.</summary>
    public Sprite? LoadSprite(string path) => LoadSprites(path) is { Length: > 0 } s ? s[0] : null;

    /// <summary>One frame of a sliced sheet by its index.</summary>
    public Sprite? LoadSprite(string path, int index) => LoadSprites(path) is { } s && index >= 0 && index < s.Length ? s[index] : null;

    /// <summary>
    /// The ordered frames of a picture. A ".sheet" file beside the PNG slices it; without one the
    /// whole picture is one sprite at 32 pixels per unit.
    /// </summary>
    public Sprite[] LoadSprites(string path)
    {
        if (sheets.TryGetValue(path, out var cached)) return cached ?? Array.Empty<Sprite>();
        Sprite[]? result = null;
        var png = ResolveFile(path + ".png");
        if (png is null) host.Log.Warning($"Sprite not found: {path}");
        else
        {
            var size = ReadPngSize(png);
            if (size is null) host.Log.Error($"Sprite {path}: not a PNG file");
            else
            {
                var tex = Texture.FromFile(png, size.Value.w, size.Value.h);
                var sheetFile = ResolveFile(path + ".sheet");
                var sheet = sheetFile is null ? null : Logged(ReadText(sheetFile));
                string? error = null;
                result = sheet is null
                    ? new[] { new Sprite(LastPart(path), tex, 0, 0, tex.Width, tex.Height) }
                    : ParseSheet(path, sheet.Split('\n').Select(l => l.TrimEnd('\r')).ToArray(), tex, out error);
                if (result is null) host.Log.Error($"Sprite sheet {path}.sheet: {error}");
            }
        }
        sheets[path] = result;
        return result ?? Array.Empty<Sprite>();
    }

    /// <summary>
    /// Sheet lines: "ppu N", "pivot X Y", "border L B R T", "grid W H" (every cell, rows from the top),
    /// "frame NAME X Y W H [PX PY]"; '#' starts a comment.
    /// </summary>
    public static Sprite[]? ParseSheet(string path, string[] lines, Texture tex, out string? error)
    {
        error = null;
        float ppu = 32;
        var pivot = new Vector2(0.5f, 0.5f);
        (int, int, int, int) border = default;
        var frames = new List<Sprite>();
        var name = LastPart(path);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            bool Num(int k, out float v) => float.TryParse(w.ElementAtOrDefault(k), NumberStyles.Float, CultureInfo.InvariantCulture, out v);
            bool ok = true;
            switch (w[0])
            {
                case "ppu": ok = Num(1, out ppu) && ppu > 0; break;
                case "pivot": ok = Num(1, out var px) & Num(2, out var py); pivot = new Vector2(px, py); break;
                case "border":
                    ok = Num(1, out var l) & Num(2, out var b) & Num(3, out var r) & Num(4, out var t);
                    border = ((int)l, (int)b, (int)r, (int)t);
                    break;
                case "grid":
                    // Whole pixels only: a cell under one pixel would never step across the picture.
                    ok = Num(1, out var gw) & Num(2, out var gh) && gw >= 1 && gh >= 1 && gw == MathF.Floor(gw) && gh == MathF.Floor(gh);
                    if (ok && (gw > tex.Width || gh > tex.Height))
                    { error = $"line {i + 1}: grid {gw}×{gh} does not fit the {tex.Width}×{tex.Height} picture"; return null; }
                    if (ok)
                        for (int y = 0; y + gh <= tex.Height; y += (int)gh)
                            for (int x = 0; x + gw <= tex.Width; x += (int)gw)
                                frames.Add(new Sprite($"{name}_{frames.Count}", tex, x, y, (int)gw, (int)gh, pivot, ppu, border));
                    break;
                case "frame":
                    // NAME X Y W H, optionally followed by both pivot numbers; anything else is a bad line.
                    ok = (w.Length == 6 || w.Length == 8) && Num(2, out var fx) & Num(3, out var fy) & Num(4, out var fw) & Num(5, out var fh)
                        && (w.Length == 6 || Num(6, out _) & Num(7, out _));
                    if (ok)
                    {
                        Num(2, out fx); Num(3, out fy); Num(4, out fw); Num(5, out fh);
                        var pv = pivot;
                        if (w.Length == 8 && Num(6, out var fpx) & Num(7, out var fpy)) pv = new Vector2(fpx, fpy);
                        if (fx < 0 || fy < 0 || fx + fw > tex.Width || fy + fh > tex.Height || fw <= 0 || fh <= 0)
                        { error = $"line {i + 1}: frame {w[1]} lies outside the {tex.Width}×{tex.Height} picture"; return null; }
                        frames.Add(new Sprite(w[1], tex, (int)fx, (int)fy, (int)fw, (int)fh, pv, ppu, border));
                    }
                    break;
                default: error = $"line {i + 1}: unknown word '{w[0]}'"; return null;
            }
            if (!ok) { error = $"line {i + 1}: bad numbers in '{lines[i].Trim()}'"; return null; }
        }
        if (frames.Count == 0) frames.Add(new Sprite(name, tex, 0, 0, tex.Width, tex.Height, pivot, ppu, border));
        return frames.ToArray();
    }

    /// <summary>Width and height from a PNG's header.</summary>
    public static (int w, int h)? ReadPngSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using var fs = File.OpenRead(file);
        if (fs.Read(head) < 24) return null;
        return PngHeader.TryReadSize(head, out var w, out var h) ? (w, h) : null;
    }

    // ---- audio ----

    /// <summary>An audio clip ("Audio/lava" is content/Audio/lava.wav); null, logged, when missing or unreadable.</summary>
    public AudioClip? LoadClip(string path)
    {
        if (clips.TryGetValue(path, out var c)) return c;
        AudioClip? clip = null;
        var file = ResolveFile(path + ".wav");
        if (file is null) host.Log.Warning($"Audio clip not found: {path}");
        else
        {
            // The header now, the samples when first played; a file over the sound's cap is refused unread.
            long size = new FileInfo(file).Length;
            long cap = BoundedFile.Limit(FileKind.Sound);
            string? error;
            if (size > cap)
            {
                clip = null;
                error = BoundedFile.TooLarge(BoundedFile.Noun(FileKind.Sound), Shown(file), size, cap, "read").Message;
            }
            else clip = AudioClip.FromWavFile(LastPart(path), path, file, out error);
            if (clip is null) host.Log.Error($"Audio clip {path}: {error}");
        }
        clips[path] = clip;
        return clip;
    }
}
