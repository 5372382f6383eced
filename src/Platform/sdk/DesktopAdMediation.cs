namespace Tower.Platform.Sdk;

/// <summary>
/// The desktop's stand-in for the advert mediation: a load makes a video ready a moment later (or fails,
/// as set); showing it opens its own video screen, which counts a few seconds down and closes rewarded,
/// or unrewarded when skipped. A shown video must be loaded again.
/// </summary>
public sealed class DesktopAdMediation(Host host, AdLoadOutcome outcome, float videoSeconds) : IAdMediationKit
{
    public const string FailCode = "4001";
    public const string TooFrequentCode = "2008";
    /// <summary>The stand-in network: an id outside the known table.</summary>
    public static readonly AdImpression Impression = new(0, 0, "", "CN", 0);
    public const float LoadSeconds = 0.2f;

    private readonly HashSet<string> ready = new();
    private bool inited;

    public event EventHandler<AdLoadFailEventArgs>? RewardedVideoLoadFail;
    public event EventHandler<AdPlayEventArgs>? RewardedVideoPlayStart;
    public event EventHandler<AdCloseEventArgs>? RewardedVideoPlayClosed;

    public bool DebugLog { get; private set; } = true;
    public string Channel { get; private set; } = "";
    public int Loads { get; private set; }
    public int Inits { get; private set; }

    public void SetLogDebug(bool on) => DebugLog = on;

    public void Init(string appId, string appKey)
    {
        Inits++;
        inited = true;
    }

    public void SetChannel(string channel) => Channel = channel;

    public void LoadRewardedVideo(string placementId, IReadOnlyDictionary<string, string> extra)
    {
        Loads++;
        KitDispatcher.For(host).Post(() =>
        {
            if (!inited) RewardedVideoLoadFail?.Invoke(this, new AdLoadFailEventArgs(placementId, "1", "not initialised"));
            else if (outcome == AdLoadOutcome.Fail) RewardedVideoLoadFail?.Invoke(this, new AdLoadFailEventArgs(placementId, FailCode, "no fill"));
            else if (outcome == AdLoadOutcome.TooFrequent)
                RewardedVideoLoadFail?.Invoke(this, new AdLoadFailEventArgs(placementId, TooFrequentCode, "load too frequently"));
            else
            {
                ready.Add(placementId);
                // Said once a load, so that whoever drives the window can tap a video button only once it plays.
                host.Log.Info("[Kit] rewarded video ready: " + placementId);
            }
        }, LoadSeconds);
    }

    public bool HasRewardedVideoReady(string placementId) => ready.Contains(placementId);

    public void ShowRewardedVideo(string placementId)
    {
        if (!ready.Remove(placementId)) return;
        RewardedVideoPlayStart?.Invoke(this, new AdPlayEventArgs(placementId, Impression));
        KitVideoScreen.Open(host, videoSeconds, rewarded =>
            RewardedVideoPlayClosed?.Invoke(this, new AdCloseEventArgs(placementId, rewarded)));
    }
}
