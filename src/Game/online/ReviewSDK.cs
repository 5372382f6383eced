using Tower.Platform;

namespace Tower.Online;

/// <summary>
/// The store-review request. The desktop has no store to rate the game in, so the request does nothing;
/// the object is made on first use and kept to the end of the process.
/// </summary>
public sealed class ReviewSDK : Component
{
    public const string ObjectName = "ReviewSDK";
    private static ReviewSDK? _Instance;

    public static ReviewSDK Instance
    {
        get
        {
            if (_Instance.IsAlive() && _Instance.Host == Host.CurrentOrNull) return _Instance;
            var host = Host.Current;
            var o = host.CreateObject(ObjectName);
            host.KeepAcrossLoads(o);
            _Instance = o.AddComponent<ReviewSDK>();
            return _Instance;
        }
    }

    public void GotoOpenReview() { }

    public void _GotoOpenReview() { }
}
