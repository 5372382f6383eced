using System.Text;

namespace Tower.Platform.Ui;

/// <summary>A run of glyphs in one style on one line, placed from the top left of the text block (y down).</summary>
public readonly record struct TextRun(string Text, float X, float Top, float Width, float Height, float Size, Color? Color, bool Bold, int Link);

/// <summary>One line: its top (y down from the block's top), height, width and runs.</summary>
public sealed class TextLine
{
    public float Top { get; internal set; }
    public float Height { get; internal set; }
    public float Width { get; internal set; }
    public float Ascent { get; internal set; }
    public List<TextRun> Runs { get; } = new();
}

/// <summary>
/// Lines of styled text broken to a width: between CJK characters, after spaces, and inside a word
/// only when the word alone is wider than the line. Runs of different sizes share the line's baseline.
/// </summary>
public sealed class TextLayout
{
    public List<TextLine> Lines { get; } = new();
    public float Width { get; private set; }
    public float Height { get; private set; }

    private struct Glyph
    {
        public int CodePoint;
        public int Span;
        public float Advance;
        public bool Space;
    }

    public static TextLayout Build(IReadOnlyList<TextSpan> spans, float baseSize, bool baseBold, float wrapWidth,
        float lineSpacing, ITextMeasurer m)
    {
        var layout = new TextLayout();
        var line = new List<Glyph>();
        float lineWidth = 0;
        int breakAt = -1;           // glyph index a wrapped line may start at
        float top = 0;

        float SizeOf(int span) => spans[span].Size ?? baseSize;

        void Emit(List<Glyph> glyphs, int count)
        {
            // Spaces at a wrap point are dropped from the line's end.
            int n = count;
            while (n > 0 && glyphs[n - 1].Space) n--;
            var tl = new TextLine { Top = top };
            float asc = 0, desc = 0;
            if (n == 0)
            {
                float s = glyphs.Count > 0 && count > 0 ? SizeOf(glyphs[0].Span) : baseSize;
                asc = m.Ascent(s);
                desc = m.LineHeight(s) - asc;
            }
            for (int i = 0; i < n; i++)
            {
                float s = SizeOf(glyphs[i].Span);
                asc = MathF.Max(asc, m.Ascent(s));
                desc = MathF.Max(desc, m.LineHeight(s) - m.Ascent(s));
            }
            tl.Ascent = asc;
            tl.Height = (asc + desc) * lineSpacing;
            float x = 0;
            int runStart = 0;
            var sb = new StringBuilder();
            for (int i = 0; i <= n; i++)
            {
                if (i < n && (i == runStart || glyphs[i].Span == glyphs[runStart].Span)) continue;
                if (i > runStart)
                {
                    sb.Clear();
                    float w = 0;
                    for (int k = runStart; k < i; k++)
                    {
                        sb.Append(char.ConvertFromUtf32(glyphs[k].CodePoint));
                        w += glyphs[k].Advance;
                    }
                    var sp = spans[glyphs[runStart].Span];
                    float size = sp.Size ?? baseSize;
                    float runAsc = m.Ascent(size);
                    tl.Runs.Add(new TextRun(sb.ToString(), x, top + (asc - runAsc), w, m.LineHeight(size), size, sp.Color, sp.Bold || baseBold, sp.Link));
                    x += w;
                }
                runStart = i;
            }
            tl.Width = x;
            layout.Lines.Add(tl);
            layout.Width = MathF.Max(layout.Width, x);
            top += tl.Height;
        }

        for (int si = 0; si < spans.Count; si++)
        {
            var text = spans[si].Text;
            float size = SizeOf(si);
            for (int i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }
                if (cp == '\r') continue;
                if (cp == '\n')
                {
                    // An empty line keeps the size of the text around it.
                    if (line.Count == 0) line.Add(new Glyph { CodePoint = ' ', Span = si, Advance = 0, Space = true });
                    Emit(line, line.Count);
                    line.Clear();
                    lineWidth = 0;
                    breakAt = -1;
                    continue;
                }
                if (cp == '\t') cp = ' ';
                bool space = cp == ' ' || cp == 0x3000;
                var g = new Glyph { CodePoint = cp, Span = si, Advance = m.Advance(cp, size), Space = space };

                bool canBreak = line.Count > 0 && !space && BreakBefore(line[^1], g);
                if (!space && line.Count > 0 && lineWidth + g.Advance > wrapWidth + 0.01f)
                {
                    int cut = canBreak ? line.Count : breakAt > 0 ? breakAt : line.Count;
                    var rest = line.GetRange(cut, line.Count - cut);
                    Emit(line, cut);
                    line.Clear();
                    // A wrapped line starts at its first visible character.
                    int skip = 0;
                    while (skip < rest.Count && rest[skip].Space) skip++;
                    line.AddRange(rest.Skip(skip));
                    lineWidth = 0;
                    breakAt = -1;
                    for (int k = 0; k < line.Count; k++)
                    {
                        lineWidth += line[k].Advance;
                        if (k > 0 && !line[k].Space && BreakBefore(line[k - 1], line[k])) breakAt = k;
                    }
                    canBreak = line.Count > 0 && BreakBefore(line[^1], g);
                }
                if (canBreak) breakAt = line.Count;
                line.Add(g);
                lineWidth += g.Advance;
            }
        }
        if (line.Count > 0 || layout.Lines.Count == 0)
        {
            if (line.Count == 0) line.Add(new Glyph { CodePoint = ' ', Span = 0, Advance = 0, Space = true });
            Emit(line, line.Count);
        }
        layout.Height = top;
        return layout;
    }

    /// <summary>Whether a line may break between two glyphs: after a space, or beside a CJK character.</summary>
    private static bool BreakBefore(Glyph prev, Glyph next)
    {
        if (next.Space) return false;
        if (prev.Space) return true;
        int p = prev.CodePoint, c = next.CodePoint;
        return (TextChars.IsWide(c) || TextChars.IsWide(p)) && !TextChars.IsClosing(c) && !TextChars.IsOpening(p);
    }

    /// <summary>Width of a plain string on one line.</summary>
    public static float MeasureLine(string text, float size, ITextMeasurer m)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            w += m.Advance(cp, size);
        }
        return w;
    }
}
