/*
 * Drives shop panels through the same clicks a player makes and checks prices, payments, counters,
 * tips and the locks that hold the hero still. ShopTests builds a small scene by hand with the
 * real story variables, because purchase counts live in those variables and set the next price.
 * ShopSceneTests then opens one shop from a merchant's talk in the loaded game scene. In both,
 * frames must run after opening or closing a panel before its state is read.
 */
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Story;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Rules;

/// <summary>The hero, the bag, the run's story variables, a UI root and the shop manager, as in the game scene.</summary>
public sealed class ShopTests : RulesTest
{
    private readonly GameManager game;
    private readonly UIManager ui;
    private readonly Flowchart flow;
    private readonly ShopManager shops;
    /// <summary>
    /// Pairs of shop and offer in order of purchase; refused clicks must add nothing.
    /// </summary>
    private readonly List<(int shop, int offer)> bought = new();

    public ShopTests()
    {
        FrameworkSetup.Register(Host);
        UIShop.Register(Host);
        ui = Canvas.Create(Host).Owner.AddComponent<UIManager>();
        var scene = Host.CreateObject("GameScene");
        game = scene.AddComponent<GameManager>();
        flow = scene.AddComponent<Flowchart>();
        Assert.Empty(flow.Load(new StorySource("variables.story",
            File.ReadAllText(Path.Combine(ContentLocator.Find(), "story", "variables.story")))));
        // The save manager reads and writes its counters as story variables, so it needs this
        // flowchart before anything is bought.
        scene.AddComponent<SaveManager>().flowchart = flow;
        shops = scene.AddComponent<ShopManager>();
        EventManager.Instance.AddEventListener<int, int>(EventNames.OnShopBuy, (s, o) => bought.Add((s, o)));
        Run.Frame();
    }

    public override void Dispose()
    {
        // The difficulty is static and would otherwise carry over into the next test.
        GameManager.DIFFICULT = "classic";
        base.Dispose();
    }

    private UIShop Open(int id)
    {
        shops.Open(id);
        Run.Frames(2);
        return shops.shop!;
    }

    /// <summary>
    /// Offers are rows of text, so the price has to be parsed before it can be compared.
    /// </summary>
    private static int Cost(UIShop panel, int i) => int.Parse(panel.datas[i]["cost"]);

    private List<string> Tips => ui.tipsList.Select(t => t.tipsText!.Content).ToList();

    /// <summary>
    /// Purchases raise the price by 1 each in shop 1 (20 to 21) and by 2 each in shop 2 (50 to 56
    /// after three). An unknown mode pays the classic price.
    /// </summary>
    [Theory]
    [InlineData("classic", 1, 0, 20)]
    [InlineData("classic", 1, 1, 21)]
    [InlineData("easy", 1, 0, 15)]
    [InlineData("easy", 2, 3, 46)]
    [InlineData("classic", 2, 3, 56)]
    [InlineData("whatever", 2, 0, 50)]
    public void Gold_shop_prices_follow_difficulty_and_purchases(string mode, int id, int before, int price)
    {
        GameManager.DIFFICULT = mode;
        // The count is set before opening, because the panel takes its prices from it.
        flow.SetIntegerVariable("Shop" + id + "Times", before);
        var panel = Open(id);
        Assert.Equal(new[] { price, price, price }, Enumerable.Range(0, 3).Select(i => Cost(panel, i)));
        Assert.Contains("<color=red>" + price + "</color>金币", panel.titleText!.Content);
    }

