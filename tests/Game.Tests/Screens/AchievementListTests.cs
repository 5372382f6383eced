/*
 * Drives the achievement panel through tab switches, closing and scene changes, and compares its
 * rows and counter with the configuration held by AchievementManager. A test starts the game,
 * unlocks ids with Earn where it needs them, and then calls OpenList, so the rows and counter are
 * built from those unlocks. Rows are read from panel.items by child name, and expected names are
 * looked up by id through NameOf.
 */
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Screens;

/// <summary>The achievement list: rows per tab in the table's order, earned and greyed rows, the counter, and its lock.</summary>
public sealed class AchievementListTests : MenuPanelTest
{
    /// <summary>
    /// The UTC kind matters: the panel shows local time, and the expected text is derived from this
    /// value with ToLocalTime, so the test holds in any time zone.
    /// </summary>
    private static readonly DateTime Earned = new(2024, 5, 1, 12, 34, 56, DateTimeKind.Utc);

    private static AchievementManager Tracker => AchievementManager.Instance;

    private UIAchievement OpenList()
    {
        var panel = UIAchievement.Open();
        Assert.NotNull(panel);
        Settle();
        return panel!;
    }

    private void Earn(params int[] ids)
    {
        // The manual clock is set before Add so that the recorded unlock time is the fixed Earned
        // value. An id that Add turns down fails the test here.
        Host.Clock = new ManualClock(Earned);
        GameManager.DIFFICULT = "classic";
        foreach (var id in ids) Assert.True(Tracker.Add(id));
    }

    private static Text Part(SceneObject row, string name) => row.Find(name)!.GetComponent<Text>()!;

    private static string[] Names(UIAchievement panel) => panel.items.Select(r => Part(r, "name").Content).ToArray();

    private void AssertSprite(string path, SceneObject o)
    {
        var expected = Host.Resources.LoadSprite(path);
        // The null check comes first because a sprite missing on both sides would satisfy
        // Assert.Same.
        Assert.NotNull(expected);
        Assert.Same(expected, o.GetComponent<Image>()!.Sprite);
    }

    private static string NameOf(int id) => Tracker.achievementConfig[id].name;

