using System.Text.Json;
using Tower.Platform;
using Tower.Platform.Storage;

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
    public const string BuiltInLoginInfoPassword = "Qx7&mK!z#Wd2";
    /// <summary>Password of the encrypted sign-in record; an empty one stands for the built-in password.</summary>
    public string LoginInfoPassword { get; set; } = BuiltInLoginInfoPassword;

    /// <summary>The password the sign-in record is written and read with: never empty, so never in the clear.</summary>
    public string LoginPassword => string.IsNullOrEmpty(LoginInfoPassword) ? BuiltInLoginInfoPassword : LoginInfoPassword;
    public string AdAppKey { get; set; } = "0f3c9b7d21e84a6f5c0d9e2b7a4f1c38";
    public string AdAppId { get; set; } = "tower-desktop";
    public string AdVideoPlacementId { get; set; } = "rewarded-video";
    public string AnalyticsAppId { get; set; } = "tower-desktop";
    /// <summary>Analytics events go, one JSON line each, to "analytics.jsonl" in the data directory; false records nothing.</summary>
    public bool AnalyticsToFile { get; set; } = true;
    public string TapClientId { get; set; } = "tower-desktop";
    public string TapClientToken { get; set; } = "Zr4mQw9TkLp2Xv7bNc3HsY6dGf8JaE1uWo5iRt0K";
    public string TapServerAddress { get; set; } = "http://127.0.0.1:8080";
    /// <summary>The players' support group, named in the first sword's alert; empty (the default) leaves that line out.</summary>
    public string SupportGroup { get; set; } = "";
    public string PrivacyPage { get; set; } = "https://quenvale.example/privacy";
    public string RecommendedGamePage1 { get; set; } = "https://quenvale.example/games/1";
    public string RecommendedGamePage2 { get; set; } = "https://quenvale.example/games/2";

    // The desktop's stand-ins for the phone's platform kits, and how each answers.
    /// <summary>Platform sign-in: "dialog" (a nickname screen asks), "cancel" or "fail".</summary>
    public string SignInKit { get; set; } = "dialog";
    /// <summary>Social (QQ) sign-in: "dialog", "cancel" or "fail".</summary>
    public string SocialSignInKit { get; set; } = "dialog";
    /// <summary>The minors' check's answer: 500 passes an adult; 1030, 1095, 9002 and others as the kit sends them.</summary>
    public int AntiAddictionCode { get; set; } = 500;
    /// <summary>The minors' kit reports an error instead of answering.</summary>
    public bool AntiAddictionFails { get; set; }
    /// <summary>Loading a video: "ready", "fail" or "2008" (loads too frequent).</summary>
    public string AdLoad { get; set; } = "ready";
    /// <summary>How long the stand-in video counts down before it pays.</summary>
    public float AdVideoSeconds { get; set; } = 5f;

    private static GameSettings? current;

    /// <summary>The settings in force; loaded from the data directory on first use.</summary>
    public static GameSettings Current
    {
        get => current ??= Load(Host.CurrentOrNull?.Device.DataDirectory);
        set => current = value;
    }

    public const string FileName = "settings.json";

    public static GameSettings Load(string? dataDirectory)
    {
        var s = new GameSettings();
        if (dataDirectory is null) return s;
        var file = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(file)) return s;
        var text = BoundedFile.ReadText(file, FileKind.Record, noun: "settings file");
        if (!text.Ok)
        {
            HostLog.Error($"[Settings] {text.Message}; built-in settings used");
            return s.Checked();
        }
        try
        {
            var loaded = JsonSerializer.Deserialize<GameSettings>(text.Value!);
            if (loaded is not null) s = loaded;
        }
        catch (JsonException e)
        {
            HostLog.Error($"[Settings] {file} is unreadable, built-in settings used: {e.Message}");
        }
        return s.Checked();
    }

    /// <summary>
    /// Mends what a settings file must not do: an address that is no web address plays offline, and an empty
    /// password cannot switch the sign-in record's encryption off.
    /// </summary>
    private GameSettings Checked()
    {
        var defaults = new GameSettings();
        var address = (ServerAddress ?? "").Trim();
        if (address.Length > 0 && !DeviceInfo.IsWebAddress(address))
        {
            HostLog.Warning("[Settings] ServerAddress is not an http or https address; the game plays offline");
            address = "";
        }
        ServerAddress = address.TrimEnd('/');
        if (string.IsNullOrEmpty(LoginInfoPassword))
        {
            HostLog.Warning("[Settings] LoginInfoPassword is empty; the sign-in record keeps the built-in password");
            LoginInfoPassword = BuiltInLoginInfoPassword;
        }
        // A null in the file stands for the built-in value.
        AdAppKey ??= defaults.AdAppKey;
        AdAppId ??= defaults.AdAppId;
        AdVideoPlacementId ??= defaults.AdVideoPlacementId;
        TapClientId ??= defaults.TapClientId;
        TapClientToken ??= defaults.TapClientToken;
        TapServerAddress ??= defaults.TapServerAddress;
        SupportGroup ??= "";
        if (!float.IsFinite(AdVideoSeconds) || AdVideoSeconds is < 0.5f or > 60f) AdVideoSeconds = defaults.AdVideoSeconds;
        return this;
    }
}
