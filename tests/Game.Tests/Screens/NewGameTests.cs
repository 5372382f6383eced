/*
 * Drives the way from the title menu through the difficulty choice and the story pages into the
 * game scene, with real files in the data directory. Every test goes through ToDifficulty, picks a
 * difficulty by a click or by calling its handler, and then turns the story with page buttons or
 * Next. The checks read shared state: GlobalData, EventManager, GameManager.DIFFICULT and the live
 * save file. That file and the event listeners must outlast every page but the last, whose press
 * alone deletes, clears and changes the scene. Frames have to run after that press before the new
 * scene is read.
 */
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests.Screens;

/// <summary>A new game from the title: the difficulty, the story, and the run in progress deleted once at its end.</summary>
public sealed class NewGameTests : TitleTest
{
    /// <summary>
    /// Checks the hand-over from menu to difficulty panel on the way, so a broken title fails here
    /// and not in a later assertion.
    /// </summary>
    private void ToDifficulty()
    {
        OpenTitle();
        Click(Menu.PlayButton!);
        Assert.False(Menu.Owner.ActiveSelf);
        Assert.True(Difficulty.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData("classic", 10, 10, 2, 5, 1)]
    [InlineData("easy", 20, 20, 5, 8, 5)]
    public void A_difficulty_goes_through_the_story_into_a_new_run_with_its_numbers(string difficult, int atk, int def, int speed, int crit, int yellowKeys)
    {
        // Without a run on disk before the title opens, the LiveFileExists checks in the page loop
        // would have nothing to hold on to.
        LeaveRunInProgress();
        ToDifficulty();
        Click(difficult == "easy" ? Difficulty.EasyButton! : Difficulty.ClassicButton!);

        Assert.Equal(difficult, GlobalData.Instance.difficult);
        Assert.True(Host.Log.Contains("[Stat] Event: " + difficult + "Mode"));
        Assert.False(Difficulty.Owner.ActiveSelf);
        var intro = Intro;
        Assert.True(intro.Owner.ActiveSelf);
        Assert.True(intro.Page(1)!.ActiveSelf);
        // Return turns the story's pages from the start.
        Assert.Same(intro.Page(1)!.Find("Button"), Selected);
        // Until the story ends the run in progress and the listeners stay.
        EventManager.Instance.AddEventListener("Probe", () => { });
        // The loop stops one page short: with an endIndex of 3 it presses pages 1 and 2 and leaves
        // page 3 for the press that starts the game.
        for (int page = 1; page < intro.endIndex; page++)
        {
            Click(intro.Page(page)!.Find("Button")!);
            Assert.True(LiveFileExists);
            Assert.Equal(StartScene.Name, Host.ActiveScene);
        }

        Click(intro.Page(intro.endIndex)!.Find("Button")!);
        Run.Frame();

        Assert.Equal(GameScene.Name, Host.ActiveScene);
        Assert.False(EventManager.Instance.ContainsEvent("Probe"));
        // The last page deleted the run, so the game scene finds none and logs True; the double
        // press test puts a run back and gets False.
        Assert.True(Host.Log.Contains("NewGame: True"));
        Assert.Equal(difficult, GameManager.DIFFICULT);
        Assert.Equal(("Floor_0", new Vector2Int(5, 0)), (Map.curMap!.Name, HeroCell));
        var p = PlayerManager.Instance!;
        Assert.Equal((1000, atk, def, speed, crit), (p.HP, p.ATK, p.DEF, p.SPEED, p.CRIT));
        Assert.Equal(yellowKeys, BagManager.Instance!.GetItem(10001));
    }

    [Fact]
    public void A_double_press_of_the_last_page_starts_the_new_game_once()
    {
        ToDifficulty();
        Difficulty.OnEasyClick();
        var intro = Intro;

        intro.Next(intro.endIndex);
        // What the first press did is not done again: a run written and a listener added in between survive.
        Assert.True(SaveManager.Instance!.Store.Save(SaveManager.SaveKey, new SaveStruct(), SaveManager.LiveFile).Ok);
        EventManager.Instance.AddEventListener("Probe", () => { });
        // No frame runs between the two presses, so the second arrives while the game scene has
        // yet to start.
        intro.Next(intro.endIndex);
        Run.Frames(2);

        Assert.Equal(GameScene.Name, Host.ActiveScene);
        Assert.True(EventManager.Instance.ContainsEvent("Probe"));
        Assert.True(Host.Log.Contains("NewGame: False"));
        // A second scene start would log this line twice, which Single would catch.
        Assert.Single(Host.Log.Recent, l => l.Text == "GameManager Start!");
    }

    [Fact]
    public void A_run_that_cannot_be_deleted_keeps_the_player_on_the_story_with_a_tip()
    {
        ToDifficulty();
        Difficulty.OnClassicClick();
        // A folder where the live file goes cannot be deleted as a file.
        Directory.CreateDirectory(Path.Combine(DataDirectory, SaveManager.LiveFile.Path));
        Intro.Next(Intro.endIndex);
        Run.Frames(2);

        Assert.Equal(StartScene.Name, Host.ActiveScene);
        Assert.Contains(UISelectDifficult.DeleteFailedTips, Tips);
        Assert.Contains(Errors, e => e.Contains("could not be deleted"));
        Assert.True(Intro.Owner.ActiveSelf);
    }

    [Fact]
    public void A_run_that_cannot_be_read_is_kept_for_the_game_scene_to_set_aside()
    {
        var live = Path.Combine(DataDirectory, SaveManager.LiveFile.Path);
        Directory.CreateDirectory(DataDirectory);
        File.WriteAllText(live, "not a run");
        ToDifficulty();
        // An unreadable run gives the title nothing to resume, so the button stays hidden although
        // the file exists.
        Assert.False(Menu.ResumeButton!.Owner.ActiveSelf);
        Difficulty.OnEasyClick();
        Intro.Next(Intro.endIndex);
        Run.Frames(2);

        Assert.Equal(GameScene.Name, Host.ActiveScene);
        Assert.True(Host.Log.Contains("NewGame: True"));
        Assert.Equal("easy", GameManager.DIFFICULT);
        Assert.Contains(SaveManager.DamagedRunText, Tips);
        Assert.True(Saves.Save());
        // The new run was saved under the live name just above, and the old bytes must still be
        // there under the damaged name.
        Assert.Single(Directory.GetFiles(DataDirectory, SaveManager.LiveFile.Path + ".damaged-*"), f => File.ReadAllText(f) == "not a run");
    }

    [Fact]
    public void Quit_goes_back_to_the_menu_and_the_choice_keeps_its_selection_when_shown_again()
    {
        ToDifficulty();
        Assert.Same(Difficulty.ClassicButton!.Owner, Selected);
        Run.Tap(Key.Down);
        Run.Frame();
        Assert.Same(Difficulty.EasyButton!.Owner, Selected);

        Click(Difficulty.QuitButton!);
        Assert.False(Difficulty.Owner.ActiveSelf);
        Assert.True(Menu.Owner.ActiveSelf);
        Click(Menu.PlayButton!);
        Run.Frame();

        // Showing the panel a second time must not add its buttons again, which would make six.
        Assert.Equal(3, Difficulty.buttons.Count);
        Assert.Equal("classic", GlobalData.Instance.difficult);
    }
}
