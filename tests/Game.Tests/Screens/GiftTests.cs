/*
 * Follows a gift from the tap on its button to the reward, checking bag, hit points, tips and the
 * "Gifts" variable. ItemClick starts a video and the reward comes within two frames, which Take
 * runs; an ad-free account is rewarded at once. "Gifts" stores the index of each bundle taken,
 * joined by "|": the entries for one index count against the limit of 10, and the number of
 * entries altogether is what listeners receive.
 */
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests.Screens;

/// <summary>The gift panel: four bundles behind a video each, ten takings per bundle, kept in the run's "Gifts".</summary>
public sealed class GiftTests : PanelTest
{
    private readonly List<int> gotGift = new();

    private void Count(int n) => gotGift.Add(n);

    private UIGift OpenGifts()
    {
        Hud.Gift();
        Run.Frame();
        return Open<UIGift>()!;
    }

    /// <summary>Takes a bundle through its video, as a player does.</summary>
    private void Take(UIGift panel, int index)
    {
        panel.ItemClick(index);
        Run.Frames(2);
    }

    private static SceneObject GiftButton(UIGift panel, int i) => panel.buttons[i].Owner;

    [Theory]
    // bundle, hit points gained, keys gained (yellow, blue, red), tip
    [InlineData(0, 2000, 0, 0, 0, "生命 +2000")]
    [InlineData(1, 0, 3, 0, 0, "黄钥匙 +3")]
    [InlineData(2, 0, 0, 2, 0, "蓝钥匙 +2")]
    [InlineData(3, 0, 0, 0, 1, "红钥匙 +1")]
    public void Each_bundle_comes_after_its_video_and_is_recorded(int index, int hp, int yellow, int blue, int red, string tip)
    {
        Started();
        var panel = OpenGifts();
        var before = (Numbers.HP, Bag.GetItem(10001), Bag.GetItem(10002), Bag.GetItem(10003));
        panel.ItemClick(index);
        Assert.True(Logged("[Stat] Event: ClickGift" + index));
        // Right after the tap only the click is logged; "Gifts" is still empty because the taking
        // is recorded when the video reports its reward.
        Assert.Equal("", Flow.GetStringVariable("Gifts"));
        Run.Frames(2);
        Assert.True(Logged("GiftCallback , isRewarded: True"));
        Assert.Equal((before.HP + hp, before.Item2 + yellow, before.Item3 + blue, before.Item4 + red),
            (Numbers.HP, Bag.GetItem(10001), Bag.GetItem(10002), Bag.GetItem(10003)));
        Assert.Equal(tip, Tips[0]);
        Assert.Equal(index.ToString(), Flow.GetStringVariable("Gifts"));
        // The display counts the takings on its button, hit points included.
        Run.Seconds(0.2f);
        Assert.Equal("精灵的眷顾 [1]", Label(Hud.Owner.Find("GiftButton")!));
    }

    [Fact]
    public void The_tenth_taking_marks_the_bundle_and_the_eleventh_tap_is_refused()
    {
        Started();
        var panel = OpenGifts();
        // Nine takings leave the video mark on; the tenth switches it off and adds the limit note
        // to the label, while bundle 2 keeps its mark.
        for (int i = 0; i < 9; i++) Take(panel, 1);
        Assert.True(GiftButton(panel, 1).Find("Image")!.ActiveSelf);
        Take(panel, 1);
        Assert.Equal("黄钥匙 ×3 (已达上限)", Label(GiftButton(panel, 1)));
        Assert.False(GiftButton(panel, 1).Find("Image")!.ActiveSelf);
        Assert.True(GiftButton(panel, 2).Find("Image")!.ActiveSelf);

        // Read after the tenth taking, so an unchanged number proves that the eleventh tap gave
        // nothing; "Gifts" must also stay at 10 entries.
        int keys = Bag.GetItem(10001);
        panel.ItemClick(1);
        Run.Frames(2);
        Assert.Equal("只能领取10次", Tips[0]);
        Assert.Equal(keys, Bag.GetItem(10001));
        Assert.Equal(10, Flow.GetStringVariable("Gifts").Split('|').Length);

        // Open again: the mark is not added twice.
        panel.Close();
        Run.Frame();
        panel = OpenGifts();
        Assert.Equal("黄钥匙 ×3 (已达上限)", Label(GiftButton(panel, 1)));
    }

    [Fact]
    public void Every_taking_announces_how_many_gifts_the_run_has_taken()
    {
        Started();
        EventManager.Instance.AddEventListener<int>(EventNames.OnGetGift, Count);
        var panel = OpenGifts();
        // The event carries the total over the bundles, so the first taking of bundle 3 reports 4
        // and not 1.
        foreach (var index in new[] { 0, 0, 0, 3 }) Take(panel, index);
        Assert.Equal(new[] { 1, 2, 3, 4 }, gotGift);
        Assert.Equal("0|0|0|3", Flow.GetStringVariable("Gifts"));
    }

    [Fact]
    public void A_video_that_ends_after_the_bundle_reached_its_limit_gives_nothing()
    {
        Started();
        // Nine entries for bundle 2 leave room for one more, so the tap is accepted and the video
        // starts. The limit has to be checked again at the reward, when there are ten.
        Flow.SetStringVariable("Gifts", string.Join("|", Enumerable.Repeat("2", 9)));
        var panel = OpenGifts();
        panel.ItemClick(2);
        // Meanwhile the last taking happened elsewhere.
        Flow.SetStringVariable("Gifts", string.Join("|", Enumerable.Repeat("2", 10)));
        int keys = Bag.GetItem(10002);
        Run.Frames(2);
        Assert.Equal(keys, Bag.GetItem(10002));
        Assert.Equal("只能领取10次", Tips[0]);
    }

    [Fact]
    public void An_account_free_of_adverts_takes_at_once_and_sees_no_video_marks()
    {
        AdFree();
        Started();
        var panel = OpenGifts();
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(GiftButton(panel, i).Find("Image")!.ActiveSelf));
        // No frame is run between this tap and the check, so the bundle must be handed over inside
        // ItemClick itself, with no click logged.
        panel.ItemClick(3);
        Assert.Equal("3", Flow.GetStringVariable("Gifts"));
        Assert.False(Logged("[Stat] Event: ClickGift3"));
    }

    [Theory]
    [InlineData("easy", "这是我送给勇者大人的礼物，每个礼物只能领取10次，不在迫不得已的情况不要使用。")]
    [InlineData("classic", "这是我送给勇者大人的礼物，每个礼物只能领取10次，不在迫不得已的情况不要使用。\n使用精灵的眷顾，将无法获得【进阶】【挑战】成就")]
    public void The_title_warns_of_the_achievements_outside_easy(string mode, string title)
    {
        Started();
        // The mode is set before the panel opens, as the title is worded for it; easy leaves out
        // the second line about achievements.
        GameManager.DIFFICULT = mode;
        Assert.Equal(title, OpenGifts().titleText!.Content);
    }
}
