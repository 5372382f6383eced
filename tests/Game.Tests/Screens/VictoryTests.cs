/*
 * Wins a freshly started game as a level 2 brave and checks the summary screen, the win notice and
 * the hero's loss of movement.
 */
using Tower.Framework;
using Tower.Game.Tests.World;

namespace Tower.Game.Tests.Screens;

public sealed class VictoryTests : WorldTest
{
    private int wins;
    private void CountWin() => wins++;

    [Fact]
    public void A_classic_win_by_a_brave_of_level_2_shows_the_summary_and_holds_the_hero()
    {
        StartGame();
        var p = PlayerManager.Instance!;
        p.PROOF_TYPE = ENUM_PROOF_TYPE.BRAVE;
        p.PROOF_LEVEL = 2;
        // Registered before the win, so the count of 1 shows that the notice goes out exactly
        // once.
        EventManager.Instance.AddEventListener(EventNames.OnGameWin, CountWin);

        Game.GameWin();
        Run.Frame();

        var screen = Host.FindComponent<UIGameEnd>()!;
        var attr = screen.TextAt("GameObject/attr")!.Content;
        Assert.StartsWith("<size=70><color=red>勇者2级</color></size>\n等级：1\n生命：1000\n", attr);
        Assert.Contains("主塔3层0次，地下5层0次\n主塔7层0次，地下7层0次\n精灵的眷顾：0次\n祝你开心每一天\n", attr);
        // The mode's name belongs to the version line only.
        Assert.DoesNotContain("经典模式", attr);
        Assert.Equal("Version: 1.0.0 (经典模式)", screen.TextAt("GameObject/version")!.Content);
        Assert.Equal(1, wins);
        Assert.False(Game.playerCanMove);
    }
}
