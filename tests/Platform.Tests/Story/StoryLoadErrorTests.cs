/*
 * Compiles short scripts with StoryCompiler and checks the errors that come back; no story is run.
 * The scripts are checked against the table from StoryWorld.GameOperations, so AddItem or
 * ShowPopTips is a known name while Fly is not. One theory pins the file, line and message of
 * single mistakes. The facts cover what follows an error: later lines and files are still read,
 * lines under an unreadable one are skipped, and a broken block is left out. The last two theories
 * separate odd input that must load from garbage that must give errors instead of an exception.
 */
using Tower.Platform.Story;

namespace Tower.Platform.Tests.Story;

/// <summary>Broken scripts: each one must give exactly one error, at the right line, saying what is wrong.</summary>
public class StoryLoadErrorTests
{
    /// <summary>
    /// The operations come without a world behind them, since compiling only needs their names and
    /// parameter types.
    /// </summary>
    private static IReadOnlyList<StoryError> Compile(string text, string file = "test.story") =>
        StoryCompiler.Compile(new[] { new StorySource(file, text) }, StoryWorld.GameOperations()).Errors;

    /// <summary>
    /// Demanding a single error also catches follow-on errors, where one mistake is reported twice.
    /// The message is matched as a fragment, so the wording around it may change.
    /// </summary>
    private static void AssertOneError(string script, int line, string message)
    {
        var errors = Compile(script);
        var e = Assert.Single(errors);
        Assert.Equal("test.story", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("== ==", 1, "the block has no name")]
    [InlineData("== 老 人 ==", 1, "may not hold spaces")]
    [InlineData("== A\n== A", 2, "block 'A' is already defined at test.story:1")]
    [InlineData("x = 1", 1, "outside any block")]
    [InlineData("老人：你好", 1, "outside any block")]
    [InlineData("  int x = 0", 1, "must start at the beginning of its line")]
    [InlineData("== A\n    > 缩进了", 2, "first line of a block must not be indented")]
    [InlineData("== A\n> a\n    > b", 3, "indented more than the line above")]
    [InlineData("== A\nif true\n\u3000\u3000> a", 3, "full-width space")]
    [InlineData("== A\n老人：", 2, "nothing to say")]
    [InlineData("== A\n>", 2, "nothing to say after '>'")]
    [InlineData("== A\n这是什么", 2, "cannot read this line")]
    [InlineData("== A\nGameOver", 2, "write 'GameOver()'")]
    [InlineData("== A\nif true\nelse\n    > 没缩进", 2, "'if' needs indented lines under it")]
    [InlineData("== A\nif\n    > a", 2, "'if' needs a condition")]
    [InlineData("== A\nif true:\n    > a", 2, "commands take no ':'")]
    [InlineData("== A\nif true\n    > a\nelse:\n    > b", 4, "'else' is a command, and commands take no ':'")]
    [InlineData("== A\nelse\n    > b", 2, "'else' without an 'if'")]
    [InlineData("== A\nif true\n    > a\nelse 什么\n    > b", 4, "'else' takes nothing after it")]
    [InlineData("== A\nif 1 < 2 < 3\n    > a", 2, "cannot be chained")]
    [InlineData("int x = 0\n== A\nif x = 1\n    > a", 3, "use '==' to compare")]
    [InlineData("== A\nmenu", 2, "'menu' needs options")]
    [InlineData("== A\nmenu 现在\n    * a", 2, "'menu' takes nothing after it")]
    [InlineData("== A\nmenu\n    > 不是选项", 3, "only options")]
    [InlineData("== A\n* 选项", 2, "belongs directly under 'menu'")]
    [InlineData("== A\nmenu\n    * 去 ->", 3, "'->' needs one label")]
    [InlineData("== A\nmenu\n    * -> 远方\nlabel 远方", 3, "the option has no text")]
    [InlineData("== A\nmenu\n    * 去 -> 远方\n        > 多余\nlabel 远方", 4, "cannot also have lines under it")]
    [InlineData("== A\nmenu\n    * 去 -> 远方\nlabel 近处", 3, "no label '远方' in block 'A'")]
    [InlineData("== A\ngoto 终点", 2, "no label '终点'")]
    [InlineData("== A\nlabel a\nlabel a", 3, "already defined on line 2")]
    [InlineData("== A\ngoto", 2, "'goto' needs a name")]
    [InlineData("== A\ncall B", 2, "no block named 'B'")]
    [InlineData("== A\njump B C", 2, "'jump' takes one name")]
    [InlineData("== A\nstop now", 2, "'stop' takes nothing")]
    [InlineData("== A\nwait", 2, "'wait' needs a number of seconds")]
    [InlineData("== A\nShowPopTips(\"没有结尾)", 2, "missing its closing quote")]
    [InlineData("== A\nShowPopTips(\"a\") @", 2, "unexpected character '@'")]
    [InlineData("== A\nAddItem(99999999999, 1)", 2, "number 99999999999 is too large")]
    [InlineData("== A\nAddItem(1, 2", 2, "expected ')' to close the call of 'AddItem'")]
    [InlineData("== A\nAddItem(1, 2) 3", 2, "unexpected '3' after the end")]
    [InlineData("int x = 1\nint x = 2\n== A", 2, "variable 'x' is already declared at test.story:1")]
    [InlineData("int if = 1", 1, "'if' is a word of the script language")]
    [InlineData("public number x = 1", 1, "unknown variable kind 'number'")]
    [InlineData("int x = 1 2", 1, "unexpected '2' after the declaration")]
    [InlineData("== A\n> a\nint y = 0", 3, "declared at the top of a file")]
    public void A_broken_script_reports_its_line_and_what_is_wrong(string script, int line, string message) =>
        AssertOneError(script, line, message);

    [Fact]
    public void Errors_go_on_past_the_first_and_name_each_file()
    {
        var errors = StoryCompiler.Compile(new[]
        {
            new StorySource("a.story", "public int Times = 0\n== A\nTimes += 1\n坏行"),
            new StorySource("b.story", "== B\nTimes = \"x\"\n> 好的\nFly()"),
        }, StoryWorld.GameOperations()).Errors;
        Assert.Equal(new[] { "a.story:4", "b.story:2", "b.story:4" }, errors.Select(e => $"{e.File}:{e.Line}"));
    }

    [Fact]
    public void Lines_under_an_unreadable_line_are_skipped_with_it()
    {
        // "iff" is a typo for "if": its body must not add an error of its own for its indentation.
        var errors = Compile("== A\niff true\n    > a\n    > b\n> c");
        Assert.Equal(2, Assert.Single(errors).Line);
    }

    [Fact]
    public void A_broken_block_is_left_out_and_the_others_load()
    {
        var program = StoryCompiler.Compile(new[] { new StorySource("s.story", "== 好\n> 一\n== 坏\nFly()\n== 也好\ncall 坏") },
            StoryWorld.GameOperations());
        // The one error is the call of Fly. The 'call 坏' in the last block must not become a
        // second one: the name still counts as defined although its block is dropped.
        Assert.Single(program.Errors);
        // Sorting keeps the check independent of the order in which BlockNames yields the names.
        Assert.Equal(new[] { "也好", "好" }, program.BlockNames.Order());
    }

    /// <summary>
    /// Accepted input includes no text at all, a lone byte order mark, mixed line endings, a block
    /// without lines and an indented comment.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\uFEFF")]
    [InlineData("\n\n\r\n")]
    [InlineData("== A")]
    [InlineData("# 只有注释\n   # 缩进的注释")]
    [InlineData("== A\r\n老人：你好\r\n")]
    public void Empty_and_edge_files_load_without_errors(string script) => Assert.Empty(Compile(script));

    /// <summary>
    /// The number and wording of the errors are left open. An exception from the compiler fails the
    /// case before the assertion is reached.
    /// </summary>
    [Theory]
    [InlineData("\0\0\0")]
    [InlineData("== A\n(((((((")]
    [InlineData("== A\nif (1, 2)\n    > a")]
    [InlineData("== A\nmenu\n    *\n    * ->\n        > x")]
    [InlineData("== A\n\"\"\"：\n：：\n>>>\n== \n==")]
    [InlineData("public\npublic int\npublic int x =\npublic int y = -\n== A\nx = -")]
    [InlineData("== A\nif true\n    if true\n  > 半缩进\n        else\n")]
    public void Garbage_gives_errors_and_never_throws(string script) => Assert.NotEmpty(Compile(script));
}
