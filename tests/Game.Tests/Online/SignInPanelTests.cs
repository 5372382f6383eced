/*
 * Walks the sign-in panel and the adapters behind it from a button press to the server and back to
 * the status text. A social or platform kit opens a nickname dialog in a later frame; its answer
 * goes to the panel, which posts to /api/appLogin and shows the outcome. Tests that need a special
 * kit replace the factory in PlatformKits before the first use, and tests that watch an
 * intermediate state hold the server's reply. Signing out and deleting start from an account
 * signed in through SignIn.
 */
using System.Numerics;
using Tower.Framework;
using Tower.Online;
using Tower.Platform;
using Tower.Platform.Sdk;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Online;

/// <summary>The account panel with the social sign-in and the platform sign-in, through the desktop stand-ins.</summary>
public sealed class SignInPanelTests : AccountTest
{
    public SignInPanelTests() => OnlineSetup.Register(Host);

    /// <summary>
    /// Builds the panel under the scene's dialog layer and runs 0.2 seconds of frames, so that it
    /// has started before a test reads its texts and buttons.
    /// </summary>
    private UISDKLogin OpenPanel()
    {
        var panel = Host.Instantiate(UISDKLogin.TemplatePath, Vector3.Zero, UIManager.Instance!.Transform)!.GetComponent<UISDKLogin>()!;
        Run.Seconds(0.2f);
        return panel;
    }

    private string Status(UISDKLogin panel) => panel.LoginText!.Content;

    /// <summary>
    /// The dialog opens some frames after the request, so this steps up to 30 frames for it and
    /// fails with a message instead of handing back null.
    /// </summary>
    private KitNicknameDialog Dialog()
    {
        Assert.True(Run.FramesUntil(() => Host.FindComponent<KitNicknameDialog>() is not null, 30), "the kit's nickname screen did not open");
        return Host.FindComponent<KitNicknameDialog>()!;
    }

    /// <summary>
    /// Replaces the factory that fills the social manager's object, so it has to be called before
    /// the panel first asks for a sign-in. The base class resets the kits on Dispose.
    /// </summary>
    private void UseSocialKit(KitOutcome outcome) =>
        PlatformKits.Social = o =>
        {
            o.AddComponent<DesktopSocialConsent>();
            o.AddComponent<DesktopSocialSignIn>().outcome = outcome;
        };

    [Fact]
    public void The_panel_shows_the_QQ_button_alone_and_asks_an_unsigned_player_to_sign_in()
    {
        var panel = OpenPanel();

        Assert.Equal(UISDKLogin.NotSignedInText, Status(panel));
        Assert.Equal([panel.QQLoginButton!], panel.showButtons);
        Assert.True(panel.QQLoginButton!.Owner.ActiveSelf);
        // The other buttons exist but are inactive, so they are checked by state and not by null.
        Assert.All(new[] { panel.AppleLoginButton, panel.TaptapLoginButton, panel.AccountManageButton }, b => Assert.False(b!.Owner.ActiveSelf));
        // The account management sits beside the panel, hidden.
        Assert.Equal(panel.Transform.Parent, panel.AccountManageGameObject!.Transform.Parent);
        Assert.False(panel.AccountManageGameObject.ActiveSelf);
    }

    [Fact]
    public void A_nickname_typed_into_the_kit_signs_in_on_the_server_and_the_status_names_it()
    {
        var panel = OpenPanel();
        panel.OnQQLoginClick();
        var dialog = Dialog();
        // Held so that the "logging in" text can be observed; otherwise the reply might replace it
        // within the two frames below.
        Server.HoldReplies("/api/appLogin");
        // The spaces are there to be trimmed: the server must receive the bare name, and the
        // status shows it the same way.
        dialog.nameField!.Text = "  小红  ";
        dialog.OnClickOk();
        Run.Frames(2);
        Assert.True(Server.WaitForHeld("/api/appLogin", 1, Patience), "the sign-in was not sent");
        Assert.Equal(SelfSDK.LoggingIn, Status(panel));

        Server.Release("/api/appLogin");
        FramesUntil(() => Status(panel) != SelfSDK.LoggingIn);

        var sent = Server.RequestsTo("/api/appLogin").Single();
        Assert.Equal(("QQ", "小红", ""), (sent.Field("platform"), sent.Field("name"), sent.Field("icon")));
        Assert.StartsWith("qq-", sent.Field("platform_openid"));
        Assert.True(G.uid > 0);
        Assert.Equal("你已经使用[小红]登录", Status(panel));
        // Names and tokens stay out of the log.
        AssertLogHolds_no("小红", "token-");
    }

