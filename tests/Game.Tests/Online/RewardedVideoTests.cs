using Tower.Online;
using Tower.Platform;

namespace Tower.Game.Tests.Online;

/// <summary>The stand-in for rewarded videos: the requester is called back a frame later, as after a finished video.</summary>
public sealed class RewardedVideoTests : GameTest
{
    public sealed class Requester : Component
    {
        public readonly List<(string Method, bool Rewarded)> Calls = new();
        public void Paid(bool isRewarded) => Calls.Add((nameof(Paid), isRewarded));
        public void Other(bool isRewarded) => Calls.Add((nameof(Other), isRewarded));
    }

    private Requester Make(string name) => Host.CreateObject(name).AddComponent<Requester>();

    [Fact]
    public void The_requester_is_called_by_name_with_true_a_frame_later()
    {
        var r = Make("Hud");
        RewardedVideo.Request(r, nameof(Requester.Paid), "Fly");
        Assert.Empty(r.Calls);
        Run.Frames(2);
        Assert.Equal(new[] { ("Paid", true) }, r.Calls);
        Run.Frames(5);
        Assert.Single(r.Calls);
    }

    [Fact]
    public void A_newer_request_replaces_one_not_answered_yet()
    {
        var first = Make("Hud");
        var second = Make("Gift");
        RewardedVideo.Request(first, nameof(Requester.Paid), "Fly");
        RewardedVideo.Request(second, nameof(Requester.Other), "Gift1");
        Run.Frames(3);
        Assert.Empty(first.Calls);
        Assert.Equal(new[] { ("Other", true) }, second.Calls);
    }

    [Fact]
    public void A_requester_gone_before_the_answer_is_not_called_and_a_wrong_name_is_logged()
    {
        var gone = Make("Closed");
        RewardedVideo.Request(gone, nameof(Requester.Paid), "Gift0");
        Host.Destroy(gone.Owner);
        Run.Frames(3);
        Assert.Empty(gone.Calls);
        Assert.DoesNotContain(Host.Log.Recent, l => l.Level == LogLevel.Error);

        var r = Make("Hud");
        RewardedVideo.Request(r, "NoSuchCallback", "Fly");
        Run.Frames(3);
        Assert.True(Host.Log.Contains("has no public NoSuchCallback(bool) for Fly", LogLevel.Error));
    }
}
