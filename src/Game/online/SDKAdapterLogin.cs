namespace Tower.Online;

/// <summary>The end of a platform sign-in: the user's ids and profile, or why it failed.</summary>
public sealed class SDKAdapterLogin
{
    public bool success;
    /// <summary>Why it failed, for the player.</summary>
    public string retMsg = "";
    /// <summary>The kit already held a signed-in user: no sign-in screen was shown.</summary>
    public bool isAutoLogin;
    public string openid = "";
    public string unionid = "";
    public string platform = "";
    public string nickname = "";
    /// <summary>A picture address.</summary>
    public string avatar = "";
}
