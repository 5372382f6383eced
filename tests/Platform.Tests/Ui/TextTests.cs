/*
 * Checks text from font file to draw command: reading metrics, breaking text into lines and runs,
 * and placing those runs for a label. The metrics tests use the bundled font, a tiny font built in
 * memory and damaged files. The layout and label expectations rest on simple approximate widths, a
 * full em for a Chinese character and half an em for a Latin one, so positions can be worked out
 * by hand. Labels are checked through the draw commands they emit, which are collected anew after
 * each change.
 */
using System.Buffers.Binary;
using System.Numerics;
using Tower.Platform.Ui;

namespace Tower.Platform.Tests.Ui;

public class TextMeasureTests
{
    /// <summary>
    /// Loads the real font from the content folder; a failed load fails the test with the loader's
    /// own reason.
    /// </summary>
    private static TrueTypeMetrics Bundled()
    {
        var m = TrueTypeMetrics.Load(Path.Combine(ContentLocator.Find(), UiSystem.FontPath), out var error);
        Assert.True(m is not null, error);
        return m!;
    }

    // Glyph ids and advances read independently through the font's BMP table.
    [Theory]
    [InlineData('A', 36, 1245)]
    [InlineData('i', 76, 530)]
    [InlineData('W', 58, 1810)]
    [InlineData(' ', 3, 532)]
    [InlineData('你', 2319, 2048)]
    [InlineData('，', 34429, 2048)]
    public void Bundled_font_maps_code_points_to_advances(char c, int glyph, int advance)
    {
        var m = Bundled();
        Assert.Equal(glyph, m.GlyphId(c));
        Assert.Equal(advance, m.AdvanceUnits(c));
    }

    [Fact]
    public void Font_size_is_the_ascender_to_descender_height()
    {
        var m = Bundled();
        // The size is spread over ascender plus descender, 1918 + 483 = 2401 units, not over the
        // 2048-unit em. A 2048-unit glyph at size 24 is therefore about 20.47 wide, not 24.
        Assert.Equal(24f * 2048 / (1918 + 483), m.Advance('勇', 24), 4);
        Assert.Equal(24f, m.Ascent(24) + m.Descent(24), 4);
        // A code point the font does not map yields glyph 0, the missing glyph.
        Assert.Equal(0, m.GlyphId(0x10FFFD));
    }

