namespace Tower.Online;

/// <summary>
/// The scene's dialog layer as the request road sees it: somewhere to show a short tip. A scene without a
/// component that offers it keeps only the log line.
/// </summary>
public interface IDialogTips
{
    void ShowTips(string text, float seconds);
}
