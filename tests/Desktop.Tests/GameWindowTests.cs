using Tower.Game;
using Tower.Platform;

namespace Tower.Desktop.Tests;

/// <summary>The game scene in the real window: the hero on his floor, moved by tap, keys and the pad, and a resumed run.</summary>
public sealed class GameWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private const int Width = 540, Height = 960;
    private static readonly Lazy<GameLayout> layout = new(() => GameLayout.For(Width, Height));
    private static readonly TimeSpan StartWait = TimeSpan.FromSeconds(60);
    // A walk has no log line of its own; it ends well within this once the last input is in.
    private static readonly TimeSpan WalkSettles = TimeSpan.FromSeconds(2);
    private const string FightStarts = "[Battle] against Floor0_Slime1";
    // The tip a won fight leaves fades over three seconds, over the cells below the slime.
    private static readonly TimeSpan FightTipFades = TimeSpan.FromSeconds(4);

    private static List<string> Args(TempDir tmp, string frames, string shot) =>
        new() { "--data-dir", tmp.File("data"), "--scene", GameScene.Name, "--frames", frames, "--screenshot", shot, "--size", $"{Width}x{Height}" };

    /// <summary>Asserts the hero shows on exactly one cell, squarely: his picture matches there and nowhere else.</summary>
    private static Vector2Int HeroIn(string shot, RunResult run)
    {
        Assert.True(run.ExitCode == 0 && File.Exists(shot), run.ToString());
        var (cell, score, next) = layout.Value.FindHero(Picture.Load(shot));
        Assert.True(score > 0.8 && next < 0.5, $"the hero does not stand squarely on one cell: best {cell} at {score:F2}, next {next:F2}\n{run}");
        return cell;
    }

    /// <summary>Starts the window, acts on the run with xdotool, lets the hero stop, and ends the run with its screenshot.</summary>
    private RunResult Play(TempDir tmp, string shot, Func<string, string[]> actions)
    {
        Assert.True(display.Display is not null, display.Problem);
        var (program, window) = DesktopProgram.StartForInput(Args(tmp, DesktopProgram.UntilEnded, shot), display.Display!);
        Assert.True(program.WaitForOutput("LoadMap: Floor_", StartWait), "the run did not start");
        Xdotool.Run(display.Display!, actions(window));
        return program.End(WalkSettles);
    }

    [WindowFact]
    public void The_game_starts_on_floor_0_with_the_hero_at_the_entrance()
    {
        Assert.True(display.Display is not null, display.Problem);
        using var tmp = new TempDir();
        var shot = tmp.File("start.png");
        var run = DesktopProgram.Run(Args(tmp, "20", shot), display.Display, DesktopProgram.NoSoundDevice);
        Assert.Equal(new Vector2Int(5, 0), HeroIn(shot, run));
        Assert.Contains("LoadMap: Floor_0, hero on (5, 0)", run.Stdout);
        Assert.Contains("NewGame: True", run.Stdout);
    }

    [WindowFact]
    public void A_tap_walks_the_hero_round_the_slime_to_the_tapped_cell()
    {
        using var tmp = new TempDir();
        var shot = tmp.File("tap.png");
        var (x, y) = layout.Value.CellCentre(new Vector2Int(5, 5));
        var run = Play(tmp, shot, w => new[]
        {
            "mousemove", "--window", w, x.ToString(), y.ToString(), "sleep", "0.3",
            "mousedown", "1", "sleep", "0.1", "mouseup", "1",
        });
        Assert.Equal(new Vector2Int(5, 5), HeroIn(shot, run));
    }

    [WindowFact]
    public void Arrows_and_WASD_slide_the_hero_straight_until_something_stops_him()
    {
        Assert.True(display.Display is not null, display.Problem);
        using var tmp = new TempDir();
        var shot = tmp.File("keys.png");
        var (program, w) = DesktopProgram.StartForInput(Args(tmp, DesktopProgram.UntilEnded, shot), display.Display!);
        Assert.True(program.WaitForOutput("LoadMap: Floor_", StartWait), "the run did not start");
        // Up to the slime, right to the wall, up to the wall: (5, 0) → (5, 3) → (6, 3) → (6, 6). Up is let go while
        // the bump's fight holds him (see the pad's test), and the other keys wait for the fight to be settled.
        Xdotool.Run(display.Display!, "windowfocus", "--sync", w, "sleep", "0.2", "keydown", "Up");
        program.Await(FightStarts, StartWait, "the hero did not reach the slime");
        Xdotool.Run(display.Display!, "keyup", "Up");
        program.Await("[Battle] settled", StartWait, "the slime fight did not settle");
        Xdotool.Run(display.Display!,
            "keydown", "d", "sleep", "0.8", "keyup", "d", "sleep", "0.3",
            "keydown", "w", "sleep", "0.8", "keyup", "w");
        var run = program.End(WalkSettles);
        Assert.Equal(new Vector2Int(6, 6), HeroIn(shot, run));
    }

    [WindowFact]
    public void The_pad_slides_the_hero_and_a_short_press_stops_him_on_the_next_cell()
    {
        Assert.True(display.Display is not null, display.Problem);
        using var tmp = new TempDir();
        var shot = tmp.File("pad.png");
        var (ux, uy) = layout.Value.PadButton("Up");
        var (dx, dy) = layout.Value.PadButton("Down");
        var (program, w) = DesktopProgram.StartForInput(Args(tmp, DesktopProgram.UntilEnded, shot), display.Display!);
        Assert.True(program.WaitForOutput("LoadMap: Floor_", StartWait), "the run did not start");
        // Held up toward the slime at (5, 4) until the bump starts a fight, which holds the hero for 0.6 s: let go
        // then, since a direction still held sets off again once the fight is settled.
        Xdotool.Run(display.Display!, "mousemove", "--window", w, ux.ToString(), uy.ToString(), "sleep", "0.3", "mousedown", "1");
        program.Await(FightStarts, StartWait, "the hero did not reach the slime");
        Xdotool.Run(display.Display!, "mouseup", "1");
        program.Await("[Battle] settled", StartWait, "the slime fight did not settle");
        // Then a short press down from (5, 3): one or two cells, never between two. A sixth of a second walks less
        // than one, so a busy machine's late frames still leave room before a third.
        Xdotool.Run(display.Display!, new[]
        {
            "mousemove", "--window", w, dx.ToString(), dy.ToString(), "sleep", "0.3",
            "mousedown", "1", "sleep", "0.15", "mouseup", "1",
        });
        var run = program.End(FightTipFades);
        var cell = HeroIn(shot, run);
        Assert.True(cell == new Vector2Int(5, 2) || cell == new Vector2Int(5, 1), $"the hero ended on {cell}");
    }

    [WindowFact]
    public void A_floor_change_writes_the_autosave_and_the_next_start_resumes_from_it()
    {
        Assert.True(display.Display is not null, display.Problem);
        using var tmp = new TempDir();
        HeadlessScene.Exclusive(() =>
        {
            var runner = HeadlessScene.Create(tmp.File("data"));
            runner.Host.LoadSceneNow(GameScene.Name);
            runner.Frame();
            var map = MapManager.Instance!;
            Assert.True(map.LoadMap(1, new Vector2Int(5, 1)));
            runner.Frames(10);
            // Leaving floor 1 saves the run as it stands there.
            Assert.True(map.LoadMap(2, new Vector2Int(10, 9)));
            runner.Host.Log.Flush();
        });
        Assert.True(File.Exists(tmp.File("data/save/autosave")));

        var shot = tmp.File("resumed.png");
        var run = DesktopProgram.Run(Args(tmp, "20", shot), display.Display, DesktopProgram.NoSoundDevice);
        Assert.Equal(new Vector2Int(5, 1), HeroIn(shot, run));
        Assert.Contains("NewGame: False", run.Stdout);
        Assert.Contains("LoadMap: Floor_1, hero on (5, 1)", run.Stdout);
    }
}
