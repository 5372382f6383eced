/*
 * Checks how the title behaves around the minors' check: the menu hides while the kit works,
 * returns on a pass and stays hidden behind an alert on a refusal. UseKit installs a factory with
 * a chosen answer before the title opens, GateOn sets the configuration switches and starts the
 * check, and running past the kit's delay delivers the answer.
 */
using Tower.Framework;
using Tower.Online;
using Tower.Platform;
using Tower.Platform.Sdk;
using Tower.Platform.Storage;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Screens;

/// <summary>The title's minors' gate through the desktop stand-in of the minors' kit, and the online side it starts.</summary>
public sealed class TitleGateTests : TitleTest
{
    /// <summary>
    /// Filled only when the factory runs, so null means that no kit was ever asked for.
    /// </summary>
    private DesktopAntiAddictionKit? kit;

    public override void Dispose()
    {
        // The factory is static and would otherwise carry this test's kit over into later tests.
        PlatformKits.Reset();
        base.Dispose();
    }

    private void UseKit(int code, bool fails = false) =>
        PlatformKits.AntiAddiction = h => kit = new DesktopAntiAddictionKit(h, code, fails);

    private SceneObject Verified => Menu.Owner.Find("antiAddition")!;

    /// <summary>The configuration switches the gate on for the platform's kit.</summary>
    private void GateOn()
    {
        (GlobalData.Instance.idCardVerify, GlobalData.Instance.idCardVerifyPlatform) = (true, "taptap");
        Menu.AntiAddiction();
    }

    [Fact]
    public void The_title_starts_the_advert_manager_and_the_platform_adapter()
    {
        OpenTitle();
        Assert.True(AdSDKManager.Instance.isInited);
        Assert.True(Host.Log.Contains("[SDKAdapter] Init"));
    }

    [Fact]
    public void A_passing_check_hides_the_menu_while_it_runs_then_shows_it_with_the_device_verified()
    {
        UseKit(500);
        OpenTitle();

        GateOn();
        Assert.False(Menu.Owner.ActiveSelf);
        Run.Seconds(DesktopAntiAddictionKit.AnswerDelay + 0.1f);

        Assert.True(Menu.Owner.ActiveSelf);
        Assert.True(Verified.ActiveSelf);
        Assert.Equal("当前设备已经通过实名认证", Verified.GetComponent<Text>()!.Content);
        // The kit is given a hash of the device id followed by the application id as its user, and
        // it is asked exactly once.
        Assert.Equal(Utils.MD5Encrypt(Host.Device.DeviceId + Host.Device.ApplicationId), Assert.Single(kit!.Checks).User);
        Assert.Empty(Boxes);
    }

    [Theory]
    [InlineData(1030, false)]
    [InlineData(500, true)]
    public void A_refusal_or_a_failed_kit_keeps_the_menu_hidden_at_an_alert_that_checks_again(int code, bool kitFails)
    {
        UseKit(code, kitFails);
        OpenTitle();

        GateOn();
        Run.Seconds(DesktopAntiAddictionKit.AnswerDelay + 0.1f);

        Assert.False(Menu.Owner.ActiveSelf);
        var alert = Assert.Single(Boxes);
        alert.OnClickOk();
        Run.Seconds(0.5f);
        // Pressing OK starts a second check, so the count goes from 1 to 2.
        Assert.Equal(2, kit!.Checks.Count);
        Assert.False(Verified.ActiveSelf);
    }

    [Fact]
    public void A_device_that_passed_before_shows_the_line_at_once_and_never_hides_the_menu()
    {
        UseKit(500);
        OpenTitle();
        // Writes the mark of an earlier pass into the same store the title uses. It must be there
        // before GateOn, which then skips the kit altogether.
        new Preferences(SaveStore.ForHost(Host)).SetInt(SelfSDK.AntiAddictionPreference, 1);

        GateOn();

        Assert.True(Menu.Owner.ActiveSelf);
        Assert.True(Verified.ActiveSelf);
        Assert.Null(kit);
    }
}
