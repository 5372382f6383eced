/*
 * Puts a fake advert kit behind AdSDKManager and sends requests through RewardedVideo, which pays
 * by calling a named method on the requesting component. The test plays the kit's part: it marks a
 * placement ready, then closes it with or without a reward.
 */
using Tower.Online;
using Tower.Platform;

namespace Tower.Game.Tests.Online;

/// <summary>The screens' one door to rewarded videos goes through the advert manager.</summary>
public sealed class RewardedVideoTests : AccountTest
{
    private readonly FakeAdKit kit = new();

    /// <summary>
    /// Installed in the constructor, so the factory is in place before a test calls Init.
    /// </summary>
    public RewardedVideoTests() => PlatformKits.Ads = _ => kit;

    public sealed class Requester : Component
    {
        public readonly List<bool> Calls = new();
        public void Paid(bool isRewarded) => Calls.Add(isRewarded);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_request_shows_the_placement_in_force_and_pays_with_the_kits_flag(bool rewarded)
    {
        var r = Host.CreateObject("Hud").AddComponent<Requester>();
        AdSDKManager.Instance.Init();
        kit.Ready.Add(AdSDKManager.AD_VIDEO);

        RewardedVideo.Request(r, nameof(Requester.Paid), "Fly");
        Assert.Equal([AdSDKManager.AD_VIDEO], kit.Shown);
        kit.Close(AdSDKManager.AD_VIDEO, rewarded);
        Run.Frame();

        // The method is called once in both cases; the flag alone says whether the reward was
        // earned.
        Assert.Equal([rewarded], r.Calls);
        Assert.Equal("Fly", AdSDKManager.Instance.GetRewardFrom(AdSDKManager.AD_VIDEO));
    }

    [Fact]
    public void Without_a_ready_video_the_request_tips_and_pays_nobody()
    {
        var r = Host.CreateObject("Hud").AddComponent<Requester>();

        RewardedVideo.Request(r, nameof(Requester.Paid), "MonsterCost");
        Run.Frames(3);

        // Without a ready video the method is not called at all, not even with false.
        Assert.Empty(r.Calls);
        Assert.Equal([AdSDKManager.NotReadyText], Tips);
    }
}
