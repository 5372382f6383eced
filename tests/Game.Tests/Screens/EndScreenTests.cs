/*
 * Exercises the ways a run can finish and what the end screens do afterwards. Die brings about a
 * defeat by one of three routes, other tests call Game.GameOver with a given reason, and
 * PressButton opens a screen from its template and clicks the button that leads to the title
 * scene. End screens are looked for among the direct children of the UIManager object. Frames are
 * run between an action and its check, as screens and scene changes may need them to appear.
 */
using System.Numerics;
using Tower.Framework;
using Tower.Game.Tests.Rules;
using Tower.Game.Tests.World;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Screens;

/// <summary>
/// How a run ends: the defeat screen after every way of dying, the bad ending for its reason, the
/// victory screen's texts, and the one button that leaves the finished run.
/// </summary>
public sealed class EndScreenTests : FightFlowTest
{
    private int badEndings;

    public void CountBadEnding() => badEndings++;

    private Transform UiRoot => UIManager.Instance!.Transform;

    private List<T> Screens<T>() where T : Component =>
        UiRoot.Children.Select(c => c.Owner.GetComponent<T>()).OfType<T>().ToList();

    private bool PadShown => UiRoot.Find("Controller")!.Owner.ActiveSelf;

    public static IEnumerable<object[]> Deaths => new[] { new object[] { "forced fight" }, new object[] { "lost fight" }, new object[] { "lava" } };

