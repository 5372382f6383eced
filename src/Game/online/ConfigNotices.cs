using Tower.Platform;
using Tower.Platform.Net;

namespace Tower.Online;

/// <summary>
/// The notices of a configuration reply for the title screen: an update notice and a plain notice, each with
/// an optional link. Links come from the server, so they are opened only as web addresses.
/// </summary>
public sealed record ConfigNotices(string UpdateTips, string UpdateUrl, string Tips, string TipsUrl)
{
    /// <summary>The notices of a "configs" object, cut to a notice's length; absent or unreadable keys read as empty texts.</summary>
    public static ConfigNotices From(JsonData configs) => new(
        ServerText.Notice(configs.GetString("updateTips")), configs.GetString("updateUrl"),
        ServerText.Notice(configs.GetString("tips")), configs.GetString("tipsUrl"));

    /// <summary>Opens a link sent by the server in the browser; anything but http or https is refused and logged.</summary>
    public static bool OpenLink(Host host, string url) => host.Device.OpenUrl(url);
}
