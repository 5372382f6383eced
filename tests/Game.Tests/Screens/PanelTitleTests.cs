/*
 * Instantiates each listed panel template under the UI manager of a started game and checks that
 * its texts named Title are bold and gold. The constructor runs the online setup on the host
 * before the test body, because the list includes templates from Tower.Online.
 */
using System.Numerics;
using Tower.Framework;
using Tower.Game.Tests.World;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Screens;

/// <summary>Every panel's title is drawn in the one heading style.</summary>
public sealed class PanelTitleTests : WorldTest
{
    public PanelTitleTests() => Tower.Online.OnlineSetup.Register(Host);

    public static TheoryData<string> Panels => new()
    {
        UIMenu.TemplatePath, UISave.TemplatePath, UISetting.TemplatePath, UIAchievement.TemplatePath, UIHelp.TemplatePath,
        UIQuickShop.TemplatePath, UIGift.TemplatePath, UIFly.TemplatePath, UIHandbook.TemplatePath, UINotepad.TemplatePath,
        UIStore.TemplatePath, Tower.Online.UISDKLogin.TemplatePath, Tower.Online.UIIdCardVerify.TemplatePath, UIInputBox.TemplatePath,
        UIRecGames.TemplatePath,
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_panels_titles_are_bold_and_gold(string template)
    {
        StartGame();
        var panel = Host.Instantiate(template, Vector3.Zero, UIManager.Instance!.Transform);
        Assert.NotNull(panel);
        // Inactive children are searched too, so a title on a hidden part of the panel is held to
        // the same style.
        var titles = panel!.GetComponentsInChildren<Text>(includeInactive: true).Where(t => t.Owner.Name == "Title").ToList();
        // Assert.All passes on an empty list, so without this check a template whose title was
        // renamed would go unnoticed.
        Assert.NotEmpty(titles);
        Assert.All(titles, t => Assert.True(t.Color == UiBuilder.Gold && t.Bold, $"{t.Owner.Name} under {template} is not a heading"));
    }
}
