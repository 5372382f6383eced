namespace Tower.Platform.Sdk;

/// <summary>Where a social sign-in request stands.</summary>
public enum SocialState { Begin, Success, Fail, Cancel }

/// <summary>The social kit's answer to a request: its id, state, platform code and details by name.</summary>
public delegate void SocialResultHandler(int reqID, SocialState state, int platform, IReadOnlyDictionary<string, string> result);

/// <summary>The social sign-in kit (QQ and others): authorisation and the user's details, answered through its events.</summary>
public interface ISocialSignInKit
{
    event SocialResultHandler? AuthResult;
    event SocialResultHandler? UserInfoResult;

    /// <summary>Authorises on the platform; returns the request id.</summary>
    int Authorize(int platform);

    /// <summary>Asks for the user's details on the platform; returns the request id.</summary>
    int GetUserInfo(int platform);

    /// <summary>The platform's authorisation details of the last sign-in ("userID", "unionID", "token"); empty when none.</summary>
    IReadOnlyDictionary<string, string> GetAuthInfo(int platform);
}

/// <summary>The social kit's privacy consent, which it needs before it signs anybody in.</summary>
public interface ISocialConsent
{
    void SetPrivacyGranted(bool granted);
    bool PrivacyGranted { get; }
}

public static class SocialPlatforms
{
    public const int QQ = 24;
}
