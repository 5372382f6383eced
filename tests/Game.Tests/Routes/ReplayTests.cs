using Tower.RouteReplay;

namespace Tower.Game.Tests.Routes;

/// <summary>Routes replayed through the real game over a small hall: what passes, and how a route that goes astray fails.</summary>
public sealed class ReplayTests : IClassFixture<RouteFixture>
{
    private readonly RouteFixture hall;

    public ReplayTests(RouteFixture hall) => this.hall = hall;

    [Fact]
    public void A_walk_with_every_kind_of_input_passes_and_records_its_fight_and_floors()
    {
        var r = hall.Replay(RouteFixture.Walk);

        Assert.True(r.Passed, r.Failure?.Describe("walk"));
        Assert.Equal((97, (2, 2)), (r.End!.Floor, r.End.Cell));
        // 1000 + the potion's 200 − the slime's 24.
        Assert.Equal((1176, 1, 1), (r.End.HP, r.End.EXP, r.End.GOLD));
        Assert.Equal(new[] { 0, 97 }, r.Record.Visits.Select(v => v.Floor));
        var fight = Assert.Single(r.Record.Fights);
        Assert.Equal(("Route_Slime", 24, 1200, 1176), (fight.Monster, fight.Cost, fight.HpBefore, fight.HpAfter));
        Assert.True(r.Frames > 100);
    }

    [Theory]
    // A check that does not hold.
    [InlineData("tap 7 2\nexpect HP 999", 3, "expected HP 999, got 1200")]
    [InlineData("expect bag 10001 >= 2", 2, "expected item 10001 × >= 2 in the bag, got 1")]
    // Lines the content does not allow.
    [InlineData("tap 0 5", 2, "(0, 5) is a wall on floor 0")]
    [InlineData("key down", 2, "nothing happened: the hero on (5, 0) faces the floor's edge down")]
    [InlineData("tap 5 4\ntap 8 6", 3, "refused: 不可战胜该怪 (Route_Brute 绿史莱姆: the fight would cost")]
    [InlineData("tap 5 4\ntap 5 5\ntap 5 5", 4, "nothing happened: the hero already stands on (5, 5)")]
    [InlineData("tap 5 4\ntap 1 6\ncontinue\nchoose 3", 5, "the menu has 2 option(s): 给我钥匙 | 再见")]
    // Waiting for what never comes.
    [InlineData("continue", 2, "waited for a spoken line to move on, but the game stands idle")]
    [InlineData("limit 40\ntap 5 7\ntap 5 2", 4, "waited 40 frames for the game to be idle; the game: a confirm box is open: 是否要开门; 1 movement lock(s) held")]
    [InlineData("button 商店", 2, "waited for the button 商店, but the game stands idle: nothing is shown that would bring it; buttons that can be tapped:")]
    // Answers that leave the game as it was: the merchant's counter asks again for want of gold, the gate
    // keeper's box asks again.
    [InlineData("tap 1 3\nchoose \"买钥匙（10金币）\"", 3,
        "nothing happened: choosing \"买钥匙（10金币）\" changed nothing in the game (the menu: 买钥匙（10金币） | 告辞); end the line with nochange if it is meant to change nothing")]
    [InlineData("tap 2 3\nconfirm ok", 3, "nothing happened: OK on \"还要再问一次吗？\" changed nothing in the game; end the line with nochange")]
    // What the game itself reports; a page unlocked by a reckoned number is none the story names, so its line is an error.
    [InlineData("tap 9 2", 2, "an error was logged: Monsters/Nobody 不存在")]
    [InlineData("tap 3 3", 2, "an error was logged: add 5")]
    [InlineData("tap 9 1", 2, "the run ended: the gameover screen is shown")]
    public void A_route_that_goes_astray_fails_on_its_line_with_the_reason(string lines, int line, string reason)
    {
        var r = hall.Replay("difficulty classic\n" + lines);

        Assert.False(r.Passed);
        Assert.Equal(line, r.Failure!.Line);
        Assert.StartsWith(reason, r.Failure.Reason);
        // The state and the game's last words come with every failure.
        Assert.Equal(0, r.Failure.State!.Floor);
        Assert.NotEmpty(r.Failure.LastLog);
    }

    [Fact]
    public void A_notepad_page_which_the_game_logs_at_error_level_fails_no_route()
    {
        // The sage unlocks page 1: the notepad logs "add 1" and "add 1 ok" as errors by design.
        var r = hall.Replay("difficulty classic\ntap 5 4\ntap 1 6\ncontinue\nchoose \"再见\"\ncontinue");
        Assert.True(r.Passed, r.Failure?.Describe("sage"));
    }

    [Fact]
    public void An_answer_marked_nochange_may_change_nothing_and_the_next_one_still_must()
    {
        var r = hall.Replay("""
            difficulty classic
            tap 1 3
            choose "买钥匙（10金币）" nochange
            choose "告辞"
            tap 2 3
            confirm ok nochange
            confirm cancel
            expect GOLD 0
            expect bag 10001 1
            """);
        Assert.True(r.Passed, r.Failure?.Describe("marked"));
    }

    [Fact]
    public void An_ending_the_route_expects_is_no_failure()
    {
        var r = hall.Replay("difficulty classic\ntap 9 1\nexpect ending gameover");
        Assert.True(r.Passed, r.Failure?.Describe("doom"));
        Assert.Equal(Ending.GameOver, r.End!.Ending);
    }
}
