using Tower.Framework;
using Tower.Platform;

namespace Tower.Online;

/// <summary>
/// Where every screen asks for a rewarded video. The desktop has no advert service yet, so a request is
/// answered as a finished video would be: one frame later the requester's public method of that name is
/// called with true. A newer request replaces one not answered yet, and a requester gone by then is not
/// called.
/// </summary>
public static class RewardedVideo
{
    private sealed record Pending(Component Requester, string Method, string From);

    public static void Request(Component requester, string methodName, string fromTag)
    {
        requester.Host.Log.Info($"[Video] request from {fromTag}: {requester.GetType().Name}.{methodName}");
        DelayCallManager.Instance().AddDelay(Deliver, new Pending(requester, methodName, fromTag), 1,
            isSameFunctionCallOnce: true, isSameFunctionChangeArg: true);
    }

    private static void Deliver(object? arg)
    {
        if (arg is not Pending p || !p.Requester.IsAlive()) return;
        if (p.Requester.Owner.CallMethod(p.Method, true) == 0)
            p.Requester.Host.Log.Error($"[Video] {p.Requester.GetType().Name} has no public {p.Method}(bool) for {p.From}");
    }
}
