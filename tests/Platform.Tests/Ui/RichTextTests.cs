/*
 * Checks how rich text markup is split into styled spans and how it is stripped to plain text.
 * Parse returns the spans and, separately, the link targets they refer to; Describe flattens both
 * into one string, so each case is a single comparison. Tags that are unknown, malformed or
 * without a partner must survive as ordinary text.
 */
using System.Globalization;
using Tower.Platform.Ui;

namespace Tower.Platform.Tests.Ui;

public class RichTextTests
{
    /// <summary>
    /// Writes each span as [text|colour|size|bold|link], with "-" for whatever is not set. Link is
    /// an index into links, and a negative one means no link. The size is formatted with the
    /// invariant culture, so the machine's locale cannot change the result.
    /// </summary>
    private static string Describe(string markup)
    {
        var spans = RichText.Parse(markup, out var links);
        var parts = spans.Select(s =>
            $"[{s.Text}|{(s.Color is { } c ? c.ToHex() : "-")}|{(s.Size is { } z ? z.ToString(CultureInfo.InvariantCulture) : "-")}|{(s.Bold ? "b" : "-")}|{(s.Link >= 0 ? links[s.Link] : "-")}]");
        return string.Concat(parts);
    }

    /// <summary>
    /// An inner colour replaces the outer one only until it closes. For crossed tags, the closing b
    /// ends the bold pair, so the colour tag opened inside it turns into text, and the later
    /// closing colour tag has no partner and stays as text too.
    /// </summary>
    [Theory]
    [InlineData("普通文字", "[普通文字|-|-|-|-]")]
    [InlineData("<color=#FF0000>红</color>字", "[红|#FF0000FF|-|-|-][字|-|-|-|-]")]
    [InlineData("<color=#00ff0080>半透明</color>", "[半透明|#00FF0080|-|-|-]")]
    [InlineData("<color=red>a</color><color=green>b</color><color=purple>c</color>", "[a|#FF0000FF|-|-|-][b|#008000FF|-|-|-][c|#800080FF|-|-|-]")]
    [InlineData("<color=white>伤害 12</color> <size=24><color=#44FF00>+5</color></size>",
        "[伤害 12|#FFFFFFFF|-|-|-][ |-|-|-|-][+5|#44FF00FF|24|-|-]")]
    [InlineData("<color=red><b>不可战胜</b></color>", "[不可战胜|#FF0000FF|-|b|-]")]
    [InlineData("<size=70><color=red>贤者3级</color></size>\n", "[贤者3级|#FF0000FF|70|-|-][\n|-|-|-|-]")]
    [InlineData("<color=red>外<color=#0000FF>内</color>外</color>", "[外|#FF0000FF|-|-|-][内|#0000FFFF|-|-|-][外|#FF0000FF|-|-|-]")]
    [InlineData("<link=https://example.com/a?b=1>点我</link>了", "[点我|-|-|-|https://example.com/a?b=1][了|-|-|-|-]")]
    [InlineData("<link=\"x y\"><color=red>L</color></link>", "[L|#FF0000FF|-|-|x y]")]
    // Shown as written: unknown, unclosed, stray and malformed tags.
    [InlineData("<i>斜</i>", "[<i>斜</i>|-|-|-|-]")]
    [InlineData("<color=red>没有结束", "[<color=red>没有结束|-|-|-|-]")]
    [InlineData("多余的</b>", "[多余的</b>|-|-|-|-]")]
    [InlineData("<color=#GG0000>x</color>", "[<color=#GG0000>x</color>|-|-|-|-]")]
    [InlineData("<color=rose>x</color>", "[<color=rose>x</color>|-|-|-|-]")]
    [InlineData("<size=big>x</size>", "[<size=big>x</size>|-|-|-|-]")]
    [InlineData("a < b > c", "[a < b > c|-|-|-|-]")]
    // A tag opened inside a pair and never closed stays text; the pair still works.
    [InlineData("<b>x<color=red>y</b>z", "[x<color=red>y|-|-|b|-][z|-|-|-|-]")]
    [InlineData("<b><color=red>x</b></color>", "[<color=red>x|-|-|b|-][</color>|-|-|-|-]")]
    public void Parses_markup(string markup, string expected) => Assert.Equal(expected, Describe(markup));

    /// <summary>
    /// Strip follows the same rule as parsing: the colour and bold tags go, while the unknown i tag
    /// stays visible.
    /// </summary>
    [Fact]
    public void Strip_leaves_what_the_player_reads() =>
        Assert.Equal("打败史莱姆，获得 <i>经验</i>", RichText.Strip("打败<color=red>史莱姆</color>，获得 <i><b>经验</b></i>"));
}
