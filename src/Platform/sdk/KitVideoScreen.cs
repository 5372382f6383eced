/*
 * Builds a full overlay with a title, a stage and a skip button, then attaches a component that
 * counts down by frame time. Reaching zero, pressing skip and destruction of the screen all lead
 * to Finish, which destroys the owner and passes the outcome to the callback given to Open.
 */
using System.Globalization;
using System.Numerics;
using Tower.Platform.Ui;

namespace Tower.Platform.Sdk;

/// <summary>
/// The desktop advert stand-in's video: a screen that counts a few seconds down. Watched to the end it
/// reports rewarded; the skip button ends it early, unrewarded. It reports once.
/// </summary>
public sealed class KitVideoScreen : Component
{
    public const string ObjectName = "KitVideoScreen";

    public Text? countdownText;
    public Button? skipButton;
    public float secondsLeft;
    /// <summary>
    /// Doubles as the still-running flag: null means the outcome has been reported, so later frames
    /// and finishes do nothing.
    /// </summary>
    private Action<bool>? closed;

    public static KitVideoScreen Open(Host host, float seconds, Action<bool> onClosed)
    {
        var screen = KitOverlay.Screen(host, ObjectName, new Color(0.04f, 0.04f, 0.06f));
        KitOverlay.Label(screen, "Title", new Vector2(1000, 90), new Vector2(0, 700), "激励视频（桌面演示）", 48, Color.White);
        var stage = KitOverlay.Box(screen, "Stage", new Vector2(960, 540), new Vector2(0, 80), new Color(0.16f, 0.36f, 0.6f));
        KitOverlay.Label(stage, "Line", new Vector2(900, 120), new Vector2(0, 60), "这里播放一段广告", 56, Color.White);
        KitOverlay.Label(stage, "Note", new Vector2(900, 80), new Vector2(0, -60), "看完即可获得奖励", 38, new Color(0.85f, 0.9f, 1f));
        var count = KitOverlay.Label(screen, "Countdown", new Vector2(600, 120), new Vector2(0, -360), "", 64, Color.White);
        var skip = BackButton.Mark(KitOverlay.Button(screen, "SkipButton", new Vector2(260, 100), new Vector2(360, 800), "跳过",
            new Color(0.3f, 0.3f, 0.34f), Color.White));

        var video = screen.Owner.AddComponent<KitVideoScreen>();
        video.countdownText = count;
        video.skipButton = skip;
        // Zero or negative lengths become 0.1, so the screen starts with time left to show.
        video.secondsLeft = Math.Max(0.1f, seconds);
        video.closed = onClosed;
        video.ShowCount();
        skip.OnClick.AddListener(video.OnClickSkip);
        return video;
    }

    protected internal override void OnFrame()
    {
        if (closed is null) return;
        secondsLeft -= Host.Time.FrameDeltaTime;
        if (secondsLeft <= 0) Finish(true);
        else ShowCount();
    }

    private void ShowCount()
    {
        // Rounds up, so 4.2 seconds left shows 5, and the last second shows 1 rather than 0.
        if (countdownText is not null)
            countdownText.Content = ((int)MathF.Ceiling(secondsLeft)).ToString(CultureInfo.InvariantCulture) + " 秒后获得奖励";
    }

    public void OnClickSkip() => Finish(false);

    private void Finish(bool rewarded)
    {
        // Cleared before Destroy because OnDestroyed calls Finish(false) again; otherwise a fully
        // watched video could also report itself as skipped.
        var c = closed;
        closed = null;
        if (c is null) return;
        Host.Destroy(Owner);
        c(rewarded);
    }

    /// <summary>A screen that goes before its end (a scene change) counts as skipped.</summary>
    protected internal override void OnDestroyed() => Finish(false);
}
