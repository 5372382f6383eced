using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Sdk;

namespace Tower.Online;

/// <summary>
/// The game's one door to analytics: every sender calls <see cref="Instance"/>, and every call logs one
/// "[Stat] " line. The first facade made lives to the end of the process; a later one replaces it.
/// </summary>
public sealed class StatSDK : Component
{
    private static StatSDK? _instance;

    /// <summary>The live facade, or none before the first scene placed one.</summary>
    public static StatSDK? Instance => _instance.IsAlive() && _instance.Host == Host.CurrentOrNull ? _instance : null;

    public string analyticsAppId = GameSettings.Current.AnalyticsAppId;
    public string deviceId = "";

    /// <summary>The analytics service behind the facade; the desktop's choice comes from the settings.</summary>
    public IAnalyticsKit? kit;

    /// <summary>Makes the kit when none was given; tests replace it.</summary>
    public static Func<Host, IAnalyticsKit> KitFactory { get; set; } = DefaultKit;

    public static IAnalyticsKit DefaultKit(Host host) =>
        GameSettings.Current.AnalyticsToFile
            ? new LocalAnalyticsKit(host.Device.DataDirectory, host.Device.DeviceId, () => host.Clock.UtcNow, host.Log)
            : new NullAnalyticsKit();

    /// <summary>Places a facade in the current scene when the process has none yet.</summary>
    public static StatSDK Place(Host host)
    {
        if (Instance is { } live) return live;
        return host.CreateObject(nameof(StatSDK)).AddComponent<StatSDK>();
    }

    private IAnalyticsKit Kit => kit ??= KitFactory(Host);

    protected override void OnCreate()
    {
        _instance = this;
        Host.KeepAcrossLoads(Owner);
    }

    protected override void OnStart()
    {
        Kit.Init(analyticsAppId, GameDefine.channel.Replace(' ', '_'), "");
        deviceId = Kit.DeviceId;
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    public void Event(string eventName)
    {
        Host.Log.Info("[Stat] Event: " + eventName);
        Kit.CustomEvent(eventName, 0, null);
    }

    public void Event(string eventName, Dictionary<string, string> attributes)
    {
        Host.Log.Info("[Stat] Event: " + eventName);
        Kit.CustomEvent(eventName, 0, new Dictionary<string, string>(attributes));
    }

    public void OnMissionBegin(string missionName) => Host.Log.Info("[Stat] OnMissionBegin: " + missionName);

    public void OnMissionCompleted(string missionName)
    {
        Host.Log.Info("[Stat] OnMissionCompleted: " + missionName);
        Kit.LevelPassed(deviceId, missionName);
    }

    public void OnMissionFailed(string missionName, string cause) => Host.Log.Info("[Stat] OnMissionFailed: " + missionName);

    public void OnAchievementUnlock(string achievementId)
    {
        Host.Log.Info("[Stat] OnAchievementUnlock: " + achievementId);
        Kit.AchievementUnlocked(deviceId, achievementId);
    }

    public void OnChargeRequest(string orderId, string iapId, double currencyAmount, string currencyType,
        double virtualCurrencyAmount, string paymentType) =>
        Host.Log.Info("[Stat] OnChargeRequest: " + orderId + ", type: " + paymentType + ", currency: "
                      + currencyAmount.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void OnChargeSuccess(string orderId) => Host.Log.Info("[Stat] OnChargeSuccess: " + orderId);
}
