namespace Tower.Platform.Sdk;

/// <summary>What the network that served a video reports about it.</summary>
public sealed record AdImpression(int NetworkFirmId, double PublisherRevenue, string Currency, string Country, int SegmentId);

public sealed class AdLoadFailEventArgs(string placementId, string errorCode, string errorMessage) : EventArgs
{
    public string PlacementId { get; } = placementId;
    /// <summary>A number as text, as the kit sends it.</summary>
    public string ErrorCode { get; } = errorCode;
    public string ErrorMessage { get; } = errorMessage;
}

public sealed class AdPlayEventArgs(string placementId, AdImpression impression) : EventArgs
{
    public string PlacementId { get; } = placementId;
    public AdImpression Impression { get; } = impression;
}

public sealed class AdCloseEventArgs(string placementId, bool isRewarded) : EventArgs
{
    public string PlacementId { get; } = placementId;
    public bool IsRewarded { get; } = isRewarded;
}

/// <summary>
/// The rewarded-video advert mediation kit: start it, load a video for a placement, ask whether one is
/// ready, show it, and hear of load failures, starts and closes through its events. A kit may raise its
/// events on any thread.
/// </summary>
public interface IAdMediationKit
{
    void SetLogDebug(bool on);
    void Init(string appId, string appKey);
    void SetChannel(string channel);

    event EventHandler<AdLoadFailEventArgs>? RewardedVideoLoadFail;
    event EventHandler<AdPlayEventArgs>? RewardedVideoPlayStart;
    event EventHandler<AdCloseEventArgs>? RewardedVideoPlayClosed;

    void LoadRewardedVideo(string placementId, IReadOnlyDictionary<string, string> extra);
    bool HasRewardedVideoReady(string placementId);
    void ShowRewardedVideo(string placementId);
}

/// <summary>How the desktop advert stand-in answers a load.</summary>
public enum AdLoadOutcome
{
    Ready,
    /// <summary>Fails with an ordinary code.</summary>
    Fail,
    /// <summary>Fails with 2008, loads too frequent.</summary>
    TooFrequent,
}