    private void Die(string how)
    {
        switch (how)
        {
            case "forced fight":
                // With 1 attack and 1 defence the hero cannot win, so Go returns false; the defeat
                // follows after ForcedLossFrames, hence the wait of one frame more.
                SetHero(100, 1, 1);
                Fight.SetEnemyData(Slime);
                Assert.False(Fight.Go(true));
                Run.Frames(BattleManager.ForcedLossFrames + 1);
                break;
            case "lost fight":
                Numbers.Defeat(Slime);
                Run.Frame();
                break;
            case "lava":
                GoTo(WorldContent.RoomFloor, 8, 1);
                Run.Frames(10);
                // Takes off all but 30 hit points, so that the step from (8, 1) onto the lava
                // beside it is deadly. Walking takes time, so the wait allows up to 300 frames for
                // the screen.
                Numbers.SubHp(Numbers.HP - 30, 1);
                TapCell(8, 2);
                Assert.True(Run.FramesUntil(() => Screens<UIGameOver>().Count > 0, 300));
                Run.Frame();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Deaths))]
    public void Dying_shows_the_game_over_screen_and_the_hero_moves_no_more(string how)
    {
        Assert.Empty(Screens<UIGameOver>());
        Die(how);

        var screen = Assert.Single(Screens<UIGameOver>());
        Assert.Equal(Vector3.Zero, screen.Transform.LocalPosition);
        Assert.False(PadShown);
        Assert.False(Game.playerCanMove);

        var cell = HeroCell;
        // Picks a neighbouring cell: from row 9 the one at 8, otherwise the next row up, so 2
        // gives 3. A tap and a held key are both tried, since either could move him.
        TapCell(cell.x, cell.y == 9 ? cell.y - 1 : cell.y + 1);
        Run.Frames(30);
        Hold(30, Key.Left);
        Run.Frames(10);
        Assert.Equal(cell, HeroCell);
        Assert.False(Game.playerCanMove);
    }

    /// <summary>
    /// The reason is matched exactly and with case: "FalsePrincess" brings the bad ending, while
    /// the empty, lower-case and other reasons here lead to the ordinary game over screen.
    /// </summary>
    [Theory]
    [InlineData("FalsePrincess", true)]
    [InlineData("", false)]
    [InlineData("falseprincess", false)]
    [InlineData("TruePrincess", false)]
    public void Only_the_false_princess_ends_badly_and_tells_the_achievements(string reason, bool bad)
    {
        EventManager.Instance.AddEventListener(EventNames.GameEndNotGood, CountBadEnding);

        Game.GameOver(reason);
        Run.Frame();

        Assert.Equal(bad ? 1 : 0, badEndings);
        Assert.Equal(bad ? 1 : 0, Screens<UIGameEndNotGood>().Count);
        Assert.Equal(bad ? 0 : 1, Screens<UIGameOver>().Count);
        Assert.False(PadShown);
        Assert.False(Game.playerCanMove);
    }

    [Fact]
    public void The_victory_screen_takes_its_texts_hides_the_pad_and_plays_the_ending_music()
    {
        var screen = UIGameEnd.Open(Host)!;
        Assert.NotNull(screen);
        Assert.Same(UiRoot, screen.Transform.Parent);
        screen.SetAttr("<size=70><color=red>勇者2级</color></size>\n等级：2\n");
        Assert.True(screen.SetVersion("Version: 1.0.0 (经典模式)"));
        Run.Frame();

        Assert.Equal("<size=70><color=red>勇者2级</color></size>\n等级：2\n", screen.TextAt(UIGameEnd.AttrPath)!.Content);
        Assert.True(screen.TextAt(UIGameEnd.AttrPath)!.RichText);
        Assert.Equal("Version: 1.0.0 (经典模式)", screen.TextAt(UIGameEnd.VersionPath)!.Content);
        Assert.False(PadShown);
        var music = Host.Audio.Find(SoundManager.Instance!.endBgMusic!);
        Assert.True(music is { IsPlaying: true });
    }

    [Fact]
    public void A_victory_screen_without_a_version_text_says_so()
    {
        var screen = UIGameEnd.Open(Host)!;
        // DestroyImmediate removes the text before the next line runs; SetVersion then has nothing
        // to write to and must report that with false instead of throwing.
        Host.DestroyImmediate(screen.Transform.Find(UIGameEnd.VersionPath)!.Owner);
        Assert.False(screen.SetVersion("Version: 1.0.0 (经典模式)"));
    }

    private void PressButton(string templatePath)
    {
        var o = EndScreens.Open(Host, templatePath)!;
        Run.Frame();
        var button = o.Transform.Find("Bg/Button")!.Owner.GetComponent<Button>()!;
        // Clicks the centre of the button's rectangle instead of calling its handler, so the
        // button must also be reachable by the pointer.
        Run.Click(((RectTransform)button.Transform).WorldRect.Center);
        Run.Frames(2);
    }

    [Theory]
    [InlineData(UIGameOver.TemplatePath)]
    [InlineData(UIGameEndNotGood.TemplatePath)]
    [InlineData(UIGameEnd.TemplatePath)]
    public void The_button_goes_to_the_title_scene(string templatePath)
    {
        bool built = false;
        // This builder only sets a flag, which proves the scene change without building the title
        // screen.
        Host.RegisterScene(EndScreens.TitleScene, _ => built = true);
        PressButton(templatePath);
        Assert.True(built);
        Assert.Equal(EndScreens.TitleScene, Host.ActiveScene);
    }

    [Theory]
    [InlineData(UIGameOver.TemplatePath)]
    [InlineData(UIGameEndNotGood.TemplatePath)]
    [InlineData(UIGameEnd.TemplatePath)]
    public void Leaving_saves_nothing_so_the_title_offers_the_run_as_of_its_last_floor_change(string templatePath)
    {
        // The autosave of the floor change holds the hero on the stairs.
        GoTo(WorldContent.RoomFloor, 9, 8);
        TapCell(9, 9);
        Assert.True(Run.FramesUntil(() => Map.curFloorNum == 97, 120));
        Run.Frame();
        // Snapshot of the autosave taken before the game over. Comparing the bytes after leaving
        // reveals a write by either the defeat or the button.
        var live = File.ReadAllBytes(Path.Combine(DataDirectory, SaveManager.LiveFile.Path));
        Game.GameOver("");

        PressButton(templatePath);
        Run.Frame();

        Assert.Equal(EndScreens.TitleScene, Host.ActiveScene);
        Assert.Equal(live, File.ReadAllBytes(Path.Combine(DataDirectory, SaveManager.LiveFile.Path)));
        var info = SaveManager.Instance!.LoadSaveFileInfo(null)!;
        // The hero had already reached floor 97, yet the save names the room floor, because it was
        // written with him still on the stairs there.
        Assert.Equal(WorldContent.RoomFloor, info.floorNum);
        var menu = UIManager.Instance!.Owner.Find(UIStartMenu.ObjectName)!.GetComponent<UIStartMenu>()!;
        Assert.True(menu.ResumeButton!.Owner.ActiveSelf);
    }
}
