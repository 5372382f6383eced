/*
 * Checks that the story compiler finds type mistakes while compiling, before a block runs. The
 * theory pairs each faulty script with the line and a fragment of the expected message; the fact
 * compiles two files together to show that public variables are shared between them. Both compile
 * against StoryWorld.GameOperations, whose GetItem returns an int and so supplies a value of known
 * type.
 */
using Tower.Platform.Story;

namespace Tower.Platform.Tests.Story;

/// <summary>Variables are typed: a value of the wrong kind is an error when the story loads.</summary>
public class StoryTypeTests
{
    [Theory]
    [InlineData("int n = true", 1, "the value of int variable 'n' must be a whole number")]
    [InlineData("text s = 3", 1, "must be quoted text")]
    [InlineData("bool b = 1", 1, "must be true or false")]
    [InlineData("int n\n== A\nn = \"三\"", 3, "int variable 'n' cannot take a text value")]
    [InlineData("text s\n== A\ns = GetItem(1)", 3, "text variable 's' cannot take an int value")]
    [InlineData("bool b\n== A\nb = 1 + 2", 3, "bool variable 'b' cannot take an int value")]
    [InlineData("bool b\n== A\nb += 1", 3, "'+=' works on int variables; 'b' is bool")]
    [InlineData("int n\n== A\nn = 1.5", 3, "a real number like 1.5 can only be passed")]
    [InlineData("int n\n== A\nn = (1, 2)", 3, "a cell pair like (3, 5) can only be passed")]
    [InlineData("int n\n== A\nn = 1 + true", 3, "'+' needs int values, not a bool value")]
    [InlineData("int n\n== A\nn = -false", 3, "'-' needs int values, not a bool value")]
    [InlineData("text s\n== A\nif s > \"a\"\n    stop", 3, "'>' needs int values, not a text value")]
    [InlineData("int n\n== A\nif n\n    stop", 3, "'if' needs a yes/no condition, not an int value")]
    [InlineData("int n\n== A\nif true\n    stop\nelse if n\n    stop", 5, "'else if' needs a yes/no condition")]
    [InlineData("int n\ntext s\n== A\nif n == s\n    stop", 4, "'==' needs int values, not a text value")]
    [InlineData("bool b\n== A\nif b == 1\n    stop", 3, "cannot compare a bool value with an int value")]
    [InlineData("bool b\n== A\nb = not 3", 3, "'not' needs a yes/no condition, not an int value")]
    [InlineData("bool b\n== A\nb = true and 1", 3, "'and' needs a yes/no condition, not an int value")]
    [InlineData("text s\n== A\nwait s", 3, "'wait' needs a number of seconds, not a text value")]
    [InlineData("== A\nq = 1", 2, "unknown variable 'q'")]
    [InlineData("== A\nif 未知 > 1\n    stop", 2, "unknown variable '未知'")]
    [InlineData("== A\nif not 未知\n    stop", 2, "unknown variable '未知'")]
    public void A_type_error_is_reported_when_the_story_loads(string script, int line, string message)
    {
        // One mistake must not spread: in 'n = 1 + true' the bad operand is reported, and the
        // assignment around it must not add a second error.
        var e = Assert.Single(StoryCompiler.Compile(new[] { new StorySource("t.story", script) }, StoryWorld.GameOperations()).Errors);
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_variable_declared_in_one_file_is_known_in_another()
    {
        // The file that uses the variables comes before the one that declares them, so this passes
        // only if declarations are gathered from both files before block lines are checked.
        var program = StoryCompiler.Compile(new[]
        {
            new StorySource("b.story", "== B\nif 见过公主 and Times > 1\n    Times -= 1"),
            new StorySource("a.story", "public bool 见过公主\npublic int Times = 2"),
        }, StoryWorld.GameOperations());
        Assert.Empty(program.Errors);
    }
}
