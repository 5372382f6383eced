using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace Tower.Platform.Ui;

/// <summary>
/// How wide text is. Layout asks only this, so the headless host and the window place every glyph
/// run at the same spot; a backend with another rasteriser may supply its own.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one code point at a font size (design pixels).</summary>
    float Advance(int codePoint, float fontSize);
    /// <summary>Distance from the top of a line box to the baseline.</summary>
    float Ascent(float fontSize);
    /// <summary>Distance from the baseline to the bottom of a line box (positive).</summary>
    float Descent(float fontSize);
    /// <summary>Height of one line box.</summary>
    float LineHeight(float fontSize);
}

/// <summary>
/// Advance widths read from a TrueType file (cmap formats 4 and 12, hhea, hmtx). A font size is the
/// ascender-to-descender height, which is how the window's rasteriser sizes its glyphs.
/// </summary>
public sealed class TrueTypeMetrics : ITextMeasurer
{
    private static readonly ConcurrentDictionary<string, TrueTypeMetrics?> loaded = new();

    private readonly ushort[] advances;       // per glyph id up to numberOfHMetrics
    private readonly uint[] groupStart, groupEnd, groupGlyph; // format 12 groups, or format 4 segments flattened
    private readonly ushort[]? segDelta;       // format 4 only
    private readonly ushort[]? segRangeOffset; // format 4 only
    private readonly ushort[]? glyphIdArray;   // format 4 only
    private readonly int rangeOffsetBase;      // format 4: index of the first id-range-offset word
    private readonly bool format12;
    private readonly ConcurrentDictionary<int, ushort> advanceCache = new();

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    private TrueTypeMetrics(int upem, int asc, int desc, int gap, ushort[] adv,
        uint[] gs, uint[] ge, uint[] gg, bool f12, ushort[]? delta, ushort[]? rangeOff, ushort[]? ids, int rangeBase)
    {
        UnitsPerEm = upem; Ascender = asc; Descender = desc; LineGap = gap;
        advances = adv; groupStart = gs; groupEnd = ge; groupGlyph = gg; format12 = f12;
        segDelta = delta; segRangeOffset = rangeOff; glyphIdArray = ids; rangeOffsetBase = rangeBase;
    }

    /// <summary>The font of a file, parsed once per process; null with a reason when it cannot be read.</summary>
    public static TrueTypeMetrics? Load(string path, out string? error)
    {
        error = null;
        var full = Path.GetFullPath(path);
        if (loaded.TryGetValue(full, out var cached)) return cached;
        TrueTypeMetrics? m;
        try { m = Parse(ReadMetricTables(full), out error); }
        catch (IOException e) { m = null; error = e.Message; }
        catch (UnauthorizedAccessException e) { m = null; error = e.Message; }
        if (m is not null) loaded[full] = m;
        return m;
    }

    private static readonly string[] MetricTables = { "head", "hhea", "hmtx", "cmap" };

