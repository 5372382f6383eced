namespace Tower.Platform.Sdk;

/// <summary>
/// How the minors' kit is started: the game's identifier at the platform and its three switches
/// (play-time limit, payment limit, the account-switch button).
/// </summary>
public sealed record AntiAddictionConfig(string GameIdentifier, bool UseTimeLimit, bool UsePaymentLimit, bool ShowSwitchAccount);

/// <summary>
/// The platform's minors' kit: it checks the player's identity and play time with its own screens and
/// answers with a result code and extra values (a "title" among them), or with an error message.
/// </summary>
public interface IAntiAddictionKit
{
    void Init(AntiAddictionConfig config, Action<int, IReadOnlyDictionary<string, string>> onResult, Action<string> onError);

    /// <summary>Starts the check for a user, telling whether they signed in with the platform's own sign-in.</summary>
    void Startup(bool useTapLogin, string userIdentifier);

    /// <summary>The age limit of the current user.</summary>
    int CurrentUserAgeLimit();
}
