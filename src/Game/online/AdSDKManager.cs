using System.Collections.Concurrent;
using System.Globalization;
using Tower.Framework;
using Tower.Game;
using Tower.Platform;
using Tower.Platform.Sdk;

namespace Tower.Online;

/// <summary>
/// The one gateway to rewarded videos. A screen asks <see cref="Show"/> for a video and names one of its
/// public methods; when the video has closed, the manager reports it to the server and to analytics and
/// calls that method by name with the kit's rewarded flag. The kit's events may come on any thread: they
/// are queued and handled in the manager's per-frame step, on the main thread. Each shown video pays its
/// requester once, however many close events the kit sends; a requester gone by then gets nothing.
/// </summary>
public sealed class AdSDKManager : MonoSingletonTemplate<AdSDKManager>, IVideoPlacement
{
    public const string NotReadyText = "广告加载中，请过3秒再试";
    public const string TooFrequentText = "广告加载太频繁，请等30秒后再试";
    public const float TipSeconds = 3f;

    public static string APPKEY => GameSettings.Current.AdAppKey;
    public static string APPID => GameSettings.Current.AdAppId;

    /// <summary>The placement every requester passes to <see cref="Show"/>.</summary>
    public static string AD_VIDEO
    {
        get => Instance.adVideo;
        set => Instance.adVideo = value ?? "";
    }

    /// <summary>Extra parameters of every load; stays empty.</summary>
    public static readonly IReadOnlyDictionary<string, string> extra = new Dictionary<string, string>();

    /// <summary>One open request: who asked, what to call, and the tags of its reports.</summary>
    public sealed class RewardCallback(Component obj, string method, string orderId, string from)
    {
        public Component obj { get; } = obj;
        public string method { get; } = method;
        public string orderId { get; } = orderId;
        public string from { get; } = from;
    }

    /// <summary>The video on screen: its placement and the request it pays.</summary>
    private sealed class OnScreen(string placement, RewardCallback request)
    {
        public string Placement { get; } = placement;
        public RewardCallback Request { get; } = request;
    }

    /// <summary>Receives the kit's events and hands them to its manager's next frame.</summary>
    public sealed class ATCallbackListener(AdSDKManager manager)
    {
        public void onRewardedVideoAdLoadFail(object? sender, AdLoadFailEventArgs e) =>
            manager.events.Enqueue(() => manager.OnLoadFail(e));

        public void onRewardedVideoAdPlayStart(object? sender, AdPlayEventArgs e)
        {
            var showing = Volatile.Read(ref manager.showing);
            manager.events.Enqueue(() => manager.OnPlayStart(e, showing));
        }

        public void onRewardedVideoAdPlayClosed(object? sender, AdCloseEventArgs e)
        {
            // The video on screen is paid once: a second close finds none.
            var closed = Interlocked.Exchange(ref manager.showing, null);
            manager.events.Enqueue(() => manager.OnPlayClosed(e, closed));
        }
    }

    public ATCallbackListener? callbackListener;
    public readonly Dictionary<string, RewardCallback> rewardCallback = new();
    public bool isInited;
    /// <summary>Tip text waiting for the next frame; empty when none.</summary>
    public string errorMsg = "";
    public IAdMediationKit? kit;

    private string adVideo = GameSettings.Current.AdVideoPlacementId;
    private OnScreen? showing;
    private readonly ConcurrentQueue<Action> events = new();
    private readonly List<(RewardCallback Request, bool Rewarded)> closedVideos = new();

    public IAdMediationKit Kit => kit ??= PlatformKits.Ads(Host);

    public void Init()
    {
        if (isInited) return;
        var save = SaveManager.Instance;
        if (save is null) Host.Log.Warning("[ADSDK] no save manager here; the stored placement id is not read");
        else save.LoadConfig();
        var k = Kit;
        k.SetLogDebug(false);
        k.Init(APPID, APPKEY);
        k.SetChannel(GameDefine.channel.Replace(' ', '_'));
        if (callbackListener is null)
        {
            callbackListener = new ATCallbackListener(this);
            k.RewardedVideoLoadFail += callbackListener.onRewardedVideoAdLoadFail;
            k.RewardedVideoPlayStart += callbackListener.onRewardedVideoAdPlayStart;
            k.RewardedVideoPlayClosed += callbackListener.onRewardedVideoAdPlayClosed;
        }
        Preload();
        isInited = true;
    }

    public void Preload()
    {
        Host.Log.Info("[ADSDK] VIDEO ID: " + adVideo);
        Kit.LoadRewardedVideo(adVideo, extra);
    }

    /// <summary>Shows a video of the placement for <paramref name="obj"/>, whose public <paramref name="method"/>(bool) is called after it.</summary>
    public void Show(string AD_ID, Component obj, string method, string from)
    {
        var k = Kit;
        if (!k.HasRewardedVideoReady(AD_ID))
        {
            UIManager.Instance?.ShowTips(NotReadyText, TipSeconds);
            k.LoadRewardedVideo(AD_ID, extra);
            return;
        }
        var request = new RewardCallback(obj, method, NewOrderId(), from);
        // An earlier requester not yet answered is never called.
        rewardCallback[AD_ID] = request;
        Volatile.Write(ref showing, new OnScreen(AD_ID, request));
        k.ShowRewardedVideo(AD_ID);
    }

