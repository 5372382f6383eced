/*
 * Turns label markup into a flat list of styled spans in three passes. Tokenize cuts the source
 * into text runs and recognised tags, Match marks the tags that pair up, and Parse replays the
 * tokens in order, starting a new span where the style changes. Tokens hold offsets into the
 * source, so the string that was tokenized is also the one the text is copied from. A tag that
 * fails either check comes out as ordinary text.
 */
using System.Globalization;
using System.Text;

namespace Tower.Platform.Ui;

/// <summary>A piece of text in one style. Null colour or size means the label's own.</summary>
public readonly record struct TextSpan(string Text, Color? Color, float? Size, bool Bold, int Link);

/// <summary>
/// The rich-text markup of labels: &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;, &lt;color=name&gt;,
/// &lt;size=N&gt;, &lt;b&gt; and &lt;link=id&gt;, nested. A tag that is malformed, unknown, never closed or
/// closed out of turn is shown as written, so a stray '&lt;' in a player text stays visible.
/// </summary>
public static class RichText
{
    private enum Kind { Color, Size, Bold, Link }

    /// <summary>
    /// A mutable struct, so reading one from the list yields a copy; a change counts only once the
    /// copy is stored back.
    /// </summary>
    private struct Token
    {
        public int Start, Length;    // in the source
        public bool IsTag, Closing, Matched;
        public Kind Kind;
        public Color Color;
        public float Size;
        public string? LinkId;
    }

    public static readonly IReadOnlyDictionary<string, Color> NamedColors = new Dictionary<string, Color>(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Hex(0x00FFFF), ["cyan"] = Hex(0x00FFFF), ["black"] = Hex(0x000000), ["blue"] = Hex(0x0000FF),
        ["brown"] = Hex(0xA52A2A), ["darkblue"] = Hex(0x0000A0), ["fuchsia"] = Hex(0xFF00FF), ["magenta"] = Hex(0xFF00FF),
        ["green"] = Hex(0x008000), ["grey"] = Hex(0x808080), ["gray"] = Hex(0x808080), ["lightblue"] = Hex(0xADD8E6),
        ["lime"] = Hex(0x00FF00), ["maroon"] = Hex(0x800000), ["navy"] = Hex(0x000080), ["olive"] = Hex(0x808000),
        ["orange"] = Hex(0xFFA500), ["purple"] = Hex(0x800080), ["red"] = Hex(0xFF0000), ["silver"] = Hex(0xC0C0C0),
        ["teal"] = Hex(0x008080), ["white"] = Hex(0xFFFFFF), ["yellow"] = Hex(0xFFFF00),
    };

    /// <summary>
    /// The byte casts drop the higher bits: 0xFFA500 gives 0xFF, then 0xFFA5 cut to 0xA5, then
    /// 0x00.
    /// </summary>
    private static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>Splits marked-up text into styled spans; the link ids come out in order of appearance.</summary>
    public static List<TextSpan> Parse(string text, out List<string> linkIds)
    {
        linkIds = new List<string>();
        var spans = new List<TextSpan>();
        if (string.IsNullOrEmpty(text)) return spans;

        var tokens = Tokenize(text);
        // Must run before the loop below, which reads Matched to decide whether a tag styles or
        // prints.
        Match(tokens);

        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var links = new Stack<int>();
        // A count, not a flag, so in <b>x<b>y</b>z</b> the z is still bold.
        int bold = 0;
        var sb = new StringBuilder();
        (Color? c, float? s, bool b, int l) style = (null, null, false, -1);

        void Flush()
        {
            // Tags with no text between them reach here with an empty buffer and add no empty
            // span.
            if (sb.Length == 0) return;
            spans.Add(new TextSpan(sb.ToString(), style.c, style.s, style.b, style.l));
            sb.Clear();
        }

        void Restyle()
        {
            var next = (colors.Count > 0 ? colors.Peek() : (Color?)null, sizes.Count > 0 ? sizes.Peek() : (float?)null,
                bold > 0, links.Count > 0 ? links.Peek() : -1);
            // A tag that leaves the style as it was does not split the text: <b>x<b>y</b></b>
            // gives one span, "xy".
            if (next == style) return;
            // Flush before the style is replaced, because the buffered text was gathered under the
            // old one.
            Flush();
            style = next;
        }

        foreach (var t in tokens)
        {
            if (!t.IsTag || !t.Matched)
            {
                // Unmatched tags are copied verbatim, brackets included, and join the surrounding
                // run: "<b>hi" gives one plain span.
                sb.Append(text, t.Start, t.Length);
                continue;
            }
            if (t.Closing)
            {
                switch (t.Kind)
                {
                    // The stack cannot be empty here: a matched closer has a matched opener
                    // earlier, and pairs of one kind nest.
                    case Kind.Color: colors.Pop(); break;
                    case Kind.Size: sizes.Pop(); break;
                    case Kind.Bold: bold--; break;
                    case Kind.Link: links.Pop(); break;
                }
            }
            else
            {
                switch (t.Kind)
                {
                    case Kind.Color: colors.Push(t.Color); break;
                    case Kind.Size: sizes.Push(t.Size); break;
                    case Kind.Bold: bold++; break;
                    // Spans carry an index into linkIds, not the id, so two links with the same id
                    // stay distinct.
                    case Kind.Link: linkIds.Add(t.LinkId!); links.Push(linkIds.Count - 1); break;
                }
            }
            Restyle();
        }
        Flush();
        return spans;
    }

