/*
 * Covers the two ways a player's age is checked: the platform's kit, played by a desktop kit that
 * answers with a chosen code, and the game's own identity screen. InitAntiAddiction decides
 * whether a platform check is needed, and ShowAntiAddiction starts the check; the answer comes
 * back after the kit's delay. The callbacks append to one shared list, so their order is checked
 * along with their number. UseKit has to run before Init, as it replaces the factory the kit is
 * made by.
 */
using Tower.Online;
using Tower.Platform;
using Tower.Platform.Sdk;
using Tower.Platform.Storage;

namespace Tower.Game.Tests.Online;

/// <summary>The minors' gate: the platform's kit answering each code through the desktop stand-in, and the own identity screen.</summary>
public sealed class MinorsGateTests : AccountTest
{
    private const string RecordPath = "/api/idCardVerifyRecord";
    private const string Adult = "110101199001011234";
    private readonly List<string> calls = new();
    /// <summary>
    /// Filled in when the factory runs, so null afterwards proves that no kit was started.
    /// </summary>
    private DesktopAntiAddictionKit? kit;

    public MinorsGateTests()
    {
        // The switch on and this verifier together call for the platform's check; the tests
        // further down change one or the other to turn it off.
        OnlineSetup.Register(Host);
        (G.idCardVerify, G.idCardVerifyPlatform) = (true, "taptap");
    }

    private void UseKit(int code, bool fails = false) =>
        PlatformKits.AntiAddiction = h => kit = new DesktopAntiAddictionKit(h, code, fails);

    private bool Init() => Sdk.InitAntiAddiction(() => calls.Add("open"), () => calls.Add("close"), () => calls.Add("success"));

    /// <summary>
    /// Opens the preferences anew from the host's store at each read. It gives 0 when no pass has
    /// been remembered and 1 after one.
    /// </summary>
    private int Passed => new Preferences(SaveStore.ForHost(Host)).GetInt(SelfSDK.AntiAddictionPreference);

    /// <summary>Starts the gate as the title does and lets the kit answer.</summary>
    private void RunGate(string user = "device-hash")
    {
        Assert.True(Init());
        Sdk.ShowAntiAddiction(user);
        // Runs a tenth of a second beyond the kit's delay, so its answer has arrived by the time
        // this returns.
        Run.Seconds(DesktopAntiAddictionKit.AnswerDelay + 0.1f);
    }

    /// <summary>
    /// Needs HoldReplies on the record path first, since it counts held requests. An expected
    /// record gets the full patience; an absence can only be shown by waiting, so that is cut to
    /// one second.
    /// </summary>
    private bool RecordSent(bool expected) =>
        Server.WaitForHeld(RecordPath, 1, expected ? Patience : TimeSpan.FromSeconds(1));

