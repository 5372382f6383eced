/*
 * Taps controls in the real game window with synthetic mouse input and checks the log and the
 * final screenshot. A headless run of the same scene on the same temporary data folder tells a
 * test where to tap and which boxes, texts and colours to expect. The usual path is Headless, then
 * Centre or Box for window pixels, then Play, which starts the program, taps once and waits for it
 * to end. The managers are reached through static Instance properties, so a test reads them
 * straight after the Headless call it means.
 */
using System.Numerics;
using Tower.Framework;
using Tower.Game;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Desktop.Tests;

/// <summary>The display's panels in the real window: the damage labels, the handbook from the bag, the quick save.</summary>
[Collection(WindowCollection.Name)]
public sealed class PanelWindowTests(VirtualDisplay display)
{
    private const int Width = 540, Height = 960;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Built on first use, so a test that needs no cell positions does not pay for it.
    /// </summary>
    private static readonly Lazy<GameLayout> layout = new(() => GameLayout.For(Width, Height));

    /// <summary>
    /// The frame count is the program's whole lifetime: WaitForExit relies on it to end the run, so
    /// it must outlast the taps and their waits. Tests that tap use 1500, the one that only looks
    /// uses 20.
    /// </summary>
    private static List<string> Args(TempDir tmp, int frames, string shot) =>
        new() { "--data-dir", tmp.File("data"), "--scene", GameScene.Name, "--frames", frames.ToString(), "--screenshot", shot, "--size", $"{Width}x{Height}" };

    /// <summary>The game scene headless on the same data, for where things land in the window.</summary>
    private static HeadlessRunner Headless(TempDir tmp)
    {
        // The same folder the window gets from Args, so a save made by one is what the other
        // starts from.
        var runner = HeadlessRunner.Create(dataDirectory: tmp.File("data"));
        GameSetup.Register(runner.Host);
        runner.Host.Screen.SetWindowSize(Width, Height);
        Assert.True(runner.Host.LoadSceneNow(GameScene.Name));
        // Lets the scene settle before positions are read from it.
        runner.Frames(20);
        return runner;
    }

    private static (int X0, int Y0, int X1, int Y1) Box(Host host, RectTransform rt)
    {
        var r = rt.WorldRect;
        // Design space has y pointing up and the window has it pointing down, so the corner with
        // YMax is the top left one. Rounding outwards keeps glyph pixels on the edge inside the
        // box.
        var a = host.Screen.DesignToWindow(new Vector2(r.X, r.YMax));
        var b = host.Screen.DesignToWindow(new Vector2(r.XMax, r.Y));
        return ((int)MathF.Floor(a.X), (int)MathF.Floor(a.Y), (int)MathF.Ceiling(b.X), (int)MathF.Ceiling(b.Y));
    }

