/*
 * Follows the start of the game from the privacy scene to the title, and from there into a resumed
 * run. What the title reads while starting, such as the live save, the stored sign-in record and
 * GlobalData, has to be in place before OpenTitle loads the scene. The results are then read from
 * the menu, the log and the host's active scene.
 */
using Tower.Framework;
using Tower.Online;
using Tower.Platform;
using Tower.Platform.Storage;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Screens;

/// <summary>From the first scene to the title: the privacy screen hands over, and the title starts in its order.</summary>
public sealed class TitleStartTests : TitleTest
{
    [Fact]
    public void The_first_scene_moves_on_to_the_title_scene_in_its_first_frame()
    {
        Assert.Equal(PrivacyScene.Name, GameSetup.FirstScene);
        Host.LoadSceneNow(GameSetup.FirstScene);
        Assert.NotNull(StatSDK.Instance);
        Run.Frame();

        Assert.Equal(StartScene.Name, Host.ActiveScene);
        Assert.NotNull(UIManager.Instance);
        Assert.NotNull(SoundManager.Instance);
        Assert.NotNull(SaveManager.Instance);
        // No run exists on the title, so its manager must not either.
        Assert.Null(GameManager.Instance);
        Assert.NotNull(StatSDK.Instance);
        Assert.True(Menu.Owner.ActiveSelf);
        Assert.False(Difficulty.Owner.ActiveSelf);
        Assert.False(Intro.Owner.ActiveSelf);
    }

    [Fact]
    public void The_privacy_buttons_record_the_agreement_or_say_why_it_is_needed()
    {
        Host.LoadSceneNow(PrivacyScene.Name);
        // No frame is run after loading, because the first one would move on to the title and take
        // this screen away.
        var privacy = Host.FindComponent<UIPrivacy>()!;
        privacy.OnClickCancel();
        Assert.Equal(UIPrivacy.CancelText, Assert.Single(Boxes).contentText!.Content);
        // Asks whether the key exists, since cancelling must store nothing at all.
        Assert.False(new Preferences(SaveStore.ForHost(Host)).HasKey(UIPrivacy.ConfirmKey));

        privacy.OnClickConfirm();
        Assert.Equal(1, new Preferences(SaveStore.ForHost(Host)).GetInt(UIPrivacy.ConfirmKey));
        Run.Frame();
        Assert.Equal(StartScene.Name, Host.ActiveScene);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_in_progress_is_offered_first_and_renames_the_new_game(bool runInProgress)
    {
        if (runInProgress) LeaveRunInProgress();
        OpenTitle();

        var m = Menu;
        Assert.Equal(runInProgress, m.ResumeButton!.Owner.ActiveSelf);
        Assert.Equal(runInProgress ? UIStartMenu.ContinueLabel : "开始游戏", Label(m.PlayButton!));
        // The list is compared in order. A run in progress puts the resume button at the front,
        // which also makes it the selected one.
        var expected = new List<Selectable?> { m.PlayButton, m.LoadButton, m.AchievementButton, m.SettingsButton, m.HelpButton, m.QuitButton };
        if (runInProgress) expected.Insert(0, m.ResumeButton);
        Assert.Equal(expected, m.buttons);
        Assert.Same(expected[0]!.Owner, Selected);
        Assert.False(m.RankButton!.Owner.ActiveSelf);
        Assert.False(m.RecGamesButton!.Owner.ActiveSelf);
    }

    [Fact]
    public void The_start_logs_plays_the_title_music_asks_for_the_configuration_and_shows_the_version()
    {
        // The log is later searched for "openid: " with nothing behind it, so this value must have
        // been replaced before the line is written.
        GlobalData.Instance.openid = "stale";
        // The stored sign-in record comes first and replaces what the process held.
        OpenTitle();

        var texts = Host.Log.Recent.Select(l => l.Text).ToList();
        var order = new[] { "channel: Quenvale", "deviceModel: " + Host.Device.DeviceModel, "openid: ", "InitConfigs", "Version: 1.0.0" }
            .Select(t => texts.IndexOf(t)).ToList();
        // Checked before the order, because a missing first entry would give -1 and still leave
        // the list sorted.
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.OrderBy(i => i), order);
        Assert.Equal("v1.0.0", Host.Find("version")!.GetComponent<Text>()!.Content);
        Assert.True(Host.Audio.Find(Menu.BGM!) is { IsPlaying: true });
    }

    [Fact]
    public void The_stored_account_id_never_reaches_the_log()
    {
        // A temporary manager writes the sign-in record and is destroyed at once, before the title
        // scene brings its own.
        var save = Host.CreateObject("Save").AddComponent<SaveManager>();
        (GlobalData.Instance.openid, GlobalData.Instance.uid) = ("op-3f9a-secret", 5);
        Assert.True(save.SaveLoginInfo());
        Host.DestroyImmediate(save.Owner);
        // With the value in memory cleared, the title can only get it back from the stored record.
        GlobalData.Instance.openid = "";

        OpenTitle();

        Assert.Equal("op-3f9a-secret", GlobalData.Instance.openid);
        Assert.True(Host.Log.Contains("openid: ***"));
        Assert.DoesNotContain(Host.Log.Recent, l => l.Text.Contains("op-3f9a-secret"));
    }

    [Fact]
    public void Continuing_clears_the_listeners_and_resumes_the_run()
    {
        LeaveRunInProgress();
        OpenTitle();
        // EventManager is shared between scenes, so this listener would still be there if
        // continuing did not clear it.
        EventManager.Instance.AddEventListener("Probe", () => { });

        Click(Menu.ResumeButton!);
        Run.Frame();

        Assert.Equal(GameScene.Name, Host.ActiveScene);
        Assert.False(EventManager.Instance.ContainsEvent("Probe"));
        // Tells a resumed run from a new one, since both would end in the game scene.
        Assert.True(Host.Log.Contains("NewGame: False"));
    }
}