    [Fact]
    public void An_empty_nickname_is_refused_with_a_hint_that_goes_once_a_name_is_typed()
    {
        var panel = OpenPanel();
        panel.OnQQLoginClick();
        var dialog = Dialog();
        // Spaces alone count as no name: the dialog stays open with its hint and nothing is sent.
        dialog.nameField!.Text = "   ";
        dialog.OnClickOk();
        Assert.Equal(KitNicknameDialog.EmptyNameHint, dialog.hintText!.Content);
        Assert.True(dialog.IsAlive());

        // Typed through the host's input instead of set on the field, so the frame itself has to
        // take in the text and remove the hint.
        Host.Input.AddTyped("小");
        Run.Frame();
        Assert.Equal("", dialog.hintText.Content);
        Assert.Empty(Server.RequestsTo("/api/appLogin"));
    }

    /// <summary>
    /// The flag says whether the kit leaves the decision to its dialog. Cancel and Fail end by
    /// themselves; for Dialog the test has to press cancel.
    /// </summary>
    public static TheoryData<KitOutcome, bool> Refusals => new()
    {
        { KitOutcome.Cancel, false },
        { KitOutcome.Fail, false },
        { KitOutcome.Dialog, true },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_cancelled_or_failed_social_sign_in_says_so_and_sends_nothing(KitOutcome outcome, bool cancelInDialog)
    {
        UseSocialKit(outcome);
        var panel = OpenPanel();
        panel.OnQQLoginClick();
        if (cancelInDialog) Dialog().OnClickCancel();
        Assert.True(Run.FramesUntil(() => Status(panel) == UISDKLogin.FailedText, 30));

        Assert.Empty(Server.RequestsTo("/api/appLogin"));
        Assert.Equal(0, G.uid);
    }

    [Fact]
    public void A_social_kit_without_consent_fails_and_the_answer_to_a_closed_panel_reaches_nobody()
    {
        var social = SocialLoginManager.Place(Host);
        Run.Frame();
        var record = new List<object>();
        var panel = OpenPanel();
        // Asks the manager directly, past the panel's button, so that consent is still missing.
        // The answer is sent to the panel's method by name.
        social.AuthGetUserInfo(SocialPlatforms.QQ, panel, nameof(UISDKLogin.QQLoginCallback));
        Assert.True(Run.FramesUntil(() => Status(panel) == UISDKLogin.FailedText, 30), "no consent must fail");

        social.consentComponent!.SetPrivacyGranted(true);
        social.AuthGetUserInfo(SocialPlatforms.QQ, panel, nameof(UISDKLogin.QQLoginCallback));
        var dialog = Dialog();
        // Closed while the dialog is still open, with a frame for the removal to take effect. The
        // name typed afterwards then has no receiver and must end in a warning, not in a request.
        panel.Close();
        Run.Frame();
        dialog.nameField!.Text = "小蓝";
        dialog.OnClickOk();
        Run.Frames(3);

        Assert.Empty(Server.RequestsTo("/api/appLogin"));
        Assert.True(Host.Log.Contains("[Social] the requester is gone", LogLevel.Warning));
    }

    [Fact]
    public void A_second_manager_replaces_the_first_and_survives_scene_loads()
    {
        var first = SocialLoginManager.Place(Host);
        var second = Host.CreateObject("Another");
        // The kit's components are put on the object before the manager is added; the last
        // assertion checks that the manager holds one of them.
        PlatformKits.Social(second);
        var manager = second.AddComponent<SocialLoginManager>();
        Run.Frame();

        Assert.True(SocialLoginManager.isInit);
        Assert.False(first.IsAlive());
        Assert.Same(manager, SocialLoginManager.Instance);
        Assert.NotNull(manager.sdkComponent);
    }

    // ---------------------------------------------------------------- the platform sign-in

    private SDKAdapterLogin PlatformLogin(Action? whileWaiting = null)
    {
        // Login answers through a callback in a later frame. The whileWaiting action runs after
        // the request and before the wait, which is where a test answers the dialog.
        SDKAdapterLogin? got = null;
        SDKAdapter.Instance.Login(r => got = r);
        whileWaiting?.Invoke();
        Assert.True(Run.FramesUntil(() => got is not null, 60), "the platform sign-in did not end");
        return got!;
    }

    [Fact]
    public void The_platform_sign_in_asks_once_then_knows_the_user_and_still_fetches_the_profile()
    {
        var adapter = SDKAdapter.Instance;
        adapter.Init();

        // Only the first call answers a dialog. If the second one asked again, nobody would answer
        // and it would fail after 60 frames, so its success shows that the user was remembered.
        var first = PlatformLogin(() => { var d = Dialog(); d.nameField!.Text = "阿青"; d.OnClickOk(); });
        var second = PlatformLogin();

        Assert.True(first.success);
        Assert.False(first.isAutoLogin);
        Assert.Equal(("taptap", "阿青"), (first.platform, first.nickname));
        Assert.StartsWith("desk-", first.openid);
        Assert.True(second.success);
        Assert.True(second.isAutoLogin);
        Assert.Equal(first.openid, second.openid);
        Assert.True(adapter.hasLogin);
        Assert.Null(Host.FindComponent<KitNicknameDialog>());
    }

    public static TheoryData<string, string> PlatformFailures => new()
    {
        { "cancel", SDKAdapter.CancelledText },
        { "fail", DesktopSignInKit.FailureMessage },
        { "not started", SDKAdapter.FailedText },
    };

    [Theory]
    [MemberData(nameof(PlatformFailures))]
    public void A_failed_platform_sign_in_gives_its_reason_and_leaves_the_adapter_signed_out(string how, string reason)
    {
        // "not started" takes the default arm, but its kit outcome is not what decides: without
        // Init the adapter fails before a dialog is needed.
        var outcome = how switch { "cancel" => KitOutcome.Cancel, "fail" => KitOutcome.Fail, _ => KitOutcome.Dialog };
        PlatformKits.SignIn = h => new DesktopSignInKit(h, outcome);
        if (how != "not started") SDKAdapter.Instance.Init();

        var r = PlatformLogin();

        Assert.False(r.success);
        Assert.Equal(reason, r.retMsg);
        Assert.False(SDKAdapter.Instance.hasLogin);
        // Compares both ways: the error line must be there when the adapter was not started and
        // must be absent for a plain cancel or kit failure.
        Assert.Equal(how == "not started", Host.Log.Contains("[SDKAdapter] ERROR, Login Error:", LogLevel.Error));
    }

    [Fact]
    public void The_panel_hands_a_platform_sign_in_to_the_server()
    {
        SDKAdapter.Instance.Init();
        var panel = OpenPanel();
        panel.OnTaptapLoginClick();
        var d = Dialog();
        d.nameField!.Text = "阿青";
        d.OnClickOk();
        // Both waits are needed: before the sign-in reaches the server the status is something
        // else already, so the second wait alone would end at once.
        Assert.True(Run.FramesUntil(() => Status(panel) == SelfSDK.LoggingIn, 60), "the platform sign-in did not reach the server");
        FramesUntil(() => Status(panel) != SelfSDK.LoggingIn);

        Assert.Equal("taptap", Server.RequestsTo("/api/appLogin").Single().Field("platform"));
        Assert.Equal("你已经使用[阿青]登录", Status(panel));
    }

    // ---------------------------------------------------------------- account management

    [Fact]
    public void A_signed_in_player_opens_the_account_management_with_its_own_button_which_goes_on_signing_out()
    {
        var panel = OpenPanel();
        Assert.False(panel.ManageButton!.Owner.ActiveSelf);
        panel.Close();
        Run.Frame();

        SignIn();
        panel = OpenPanel();
        var button = panel.ManageButton!;
        Assert.True(button.Owner.ActiveInHierarchy);
        // Being outside the LoginButtons group, the button's visibility does not depend on whether
        // that group is shown.
        Assert.False(button.Transform.IsChildOf(panel.LoginButtons!));
        // Clicks at the button's place on the screen instead of invoking its handler, so the click
        // must find the button there.
        Run.Click(((RectTransform)button.Transform).WorldRect.Center);
        Assert.True(panel.AccountManageGameObject!.ActiveSelf);

        panel.LogoutButton!.OnClick.Invoke();
        Assert.False(button.Owner.ActiveSelf);
    }

    [Fact]
    public void Signing_out_keeps_the_platform_ids_and_name_and_writes_the_record()
    {
        SignIn();
        var panel = OpenPanel();
        panel.OnLoginTextClick();
        Assert.True(panel.AccountManageGameObject!.ActiveSelf);

        panel.LogoutButton!.OnClick.Invoke();

        Assert.False(panel.AccountManageGameObject.ActiveSelf);
        // Signing out clears what identifies the session (uid, openid, sid) and the gem balance.
        // The platform ids, name and icon checked next must stay.
        Assert.Equal((0, "", "", 0), (G.uid, G.openid, G.sid, G.GEM));
        Assert.Equal(("QQ", "qq-1", "union-1", "小明", "https://quenvale.example/icon.png"),
            (G.platform, G.platform_openid, G.platform_unionid, G.loginName, G.loginIcon));
        Assert.Equal(0, Stored("uid", -1));
        Assert.Equal(UISDKLogin.NotSignedInText, Status(panel));
        // Signing out is local in this respect: the account on the server must not be deleted by
        // it.
        Assert.Empty(Server.RequestsTo("/api/accountDelete"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 2)]
    public void Deleting_asks_once_or_twice_by_the_balance_then_deletes_on_the_server(int gems, int confirms)
    {
        SignIn();
        // The number of questions follows this balance: 0 gems asks once, 5 gems asks a second
        // time and names the 5 gems that would be lost.
        G.GEM = gems;
        var panel = OpenPanel();
        var asked = new List<string>();

        panel.OnDeleteAccountClick();
        for (int i = 0; i < confirms; i++)
        {
            // A frame before each box lets the next question open after the previous one was
            // answered.
            Run.Frame();
            var box = OpenAlert;
            asked.Add(box.contentText!.Content);
            box.OnClickOk();
        }
        FramesUntil(() => Tips.Contains(UISDKLogin.DeletedText));

        Assert.Equal(UISDKLogin.DeleteConfirmText, asked[0]);
        if (confirms == 2) Assert.Equal("账号中还有5魔晶未使用，确认要注销账号吗？", asked[1]);
        Assert.Single(Server.RequestsTo("/api/accountDelete"));
        Assert.Equal(0, G.uid);
        Assert.Equal(UISDKLogin.NotSignedInText, Status(panel));
    }

    [Fact]
    public void Without_a_server_the_sign_in_says_the_game_plays_offline_and_opens_no_kit()
    {
        Sdk.ServerAddress = "";
        var panel = OpenPanel();

        panel.OnQQLoginClick();
        Run.Frames(3);

        Assert.Equal(SelfSDK.OfflineText, Status(panel));
        Assert.Null(Host.FindComponent<KitNicknameDialog>());
        Assert.Empty(Server.Requests);
    }
}
