/*
 * Shows tips through the UI manager and follows their height, colour, alpha and lifetime as the
 * runner's clock advances. Ui.tipsList holds the living tips with the newest first, and a tip
 * leaves it when its time is up.
 */
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Framework;

public sealed class TipsTests : DialogTest
{
    private static float Y(UITips t) => t.background!.Transform.LocalPosition.Y;

    [Fact]
    public void Tips_in_quick_succession_stack_newest_lowest()
    {
        Ui.ShowTips("一");
        Run.Frame();
        Ui.ShowTips("二");
        Ui.ShowTips("三");
        // Long enough for the slides to finish, so the heights below are resting places, 120
        // apart.
        Run.Seconds(1.1f);
        Assert.Equal(new[] { "三", "二", "一" }, Ui.tipsList.Select(t => t.tipsText!.Content));
        Assert.Equal(new[] { -350f, -230f, -110f }, Ui.tipsList.Select(Y));
    }

    [Fact]
    public void A_tip_starts_500_below_its_place_and_slides_up()
    {
        Ui.ShowTips("一");
        var tip = Ui.tipsList[0];
        Run.Frame();
        Assert.InRange(Y(tip), -500, -490);
        Run.Seconds(0.5f);
        // The range stops just short of -350, so the tip must still be moving after half a second;
        // it has risen from about -500.
        Assert.InRange(Y(tip), -400, -350.01f);
    }

    [Fact]
    public void An_important_tip_is_red_at_size_54_and_fades_over_its_six_seconds()
    {
        Ui.ShowTips("获得成就：初出茅庐", 6, important: true);
        var tip = Ui.tipsList[0];
        Assert.Equal(new Color(1, 0, 0, 1), tip.tipsText!.Color);
        Assert.Equal(54, tip.tipsText.FontSize);
        float bg0 = tip.background!.Alpha;

        // At 3 of 6 seconds the fade is (3/6)² = 0.25, which leaves 0.75. The background scales
        // from its own starting alpha, so bg0 is read first.
        Run.Seconds(3);
        // The in-flash ease is slow at first: halfway through, a quarter of the fade is done.
        Assert.Equal(0.75f, tip.tipsText.Alpha, 2);
        Assert.Equal(bg0 * 0.75f, tip.background.Alpha, 2);
        Run.Seconds(2.9f);
        Assert.True(tip.IsAlive());
        Run.Seconds(0.1f);
        Assert.False(tip.IsAlive());
        Assert.Empty(Ui.tipsList);
    }

    [Fact]
    public void An_ordinary_tip_keeps_the_template_look_and_goes_after_three_seconds()
    {
        Ui.ShowTips("攻击力 +10");
        var tip = Ui.tipsList[0];
        Assert.Equal(UiBuilder.Ink, tip.tipsText!.Color);
        Assert.Equal(40, tip.tipsText.FontSize);
        // 2.95 s and then 3.05 s bracket the default three seconds, leaving room for rounding of
        // frame times.
        Run.Seconds(2.95f);
        Assert.True(tip.IsAlive());
        Run.Seconds(0.1f);
        Assert.False(tip.IsAlive());
    }
}
