using Tower.Online;
using Tower.Platform;
using Tower.Platform.Sdk;

namespace Tower.Game.Tests.Online;

/// <summary>The rewarded-video manager against a hand-driven kit and the stand-in server.</summary>
public sealed class AdvertTests : AccountTest
{
    /// <summary>
    /// Shared by the whole test, so its load and show lists hold everything since the constructor,
    /// the load that Init makes included.
    /// </summary>
    private readonly FakeAdKit kit = new();
    /// <summary>
    /// Has to equal the id AD_VIDEO holds at the start: Ask readies this one but shows AD_VIDEO,
    /// and would get the not-ready tip if the two differed.
    /// </summary>
    private const string Placement = "rewarded-video";

    public AdvertTests()
    {
        // Set before any test calls Init, which is when the kit is first put to use; a test that
        // needs another kit replaces the factory again before its own Init.
        PlatformKits.Ads = _ => kit;
        StatSDK.Place(Host);
        Run.Frame();
    }

    private static AdSDKManager Ads => AdSDKManager.Instance;

    /// <summary>Asks for a video for a new requester; the kit has one ready.</summary>
    private Requester Ask(string from = "Fly")
    {
        // Each call makes a separate requester, so a test can tell whose callback ran. The fake
        // never takes a placement out of Ready, so a second Ask finds a video as well.
        var r = Host.CreateObject("Requester").AddComponent<Requester>();
        kit.Ready.Add(Placement);
        Ads.Show(AdSDKManager.AD_VIDEO, r, nameof(Requester.FlyCallback), from);
        return r;
    }

    public sealed class Requester : Component
    {
        /// <summary>
        /// One entry per callback: the length shows how often the requester was called, the values
        /// with which flag.
        /// </summary>
        public readonly List<bool> Paid = new();
        /// <summary>
        /// Looked up by name at delivery, so it must stay public and take a single bool.
        /// </summary>
        public void FlyCallback(bool isRewarded) => Paid.Add(isRewarded);
    }

    [Fact]
    public void Init_runs_once_per_process_with_the_channel_and_a_first_load()
    {
        Ads.Init();
        Ads.Init();

        // Subscribers counts the handlers on the close event; a second one would handle each close
        // twice.
        Assert.Equal((1, 1, 1), (kit.Inits, kit.Channels, kit.Subscribers));
        Assert.Equal([Placement], kit.Loads);
        // DebugLog starts as null, so false proves that the kit was told, not merely left alone.
        Assert.Equal(false, kit.DebugLog);
        Assert.Equal("Quenvale", kit.Channel);
        Assert.True(Host.Log.Contains("[ADSDK] VIDEO ID: " + Placement));
    }

    [Fact]
    public void Without_a_ready_video_the_player_is_told_to_wait_and_nobody_is_called_later()
    {
        Ads.Init();
        var r = Host.CreateObject("Requester").AddComponent<Requester>();

        Ads.Show(AdSDKManager.AD_VIDEO, r, nameof(Requester.FlyCallback), "Fly");
        // A close with no video shown: the refused request must not have left its requester behind
        // to be paid by it.
        kit.Close(Placement, true);
        Run.Frames(2);

        Assert.Equal([AdSDKManager.NotReadyText], Tips);
        // One load is from Init; the refusal and the stray close together add just one more.
        Assert.Equal([Placement, Placement], kit.Loads);
        Assert.Empty(kit.Shown);
        Assert.Empty(r.Paid);
    }

    /// <summary>
    /// Each row holds a label, the flags of the closes in order, and the flags the requester must
    /// get. In the last row, false then true gives [false]: the first close uses up the request, so
    /// a later true cannot turn a skip into a reward.
    /// </summary>
    public static TheoryData<string, bool[], bool[]> CloseOrders => new()
    {
        { "rewarded", [true], [true] },
        { "skipped", [false], [false] },
        { "closed twice", [true, true], [true] },
        { "closed unrewarded then rewarded", [false, true], [false] },
    };

