using Tower.Platform;

namespace Tower.Online;

/// <summary>
/// Where every screen asks for a rewarded video: the advert manager shows one for the placement in force
/// and calls the requester's public method of that name with the kit's rewarded flag once it has closed.
/// </summary>
public static class RewardedVideo
{
    public static void Request(Component requester, string methodName, string fromTag)
    {
        requester.Host.Log.Info($"[Video] request from {fromTag}: {requester.GetType().Name}.{methodName}");
        AdSDKManager.Instance.Show(AdSDKManager.AD_VIDEO, requester, methodName, fromTag);
    }
}
