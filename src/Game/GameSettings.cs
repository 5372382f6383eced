using System.Text.Json;
using Tower.Platform;

namespace Tower;

/// <summary>
/// Settings of the build that are not code: server address, passwords and keys. Each has its built-in
/// default; "settings.json" in the data directory or the window's flags can replace them, so no secret
/// has to live only in the program.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Base address of the account server; empty plays offline (the run's start asks nothing).</summary>
    public string ServerAddress { get; set; } = "";
    /// <summary>Password of the encrypted sign-in record.</summary>
    public string LoginInfoPassword { get; set; } = "Qx7&mK!z#Wd2";
    public string AdAppKey { get; set; } = "0f3c9b7d21e84a6f5c0d9e2b7a4f1c38";
    public string AdAppId { get; set; } = "tower-desktop";
    public string AdVideoPlacementId { get; set; } = "rewarded-video";
    public string AnalyticsAppId { get; set; } = "tower-desktop";
    /// <summary>Analytics events go, one JSON line each, to "analytics.jsonl" in the data directory; false records nothing.</summary>
    public bool AnalyticsToFile { get; set; } = true;
    public string TapClientId { get; set; } = "tower-desktop";
    public string TapClientToken { get; set; } = "Zr4mQw9TkLp2Xv7bNc3HsY6dGf8JaE1uWo5iRt0K";
    public string TapServerAddress { get; set; } = "http://127.0.0.1:8080";
    public string SupportGroup { get; set; } = "123456789";
    public string PrivacyPage { get; set; } = "https://quenvale.example/privacy";
    public string RecommendedGamePage1 { get; set; } = "https://quenvale.example/games/1";
    public string RecommendedGamePage2 { get; set; } = "https://quenvale.example/games/2";

    private static GameSettings? current;

    /// <summary>The settings in force; loaded from the data directory on first use.</summary>
    public static GameSettings Current
    {
        get => current ??= Load(Host.CurrentOrNull?.Device.DataDirectory);
        set => current = value;
    }

    public static GameSettings Load(string? dataDirectory)
    {
        var s = new GameSettings();
        if (dataDirectory is null) return s;
        var file = Path.Combine(dataDirectory, "settings.json");
        if (!File.Exists(file)) return s;
        try
        {
            var loaded = JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(file));
            if (loaded is not null) s = loaded;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            HostLog.Error($"[Settings] {file} is unreadable, built-in settings used: {e.Message}");
        }
        return s;
    }
}
