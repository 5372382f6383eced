using Tower.Platform;
using Tower.Platform.Sdk;

namespace Tower.Online;

/// <summary>
/// Where the online code gets its platform kits. The desktop has none of the phone's kits, so each factory
/// makes the desktop stand-in the settings choose; a real kit or a test's fake replaces a factory.
/// </summary>
public static class PlatformKits
{
    public static Func<Host, ISignInKit> SignIn { get; set; } = DefaultSignIn;
    public static Func<Host, IAntiAddictionKit> AntiAddiction { get; set; } = DefaultAntiAddiction;
    public static Func<Host, IAdMediationKit> Ads { get; set; } = DefaultAds;
    /// <summary>Puts the social kit's component and its consent component on the object given.</summary>
    public static Action<SceneObject> Social { get; set; } = DefaultSocial;

    public static ISignInKit DefaultSignIn(Host host) => new DesktopSignInKit(host, Outcome(GameSettings.Current.SignInKit));

    public static IAntiAddictionKit DefaultAntiAddiction(Host host) =>
        new DesktopAntiAddictionKit(host, GameSettings.Current.AntiAddictionCode, GameSettings.Current.AntiAddictionFails);

    public static IAdMediationKit DefaultAds(Host host)
    {
        var load = GameSettings.Current.AdLoad switch
        {
            "fail" => AdLoadOutcome.Fail,
            "2008" => AdLoadOutcome.TooFrequent,
            _ => AdLoadOutcome.Ready,
        };
        return new DesktopAdMediation(host, load, GameSettings.Current.AdVideoSeconds);
    }

    public static void DefaultSocial(SceneObject o)
    {
        o.AddComponent<DesktopSocialConsent>();
        o.AddComponent<DesktopSocialSignIn>().outcome = Outcome(GameSettings.Current.SocialSignInKit);
    }

    /// <summary>Puts back the desktop stand-ins.</summary>
    public static void Reset()
    {
        SignIn = DefaultSignIn;
        AntiAddiction = DefaultAntiAddiction;
        Ads = DefaultAds;
        Social = DefaultSocial;
    }

    private static KitOutcome Outcome(string? setting) => setting switch
    {
        "cancel" => KitOutcome.Cancel,
        "fail" => KitOutcome.Fail,
        _ => KitOutcome.Dialog,
    };
}
