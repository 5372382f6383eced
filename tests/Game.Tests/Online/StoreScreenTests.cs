using System.Numerics;
using Tower.Framework;
using Tower.Online;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Online;

/// <summary>The gem store screen against the stand-in server: on the title ("out") and over a run ("zarnix").</summary>
public sealed class StoreScreenTests : AccountTest
{
    private readonly FakeAdKit kit = new();
    private PlayerManager? hero;
    private BagManager? bag;
    /// <summary>
    /// Counts OnRefreshPrivilege events, so a test can tell one refresh from none or from a
    /// repeated one.
    /// </summary>
    private int refreshed;

    /// <summary>
    /// The advert factory hands out the one kit held by this test, which lets a test make a video
    /// ready, close it and see what was shown.
    /// </summary>
    public StoreScreenTests()
    {
        OnlineSetup.Register(Host);
        PlatformKits.Ads = _ => kit;
        StatSDK.Place(Host);
        EventManager.Instance.AddEventListener(EventNames.OnRefreshPrivilege, OnRefresh);
    }

    public void OnRefresh() => refreshed++;

    /// <summary>The hero's, the bag's and the game's managers, as the game scene has them.</summary>
    private void LoadRun()
    {
        // Fills hero and bag, which stay null in tests that have no run. Tests that use them with
        // the null-forgiving mark must call this first.
        var managers = Host.CreateObject("Run");
        hero = managers.AddComponent<PlayerManager>();
        bag = managers.AddComponent<BagManager>();
        bag.Init();
        // Its start sends a request, so the method goes on until that is answered and the test
        // does not begin with a reply still under way.
        Host.CreateObject("GameManager").AddComponent<GameManager>();
        Run.Frame();
        // The game manager's start asks for the configuration.
        FramesUntilAnswered();
    }

    /// <summary>
    /// Pass false for awaitList when the list is held back or no server is set, because no rows
    /// will arrive to end the wait.
    /// </summary>
    private UIStore Open(string stage, bool awaitList = true)
    {
        var store = Host.Instantiate(UIStore.TemplatePath, Vector3.Zero, UIManager.Instance!.Transform)!.GetComponent<UIStore>()!;
        // Set before the first frame runs, so that the store already has its stage when it starts.
        store.stage = stage;
        Run.Frame();
        // A tip ends the wait as well as a row, so a list that fails with a message does not keep
        // the test waiting.
        if (awaitList) FramesUntil(() => store.gem_list.Count + store.iap_list.Count > 0 || Tips.Count > 0);
        return store;
    }

    /// <summary>
    /// Leaves out the row template, which sits among the children of the list, and rows that are
    /// inactive.
    /// </summary>
    private static List<SceneObject> Rows(ScrollView list) =>
        list.Content!.Children.Select(c => c.Owner).Where(o => o.Name != UIStore.RowTemplateName && o.ActiveSelf).ToList();

    private static string TabSprite(Button tab) => tab.Owner.Find("Skin")!.GetComponent<Image>()!.Sprite!.Name;

    private static string Desc(SceneObject row) => row.Find("desc")!.GetComponent<Text>()!.Content;

    /// <summary>
    /// Looks only in the normal tab and throws unless exactly one row has this description. Rows of
    /// the gem tab have to be found through Rows.
    /// </summary>
    private static SceneObject RowOf(UIStore store, string desc) => Rows(store.normal_scroll!).Single(r => Desc(r) == desc);

    private void Buy(UIStore store, string desc) => RowOf(store, desc).Find("priceButton")!.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>
    /// Needs a signed-in account whose balance is zero. The resulting 100 gems are what later sums
    /// start from, such as 100 - 30 = 70.
    /// </summary>
    private void GetGems()
    {
        Sdk.UseCdKey("TOWER666", null);
        NextResult();
        Assert.Equal(100, G.GEM);
    }

    // ---------------------------------------------------------------- the catalogue

