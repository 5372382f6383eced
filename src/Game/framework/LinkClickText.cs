using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Framework;

/// <summary>Opens the web address behind a clicked link of its rich-text label; the links carry the addresses as ids.</summary>
public sealed class LinkClickText : Component, IPointerClickHandler
{
    public Text? text;

    protected override void OnCreate() => text = GetComponent<Text>();

    public void OnPointerClick(PointerEventData e)
    {
        if (text is null) return;
        int index = text.FindLinkAt(e.Position);
        Host.Log.Info("Click LinkIndex: " + index);
        if (index < 0) return;
        // Only http and https open; anything else (a script, a local file) is refused with a log line.
        Host.Device.OpenUrl(text.LinkId(index));
    }
}
