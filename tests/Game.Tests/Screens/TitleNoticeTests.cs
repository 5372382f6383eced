/*
 * Hands configuration replies straight to Menu.ConfigInitCallback, with no server involved, and
 * checks the notice box and the recommended game's icon that the title makes of them. Arrive
 * parses the text, passes it on and lets enough time go by for a box to be clickable. The menu
 * takes one reply per title start; the constructor opens a fresh title for every test case, so the
 * cases do not use up each other's reply. The last test calls the menu's handlers for the minors
 * check in the same direct way.
 */
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Net;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Screens;

/// <summary>What the configuration's reply shows on the title: the server's notice, the verified line and the recommended game.</summary>
public sealed class TitleNoticeTests : TitleTest
{
    public TitleNoticeTests() => OpenTitle();

    private void Arrive(string configs)
    {
        var data = JsonData.Parse(configs);
        // A mistyped row fails here instead of passing for a reply that shows nothing.
        Assert.True(data.IsValid, data.Error);
        Menu.ConfigInitCallback(data);
        // A box takes a quarter of a second to open.
        Run.Seconds(0.3f);
    }

    /// <summary>
    /// An updateTips key wins even when its text is empty, so the third row shows no notice
    /// although tips has one. An update box survives OK, so two presses open its address twice; a
    /// tips box closes at the first press. An address that is not a web address opens nothing, but
    /// the notice still appears.
    /// </summary>
    public static TheoryData<string, string?, string?, int, bool> Notices => new()
    {
        // configs, the notice shown (null: none), what OK opens (null: nothing), OK presses, whether it stays
        { """{"updateTips":"新版本 1.1","updateUrl":"https://quenvale.example/update","tips":"公告"}""", "新版本 1.1", "https://quenvale.example/update", 2, true },
        { """{"updateTips":"新版本 1.1"}""", "新版本 1.1", null, 2, true },
        { """{"updateTips":"","tips":"公告"}""", null, null, 0, false },
        { """{"tips":"公告","tipsUrl":"https://quenvale.example/tips"}""", "公告", "https://quenvale.example/tips", 1, false },
        { """{"tips":"公告","tipsUrl":"javascript:alert(1)"}""", "公告", null, 1, false },
        { """{"tips":"","tipsUrl":"https://quenvale.example/tips"}""", null, null, 0, false },
        { """{}""", null, null, 0, false },
    };

    [Theory]
    [MemberData(nameof(Notices))]
    public void The_update_notice_wins_over_the_tips_and_opens_only_web_addresses(string configs, string? shown, string? opens, int presses, bool stays)
    {
        Arrive(configs);
        if (shown is null)
        {
            Assert.Empty(Boxes);
            return;
        }
        var box = Assert.Single(Boxes);
        Assert.Equal(shown, box.contentText!.Content);
        for (int i = 0; i < presses; i++)
        {
            Click(box.okButton!);
            Run.Frame();
        }
        Assert.Equal(opens is null ? Array.Empty<string>() : Enumerable.Repeat(opens, presses).ToArray(), Web.Opened);
        // A closing box can still be alive for a while, so staying means alive and not closing.
        Assert.Equal(stays, box.IsAlive() && !box.IsClosing);
    }

    [Fact]
    public void Server_text_in_a_notice_is_shown_as_plain_text()
    {
        Arrive("""{"tips":"<color=red>活动</color><size=200>大字</size>"}""");
        var text = Assert.Single(Boxes).contentText!;
        // The content alone would prove nothing, since it holds the tags either way; with rich
        // text on they would be obeyed instead of shown.
        Assert.False(text.RichText);
        Assert.Equal("<color=red>活动</color><size=200>大字</size>", text.Content);
        // The menu behind gives up the keyboard while the notice is up.
        Assert.Null(Selected);
    }

    [Fact]
    public void The_reply_is_taken_once_per_title_start()
    {
        Arrive("""{"tips":"公告","rec":[{"name":"甲","icon":"","url":"https://quenvale.example/a"}]}""");
        Arrive("""{"tips":"公告","rec":[{"name":"甲","icon":"","url":"https://quenvale.example/a"}]}""");
        Assert.Single(Boxes);
        Assert.Single(UiRoot.Children, c => c.Owner.Name == UIStartMenu.IconObject);
        // This line is logged while a reply is handled, so finding it once shows that the second
        // reply was dropped as a whole.
        Assert.Single(Host.Log.Recent, l => l.Text == "[StartMenu] AntiAddiction");
    }