    [Theory]
    [InlineData(UIStore.StageGame, new[] { "金币 +300", "攻击 +5", "防御 +5", "看视频领 5 魔晶", "会员（去除广告）", "黄钥匙 +1" }, true)]
    [InlineData(UIStore.StageTitle, new[] { "金币 +300", "看视频领 5 魔晶", "会员（去除广告）" }, false)]
    public void Each_stage_lists_its_items_and_a_tab_of_four_rows_or_more_scrolls(string stage, string[] listed, bool scrolls)
    {
        // Six rows scroll and three do not; the gem tab has exactly four and scrolls, which pins
        // the lower edge of the rule.
        var store = Open(stage);

        Assert.Equal(listed, Rows(store.normal_scroll!).Select(Desc));
        Assert.True(store.normal_scroll!.Owner.ActiveSelf);
        Assert.False(store.gem_scroll!.Owner.ActiveSelf);
        Assert.Equal(scrolls, store.normal_scroll.Vertical);

        store.SelectTab("gem");
        Assert.Equal(4, Rows(store.gem_scroll).Count);
        Assert.True(store.gem_scroll.Vertical);
        // Going back to the first tab must give the same number of rows and the same scrolling.
        // Rows added again without removing the old ones would make 12 out of 6.
        store.SelectTab("normal");
        Assert.Equal(listed.Length, Rows(store.normal_scroll).Count);
        Assert.Equal(scrolls, store.normal_scroll.Vertical);
        // The sprite ending in _n belongs to the selected tab and the one ending in _s to the
        // other.
        Assert.Equal(("TabMenuFrame_n", "TabMenuFrame_s"), (TabSprite(store.normal_tap!), TabSprite(store.gem_tap!)));
    }

    [Fact]
    public void Rows_show_price_discount_video_marker_and_icon_as_their_entry_says()
    {
        var store = Open(UIStore.StageGame);

        var atk = RowOf(store, "攻击 +5");
        Assert.Equal("50", atk.Find("priceButton/price")!.GetComponent<Text>()!.Content);
        Assert.Equal("10% 折扣", atk.Find("bonusItem/bonus")!.GetComponent<Text>()!.Content);
        Assert.False(atk.Find("priceButton/AD")!.ActiveSelf);
        Assert.True(atk.Find("iconItem/icon")!.ActiveSelf);
        var video = RowOf(store, "看视频领 5 魔晶");
        Assert.True(video.Find("priceButton/AD")!.ActiveSelf);
        // An entry without a discount hides the whole bonus item, not just its text.
        Assert.False(video.Find("bonusItem")!.ActiveSelf);

        store.SelectTab("gem");
        var packs = Rows(store.gem_scroll!);
        Assert.Equal(["60 <color=#8077ff>魔晶</color>", "330 <color=#8077ff>魔晶</color>", "10 <color=#8077ff>魔晶</color>", "永久去除广告"], packs.Select(Desc));
        // Only the third pack, the one of 10 gems, is paid by watching a video.
        Assert.Equal([false, false, true, false], packs.Select(p => p.Find("priceButton/AD")!.ActiveSelf));
        Assert.Equal("ListFrame02_n_Red", packs[3].Find("Skin")!.GetComponent<Image>()!.Sprite!.Name);
    }

    /// <summary>
    /// The flag says whether a warning is logged. A missing sprite under our own folder is only
    /// hidden, while a path that climbs out, is absolute or uses backslashes is refused with a
    /// warning as well.
    /// </summary>
    [Theory]
    [InlineData("Sprites/UI/nothing_here", false)]
    [InlineData("../content/Sprites/UI/icon_gem", true)]
    [InlineData("/etc/passwd", true)]
    [InlineData("Sprites\\UI\\icon_gem", true)]
    public void An_icon_the_server_names_outside_our_sprites_is_hidden_and_the_row_stays(string image, bool refused)
    {
        // The path goes through the JSON serializer because its backslashes must be escaped for
        // the reply to stay valid.
        Server.AddToReplies("/api/storeList",
            "{\"list\":{\"gem\":[{\"id\":101,\"price\":30,\"desc\":\"金币 +300\",\"stage\":\"zarnix\",\"effectType\":\"GOLD\",\"effectNum\":300,\"image\":"
            + System.Text.Json.JsonSerializer.Serialize(image) + "}]}}");
        var store = Open(UIStore.StageGame);

        var row = RowOf(store, "金币 +300");
        Assert.False(row.Find("iconItem/icon")!.ActiveSelf);
        // A null sprite shows that nothing was loaded, which the hidden icon alone would not
        // prove.
        Assert.Null(row.Find("iconItem/icon")!.GetComponent<Image>()!.Sprite);
        Assert.Equal(refused, Host.Log.Contains("[Store] an icon path that is not one of ours", LogLevel.Warning));
    }

