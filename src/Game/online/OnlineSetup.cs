using Tower.Platform;

namespace Tower.Online;

/// <summary>The templates of the online screens: the account panel, the identity screen and the gem store.</summary>
public static class OnlineSetup
{
    public static void Register(Host host)
    {
        UISDKLogin.Register(host);
        UIIdCardVerify.Register(host);
        Game.UIStore.Register(host);
    }
}