    [Theory]
    [MemberData(nameof(CloseOrders))]
    public void A_finished_video_is_reported_and_pays_its_requester_once_with_the_first_flag(string why, bool[] closes, bool[] paid)
    {
        Ads.Init();
        var r = Ask();
        // Read before the close, to compare with the id that both reports and the statistics lines
        // carry afterwards.
        var order = Ads.GetRewardOrderId(Placement);
        // The 8 and the 0.25 return in the start report as the network name 腾讯广告（GDT） and the
        // revenue "0.25".
        kit.Start(Placement, new AdImpression(8, 0.25, "", "CN", 3));
        foreach (var c in closes) kit.Close(Placement, c);
        Assert.Empty(r.Paid);

        Run.Frame();
        // The callback needs one frame, but the reports travel over HTTP, so the server's requests
        // are read only once both are logged.
        FramesUntil(() => Host.Log.Contains("[ReportAd] Start: ") && Host.Log.Contains("[ReportAd] Finish: "));

        Assert.Equal(paid, r.Paid);
        Assert.Matches(@"^video_\d{4}_\d+$", order);
        Assert.Equal("Fly", Ads.GetRewardFrom(Placement));
        var start = Server.RequestsTo("/api/reportAdStart").Single();
        Assert.Equal((order, "Fly", "腾讯广告（GDT）", "CNY", "0.25"),
            (start.Field("order_id"), start.Field("ad_from"), start.Field("network_name"), start.Field("currency_type"), start.Field("revenue")));
        // Single fails on a second request, so the rows with two closes also prove that one finish
        // is reported.
        Assert.Equal(order, Server.RequestsTo("/api/reportAdFinish").Single().Field("order_id"));
        Assert.True(Host.Log.Contains("[Stat] OnChargeRequest: " + order + ", type: 腾讯广告（GDT）"));
        Assert.True(Host.Log.Contains("[Stat] OnChargeSuccess: " + order));
        // The next video is loaded after the close: the first load came with Init.
        Assert.Equal(2, kit.Loads.Count);
        // The label only names the row in the test results; the discard counts as a use of the
        // parameter.
        _ = why;
    }

    /// <summary>
    /// The requester is bound to the result at the close, not at delivery: true is queued for the
    /// first, then the second request takes the slot and gets its own false.
    /// </summary>
    [Fact]
    public void A_new_request_while_a_result_waits_keeps_that_result()
    {
        Ads.Init();
        var first = Ask();
        kit.Close(Placement, true);
        var second = Ask();
        kit.Close(Placement, false);

        Run.Frame();

        Assert.Equal([true], first.Paid);
        Assert.Equal([false], second.Paid);
    }

    /// <summary>
    /// With no close in between, the second request replaces the first for the same placement, so
    /// the single close has one requester to pay.
    /// </summary>
    [Fact]
    public void Two_requests_before_the_close_pay_only_the_second()
    {
        Ads.Init();
        var first = Ask();
        var second = Ask();
        kit.Close(Placement, true);

        Run.Frame();

        Assert.Empty(first.Paid);
        Assert.Equal([true], second.Paid);
    }