    [Fact]
    public void A_purchase_raises_the_price_and_the_next_click_charges_it()
    {
        // Exactly enough for two purchases: 20 for the first and 21 for the second.
        Hero.GOLD = 41;
        var panel = Open(1);
        int atk = Hero.ATK;
        panel.OnItemClick(1);
        Assert.Equal(21, Hero.GOLD);
        Assert.Equal(atk + 3, Hero.ATK);
        // The three offers share one price, so buying any of them raises all.
        Assert.Equal(new[] { 21, 21, 21 }, Enumerable.Range(0, 3).Select(i => Cost(panel, i)));
        Assert.Contains(">21<", panel.titleText!.Content);
        Assert.Equal("攻击 + 3", panel.buttons[1].Owner.Find("Text")!.GetComponent<Text>()!.Content);

        // The panel was not reopened, so this charges the price refreshed by the first click and
        // leaves 0 gold.
        panel.OnItemClick(0);
        Assert.Equal(0, Hero.GOLD);
        Assert.Equal(2, shops.GetShopBuyTimes(1));
        Assert.Equal(1, flow.GetIntegerVariable("ShopBuyATK"));
        Assert.Equal(1, flow.GetIntegerVariable("ShopBuyHP"));
        Assert.Equal(new[] { (1, 1), (1, 0) }, bought);

        panel.OnItemClick(2);
        // Refusal stops before anything is counted, so the next price does not rise either.
        Assert.Equal(new[] { "金币不足" }, Tips);
        Assert.Equal(2, shops.GetShopBuyTimes(1));
        Assert.Equal(0, flow.GetIntegerVariable("ShopBuyDEF"));
    }

    [Fact]
    public void The_level_offer_costs_experience_and_brings_its_stats()
    {
        // The offer costs 70, which leaves 5, too little for the next click.
        Hero.EXP = 75;
        var panel = Open(3);
        int hp = Hero.HP, atk = Hero.ATK, def = Hero.DEF, level = Hero.LEVEL;
        panel.OnItemClick(0);
        Assert.Equal((5, level + 1, hp + 250, atk + 3, def + 3), (Hero.EXP, Hero.LEVEL, Hero.HP, Hero.ATK, Hero.DEF));
        Assert.Equal(1, shops.GetShopBuyTimes(3));
        // Unlike in the gold shops, the price stays the same after a purchase.
        Assert.Equal(70, Cost(panel, 0));
        // Attack gained through a level is not counted as attack bought.
        Assert.Equal(0, flow.GetIntegerVariable("ShopBuyATK"));

        panel.OnItemClick(1);
        Assert.Equal(new[] { "经验不足" }, Tips);
        Assert.Equal(5, Hero.EXP);
        Assert.Equal(new[] { (3, 0) }, bought);
    }

    [Fact]
    public void The_key_buyer_takes_a_key_and_pays_gold()
    {
        var panel = Open(5);
        // This shop works the other way round: the price is a key, and without one nothing is paid
        // out.
        panel.OnItemClick(2);
        Assert.Equal(new[] { "钥匙不足" }, Tips);
        Assert.Empty(bought);

        Bag.Increase(10003, 1);
        panel.OnItemClick(2);
        Assert.Equal(0, Bag.GetItem(10003));
        Assert.Equal(500, Hero.GOLD);
        Assert.Equal(new[] { (5, 2) }, bought);
        // A sale in shop 5 shows up in the count read with 0.
        Assert.Equal(1, shops.GetShopBuyTimes(0));
    }

    [Fact]
    public void The_thief_has_two_offers_and_a_third_price_changes_nothing()
    {
        Hero.GOLD = 80;
        var panel = Open(6);
        Assert.Equal(2, panel.datas.Count);
        Assert.Equal(3, panel.buttons.Count);
        // The last button is the template the others are cloned from. It serves for leaving, so
        // there is one more button than there are offers.
        Assert.Same(panel.cloneButton, panel.buttons[^1]);
        panel.OnItemClick(1);
        Assert.Equal(1, Bag.GetItem(10002));
        Assert.Equal(0, Hero.GOLD);
        Assert.Equal(new[] { 20, 80 }, Enumerable.Range(0, 2).Select(i => Cost(panel, i)));
        // Index 2 lies beyond the two offers; the call is ignored and does not add a row.
        panel.refreshCost(2, 99);
        Assert.Equal(2, panel.datas.Count);
    }