    [Fact]
    public void Not_signed_in_the_line_asks_for_a_sign_in_the_list_still_comes_and_the_gift_code_button_says_why()
    {
        var store = Open(UIStore.StageTitle);

        Assert.Equal(UIStore.NotSignedInText, store.uid_text!.Content);
        Assert.Single(Server.RequestsTo("/api/storeList"));
        Assert.StartsWith("魔晶可在商店购买道具", store.help_text!.Content);
        Assert.True(store.cdkey_button!.Owner.ActiveSelf);
        Assert.Equal("礼包码", store.cdkey_button.Owner.Find("Desc")!.GetComponent<Text>()!.Content);

        store.cdkey_button.OnClick.Invoke();

        Assert.Equal([UIStore.SignInFirstText], Tips);
        // The tip replaces the input box, so no code can be typed without an account.
        Assert.Null(Host.FindComponent<UIInputBox>());
    }

    [Fact]
    public void A_list_that_comes_after_the_store_closed_fills_nothing()
    {
        Server.HoldReplies("/api/storeList");
        var store = Open(UIStore.StageTitle, awaitList: false);
        // Waits until the server holds the request, so the store is certain to close while its
        // list is still outstanding.
        Assert.True(Server.WaitForHeld("/api/storeList", 1, Patience));
        store.Close();
        // Half a second lets the closing finish, so the reply finds a store that is gone and not
        // one still on its way out.
        Run.Seconds(0.5f);

        Server.Release("/api/storeList");
        NextResult();

        Assert.False(store.IsAlive());
        Assert.DoesNotContain(Host.Log.Recent, l => l.Level == LogLevel.Error);
    }

    // ---------------------------------------------------------------- buying with gems

    [Fact]
    public void An_item_with_an_effect_pays_and_changes_the_run_which_is_saved_before_the_screen_is_told()
    {
        // Loaded before signing in, so the configuration the game manager asks for is answered
        // before the account exists.
        LoadRun();
        SignIn();
        GetGems();
        var store = Open(UIStore.StageGame);
        Assert.True(store.HoldsLock);
        // Taken before the purchase because the check is on the change: the item must add exactly
        // 300.
        var gold = hero!.GOLD;

        Buy(store, "金币 +300");
        NextResult();

        Assert.Equal(gold + 300, hero.GOLD);
        Assert.Equal(70, G.GEM);
        Assert.Equal("70", store.gem_num!.Content);
        // The order matters: the effect is announced first and the purchase second.
        Assert.Equal(["金币 +300", UIStore.BoughtText], Tips);
        Assert.Equal(1, refreshed);
        Assert.True(Save.Exists(SaveManager.AutoSaveSlot));
        Assert.Equal("101", Server.RequestsTo("/api/storeBuy").Single().Field("store_id"));
    }

    /// <summary>
    /// No run is loaded here, yet the purchase goes through, since an item without an effect has
    /// nothing to change in one. The balance falls from 300 to 100.
    /// </summary>
    [Fact]
    public void An_item_without_an_effect_is_bought_for_its_privilege_alone()
    {
        // Called before SignIn because the amount applies to accounts the server has yet to
        // create.
        Server.GiveNewAccounts(300);
        SignIn();
        var store = Open(UIStore.StageTitle);

        Buy(store, "会员（去除广告）");
        NextResult();

        Assert.Equal(100, G.GEM);
        Assert.Contains("zarn_vip", G.privilege);
        Assert.Equal([UIStore.BoughtText], Tips);
        Assert.Equal(1, refreshed);
    }

    /// <summary>
    /// The first column is a piece of JSON put into the list entry, the second the expected tip. An
    /// unknown or null effect is unsupported anywhere; GOLD is known but is refused here because no
    /// run is loaded.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "\"effectType\":\"SPEED\"", UIStore.UnsupportedText },
        { "\"effectType\":null", UIStore.UnsupportedText },
        { "\"effectType\":\"GOLD\"", UIStore.NeedsRunText },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_item_the_store_cannot_give_is_refused_before_it_is_paid(string effect, string tip)
    {
        SignIn();
        GetGems();
        // The entry names the stage "out" so that the title store lists it even though its effect
        // needs a run.
        Server.AddToReplies("/api/storeList",
            "{\"list\":{\"gem\":[{\"id\":101,\"price\":30,\"desc\":\"金币 +300\",\"stage\":\"out\"," + effect + ",\"effectNum\":300,\"image\":\"\"}]}}");
        var store = Open(UIStore.StageTitle);

        Buy(store, "金币 +300");

        // Checked straight after the tap with no frame in between: the refusal comes from the
        // store itself, and no spinner means no purchase was begun.
        Assert.False(SpinnerShown);
        Assert.Equal([tip], Tips);
        Assert.Equal(100, G.GEM);
    }

