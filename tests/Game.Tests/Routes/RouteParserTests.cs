/*
 * Feeds route text to the parser and pins both of its answers: the typed steps of a good route and
 * the located errors of a bad one. The good text goes through RouteFixture.Parse, which fails the
 * test with the joined errors when no route comes back; the faulty texts go to RouteParser.Parse
 * directly. Nothing is replayed, so no hall is built. Lines count from 1, with comments and blank
 * lines included, so a line inserted into a sample shifts the numbers expected after it.
 */
using Tower.RouteReplay;

namespace Tower.Game.Tests.Routes;

/// <summary>Route files: what each line means, and faults named by their line.</summary>
public sealed class RouteParserTests
{
    [Fact]
    public void Every_command_reads_into_its_step()
    {
        var route = RouteFixture.Parse("""
            # a comment first
            difficulty easy
            tap 3 2          # a comment after
            key down
            key right 3
            continue
            continue 4
            choose 2
            choose “告辞”
            confirm cancel
            button LeaveButton
            button "攻击 + 3"
            wait 0.5s
            limit 120
            expect HP 900..1000
            expect GOLD >= 5
            expect PROOF_TYPE BRAVE
            expect POISON true
            expect bag 10001 < 2
            expect ending victory
            expect achievements 3 1
            continue 2 nochange
            choose "nochange"
            choose “告辞” nochange
            confirm ok nochange
            """);

        Assert.Equal("easy", route.Difficulty);
        // Steps compare by value, line and source text included: the text keeps its trailing
        // comment, while the arguments are read without it. The difficulty line makes no step. A
        // count left out reads as 1, a choice is held by place or by text with the other null, and
        // 0.5s becomes 30 frames, at 60 a second.
        Assert.Equal(new RouteStep[]
        {
            new TapStep(3, "tap 3 2          # a comment after", 3, 2),
            new KeyStep(4, "key down", Direction.Down, 1),
            new KeyStep(5, "key right 3", Direction.Right, 3),
            new ContinueStep(6, "continue", 1),
            new ContinueStep(7, "continue 4", 4),
            new ChooseStep(8, "choose 2", 2, null),
            new ChooseStep(9, "choose “告辞”", null, "告辞"),
            new ConfirmStep(10, "confirm cancel", false),
            new ButtonStep(11, "button LeaveButton", "LeaveButton", null),
            new ButtonStep(12, "button \"攻击 + 3\"", null, "攻击 + 3"),
            new WaitStep(13, "wait 0.5s", 30),
            new LimitStep(14, "limit 120", 120),
        }, route.Steps.Take(12));
        var checks = route.Steps.OfType<ExpectStep>().Select(e => e.Check).ToList();
        var hp = Assert.IsType<NumberCheck>(checks[0]);
        // 899 and 1001 lie just outside 900..1000, so a range widened by one at either end fails
        // here.
        Assert.Equal(("HP", true, false, false), (hp.Attribute, hp.Range.Contains(950), hp.Range.Contains(899), hp.Range.Contains(1001)));
        // A one-sided comparison is still a range, its open end being int.MaxValue.
        Assert.Equal((5, int.MaxValue), (((NumberCheck)checks[1]).Range.Min, ((NumberCheck)checks[1]).Range.Max));
        // Names and booleans end up as numbers too: BRAVE as its enum value, true as 1.
        Assert.Equal((int)ENUM_PROOF_TYPE.BRAVE, ((NumberCheck)checks[2]).Range.Min);
        Assert.Equal(1, ((NumberCheck)checks[3]).Range.Min);
        // Counts are whole, so "< 2" is stored as a maximum of 1.
        Assert.Equal((10001, 1), (((BagCheck)checks[4]).ItemId, ((BagCheck)checks[4]).Range.Max));
        Assert.Equal(Ending.Victory, ((EndingCheck)checks[5]).Ending);
        // The sample gives the ids as 3 1; they are compared as a set, so their order does not
        // matter.
        Assert.True(((AchievementsCheck)checks[6]).Ids.SetEquals(new[] { 1, 3 }));
        // A trailing nochange marks an answer meant to change nothing; in quotes it is an option's text.
        Assert.Equal(new RouteStep[]
        {
            new ContinueStep(22, "continue 2 nochange", 2, NoChange: true),
            new ChooseStep(23, "choose \"nochange\"", null, "nochange"),
            new ChooseStep(24, "choose “告辞” nochange", null, "告辞", NoChange: true),
            new ConfirmStep(25, "confirm ok nochange", true, NoChange: true),
        }, route.Steps.Skip(19));
        // Gathered from the "expect ending victory" line, not declared separately.
        Assert.Equal(new[] { Ending.Victory }, route.ExpectedEndings);
    }

    [Theory]
    [InlineData("", "line 1: the route has no difficulty line")]
    [InlineData("tap 1 2", "line 1: a route starts with its difficulty")]
    [InlineData("difficulty hard", "line 1: difficulty wants easy or classic")]
    [InlineData("difficulty easy\ndifficulty classic", "line 2: difficulty given twice (first on line 1)")]
    [InlineData("difficulty easy\ntap 11 2", "line 2: tap wants a cell")]
    [InlineData("difficulty easy\n\ntap 1", "line 3: tap wants a cell")]
    [InlineData("difficulty easy\nkey north 2", "line 2: key wants a direction")]
    [InlineData("difficulty easy\nkey up 0", "line 2: key wants a direction")]
    [InlineData("difficulty easy\njump 3", "line 2: unknown command \"jump\"")]
    [InlineData("difficulty easy\nconfirm yes", "line 2: confirm wants ok or cancel")]
    [InlineData("difficulty easy\nchoose 0", "line 2: choose wants the option's place")]
    [InlineData("difficulty easy\ncontinue nochange 2", "line 2: continue wants nothing, or how many lines")]
    [InlineData("difficulty easy\ntap 1 2 nochange", "line 2: tap wants a cell")]
    [InlineData("difficulty easy\n# a note\nbutton \"攻击", "line 3: a text in quotes is not closed")]
    [InlineData("difficulty easy\nwait soon", "line 2: wait wants frames")]
    [InlineData("difficulty easy\nexpect HPP 3", "line 2: expect wants floor, cell, bag, ending, achievements or one of the hero's numbers")]
    [InlineData("difficulty easy\nexpect HP 5..3", "line 2: expect HP wants a value")]
    [InlineData("difficulty easy\nexpect bag 10001", "line 2: expect bag wants an item id and a count")]
    [InlineData("difficulty easy\nexpect ending won", "line 2: expect ending wants none, victory, gameover or badending")]
    [InlineData("difficulty easy\nexpect achievements 0", "line 2: expect achievements wants none or the ids earned")]
    public void A_fault_is_named_by_its_line(string text, string error)
    {
        var (route, errors) = RouteParser.Parse("bad", text);
        Assert.Null(route);
        // Only the first error and the start of its text are compared, so the message may go on
        // with details.
        Assert.StartsWith(error, errors[0].ToString());
    }

    [Fact]
    public void Every_fault_of_a_file_is_listed()
    {
        // A bad line does not stop the parser: three faults in a row are reported in file order,
        // one for each line.
        var (_, errors) = RouteParser.Parse("bad", "difficulty easy\ntap 1\nkey\nexpect floor up");
        Assert.Equal(new[] { 2, 3, 4 }, errors.Select(e => e.Line));
    }
}
