namespace Tower.Platform.Sdk;

/// <summary>The consent half of the desktop social stand-in.</summary>
public sealed class DesktopSocialConsent : Component, ISocialConsent
{
    public bool PrivacyGranted { get; private set; }

    public void SetPrivacyGranted(bool granted) => PrivacyGranted = granted;
}