    /// <summary>
    /// The font file cut down to what the metrics read: its table directory and the four tables, packed one
    /// after the other with the directory pointing at their new places. A CJK font is mostly glyph outlines
    /// that only the rasteriser needs; reading them here too would cost megabytes at start-up for nothing.
    /// A file whose directory does not add up is read whole, so the parser reports what is wrong with it.
    /// </summary>
    private static byte[] ReadMetricTables(string path)
    {
        using var file = File.OpenHandle(path);
        long length = RandomAccess.GetLength(file);
        long cap = Storage.BoundedFile.Limit(Storage.FileKind.Font);
        if (length > cap)
            throw new IOException(Storage.BoundedFile.TooLarge(Storage.BoundedFile.Noun(Storage.FileKind.Font), path, length, cap, "read").Message);
        Span<byte> head = stackalloc byte[12];
        if (length < 12 || RandomAccess.Read(file, head, 0) < 12) return Whole(path);
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(head[4..]);
        int directory = 12 + 16 * numTables;
        if (directory > length) return Whole(path);
        var dir = new byte[directory];
        if (RandomAccess.Read(file, dir, 0) < directory) return Whole(path);
        var wanted = new List<(int Record, long Offset, int Length)>();
        long total = directory;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            if (Array.IndexOf(MetricTables, System.Text.Encoding.ASCII.GetString(dir, rec, 4)) < 0) continue;
            long off = BinaryPrimitives.ReadUInt32BigEndian(dir.AsSpan(rec + 8));
            long len = BinaryPrimitives.ReadUInt32BigEndian(dir.AsSpan(rec + 12));
            if (off + len > length || len > int.MaxValue) return Whole(path);
            wanted.Add((rec, off, (int)len));
            total += (len + 3) & ~3L;
        }
        var packed = new byte[total];
        dir.CopyTo(packed, 0);
        int at = directory;
        foreach (var (rec, off, len) in wanted)
        {
            if (RandomAccess.Read(file, packed.AsSpan(at, len), off) < len) return Whole(path);
            BinaryPrimitives.WriteUInt32BigEndian(packed.AsSpan(rec + 8), (uint)at);
            at += (len + 3) & ~3;
        }
        return packed;
    }

    /// <summary>The whole file under the font's cap (also for a device or pipe, whose length says nothing).</summary>
    private static byte[] Whole(string path)
    {
        var read = Storage.BoundedFile.Read(path, Storage.FileKind.Font);
        return read.Ok ? read.Value! : throw new IOException(read.Message);
    }

    public static TrueTypeMetrics? Parse(ReadOnlySpan<byte> d, out string? error)
    {
        error = null;
        try { return ParseUnchecked(d, out error); }
        catch (ArgumentOutOfRangeException) { error = "truncated font file"; return null; }
        catch (IndexOutOfRangeException) { error = "truncated font file"; return null; }
    }

    private static TrueTypeMetrics? ParseUnchecked(ReadOnlySpan<byte> d, out string? error)
    {
        error = null;
        if (d.Length < 12) { error = "not a font file"; return null; }
        uint version = U32(d, 0);
        if (version != 0x00010000 && version != 0x74727565) { error = "not a TrueType font (a collection must be split first)"; return null; }
        int numTables = U16(d, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(d.Slice(rec, 4));
            int off = (int)U32(d, rec + 8);
            switch (tag)
            {
                case "head": head = off; break;
                case "hhea": hhea = off; break;
                case "hmtx": hmtx = off; break;
                case "cmap": cmap = off; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) { error = "font lacks head, hhea, hmtx or cmap"; return null; }
        int upem = U16(d, head + 18);
        int asc = S16(d, hhea + 4), desc = S16(d, hhea + 6), gap = S16(d, hhea + 8);
        int numHMetrics = U16(d, hhea + 34);
        if (upem == 0 || asc - desc <= 0 || numHMetrics == 0) { error = "font metrics are empty"; return null; }
        var adv = new ushort[numHMetrics];
        for (int i = 0; i < numHMetrics; i++) adv[i] = U16(d, hmtx + 4 * i);

        // Prefer a full-Unicode subtable (format 12), else the BMP one (format 4).
        int numSub = U16(d, cmap + 2);
        int f12 = -1, f4 = -1;
        for (int i = 0; i < numSub; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int off = cmap + (int)U32(d, rec + 4);
            int format = U16(d, off);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12 && f12 < 0) f12 = off;
            if (format == 4 && f4 < 0) f4 = off;
        }
        if (f12 >= 0)
        {
            int n = (int)U32(d, f12 + 12);
            var gs = new uint[n]; var ge = new uint[n]; var gg = new uint[n];
            for (int i = 0; i < n; i++)
            {
                int g = f12 + 16 + 12 * i;
                gs[i] = U32(d, g); ge[i] = U32(d, g + 4); gg[i] = U32(d, g + 8);
            }
            return new TrueTypeMetrics(upem, asc, desc, gap, adv, gs, ge, gg, true, null, null, null, 0);
        }
        if (f4 >= 0)
        {
            int segX2 = U16(d, f4 + 6);
            int segs = segX2 / 2;
            int length = U16(d, f4 + 2);
            int endsAt = f4 + 14, startsAt = endsAt + segX2 + 2, deltaAt = startsAt + segX2, rangeAt = deltaAt + segX2;
            var gs = new uint[segs]; var ge = new uint[segs];
            var delta = new ushort[segs]; var range = new ushort[segs];
            for (int i = 0; i < segs; i++)
            {
                ge[i] = U16(d, endsAt + 2 * i);
                gs[i] = U16(d, startsAt + 2 * i);
                delta[i] = U16(d, deltaAt + 2 * i);
                range[i] = U16(d, rangeAt + 2 * i);
            }
            // The glyph id array follows the range offsets; offsets are relative to their own word.
            int idsAt = rangeAt + segX2;
            int idCount = Math.Max(0, (f4 + length - idsAt) / 2);
            var ids = new ushort[idCount];
            for (int i = 0; i < idCount; i++) ids[i] = U16(d, idsAt + 2 * i);
            return new TrueTypeMetrics(upem, asc, desc, gap, adv, gs, ge, new uint[segs], false, delta, range, ids, segs);
        }
        error = "font has no Unicode cmap of format 4 or 12";
        return null;
    }

    /// <summary>The glyph id of a code point; 0 (the missing glyph) when the font lacks it.</summary>
    public int GlyphId(int cp)
    {
        if (cp < 0) return 0;
        int lo = 0, hi = groupStart.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if ((uint)cp > groupEnd[mid]) lo = mid + 1;
            else if ((uint)cp < groupStart[mid]) hi = mid - 1;
            else
            {
                if (format12) return (int)(groupGlyph[mid] + ((uint)cp - groupStart[mid]));
                int ro = segRangeOffset![mid];
                if (ro == 0) return (cp + segDelta![mid]) & 0xFFFF;
                // Offset in bytes from this segment's range-offset word into the glyph id array.
                int index = ro / 2 + (cp - (int)groupStart[mid]) - (rangeOffsetBase - mid);
                if (index < 0 || index >= glyphIdArray!.Length) return 0;
                int g = glyphIdArray[index];
                return g == 0 ? 0 : (g + segDelta![mid]) & 0xFFFF;
            }
        }
        return 0;
    }

    /// <summary>Advance of a code point in font units.</summary>
    public int AdvanceUnits(int cp)
    {
        if (advanceCache.TryGetValue(cp, out var a)) return a;
        int g = GlyphId(cp);
        a = advances[Math.Min(g, advances.Length - 1)];
        advanceCache[cp] = a;
        return a;
    }

    public bool HasGlyph(int cp) => GlyphId(cp) != 0;

    private float Scale(float size) => size / (Ascender - Descender);

    public float Advance(int codePoint, float fontSize) => AdvanceUnits(codePoint) * Scale(fontSize);
    public float Ascent(float fontSize) => Ascender * Scale(fontSize);
    public float Descent(float fontSize) => -Descender * Scale(fontSize);
    public float LineHeight(float fontSize) => (Ascender - Descender + LineGap) * Scale(fontSize);

    private static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    private static short S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}

