using Tower.Platform.Sdk;

namespace Tower.Game.Tests.Online;

/// <summary>
/// An advert kit the test drives by hand: what is ready, and which events arrive, in which order. An instant
/// kit always has a video and closes it, rewarded, as soon as it is shown.
/// </summary>
public sealed class FakeAdKit(bool instant = false) : IAdMediationKit
{
    public readonly HashSet<string> Ready = new();
    public readonly List<string> Loads = new();
    public readonly List<string> Shown = new();
    public int Inits, Channels;
    public string Channel = "";
    public bool? DebugLog;

    public event EventHandler<AdLoadFailEventArgs>? RewardedVideoLoadFail;
    public event EventHandler<AdPlayEventArgs>? RewardedVideoPlayStart;
    public event EventHandler<AdCloseEventArgs>? RewardedVideoPlayClosed;

    public int Subscribers => (RewardedVideoPlayClosed?.GetInvocationList().Length ?? 0);

    public void SetLogDebug(bool on) => DebugLog = on;
    public void Init(string appId, string appKey) => Inits++;
    public void SetChannel(string channel)
    {
        Channels++;
        Channel = channel;
    }

    public void LoadRewardedVideo(string placementId, IReadOnlyDictionary<string, string> extra) => Loads.Add(placementId);
    public bool HasRewardedVideoReady(string placementId) => instant || Ready.Contains(placementId);

    public void ShowRewardedVideo(string placementId)
    {
        Shown.Add(placementId);
        if (!instant) return;
        Start(placementId, new AdImpression(0, 0, "", "CN", 0));
        Close(placementId, true);
    }

    public void Start(string placement, AdImpression impression) =>
        RewardedVideoPlayStart?.Invoke(this, new AdPlayEventArgs(placement, impression));

    public void Close(string placement, bool rewarded) => RewardedVideoPlayClosed?.Invoke(this, new AdCloseEventArgs(placement, rewarded));

    public void Fail(string placement, string code) => RewardedVideoLoadFail?.Invoke(this, new AdLoadFailEventArgs(placement, code, "told to fail"));
}
