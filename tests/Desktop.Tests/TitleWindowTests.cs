using Tower.Game;
using Tower.Platform;

namespace Tower.Desktop.Tests;

/// <summary>
/// The way in, in the real window: the game opens on the title, and held clicks lead through the difficulty
/// choice and the story to the hero on floor 0. Screenshots of each step are checked for their texts.
/// </summary>
public sealed class TitleWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private const int Width = 540, Height = 960;
    private static readonly Lazy<TitleLayout> layout = new(() => TitleLayout.For(Width, Height));
    private static readonly TimeSpan StartWait = TimeSpan.FromSeconds(60);

    private const string Play = UIStartMenu.ObjectName + "/Buttons/PlayButton";
    private const string Classic = UISelectDifficult.ObjectName + "/Bg/ClassicButton";
    private const string PageButton = StartScene.IntroName + "/Bg/Dialog1/Button";
    private const string Help = UIStartMenu.ObjectName + "/Buttons/HelpButton";

    /// <summary>A held click on the middle of an object of the title scene, and a pause for the screen to answer.</summary>
    private static string[] ClickOn(string window, string path)
    {
        var (x, y) = layout.Value.Centre(path);
        return new[]
        {
            "mousemove", "--window", window, x.ToString(), y.ToString(), "sleep", "0.3",
            "mousedown", "1", "sleep", "0.25", "mouseup", "1", "sleep", "0.6",
        };
    }

    /// <summary>Starts the game with no scene named, clicks along the paths once the title is up, and returns the last frame.</summary>
    private Picture Shoot(string name, params string[] clicks) => Shoot(name, out _, null, clicks);

    /// <param name="awaited">A line the window logs once the last click has done its work, awaited before the run ends.</param>
    private Picture Shoot(string name, out RunResult run, string? awaited, params string[] clicks)
    {
        Assert.True(display.Display is not null, display.Problem);
        using var tmp = new TempDir();
        var shot = tmp.File(name + ".png");
        var (program, window) = DesktopProgram.StartForInput(
            new[] { "--data-dir", tmp.File("data"), "--frames", DesktopProgram.UntilEnded, "--screenshot", shot, "--size", $"{Width}x{Height}" }, display.Display!);
        Assert.True(program.WaitForOutput("Version: ", StartWait), "the title did not start");
        foreach (var path in clicks) Xdotool.Run(display.Display!, ClickOn(window, path));
        if (awaited is not null) Assert.True(program.WaitForOutput(awaited, StartWait), $"no \"{awaited}\"\n{program.OutputSoFar}");
        // What a click opens fades and slides in; a second is well past its end.
        run = program.End(TimeSpan.FromSeconds(1));
        Assert.True(run.ExitCode == 0 && File.Exists(shot), run.ToString());
        return Picture.Load(shot);
    }

    /// <summary>The label shows as glyphs in its colour: enough ink, and far from a filled block.</summary>
    private static void Inked(Picture pic, string path)
    {
        var (x0, y0, x1, y1) = layout.Value.Box(path);
        int ink = pic.Count(x0, y0, x1, y1, layout.Value.ColourOf(path), 40);
        int area = Math.Max(1, (x1 - x0) * (y1 - y0));
        Assert.True(ink >= 15 && ink < area * 0.6, $"{path}: {ink} ink pixels in {area}");
    }

    [WindowFact]
    public void The_game_opens_on_the_title_with_its_menu()
    {
        var pic = Shoot("title", out var run, null);
        Assert.Contains("channel: Quenvale", run.Stdout);
        foreach (var label in new[] { "Title", "Buttons/PlayButton/Text", "Buttons/LoadButton/Text", "Buttons/HelpButton/Text", "Buttons/QuitButton/Text" })
            Inked(pic, UIStartMenu.ObjectName + "/" + label);
        // The night backdrop, not a flat colour, behind the menu.
        Assert.True(pic.DistinctColours() > 40, $"only {pic.DistinctColours()} colours");
        Assert.DoesNotContain("LoadMap:", run.Stdout);
    }

    [WindowFact]
    public void New_game_shows_the_difficulty_choice()
    {
        var pic = Shoot("difficulty", Play);
        Inked(pic, UISelectDifficult.ObjectName + "/Bg/Title");
        Inked(pic, Classic + "/Text");
        Inked(pic, UISelectDifficult.ObjectName + "/Bg/EasyButton/Text");
    }

    [WindowFact]
    public void A_difficulty_opens_the_story()
    {
        var pic = Shoot("intro", out var run, "[Stat] Event: classicMode", Play, Classic);
        Assert.Contains("[Stat] Event: classicMode", run.Stdout);
        Inked(pic, StartScene.IntroName + "/Bg/Dialog1/Title");
        Inked(pic, StartScene.IntroName + "/Bg/Dialog1/Text");
        Inked(pic, PageButton + "/Text");
    }

    [WindowFact]
    public void Help_shows_its_first_page_over_the_title()
    {
        var pic = Shoot("help", Help);
        Inked(pic, TitleLayout.Help + "/" + UIHelp.Pages[0].Name + "/Title");
        Inked(pic, TitleLayout.Help + "/" + UIHelp.Pages[0].Name + "/Text");
        Inked(pic, TitleLayout.Help + "/" + UIHelp.TabsName + "/" + UIHelp.Pages[2].Name + "/Text");
    }

    [WindowFact]
    public void Clicks_through_new_game_a_difficulty_and_the_story_reach_the_hero_on_floor_0()
    {
        var clicks = new List<string> { Play, Classic };
        clicks.AddRange(Enumerable.Repeat(PageButton, UIIntro.NewGamePages.Count));
        var pic = Shoot("floor0", out var run, "LoadMap: Floor_0", clicks.ToArray());

        Assert.Contains("NewGame: True", run.Stdout);
        Assert.Contains("Mode: classic", run.Stdout);
        Assert.Contains("LoadMap: Floor_0, hero on (5, 0)", run.Stdout);
        var (cell, score, next) = GameLayout.For(Width, Height).FindHero(pic);
        Assert.True(cell == new Vector2Int(5, 0) && score > 0.8 && next < 0.5, $"the hero shows best on {cell} at {score:F2}, next {next:F2}");
    }
}
