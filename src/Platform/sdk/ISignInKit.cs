namespace Tower.Platform.Sdk;

/// <summary>What the platform's sign-in kit is started with.</summary>
public sealed record SignInKitConfig(string ClientId, string ClientToken, string ServerUrl);

/// <summary>The user the kit holds a sign-in for.</summary>
public sealed record SignInUser(string OpenId, string UnionId);

/// <summary>The signed-in user's profile at the platform.</summary>
public sealed record SignInProfile(string OpenId, string UnionId, string Name, string Avatar);

/// <summary>A failure the platform reports with its own code and message.</summary>
public sealed class SignInKitException(int code, string message) : Exception(message)
{
    /// <summary>The player closed the platform's sign-in.</summary>
    public const int Cancelled = 80002;

    public int Code { get; } = code;
}

/// <summary>
/// The platform's sign-in kit: start it, ask for the user it already holds, sign in with its default
/// permissions, and fetch the profile. Every step answers later, on the main thread; a failure comes as
/// a <see cref="SignInKitException"/> or, for anything else, another exception.
/// </summary>
public interface ISignInKit
{
    void Init(SignInKitConfig config);
    Task<SignInUser?> GetCurrentUserAsync();
    Task<SignInUser> LoginAsync();
    Task<SignInProfile> GetProfileAsync();
}

/// <summary>How a desktop sign-in stand-in answers.</summary>
public enum KitOutcome
{
    /// <summary>Its own nickname screen asks the player.</summary>
    Dialog,
    Cancel,
    Fail,
}