    /// <summary>
    /// An empty list and an object in place of the list both give no icon. In the third row the
    /// first of two entries is used, and its ftp picture must not keep the icon from appearing.
    /// </summary>
    [Theory]
    [InlineData("""{"rec":[]}""", false)]
    [InlineData("""{"rec":{"name":"甲"}}""", false)]
    [InlineData("""{"rec":[{"name":"勇者之塔 <b>2</b>","icon":"ftp://quenvale.example/a.png","url":"https://quenvale.example/a"},{"name":"乙"}]}""", true)]
    public void The_first_recommended_game_becomes_an_icon_that_opens_its_page(string configs, bool icon)
    {
        Arrive(configs);
        var o = UiRoot.Find(UIStartMenu.IconObject);
        Assert.Equal(icon, o is not null);
        if (o is null) return;
        var title = o.Find("GameBtn/title")!.Owner.GetComponent<Text>()!;
        Assert.Equal("勇者之塔 <b>2</b>", title.Content);
        Assert.False(title.RichText);
        // A picture that cannot be fetched leaves the image hidden; the name and the link still work.
        Assert.False(o.Find("GameBtn/icon")!.Owner.ActiveSelf);
        Click(o.Find("GameBtn")!);
        Assert.Equal(new[] { "https://quenvale.example/a" }, Web.Opened);
    }

    [Fact]
    public void A_name_too_long_for_the_icon_ends_in_an_ellipsis_inside_the_screen()
    {
        Arrive("""{"rec":[{"name":"勇者之塔：星阙的公主与深渊的魔王 豪华纪念版","icon":"","url":"https://quenvale.example/a"}]}""");
        var title = UiRoot.Find(UIStartMenu.IconObject + "/GameBtn/title")!.Owner.GetComponent<Text>()!;

        Assert.StartsWith("勇者之塔", title.Content);
        Assert.EndsWith("…", title.Content);
        var box = title.RectTransform!.WorldRect;
        // An ellipsis does not prove that the text fits, so the width of the shortened name is
        // measured against its label.
        Assert.True(title.PreferredWidth <= box.Width, $"\"{title.Content}\" is wider than its label");
        Assert.True(box.X >= 0, "the label starts off the screen");
    }

    [Fact]
    public void An_icon_that_arrives_while_a_panel_is_open_stays_under_the_panel()
    {
        // Help is used because it leaves the menu up behind it while the reply arrives.
        Click(Menu.HelpButton!);
        var help = UiRoot.Owner.GetComponentsInChildren<UIHelp>().Single();
        Arrive("""{"rec":[{"name":"甲","icon":"","url":"https://quenvale.example/a"}]}""");
        // Siblings with a lower index lie underneath, so the icon must come before the help panel
        // although it was created later.
        Assert.True(UiRoot.Find(UIStartMenu.IconObject)!.SiblingIndex < help.Transform.SiblingIndex);
    }

    /// <summary>
    /// The flag chooses the wording: false says that the device has been verified, true that the
    /// account has.
    /// </summary>
    [Theory]
    [InlineData(false, "当前设备已经通过实名认证")]
    [InlineData(true, "当前账号已经通过实名认证")]
    public void A_passed_minors_check_shows_who_was_verified(bool platformSignedIn, string line)
    {
        var label = Menu.Owner.Find("antiAddition")!;
        Assert.False(label.ActiveSelf);
        Menu.OnAntiAddictionSuccess(platformSignedIn);
        Assert.True(label.ActiveSelf);
        Assert.Equal(line, label.GetComponent<Text>()!.Content);

        // Open and Close work as a pair: the menu stays hidden from the one to the other.
        Menu.OnAntiAddictionOpen();
        Assert.False(Menu.Owner.ActiveSelf);
        Menu.OnAntiAddictionClose();
        Assert.True(Menu.Owner.ActiveSelf);
    }
}