    /// <summary>The text with every well-formed tag taken out (what a player reads).</summary>
    public static string Strip(string text)
    {
        // Only paired tags vanish; an unclosed "<b>hi" comes back whole, and null gives an empty
        // string.
        var sb = new StringBuilder();
        foreach (var s in Parse(text, out _)) sb.Append(s.Text);
        return sb.ToString();
    }

    private static List<Token> Tokenize(string text)
    {
        var tokens = new List<Token>();
        int textStart = 0, i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out var tag))
            {
                if (i > textStart) tokens.Add(new Token { Start = textStart, Length = i - textStart });
                tokens.Add(tag);
                i += tag.Length;
                textStart = i;
            }
            else i++;
        }
        if (textStart < text.Length) tokens.Add(new Token { Start = textStart, Length = text.Length - textStart });
        return tokens;
    }

    private static bool TryTag(string text, int at, out Token tag)
    {
        // Filled in step by step, so its contents mean something only when the method returns
        // true.
        tag = default;
        // The first '>' ends the tag even inside quotes, so a value can never contain one.
        int end = text.IndexOf('>', at + 1);
        if (end < 0) return false;
        var body = text.AsSpan(at + 1, end - at - 1);
        tag.Start = at;
        tag.Length = end - at + 1;
        tag.IsTag = true;
        if (body.Length > 0 && body[0] == '/')
        {
            tag.Closing = true;
            var name = body[1..];
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) tag.Kind = Kind.Color;
            else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) tag.Kind = Kind.Size;
            else if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) tag.Kind = Kind.Bold;
            else if (name.Equals("link", StringComparison.OrdinalIgnoreCase)) tag.Kind = Kind.Link;
            else return false;
            return true;
        }
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag.Kind = Kind.Bold; return true; }
        int eq = body.IndexOf('=');
        // Rejects both a missing '=' and an empty key. Splitting at the first '=' lets a value
        // hold more: <link=a=b> has the id "a=b".
        if (eq <= 0) return false;
        var key = body[..eq];
        var value = Unquote(body[(eq + 1)..]);
        if (value is null) return false;
        if (key.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            tag.Kind = Kind.Color;
            if (value.StartsWith('#'))
                return Color.TryParseHex(value, out tag.Color);
            return NamedColors.TryGetValue(value, out tag.Color);
        }
        if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            tag.Kind = Kind.Size;
            // The invariant culture makes "1.5" parse alike on every machine; the range test also
            // turns away NaN and infinity.
            return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out tag.Size) && tag.Size > 0 && tag.Size < 10000;
        }
        if (key.Equals("link", StringComparison.OrdinalIgnoreCase))
        {
            tag.Kind = Kind.Link;
            tag.LinkId = value;
            return true;
        }
        return false;
    }

    private static string? Unquote(ReadOnlySpan<char> v)
    {
        // The length check keeps a lone quote from serving as both opening and closing mark.
        if (v.Length >= 2 && ((v[0] == '"' && v[^1] == '"') || (v[0] == '\'' && v[^1] == '\''))) return v[1..^1].ToString();
        // Refusing '<' in an unquoted value lets the inner tag of "<size=<b>" be tried on its own.
        if (v.Length == 0 || v.IndexOfAny('"', '\'') >= 0 || v.IndexOf('<') >= 0) return null;
        return v.ToString();
    }

    /// <summary>
    /// Pairs each closing tag with the nearest open tag of its kind; tags opened inside that pair and
    /// never closed are unmatched, as are closers with no opener and openers left at the end.
    /// </summary>
    private static void Match(List<Token> tokens)
    {
        // Indexes into tokens of the openers still waiting, innermost last.
        var open = new List<int>();
        for (int i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            if (!t.IsTag) continue;
            if (!t.Closing) { open.Add(i); continue; }
            int k = open.Count - 1;
            while (k >= 0 && tokens[open[k]].Kind != t.Kind) k--;
            if (k < 0) continue;
            var o = tokens[open[k]];
            o.Matched = true;
            tokens[open[k]] = o;
            t.Matched = true;
            tokens[i] = t;
            // Drops the opener and everything opened after it. In <b><color=red>x</b></color>,
            // </b> removes both entries, so </color> finds no opener and both colour tags show as
            // text.
            open.RemoveRange(k, open.Count - k);
        }
    }
}