    [Fact]
    public void A_store_closed_before_the_reply_still_gives_the_effect_and_saves_it()
    {
        LoadRun();
        SignIn();
        GetGems();
        var store = Open(UIStore.StageGame);
        Server.HoldReplies("/api/storeBuy");
        var keys = bag!.GetItem(10001);

        Buy(store, "黄钥匙 +1");
        // The purchase must have reached the server before the store closes, otherwise this would
        // not test a reply that outlives its screen.
        Assert.True(Server.WaitForHeld("/api/storeBuy", 1, Patience));
        store.Close();
        Run.Seconds(0.5f);
        Assert.False(store.IsAlive());
        // Only the purchase's spinner still holds a lock.
        Assert.Equal(SpinnerShown ? 1 : 0, GameManager.Instance!.LockCount);

        Server.Release("/api/storeBuy");
        NextResult();

        // The key arrives although the store no longer exists, so applying a paid effect must not
        // depend on the screen being alive.
        Assert.Equal(keys + 1, bag.GetItem(10001));
        Assert.True(Save.Exists(SaveManager.AutoSaveSlot));
        Assert.Contains(UIStore.BoughtText, Tips);
    }

    /// <summary>
    /// KEY1, KEY2 and KEY3 stand for bag items 10001, 10002 and 10003. An unknown type such as
    /// SPEED gives no tip, which null expresses.
    /// </summary>
    [Theory]
    [InlineData("GOLD", "金币 +7")]
    [InlineData("HP", "生命 +7")]
    [InlineData("ATK", "攻击 +7")]
    [InlineData("DEF", "防御 +7")]
    [InlineData("KEY1", "黄钥匙 +7")]
    [InlineData("KEY2", "蓝钥匙 +7")]
    [InlineData("KEY3", "红钥匙 +7")]
    [InlineData("SPEED", null)]
    public void Each_effect_changes_its_number_by_the_amount_and_says_so(string type, string? tip)
    {
        LoadRun();
        var store = Open(UIStore.StageGame);
        // Drops tips left from opening the store, so only those of the effect are compared.
        Tips.Clear();
        int Number() => type switch
        {
            "GOLD" => hero!.GOLD, "HP" => hero!.HP, "ATK" => hero!.ATK, "DEF" => hero!.DEF,
            "KEY1" => bag!.GetItem(10001), "KEY2" => bag!.GetItem(10002), "KEY3" => bag!.GetItem(10003), _ => 0,
        };
        var before = Number();

        store.StoreEffect(type, 7);

        Assert.Equal(tip is null ? before : before + 7, Number());
        // The purchase tip is filtered out because this test is only about the line that names the
        // effect.
        Assert.Equal(tip is null ? [] : [tip], Tips.Where(t => t != UIStore.BoughtText));
    }

    // ---------------------------------------------------------------- paying by video

    private void VideoReady()
    {
        // The manager is initialised and the video marked ready before a test taps a video item.
        AdSDKManager.Instance.Init();
        kit.Ready.Add(AdSDKManager.AD_VIDEO);
    }

    /// <summary>
    /// Closing the video early still pays: both cases end with 5 gems, and the reward flag only
    /// shows in the log.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_item_plays_at_once_and_the_server_pays_it_even_when_closed_early(bool rewarded)
    {
        SignIn();
        VideoReady();
        // With a limit of 0 the tap goes straight to the video, so no storeCheck request is
        // expected further down.
        Server.AddToReplies("/api/storeList",
            """{"list":{"gem":[{"id":104,"price":-1,"desc":"看视频","stage":"out","effectType":"","effectNum":0,"image":"","limit":0}]}}""");
        var store = Open(UIStore.StageTitle);

        Buy(store, "看视频");
        // No frame has run since the tap, so the video must start within the click itself.
        Assert.Equal([AdSDKManager.AD_VIDEO], kit.Shown);
        kit.Close(AdSDKManager.AD_VIDEO, rewarded);
        Run.Frame();
        FramesUntil(() => Tips.Contains(UIStore.BoughtText));

        Assert.Empty(Server.RequestsTo("/api/storeCheck"));
        Assert.Equal("104", Server.RequestsTo("/api/storeAdShow").Single().Field("store_id"));
        Assert.Equal(5, G.GEM);
        Assert.Equal("5", store.gem_num!.Content);
        // Only the gem balance changes on this path, so no privilege refresh is raised.
        Assert.Equal(0, refreshed);
        Assert.True(Host.Log.Contains("StoreADCallback , isRewarded: " + (rewarded ? "True" : "False")));
        Assert.True(Host.Log.Contains("[Stat] Event: StoreAD"));
    }

