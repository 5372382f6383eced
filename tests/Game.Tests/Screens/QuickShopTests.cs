/*
 * Checks the panel that opens a shop from anywhere once something was bought there, which it tells
 * from flow variables such as Shop2Times. The tests set these counters, open the panel, and read
 * label colours and the tip a refusal gives. A shop that may open replaces the panel and is then
 * found in ShopManager, so the locks are counted across that change.
 */
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Screens;

/// <summary>The quick shop: only shops already bought at open, through the same road as a visit.</summary>
public sealed class QuickShopTests : PanelTest
{
    /// <summary>
    /// Puts the template straight under the UI manager, without the display, and runs a frame
    /// before looking it up.
    /// </summary>
    private UIQuickShop OpenQuickShop()
    {
        Host.Instantiate(UIQuickShop.TemplatePath, System.Numerics.Vector3.Zero, UIManager.Instance!.Transform);
        Run.Frame();
        return Open<UIQuickShop>()!;
    }

    private static Text ShopLabel(UIQuickShop panel, int id) =>
        panel.Owner.Find("Bg/Items/" + UIQuickShop.ButtonName(id) + "/Text")!.GetComponent<Text>()!;

    [Fact]
    public void Shops_never_bought_at_are_grey_and_only_answer_with_a_tip()
    {
        Started();
        Flow.SetIntegerVariable("Shop2Times", 1);
        Flow.SetIntegerVariable("Shop5Times", 3);
        var panel = OpenQuickShop();
        // Only counters 2 and 5 are above zero, so ids 1, 3, 4 and 6 remain grey.
        var grey = Enumerable.Range(1, 6).Where(id => ShopLabel(panel, id).Color == UIQuickShop.NotVisited).ToList();
        Assert.Equal(new[] { 1, 3, 4, 6 }, grey);
        Assert.Equal(Color.White, ShopLabel(panel, 2).Color);

        panel.OpenShop(1);
        Run.Frame();
        Assert.Equal(UIQuickShop.NotVisitedTips, Tips[0]);
        Assert.True(panel.IsAlive());
        Assert.Null(ShopManager.Instance!.shop);
        Assert.Same(panel.buttons[0].Owner, UiSystem.For(Host).EventSystem!.CurrentSelected);
    }

    [Fact]
    public void A_visited_shop_opens_as_a_visit_would_and_the_quick_shop_goes()
    {
        Started();
        var panel = OpenQuickShop();
        Assert.Equal(1, Game.LockCount);
        panel.OpenShop(3);
        Assert.Equal(UIQuickShop.NotVisitedTips, Tips[0]);

        // One purchase at the shop, and the next quick shop opens it.
        Flow.SetIntegerVariable("Shop3Times", 1);
        panel.Close();
        // Closing is not instant; the lock is read once the panel is gone.
        Run.Seconds(0.4f);
        Assert.False(panel.IsAlive());
        Assert.Equal(0, Game.LockCount);

        panel = OpenQuickShop();
        Assert.Equal(Color.White, ShopLabel(panel, 3).Color);
        panel.OpenShop(3);
        Run.Frames(2);
        Assert.False(panel.IsAlive());
        var shop = ShopManager.Instance!.shop!;
        Assert.True(shop.IsAlive());
        Assert.Equal(3, shop.shopId);
        // The shop manager's lock and its panel's, nothing left of the quick shop's.
        Assert.Equal(2, Game.LockCount);
        shop.Close();
        Run.Seconds(0.4f);
        // Closing the shop has to release both locks, as one left over would keep the hero from
        // moving.
        Assert.True(Game.playerCanMove);
    }
}