    [Fact]
    public void A_requester_destroyed_before_the_result_gets_nothing_and_the_video_is_still_reported()
    {
        Ads.Init();
        var r = Ask();
        kit.Close(Placement, true);
        // Destroyed after the result is queued but before the frame that delivers it, so delivery
        // meets a dead component. That must cost a warning only, and the finish report must not
        // depend on the requester.
        Host.DestroyImmediate(r.Owner);

        Run.Frame();
        FramesUntilAnswered();

        Assert.Empty(r.Paid);
        Assert.Single(Server.RequestsTo("/api/reportAdFinish"));
        Assert.True(Host.Log.Contains("the requester of Fly is gone", LogLevel.Warning));
        Assert.DoesNotContain(Host.Log.Recent, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_requester_without_the_named_method_is_logged()
    {
        Ads.Init();
        // Any component will do that lacks the named method; the lookup fails at delivery and is
        // logged as an error.
        var other = Host.CreateObject("Other").AddComponent<OnlineTest.Caller>();
        kit.Ready.Add(Placement);
        Ads.Show(Placement, other, "NoSuchCallback", "Gift1");
        kit.Close(Placement, true);

        Run.Frame();

        Assert.True(Host.Log.Contains("Caller has no public method NoSuchCallback(bool)", LogLevel.Error));
    }

    /// <summary>
    /// Two failures with 2008 in one frame give one tip, while 4001 gives none. "abc" shows that a
    /// code that is not a number is logged like the others and breaks nothing.
    /// </summary>
    [Theory]
    [InlineData("2008", true)]
    [InlineData("4001", false)]
    [InlineData("abc", false)]
    public void Only_a_2008_load_failure_tips_and_two_in_a_frame_tip_once(string code, bool tipped)
    {
        Ads.Init();
        kit.Fail(Placement, code);
        kit.Fail(Placement, code);

        Run.Frame();

        Assert.Equal(tipped ? [AdSDKManager.TooFrequentText] : [], Tips);
        Assert.True(Host.Log.Contains("Developer onRewardedVideoAdLoadFail------:code" + code));
    }

    /// <summary>
    /// An id without a name of its own, such as 7, comes out as its digits.
    /// </summary>
    [Theory]
    [InlineData(7, "7")]
    [InlineData(15, "穿山甲（CSJ）")]
    [InlineData(66, "TopOn Adx")]
    public void Networks_are_named_by_their_firm_id(int id, string name) => Assert.Equal(name, AdSDKManager.GetAdNetworkName(id));

    [Fact]
    public void Events_from_another_thread_wait_for_the_main_thread()
    {
        Ads.Init();
        var r = Ask();
        // Joined before the check, so the event has certainly been raised; an empty Paid then
        // means the handler did not call the component from the foreign thread.
        var t = new Thread(() => kit.Close(Placement, true));
        t.Start();
        t.Join();
        Assert.Empty(r.Paid);

        Run.Frame();

        Assert.Equal([true], r.Paid);
    }

    // ---------------------------------------------------------------- the placement id

    [Fact]
    public void A_stored_placement_id_is_used_from_the_first_init_on()
    {
        // The id is put in the static only long enough to be saved, then set back, so Init can get
        // it from nowhere but the config file. A single load shows the file is read before the
        // first request to the kit.
        AdSDKManager.AD_VIDEO = "from-the-server";
        Assert.True(Save.SaveConfig());
        AdSDKManager.AD_VIDEO = Placement;

        Ads.Init();

        Assert.Equal("from-the-server", AdSDKManager.AD_VIDEO);
        Assert.Equal(["from-the-server"], kit.Loads);
    }

    /// <summary>
    /// Nothing was saved beforehand, so LoadConfig finds no id and must leave the static value
    /// standing.
    /// </summary>
    [Fact]
    public void Without_a_stored_id_the_built_in_one_stays()
    {
        Save.LoadConfig();
        Assert.Equal(GameSettings.Current.AdVideoPlacementId, AdSDKManager.AD_VIDEO);
    }

    /// <summary>
    /// Only an id that is neither empty nor the current one is taken: "video-new" gives a second
    /// load and a stored value, the other two rows change nothing.
    /// </summary>
    [Theory]
    [InlineData("video-new", true)]
    [InlineData(Placement, false)]
    [InlineData("", false)]
    public void A_new_placement_id_from_the_configuration_is_loaded_and_kept(string sent, bool taken)
    {
        Ads.Init();
        Server.AddToReplies(InitConfigs.Path, "{\"configs\":{\"toponVideoId\":\"" + sent + "\"}}");

        Configs.DoInit(null);
        NextResult();

        Assert.Equal(taken ? sent : Placement, AdSDKManager.AD_VIDEO);
        Assert.Equal(taken ? [Placement, sent] : [Placement], kit.Loads);
        // Read from the store itself: a failed load means the key was never written, so an
        // unchanged id is not saved either.
        var stored = Save.Store.Load<string>("videoId", SaveManager.ConfigFile);
        Assert.Equal(taken, stored.Ok);
        if (taken) Assert.Equal(sent, stored.Value);
    }

    // ---------------------------------------------------------------- the desktop stand-in

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_desktop_video_pays_when_watched_to_the_end_and_not_when_skipped(bool skip, bool rewarded)
    {
        PlatformKits.Ads = h => new DesktopAdMediation(h, AdLoadOutcome.Ready, 1f);
        Ads.Init();
        // Slightly longer than a load takes, so that Show finds the video ready.
        Run.Seconds(DesktopAdMediation.LoadSeconds + 0.1f);
        var r = Host.CreateObject("Requester").AddComponent<Requester>();

        Ads.Show(AdSDKManager.AD_VIDEO, r, nameof(Requester.FlyCallback), "Fly");
        var screen = Host.FindComponent<KitVideoScreen>();
        Assert.NotNull(screen);
        if (skip) screen!.OnClickSkip();
        // Outlasts the 1f the kit was made with, so the unskipped video reaches its end; the
        // skipped one gets the same time and must still report false.
        Run.Seconds(1.2f);

        Assert.Equal([rewarded], r.Paid);
        Assert.Null(Host.FindComponent<KitVideoScreen>());
    }

    /// <summary>
    /// Both outcomes leave no video ready once the load time is over; only TooFrequent tells the
    /// player so.
    /// </summary>
    [Theory]
    [InlineData(AdLoadOutcome.TooFrequent, AdSDKManager.TooFrequentText)]
    [InlineData(AdLoadOutcome.Fail, null)]
    public void A_desktop_load_set_to_fail_reports_its_code(AdLoadOutcome load, string? tip)
    {
        PlatformKits.Ads = h => new DesktopAdMediation(h, load, 1f);
        Ads.Init();
        Run.Seconds(DesktopAdMediation.LoadSeconds + 0.1f);

        Assert.Equal(tip is null ? [] : [tip], Tips);
        Assert.False(Ads.Kit.HasRewardedVideoReady(AdSDKManager.AD_VIDEO));
    }
}