    [Fact]
    public void A_video_with_a_limit_asks_the_server_first_and_a_refusal_shows_its_message()
    {
        SignIn();
        VideoReady();
        Server.AddToReplies("/api/storeCheck", """{"canShow":false,"msg":"今日次数已用完"}""");
        var store = Open(UIStore.StageTitle);
        store.SelectTab("gem");

        // The space in "10 " is part of the match; it picks the pack of 10 gems by the start of
        // its description.
        Rows(store.gem_scroll!).Single(r => Desc(r).StartsWith("10 ")).Find("priceButton")!.GetComponent<Button>()!.OnClick.Invoke();
        NextResult();

        Assert.Equal("3", Server.RequestsTo("/api/storeCheck").Single().Field("store_id"));
        Assert.Equal(["今日次数已用完"], Tips);
        // A refusal from the check has to stop the video before it starts, not just withhold its
        // payment.
        Assert.Empty(kit.Shown);
    }

    [Fact]
    public void A_paid_pack_does_nothing_when_tapped_and_an_account_free_of_adverts_skips_the_video()
    {
        SignIn();
        // Set directly on G after signing in, so the privilege is in place before the store opens.
        G.privilege.Add("zarnix_adfree");
        var store = Open(UIStore.StageTitle);
        store.SelectTab("gem");
        var packs = Rows(store.gem_scroll!);

        packs[0].Find("priceButton")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(SpinnerShown);
        // Called directly with the id of the 10-gem pack. The advert request still goes out to the
        // server, but the kit is never asked to play.
        store.StoreADShow(3);
        NextResult();

        Assert.Empty(kit.Shown);
        Assert.Empty(Server.RequestsTo("/api/storeOrder"));
        Assert.Equal("3", Server.RequestsTo("/api/storeAdShow").Single().Field("store_id"));
    }

    // ---------------------------------------------------------------- gift codes

    private void TypeCode(string code)
    {
        // A box from an earlier code may still be closing, and counting it would make Single
        // throw.
        var box = Host.FindComponents<UIInputBox>().Single(b => !b.IsClosing);
        box.contentText!.Text = code;
        box.OnClickOk();
    }

    [Fact]
    public void A_gift_code_adds_its_gems_once_a_used_one_is_refused_and_a_short_one_is_dropped()
    {
        SignIn();
        var store = Open(UIStore.StageTitle);

        store.OnCdKeyClick();
        // Five characters are too short, so the code is dropped without a request, a spinner or a
        // message from the server.
        TypeCode("TOWER");
        Run.Frames(2);
        Assert.False(SpinnerShown);

        store.OnCdKeyClick();
        TypeCode("TOWER666");
        NextResult();
        Assert.Equal("100", store.gem_num!.Content);
        // Despite its name, CdKeyUsedText is the tip for a code that was accepted. A code used
        // before is reported by the alert further down.
        Assert.Contains(UIStore.CdKeyUsedText, Tips);
        Assert.Equal(1, refreshed);

        store.OnCdKeyClick();
        TypeCode("TOWER666");
        NextResult();
        Run.Frame();
        Assert.Equal(["礼包码已使用"], Alerts);
        Assert.Equal(100, G.GEM);
        Assert.Equal(1, refreshed);
        // Three codes were typed but only two requests were sent, which confirms that the short
        // one stayed on the client.
        Assert.Equal(2, Server.RequestsTo("/api/useCdKey").Count);
    }

    [Fact]
    public void Without_a_server_the_store_says_the_game_plays_offline()
    {
        // Emptied before the store opens, because the offline tip is already expected after its
        // first frame.
        Sdk.ServerAddress = "";
        var store = Open(UIStore.StageTitle, awaitList: false);

        Assert.Equal([SelfSDK.OfflineText], Tips);
        Assert.Empty(store.gem_list);
        Assert.Empty(Server.Requests);
    }
}