/// <summary>
/// A stand-in when the font file is missing: full width for CJK and other wide characters, half for
/// the rest. Layout still works; glyph positions then differ from the window's.
/// </summary>
public sealed class ApproximateMetrics : ITextMeasurer
{
    public float Advance(int cp, float size) => TextChars.IsWide(cp) ? size : size * 0.5f;
    public float Ascent(float size) => size * 0.8f;
    public float Descent(float size) => size * 0.2f;
    public float LineHeight(float size) => size;
}

/// <summary>Character classes the line breaker needs.</summary>
internal static class TextChars
{
    public static bool IsWide(int cp) =>
        (cp >= 0x1100 && cp <= 0x115F) || (cp >= 0x2E80 && cp <= 0xA4CF) || (cp >= 0xAC00 && cp <= 0xD7A3)
        || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFF60)
        || (cp >= 0xFFE0 && cp <= 0xFFE6) || (cp >= 0x20000 && cp <= 0x3FFFD);

    /// <summary>Punctuation that must not begin a line (it stays with the character before it).</summary>
    public static bool IsClosing(int cp) => cp switch
    {
        '，' or '。' or '、' or '！' or '？' or '；' or '：' or '）' or '」' or '』' or '】' or '》' or '〉'
            or '…' or '”' or '’' or ',' or '.' or '!' or '?' or ';' or ':' or ')' or ']' or '}' => true,
        _ => false,
    };

    /// <summary>Punctuation that must not end a line (it stays with the character after it).</summary>
    public static bool IsOpening(int cp) => cp switch
    {
        '（' or '「' or '『' or '【' or '《' or '〈' or '“' or '‘' or '(' or '[' or '{' => true,
        _ => false,
    };
}