    [Fact]
    public void An_unknown_shop_shows_only_the_leave_button()
    {
        var panel = Open(9);
        Assert.Empty(panel.datas);
        Assert.Single(panel.buttons);
        Assert.Equal("", panel.titleText!.Content);
        // A panel without offers still takes both locks, so it has to be closed like any other.
        Assert.Equal(2, game.LockCount);
        panel.Close();
        Run.Frames(40);
        Assert.Equal(0, game.LockCount);
    }

    [Fact]
    public void The_panel_selects_its_first_offer_and_gives_both_locks_back_on_close()
    {
        var panel = Open(1);
        Assert.Equal(2, game.LockCount);
        Assert.Same(panel.buttons[0].Owner, UiSystem.For(Host).EventSystem?.CurrentSelected);

        panel.Close();
        // One lock comes back as soon as closing starts, and the other only once the panel is
        // gone.
        Assert.Equal(1, game.LockCount);
        panel.OnItemClick(0);
        Assert.Empty(bought);
        // Closing takes time: the panel still exists after ten frames and is gone after forty.
        for (int i = 0; i < 10; i++) Run.Frame();
        Assert.True(panel.IsAlive());
        Run.Frames(30);
        Assert.False(panel.IsAlive());
        Assert.Equal(0, game.LockCount);
    }

    [Fact]
    public void The_story_bridge_opens_the_shop()
    {
        var bridge = Host.CreateObject("Story").AddComponent<StoryInterfaceManager>();
        bridge.OpenShop(2);
        Run.Frame();
        Assert.Equal(2, shops.shopId);
        Assert.True(shops.shop.IsAlive());
        Assert.Equal(3, shops.shop!.datas.Count);
    }

    [Fact]
    public void Tips_of_failed_purchases_leave_the_leave_button_in_sight()
    {
        Hero.GOLD = 0;
        var panel = Open(1);
        for (int i = 0; i < 3; i++) panel.OnItemClick(0);
        Run.Seconds(1.2f);
        // All three tips must still be showing, or the loop below would pass without checking
        // anything.
        Assert.Equal(3, Tips.Count);
        var leave = ((RectTransform)panel.buttons[^1].Transform).WorldRect;
        foreach (var tip in ui.tipsList)
            Assert.False(((RectTransform)tip.background!.Transform).WorldRect.Overlaps(leave), $"a tip covers the leave button at {leave}");
    }
}

/// <summary>The shops inside the loaded game scene, with its own templates and story.</summary>
public sealed class ShopSceneTests : World.WorldTest
{
    [Fact]
    public void The_floor_3_merchant_opens_the_greed_shop_and_closing_frees_the_hero()
    {
        StartGame();
        var real = Path.Combine(ContentLocator.Find(), "story");
        Assert.Empty(Flow.Load(
            new StorySource("variables.story", File.ReadAllText(Path.Combine(real, "variables.story"))),
            new StorySource("floor3.story", File.ReadAllText(Path.Combine(real, "floor3.story")))));
        Run.Frames(10);
        Assert.True(Game.playerCanMove);

        Assert.True(StoryInterfaceManager.Instance!.Show("Floor3_Merchant"));
        // Return is tapped through the talk until the panel appears. The limit of 100 makes a
        // stuck talk fail the test instead of hanging it.
        for (int i = 0; i < 100 && !ShopManager.Instance!.shop.IsAlive(); i++) Run.Tap(Key.Return);
        Run.Frames(10);
        var panel = ShopManager.Instance!.shop!;
        Assert.True(panel.IsAlive());
        Assert.Equal(1, panel.shopId);
        // By now the talk has let go, and only the panel's own two locks are left.
        Assert.Equal(2, Game.LockCount);

        panel.Close();
        Run.Frames(40);
        Assert.False(panel.IsAlive());
        Assert.True(Game.playerCanMove);
    }
}