    /// <summary>A font holding only what the metrics reader needs, with a format-4 cmap.</summary>
    private static byte[] TinyFont()
    {
        // cmap format 4: 'A'..'C' by delta to glyphs 1..3; 'x'..'y' through the glyph array to 5, 4; the end segment.
        var f4 = new List<ushort>();
        // Three segments: A to C, x to y, and the 0xFFFF segment that format 4 requires at the
        // end.
        ushort segs = 3;
        // The second value is the subtable's length, left at 0 here and filled in once all words
        // are present.
        f4.AddRange(new ushort[] { 4, 0, 0, (ushort)(segs * 2), 0, 0, 0 });
        f4.AddRange(new ushort[] { 'C', 'y', 0xFFFF, 0 });
        f4.AddRange(new ushort[] { 'A', 'x', 0xFFFF });
        // Deltas are added modulo 65536: 'A' is 65 and its delta wraps to 65472, so the sum 65537
        // comes out as glyph 1.
        f4.AddRange(new ushort[] { unchecked((ushort)(1 - 'A')), 0, 1 });
        // A range offset counts from its own position, so 4 bytes skip this word and the end
        // segment's and land on the 5 that follows.
        f4.AddRange(new ushort[] { 0, 4, 0 });             // second segment: 4 bytes on to the array
        f4.AddRange(new ushort[] { 5, 4 });
        // Length in bytes: 22 words make 44.
        f4[1] = (ushort)(f4.Count * 2);
        var cmap = new List<byte>();
        void W16(List<byte> l, int v) { l.Add((byte)(v >> 8)); l.Add((byte)v); }
        void W32(List<byte> l, long v) { W16(l, (int)(v >> 16)); W16(l, (int)(v & 0xFFFF)); }
        // One encoding record, platform 3 encoding 1 (Windows Unicode BMP); the subtable starts at
        // 12, right after the 4-byte header and this 8-byte record.
        W16(cmap, 0); W16(cmap, 1); W16(cmap, 3); W16(cmap, 1); W32(cmap, 12);
        foreach (var u in f4) W16(cmap, u);
        var head = new byte[54]; BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);
        var hhea = new byte[36];
        // Ascender 800 and descender -200 span 1000 units, the same as the em, so an advance at
        // size 10 is simply units / 100.
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -200);
        // Four advance entries cover glyphs 0 to 3; glyphs 4 and 5 lie beyond them and take the
        // last one, 800.
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), 4);
        var hmtx = new List<byte>();
        foreach (var a in new[] { 500, 600, 700, 800 }) { W16(hmtx, a); W16(hmtx, 0); }
        var tables = new (string tag, byte[] data)[] { ("cmap", cmap.ToArray()), ("head", head), ("hhea", hhea), ("hmtx", hmtx.ToArray()) };
        var file = new List<byte>();
        W32(file, 0x00010000); W16(file, tables.Length); W16(file, 0); W16(file, 0); W16(file, 0);
        // Table data begins after the 12-byte header and a 16-byte record per table: 12 + 16 * 4 =
        // 76.
        int offset = 12 + 16 * tables.Length;
        foreach (var (tag, data) in tables)
        {
            file.AddRange(System.Text.Encoding.ASCII.GetBytes(tag)); W32(file, 0); W32(file, offset); W32(file, data.Length);
            // Records keep the true length while offsets round up to a multiple of 4: the 54 bytes
            // of head occupy 56. The padding written below must match, or later offsets would miss
            // their tables.
            offset += (data.Length + 3) & ~3;
        }
        foreach (var (_, data) in tables) { file.AddRange(data); while (file.Count % 4 != 0) file.Add(0); }
        return file.ToArray();
    }

    [Theory]
    [InlineData('A', 1, 600)]
    [InlineData('C', 3, 800)]
    [InlineData('x', 5, 800)]   // beyond the advance table: the last advance
    [InlineData('y', 4, 800)]
    [InlineData('B', 2, 700)]
    [InlineData('z', 0, 500)]   // missing: the missing glyph's advance
    public void Format4_cmap_by_delta_and_by_glyph_array(char c, int glyph, int advance)
    {
        var m = TrueTypeMetrics.Parse(TinyFont(), out var error);
        Assert.True(m is not null, error);
        Assert.Equal(glyph, m!.GlyphId(c));
        Assert.Equal(advance, m.AdvanceUnits(c));
        Assert.Equal(10f * advance / 1000, m.Advance(c, 10), 4);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1 })]   // a collection
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0 })]                // tables missing
    public void Broken_fonts_are_refused_with_a_reason(byte[] data)
    {
        Assert.Null(TrueTypeMetrics.Parse(data, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    // The file is read table by table: a file cut short, or one whose directory points past its end, is still refused.
    [Theory]
    [InlineData(3_600_000)]   // inside the advance table
    [InlineData(40)]          // inside the table directory
    public void A_font_file_cut_short_is_refused_with_a_reason(int keep)
    {
        // Cuts a copy in a fresh temporary folder, leaving the bundled font untouched. Keeping 40
        // bytes leaves the header, one whole 16-byte record and part of the second.
        var bytes = File.ReadAllBytes(Path.Combine(ContentLocator.Find(), UiSystem.FontPath));
        var cut = Path.Combine(Directory.CreateTempSubdirectory("tower-ui-cutfont").FullName, "cut.ttf");
        File.WriteAllBytes(cut, bytes[..keep]);
        Assert.Null(TrueTypeMetrics.Load(cut, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Missing_font_file_falls_back_with_a_warning()
    {
        // With an empty content root there is no font to load, so the UI must still get a measurer
        // and the log must name the absent file.
        var dir = Directory.CreateTempSubdirectory("tower-ui-nofont").FullName;
        var runner = HeadlessRunner.Create(contentRoot: dir);
        Assert.IsType<ApproximateMetrics>(UiSystem.For(runner.Host).Measurer);
        Assert.Contains(runner.Host.Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("fonts/wqy-microhei.ttf"));
    }
}

public class TextLayoutTests
{
    private static readonly ITextMeasurer M = new ApproximateMetrics();

    /// <summary>
    /// Lays text out at size 10 and joins the lines with "|", so an empty line shows as "||". Runs
    /// within a line are joined without a mark, which hides where the style changes.
    /// </summary>
    private static string Lines(string text, float width, bool rich = true)
    {
        var spans = rich ? RichText.Parse(text, out _) : new List<TextSpan> { new(text, null, null, false, -1) };
        var l = TextLayout.Build(spans, 10, false, width, 1, M);
        return string.Join("|", l.Lines.Select(x => string.Concat(x.Runs.Select(r => r.Text))));
    }

    /// <summary>
    /// At size 10 a width of 35 holds three Chinese characters or seven Latin ones. In the comma
    /// case three characters would fit in 30, but the third moves down with the comma to keep it
    /// off the line start.
    /// </summary>
    [Theory]
    [InlineData("一二三四五六七", 35, "一二三|四五六|七")]
    [InlineData("hello world", 35, "hello|world")]
    [InlineData("abcdefghij", 25, "abcde|fghij")]
    [InlineData("一二三，四", 30, "一二|三，四")]        // a comma never begins a line
    [InlineData("一二（三", 30, "一二|（三")]           // nor does an opening bracket end one
    [InlineData("勇者 abc", 1000, "勇者 abc")]
    [InlineData("a\n\nb", 1000, "a||b")]
    [InlineData("第一行\n<color=red>第二</color>行", 1000, "第一行|第二行")]
    [InlineData("ab  cd", 20, "ab|cd")]                 // spaces at a wrap point are dropped
    public void Breaks_lines(string text, float width, string expected) => Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void Runs_of_different_sizes_share_a_baseline()
    {
        var l = TextLayout.Build(RichText.Parse("小<size=20>大</size>小", out _), 10, false, float.PositiveInfinity, 1, M);
        var line = Assert.Single(l.Lines);
        Assert.Equal(3, line.Runs.Count);
        Assert.Equal(20f, line.Height, 3);
        // Baseline at 16 (ascent of the big run); the small runs' tops sit 8 above it.
        Assert.Equal(0f, line.Runs[1].Top, 3);
        Assert.Equal(8f, line.Runs[0].Top, 3);
        // Each run starts where the one before ends: widths 10, 20 and 10 give 0, 10 and 30, and a
        // total of 40.
        Assert.Equal(new[] { 0f, 10f, 30f }, line.Runs.Select(r => r.X));
        Assert.Equal(40f, l.Width, 3);
    }
}

public class TextLabelTests
{
    [Fact]
    public void Runs_are_emitted_at_the_top_left_of_their_line_box()
    {
        var kit = new UiKit();
        // The label's rectangle starts at (100, 1000) and is 200 high, and y grows upward, so the
        // first line's top is 1200 and the second's 1180. Two characters of 20 put the red run at
        // x 140.
        var t = kit.Label("L", "普通<color=#FF0000><b>红字</b></color>\n第二行", 100, 1000, 400, 200, size: 20);
        t.Color = new Color(1, 1, 1, 0.5f);
        var texts = kit.Commands(DrawKind.Text);
        Assert.Equal(3, texts.Count);
        Assert.Equal(("普通", new Vector2(100, 1200), false), (texts[0].Text, texts[0].Position, texts[0].Bold));
        Assert.Equal(("红字", new Vector2(140, 1200), true), (texts[1].Text, texts[1].Position, texts[1].Bold));
        // The tag replaces the label's colour but the label's alpha still applies, so fading a
        // label fades its tagged runs as well.
        Assert.Equal(new Color(1, 0, 0, 0.5f), texts[1].Color);
        Assert.Equal(("第二行", new Vector2(100, 1180)), (texts[2].Text, texts[2].Position));
        Assert.All(texts, c => Assert.Equal(TextAlign.Left, c.Align));
        Assert.All(texts, c => Assert.Equal(20f, c.FontSize));
    }

    /// <summary>
    /// The free space is 400 - 20 = 380 across and 200 - 20 = 180 down. Centring uses half of each:
    /// x = 100 + 190 = 290, top = 1200 - 90 = 1110.
    /// </summary>
    [Theory]
    [InlineData(Alignment.UpperLeft, 100, 1200)]
    [InlineData(Alignment.MiddleCenter, 290, 1110)]
    [InlineData(Alignment.LowerRight, 480, 1020)]
    public void Alignment_places_the_block(Alignment a, float x, float top)
    {
        var kit = new UiKit();
        var t = kit.Label("L", "ab", 100, 1000, 400, 200, size: 20);   // 20 wide, 20 high
        t.Alignment = a;
        var run = Assert.Single(kit.Commands(DrawKind.Text));
        Assert.Equal(new Vector2(x, top), run.Position);
    }

    [Fact]
    public void Truncate_drops_lines_that_do_not_fit()
    {
        var kit = new UiKit();
        var t = kit.Label("L", "一\n二\n三", 0, 0, 100, 25, size: 10);
        // Three lines of 10 need 30 but the box is 25 high; until truncation is chosen they all
        // draw, and then only the two whole lines remain.
        Assert.Equal(3, kit.Commands(DrawKind.Text).Count);
        t.VerticalOverflow = VerticalWrap.Truncate;
        Assert.Equal(new[] { "一", "二" }, kit.Commands(DrawKind.Text).Select(c => c.Text));
    }

    [Fact]
    public void A_scaled_dialog_scales_its_text()
    {
        var kit = new UiKit();
        var bg = kit.Rect("Bg", 0, 0, 1080, 1920);
        var t = kit.Label("L", "确定", 0, 0, 200, 40, size: 40, parent: bg);
        // Scale on a parent reaches the emitted font size, 40 * 0.5 = 20; at zero scale no text
        // command is emitted at all.
        bg.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var run = Assert.Single(kit.Commands(DrawKind.Text));
        Assert.Equal(20f, run.FontSize);
        bg.LocalScale = Vector3.Zero;
        Assert.Empty(kit.Commands(DrawKind.Text));
    }

    [Fact]
    public void Link_hit_test_returns_the_link_under_the_point()
    {
        var kit = new UiKit();
        // "AA" at x 0..10, "bb" 10..20, "CC" 20..30 (size 10, narrow characters half an em); line 0..10 down from 110.
        var t = kit.Label("L", "<link=first>AA</link>bb<link=\"https://example.com\">CC</link>", 0, 100, 200, 10, size: 10);
        // Links are numbered in text order from 0, and -1 means no link: x 15 is over the plain
        // "bb", and y 120 is above the line's top at 110.
        Assert.Equal(0, t.FindLinkAt(new Vector2(5, 105)));
        Assert.Equal(-1, t.FindLinkAt(new Vector2(15, 105)));
        Assert.Equal(1, t.FindLinkAt(new Vector2(25, 105)));
        Assert.Equal(-1, t.FindLinkAt(new Vector2(25, 120)));
        Assert.Equal("https://example.com", t.LinkId(1));
        Assert.Null(t.LinkId(2));
        Assert.Equal(new[] { new TextLink(0, "first"), new TextLink(1, "https://example.com") }, t.Links);
        // Through the window: 540×960 shows the design screen at half size.
        var window = kit.Host.Screen.DesignToWindow(new Vector2(25, 105));
        Assert.Equal(1, t.FindLinkAtWindow(window));
    }

    [Fact]
    public void Preferred_size_measures_the_text()
    {
        var kit = new UiKit();
        var t = kit.Label("L", "一二三四", 0, 0, 25, 10, size: 10);
        // Preferred width ignores the box and measures the text unwrapped, 4 * 10 = 40, whereas
        // preferred height wraps at the box's current width.
        Assert.Equal(40f, t.PreferredWidth);
        Assert.Equal(20f, t.PreferredHeight);   // two lines at width 25
    }
}