    public string GetRewardFrom(string AD_ID) => rewardCallback.TryGetValue(AD_ID, out var r) ? r.from : "";

    public string GetRewardOrderId(string AD_ID) => rewardCallback.TryGetValue(AD_ID, out var r) ? r.orderId : "";

    private string NewOrderId() =>
        "video_" + Host.Random.Range(1000, 10000).ToString(CultureInfo.InvariantCulture) + "_" + Utils.GetTimeStamp();

    // ---------------------------------------------------------------- the kit's events, on the main thread

    private void OnLoadFail(AdLoadFailEventArgs e)
    {
        Host.Log.Info("Developer onRewardedVideoAdLoadFail------:code" + e.ErrorCode
                      + "--message:" + e.ErrorMessage);
        if (int.TryParse(e.ErrorCode, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code) && code == 2008)
            errorMsg = TooFrequentText;
    }

    private void OnPlayStart(AdPlayEventArgs e, OnScreen? video)
    {
        var placement = e.PlacementId;
        var request = video?.Placement == placement ? video.Request : null;
        var orderId = request?.orderId ?? GetRewardOrderId(placement);
        var from = request?.from ?? GetRewardFrom(placement);
        var i = e.Impression;
        var currency = string.IsNullOrEmpty(i.Currency) ? "CNY" : i.Currency;
        var network = GetAdNetworkName(i.NetworkFirmId);
        SelfSDK.Instance.ReportAdStart(orderId, from, i.NetworkFirmId, network, i.PublisherRevenue, currency, i.Country, i.SegmentId);
        StatSDK.Instance?.OnChargeRequest(orderId, "激励视频_" + from, i.PublisherRevenue, currency, 0, network);
    }

    private void OnPlayClosed(AdCloseEventArgs e, OnScreen? request)
    {
        Host.Log.Info("Developer onRewardedVideoAdPlayClosed------isReward:" + (e.IsRewarded ? "True" : "False"));
        ShowVideoCallback(e.PlacementId, e.IsRewarded, request);
    }

    /// <summary>Records a closed video of the placement for delivery; a close without a video on screen is ignored.</summary>
    public void ShowVideoCallback(string AD_ID, bool isReward) =>
        ShowVideoCallback(AD_ID, isReward, Interlocked.Exchange(ref showing, null));

    private void ShowVideoCallback(string AD_ID, bool isReward, OnScreen? video)
    {
        Host.Log.Info("ShowVideoCallback: " + AD_ID);
        if (video is null || video.Placement != AD_ID)
        {
            Host.Log.Info("[ADSDK] a close with no video of " + AD_ID + " on screen; ignored");
            return;
        }
        closedVideos.Add((video.Request, isReward));
        Kit.LoadRewardedVideo(AD_ID, extra);
    }

    protected override void OnFrame()
    {
        while (events.TryDequeue(out var e))
        {
            try { e(); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { Host.Log.Error("[ADSDK] an advert event failed: " + ex); }
        }
        if (closedVideos.Count > 0)
        {
            var due = closedVideos.ToList();
            closedVideos.Clear();
            foreach (var (request, rewarded) in due) Deliver(request, rewarded);
        }
        if (errorMsg.Length > 0)
        {
            UIManager.Instance?.ShowTips(errorMsg, TipSeconds, false);
            errorMsg = "";
        }
    }

    /// <summary>Reports the finished video, rewarded or not, then pays its requester when it is still there.</summary>
    private void Deliver(RewardCallback request, bool rewarded)
    {
        if (request.orderId.Length > 0)
        {
            SelfSDK.Instance.ReportAdFinish(request.orderId);
            StatSDK.Instance?.OnChargeSuccess(request.orderId);
        }
        if (!request.obj.IsAlive())
        {
            Host.Log.Warning($"[ADSDK] the requester of {request.from} is gone; its video pays nobody");
            return;
        }
        if (!request.obj.CallMethod(request.method, rewarded))
            Host.Log.Error($"[ADSDK] {request.obj.GetType().Name} has no public method {request.method}(bool)");
    }

    public static string GetAdNetworkName(int network_firm_id) => network_firm_id switch
    {
        1 => "Facebook",
        2 => "Admob",
        5 => "Applovin",
        6 => "Mintegral",
        8 => "腾讯广告（GDT）",
        11 => "Ironsource",
        12 => "UnityAds",
        13 => "Vungle",
        15 => "穿山甲（CSJ）",
        16 => "聚量传媒",
        22 => "百度",
        28 => "快手",
        29 => "Sigmob",
        39 => "Huawei",
        46 => "GroMore",
        49 => "米盟",
        50 => "Pangle",
        51 => "游可赢（Klevin）",
        66 => "TopOn Adx",
        _ => network_firm_id.ToString(CultureInfo.InvariantCulture),
    };

    // ---------------------------------------------------------------- placement ids from the server

    public string CurrentVideoId => adVideo;

    /// <summary>A new id from the server: used from now on, preloaded and kept for the next start.</summary>
    public void UseVideoId(string id)
    {
        adVideo = id;
        Preload();
        var save = SaveManager.Instance;
        if (save is null) Host.Log.Error("[ADSDK] no save manager here; the new placement id is not kept");
        else if (!save.SaveConfig()) Host.Log.Error("[ADSDK] the placement id could not be written");
    }
}
