namespace Tower.Platform.Sdk;

/// <summary>
/// What the game needs of an analytics service: start it, learn the device's id there, and record custom
/// events, passed levels and unlocked achievements.
/// </summary>
public interface IAnalyticsKit
{
    void Init(string appId, string channel, string custom);

    /// <summary>The service's id of this device; empty before <see cref="Init"/>.</summary>
    string DeviceId { get; }

    void CustomEvent(string name, long value, IReadOnlyDictionary<string, string>? parameters);
    void LevelPassed(string profileId, string level);
    void AchievementUnlocked(string profileId, string achievementId);
}

/// <summary>Records nothing: analytics switched off.</summary>
public sealed class NullAnalyticsKit : IAnalyticsKit
{
    public string DeviceId { get; private set; } = "";
    public void Init(string appId, string channel, string custom) => DeviceId = "offline";
    public void CustomEvent(string name, long value, IReadOnlyDictionary<string, string>? parameters) { }
    public void LevelPassed(string profileId, string level) { }
    public void AchievementUnlocked(string profileId, string achievementId) { }
}