    /// <summary>
    /// The columns are the kit's code, whether the kit fails, whether a record goes to the server,
    /// the remembered pass, the callbacks and the alert. Code 1095 lets the player on but is not
    /// remembered, so the check is due again next time; 1030 is recorded and still holds the
    /// player.
    /// </summary>
    public static TheoryData<int, bool, bool, int, string[], string?> Codes => new()
    {
        { 500, false, true, 1, ["open", "close", "success"], null },
        { 1095, false, true, 0, ["open", "close", "success"], null },
        { 1030, false, true, 0, ["open"], SDKAdapterAntiAddtion.MinorMessage },
        { 9002, false, false, 0, ["open"], SelfSDK.DefaultRefusalText },
        // An answer the game does not know refuses rather than lets a minor through.
        { 4242, false, false, 0, ["open"], SelfSDK.DefaultRefusalText },
        { 500, true, false, 0, ["open"], SelfSDK.KitFailedText },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void Each_kit_answer_lets_the_player_on_or_holds_them_at_an_alert(int code, bool kitFails, bool recorded, int remembered,
        string[] expectedCalls, string? alert)
    {
        Server.HoldReplies(RecordPath);
        UseKit(code, kitFails);

        RunGate();

        Assert.Equal(expectedCalls, calls);
        Assert.Equal(remembered, Passed);
        Assert.Equal(alert is null ? [] : [alert], Alerts);
        Assert.Equal(recorded, RecordSent(recorded));
        if (recorded)
        {
            var sent = Server.RequestsTo(RecordPath).Single();
            // No platform sign-in has happened, so the open id is sent empty although the kit was
            // given a user.
            Assert.Equal(("taptap", "", kit!.CurrentUserAgeLimit().ToString()), (sent.Field("antiAdditionPlatform"), sent.Field("antiAdditionOpenId"), sent.Field("ageRange")));
        }
        // The false is the sign-in flag handed to the kit; it turns true in the test with a
        // platform sign-in.
        Assert.Equal([(false, "device-hash")], kit!.Checks);
    }

    [Fact]
    public void A_refused_player_stays_at_the_alert_whose_OK_checks_again_with_the_same_user()
    {
        UseKit(1030);
        RunGate();

        OpenAlert.OnClickOk();
        // Longer than the first wait, to leave room for the alert to close before the second check
        // gives its answer.
        Run.Seconds(DesktopAntiAddictionKit.AnswerDelay + 0.5f);

        Assert.Equal([(false, "device-hash"), (false, "device-hash")], kit!.Checks);
        // The kit refused again: one alert open, the first gone.
        Assert.Equal([SDKAdapterAntiAddtion.MinorMessage], Alerts);
        // The close callback belongs to a pass, so it must not run while the player is held.
        Assert.DoesNotContain("close", calls);
    }

    [Fact]
    public void The_user_is_named_to_the_server_only_after_a_platform_sign_in()
    {
        Server.HoldReplies(RecordPath);
        UseKit(500);
        // This flag alone changes the outcome: the same user that was held back from the server
        // before is now sent as the open id.
        SDKAdapter.Instance.hasLogin = true;

        RunGate("device-hash");

        Assert.True(RecordSent(true));
        Assert.Equal("device-hash", Server.RequestsTo(RecordPath).Single().Field("antiAdditionOpenId"));
        Assert.Equal([(true, "device-hash")], kit!.Checks);
    }

    /// <summary>
    /// Each row takes away one condition for the check. A pass remembered earlier also answers
    /// false, but it reports success at once, where the other two call nothing.
    /// </summary>
    public static TheoryData<string, bool, string, bool> Switches => new()
    {
        { "gate off", false, "taptap", false },
        { "another verifier", true, "own", false },
        { "passed before", true, "taptap", true },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Without_a_platform_check_to_run_the_gate_answers_false_and_starts_no_kit(string why, bool on, string verifier, bool passedBefore)
    {
        UseKit(500);
        (G.idCardVerify, G.idCardVerifyPlatform) = (on, verifier);
        if (passedBefore) new Preferences(SaveStore.ForHost(Host)).SetInt(SelfSDK.AntiAddictionPreference, 1);

        Assert.False(Init());
        // Time for a kit or request started by mistake to show up before its absence is checked.
        Run.Seconds(0.5f);

        Assert.Equal(passedBefore ? ["success"] : [], calls);
        Assert.Null(kit);
        Assert.Empty(Server.Requests);
        _ = why;
    }

    // ---------------------------------------------------------------- the own identity screen

    private UIIdCardVerify? Screen => Host.FindComponent<UIIdCardVerify>();

    [Fact]
    public void With_another_verifier_and_nothing_stored_the_own_screen_opens_and_a_pass_lets_the_player_on()
    {
        G.idCardVerifyPlatform = "own";
        // Init is not called here, so the callbacks it would have stored are set directly.
        Sdk.antiAddictionCloseCallback = () => calls.Add("close");
        Sdk.antiAddictionSuccessCallback = () => calls.Add("success");
        Sdk.ShowAntiAddiction("");
        Run.Frame();
        var screen = Screen!;
        Assert.False(screen.HoldsLock); // the title has no game manager

        // The surrounding spaces must be gone from the name the server receives.
        screen.nameInput!.Text = " 张三丰 ";
        screen.idCardInput!.Text = Adult;
        screen.OnClickCommit();
        NextResult();
        Run.Seconds(0.5f);

        Assert.Equal("1", Server.RequestsTo("/api/idCardVerify").Single().Field("isNew"));
        Assert.Equal("张三丰", Server.RequestsTo("/api/idCardVerify").Single().Field("idCardName"));
        Assert.Contains(UIIdCardVerify.VerifiedText, Tips);
        Assert.Equal(["close", "success"], calls);
        Assert.Null(Screen);
        Assert.True(G.idCardVerified);
    }

    /// <summary>
    /// A stored identity is sent with isNew 0 and without showing the screen. When the server bars
    /// play, OK on the alert opens the screen for another identity, and the game does not quit.
    /// </summary>
    [Fact]
    public void With_a_stored_identity_it_is_checked_again_silently_and_a_forbidden_answer_opens_the_screen()
    {
        G.idCardVerifyPlatform = "own";
        (G.idCardName, G.idCard) = ("李小龙", "110101201501011234");

        Sdk.ShowAntiAddiction("");
        NextResult();
        Run.Frame();

        Assert.Equal("0", Server.RequestsTo("/api/idCardVerify").Single().Field("isNew"));
        Assert.Null(Screen);
        OpenAlert.OnClickOk();
        Run.Frame();
        Assert.NotNull(Screen);
        Assert.False(Host.QuitRequested);
    }

    /// <summary>
    /// The limits are tested at their edges: one character is too short for a name, ten digits are
    /// refused and eleven pass. The name of two spaces would be long enough if it were not trimmed
    /// before it is measured.
    /// </summary>
    [Theory]
    [InlineData("张", Adult, false)]
    [InlineData("张三", "1234567890", false)]
    [InlineData("  ", Adult, false)]
    [InlineData("张三", "12345678901", true)]
    public void The_screen_sends_only_a_name_of_two_and_a_number_of_more_than_ten_characters(string name, string number, bool sent)
    {
        Sdk.ShowIdCardVerifyUI();
        Run.Frame();
        Screen!.nameInput!.Text = name;
        Screen.idCardInput!.Text = number;

        Screen.OnClickCommit();
        // Waits for a reply only when a request is expected; with rejected input there is none to
        // wait for.
        if (sent) NextResult();
        Run.Frame();

        Assert.Equal(sent ? 1 : 0, Server.RequestsTo("/api/idCardVerify").Count);
        Assert.Equal(!sent, Tips.Contains(UIIdCardVerify.BadInputText));
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(3f, 2)]
    public void Commits_closer_than_two_seconds_send_once(float apart, int requests)
    {
        // Holding the replies keeps the first check unanswered, so its result cannot close the
        // screen before the second click.
        Server.HoldReplies("/api/idCardVerify");
        Sdk.ShowIdCardVerifyUI();
        Run.Frame();
        Screen!.nameInput!.Text = "张三";
        Screen.idCardInput!.Text = Adult;

        Screen.OnClickCommit();
        Run.Seconds(apart);
        Screen.OnClickCommit();

        Assert.True(Server.WaitForHeld("/api/idCardVerify", requests, Patience));
        // The wait above proves that enough requests came; this one proves that no further one
        // follows. One second apart gives a single request, three seconds apart gives two.
        Assert.False(Server.WaitForHeld("/api/idCardVerify", requests + 1, TimeSpan.FromSeconds(1)));
    }
}