    private static (int X, int Y) Centre(Host host, string path)
    {
        var o = host.Find(path);
        Assert.True(o is not null, $"no {path}");
        var p = host.Screen.DesignToWindow(((RectTransform)o!.Transform).WorldRect.Center);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    /// <summary>
    /// The pointer rests before the press and the button is held for 0.15 s, which gives the game
    /// frames in which to see each state.
    /// </summary>
    private static string[] Tap(string window, (int X, int Y) at) =>
        new[] { "mousemove", "--window", window, at.X.ToString(), at.Y.ToString(), "sleep", "0.3", "mousedown", "1", "sleep", "0.15", "mouseup", "1" };

    /// <summary>Starts the window, waits for the run to start, taps, waits for a line of the log, then for the screenshot.</summary>
    private RunResult Play(TempDir tmp, string shot, (int X, int Y) tap, string awaited)
    {
        Assert.True(display.Display is not null, display.Problem);
        var program = DesktopProgram.Start(Args(tmp, 1500, shot), display.Display, DesktopProgram.NoSoundDevice);
        var window = Xdotool.WindowOf(display.Display!, program.Id);
        Assert.True(program.WaitForOutput("LoadMap: Floor_", Wait), "the run did not start");
        Xdotool.Run(display.Display!, Tap(window, tap));
        // Checked only after the exit, so that a failure can show the output of the complete run.
        var seen = program.WaitForOutput(awaited, Wait);
        var run = program.WaitForExit();
        Assert.True(seen, $"no \"{awaited}\" after the tap\n{run}");
        Assert.True(run.ExitCode == 0 && File.Exists(shot), run.ToString());
        Assert.DoesNotContain(" ERROR ", run.Stdout);
        return run;
    }

    [WindowFact]
    public void The_damage_display_button_turns_labels_on_over_floor_0()
    {
        using var tmp = new TempDir();
        var shot = tmp.File("labels.png");
        var runner = Headless(tmp);
        var host = runner.Host;
        var button = Centre(host, "UIRoot/UIMain/MonsterCostButton");
        Play(tmp, shot, button, "ShowMonsterCostCallback , isRewarded: True");
        var pic = Picture.Load(shot);

        // Where the labels land, from the same grant headless (the video itself is the window's).
        host.Find("UIRoot/UIMain")!.GetComponent<UIMain>()!.ShowMonsterCostCallback(true);
        // Gives the labels a few frames to be filled and laid out before their boxes are read.
        runner.Frames(5);
        var monsters = MapManager.Instance!.GetAllMonsters();
        Assert.NotEmpty(monsters);
        foreach (var m in monsters)
        {
            var label = m.monsterCost!.numText!;
            // The expected colour is that of the label's first rich text run, so the text has to
            // open with a coloured run. The wide tolerance of 60 also counts digit pixels blended
            // with the floor.
            var colour = DemoLayout.Bytes(RichText.Parse(label.Content, out _)[0].Color!.Value);
            var box = Box(host, label.RectTransform!);
            Assert.True(pic.Count(box.X0, box.Y0, box.X1, box.Y1, colour, 60) > 10, $"no {colour} digits over {m.Name} at {box} ({label.Content})");
        }
    }

    [WindowFact]
    public void The_handbook_opens_from_the_bag_and_lists_floor_0s_slime_with_its_cost()
    {
        using var tmp = new TempDir();
        var shot = tmp.File("handbook.png");
        // A run whose hero has picked up the handbook.
        var before = Headless(tmp);
        // The item must be saved, not just held: the next headless host and the window both read
        // the bag from the folder. The same id names the bag button, 10011_Button.
        BagManager.Instance!.Increase(10011, 1);
        Assert.True(SaveManager.Instance!.Save());
        before.Host.Log.Flush();

        var runner = Headless(tmp);
        var host = runner.Host;
        var bagButton = Centre(host, "UIRoot/UIMain/BagItems/Viewport/Content/10011_Button");
        Play(tmp, shot, bagButton, "[Handbook] Floor_0");
        var pic = Picture.Load(shot);

        // Opens the handbook by item id, without a tap, to get the boxes the screenshot is
        // compared with.
        host.Find("UIRoot/UIMain")!.GetComponent<UIMain>()!.OnBagItemClick(10011);
        runner.Frames(5);
        var book = host.FindComponent<UIHandbook>()!;
        var row = Assert.Single(book.items);
        Assert.Equal(20001, book.listMonsters[0].monsterId);
        var cost = row.Find("group/cost")!.GetComponent<Text>()!;
        // The white tag at the start is what justifies counting (255, 255, 255) pixels below.
        Assert.StartsWith("<color=white>伤害 ", cost.Content);
        var costBox = Box(host, cost.RectTransform!);
        Assert.True(pic.Count(costBox.X0, costBox.Y0, costBox.X1, costBox.Y1, (255, 255, 255), 40) > 20, $"no cost at {costBox}");
        var nameText = row.Find("group/name")!.GetComponent<Text>()!;
        var nameBox = Box(host, nameText.RectTransform!);
        Assert.True(pic.Count(nameBox.X0, nameBox.Y0, nameBox.X1, nameBox.Y1, DemoLayout.Bytes(nameText.Color), 40) > 20, $"no name at {nameBox}");
        var avatar = Box(host, row.Find("group/avatar")!.GetComponent<Image>()!.RectTransform!);
        // A missing picture would leave little more than the row's flat background, hence the
        // demand for at least five colours.
        Assert.True(pic.Crop(avatar.X0, avatar.Y0, avatar.X1 - avatar.X0, avatar.Y1 - avatar.Y0).DistinctColours() > 4, "the slime's picture is missing");
    }

    [WindowFact]
    public void A_quick_save_quitting_and_starting_again_resumes_at_the_saved_cell()
    {
        Assert.True(display.Display is not null, display.Problem);
        using var tmp = new TempDir();
        var host = Headless(tmp).Host;
        var save = Centre(host, "UIRoot/UIMain/FastSaveButton");
        var cell = layout.Value.CellCentre(new Vector2Int(4, 2));

        var program = DesktopProgram.Start(Args(tmp, 1500, tmp.File("first.png")), display.Display, DesktopProgram.NoSoundDevice);
        var window = Xdotool.WindowOf(display.Display!, program.Id);
        Assert.True(program.WaitForOutput("LoadMap: Floor_", Wait), "the run did not start");
        Xdotool.Run(display.Display!, Tap(window, cell));
        // Time for the hero to walk before the quick save is tapped.
        Xdotool.Run(display.Display!, new[] { "sleep", "3" });
        Xdotool.Run(display.Display!, Tap(window, save));
        var saved = program.WaitForOutput("SaveLoad Save!", Wait);
        var first = program.WaitForExit();
        Assert.True(saved && first.ExitCode == 0, first.ToString());
        Assert.True(File.Exists(tmp.File("data/save/" + UIMain.FastSaveSlot)), "no quick save slot");

        // Where the quick save put the hero: off the entrance, on his way to the tapped cell.
        var resumed = Headless(tmp);
        var savedCell = Utils.XYtoGrid(PlayerManager.Instance!.GetPlayer()!.Transform.Position);
        // Cell (5, 0) is where a new run starts, so finding him there would mean that the walk or
        // the save had no effect.
        Assert.NotEqual(new Vector2Int(5, 0), savedCell);

        var shot = tmp.File("resumed.png");
        // No tap this time, so the screenshot shows the hero where the save put him.
        var second = DesktopProgram.Run(Args(tmp, 20, shot), display.Display, DesktopProgram.NoSoundDevice);
        Assert.True(second.ExitCode == 0 && File.Exists(shot), second.ToString());
        Assert.Contains("NewGame: False", second.Stdout);
        var (at, score, next) = layout.Value.FindHero(Picture.Load(shot));
        // A hero drawn across two cells would match both in part; a best score above 0.8 with the
        // runner-up below 0.5 rules that out.
        Assert.True(score > 0.8 && next < 0.5, $"the hero does not stand squarely on one cell: best {at} at {score:F2}, next {next:F2}");
        Assert.Equal(savedCell, at);
    }
}