    /// <summary>
    /// Columns are tab, row count, first ids and last ids. The counts 38 + 9 + 9 + 9 give the 65 of
    /// the counter. Id 53 stands between 36 and 37, which tells the table's sort order from plain
    /// id order.
    /// </summary>
    public static IEnumerable<object[]> Tabs => new[]
    {
        new object[] { 1, 38, new[] { 1, 2, 3 }, new[] { 34, 35, 36, 53, 37, 38, 39, 54, 40, 41, 42, 55, 56 } },
        new object[] { 2, 9, new[] { 26, 27, 31, 32, 33, 44, 45, 48, 57 }, Array.Empty<int>() },
        new object[] { 3, 9, new[] { 43, 46, 47, 49, 60, 50, 51, 58, 66 }, Array.Empty<int>() },
        new object[] { 4, 9, new[] { 59, 62, 63, 65, 67, 68, 69, 61, 64 }, Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Tabs))]
    public void A_tab_lists_its_type_in_sort_order_and_the_counter_counts_every_tab(int tab, int rows, int[] first, int[] last)
    {
        StartGame();
        // One id from each tab, so the counter must read 4 whichever tab is shown.
        Earn(1, 26, 43, 59);
        var panel = OpenList();
        panel.SelectTab(tab);

        var names = Names(panel);
        Assert.Equal(rows, names.Length);
        Assert.Equal(first.Select(NameOf), names.Take(first.Length));
        Assert.Equal(last.Select(NameOf), names.TakeLast(last.Length));
        Assert.Equal("4/65", panel.starText!.Content);
        var taps = new[] { panel.tap1!, panel.tap2!, panel.tap3!, panel.tap4! };
        for (int i = 0; i < 4; i++)
            AssertSprite(i == tab - 1 ? UIAchievement.TabSprite : UIAchievement.TabGreySprite, taps[i].Owner);
    }

    [Fact]
    public void Earned_rows_show_their_local_unlock_time_and_the_others_are_greyed_without_one()
    {
        StartGame();
        Earn(2);
        var panel = OpenList();
        // Tab 1 starts with ids 1, 2, 3, so index 1 is the earned id 2 and index 2 the unearned id
        // 3.
        var earned = panel.items[1];
        var other = panel.items[2];

        Assert.Equal("整装上阵", Part(earned, "name").Content);
        Assert.Equal("获得皮革盾", Part(earned, "desc").Content);
        Assert.Equal(Earned.ToLocalTime().ToString("yyyy-MM-dd HH:mm") + " 解锁", Part(earned, "time").Content);
        Assert.True(earned.Find("time")!.ActiveSelf);
        Assert.NotEqual(UIAchievement.Grey, Part(earned, "name").Color);
        AssertSprite(UIAchievement.EarnedIcon, earned.Find("icon")!);

        Assert.Equal("新手上路", Part(other, "name").Content);
        Assert.Equal(UIAchievement.Grey, Part(other, "name").Color);
        Assert.Equal(UIAchievement.Grey, Part(other, "desc").Color);
        Assert.False(other.Find("time")!.ActiveSelf);
        AssertSprite(UIAchievement.GreyIcon, other.Find("icon")!);
    }

    [Fact]
    public void Switching_tabs_back_and_forth_leaves_no_row_of_another_tab_behind()
    {
        StartGame();
        var panel = OpenList();
        Click(panel.tap4!);
        Click(panel.tap2!);
        Click(panel.tap1!);
        Click(panel.tap3!);
        Run.Frame();

        // Reads the live children of the content object rather than panel.items, as rows left over
        // from another tab would only be seen there.
        var shown = panel.content!.Transform.Children.Where(c => c.Owner.ActiveSelf).Select(c => Part(c.Owner, "name").Content).ToList();
        Assert.Equal(Names(panel), shown);
        Assert.Equal(9, shown.Count);
        Assert.Equal(NameOf(43), shown[0]);
        Assert.Equal("0/65", panel.starText!.Content);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_tab_outside_one_to_four_shows_no_rows_and_leaves_the_tabs_as_they_are(int index)
    {
        StartGame();
        Earn(1);
        var panel = OpenList();
        panel.SelectTab(index);

        Assert.Empty(panel.items);
        Assert.Equal("1/65", panel.starText!.Content);
        AssertSprite(UIAchievement.TabSprite, panel.tap1!.Owner);
    }

    [Fact]
    public void In_the_game_scene_the_list_holds_one_lock_and_hides_the_pad_until_it_has_shrunk_away()
    {
        StartGame();
        var panel = OpenList();
        Assert.Equal(1, Locks);
        Assert.False(PadShown);

        Click(ButtonAt(panel, "Bg/CloseButton"));
        // A second close while the panel shrinks must still leave the lock count at 0. After 0.2 s
        // the panel has scale 0 but still exists; by 0.35 s it is gone and the pad is back.
        panel.Close(true);
        Run.Seconds(0.2f);
        Assert.True(panel.IsAlive());
        Assert.Equal(0f, panel.bg!.LocalScale.X, 3);
        Run.Seconds(0.15f);
        Assert.False(panel.IsAlive());
        Assert.Equal(0, Locks);
        Assert.True(PadShown);
    }

    [Fact]
    public void On_the_title_screen_the_list_takes_no_lock_and_shows_what_this_device_earned()
    {
        StartGame();
        Earn(5);
        StartTitle();
        var panel = OpenList();

        Assert.Equal("1/65", panel.starText!.Content);
        Assert.True(panel.items[4].Find("time")!.ActiveSelf);
        panel.Close(false);
        Run.Seconds(0.4f);
        Assert.False(panel.IsAlive());
        Assert.False(ErrorsLogged);
    }
}
