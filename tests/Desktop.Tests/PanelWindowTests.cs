/*
 * Plays the game in a real window on a virtual display with simulated mouse taps, then judges it
 * by its log, its save files and its last screenshot. Each test first runs the same scene headless
 * at the same window size, to learn where to tap and which pixels to examine. The temporary data
 * folder joins the two sides: a save made headless before the start is what the window continues,
 * and a save left by the window is read back headless. Headless work has to stay inside
 * HeadlessScene.Exclusive, so tests carry plain values out of it, not scene objects.
 */
using Tower.Framework;
using Tower.Game;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Desktop.Tests;

/// <summary>The display's panels in the real window: the damage labels, the handbook from the bag, the quick save.</summary>
public sealed class PanelWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    /// <summary>
    /// Used for the headless scene, the cell layout and the window alike; positions computed in one
    /// are only valid in another of the same size.
    /// </summary>
    private const int Width = 540, Height = 960;
    /// <summary>
    /// The limit for one wait on the log, not for a whole test, which may wait several times.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private static readonly Lazy<GameLayout> layout = new(() => GameLayout.For(Width, Height));

    /// <summary>
    /// The data folder matches the one Headless opens for the same tmp, so both work on one save.
    /// The frame count is text because it is either a number or DesktopProgram.UntilEnded.
    /// </summary>
    private static List<string> Args(TempDir tmp, string frames, string shot) =>
        new() { "--data-dir", tmp.File("data"), "--scene", GameScene.Name, "--frames", frames, "--screenshot", shot, "--size", $"{Width}x{Height}" };

    /// <summary>The game scene headless (on the test's data when given), for where things land in the window. Only inside <see cref="HeadlessScene.Exclusive{T}"/>.</summary>
    private static HeadlessRunner Headless(TempDir? tmp = null) => HeadlessScene.Open(GameScene.Name, Width, Height, 20, tmp?.File("data"));

    private static (int X0, int Y0, int X1, int Y1) Box(Host host, RectTransform rt) => HeadlessScene.WindowBox(host, rt, outward: true);

    /// <summary>
    /// Rounded to whole pixels relative to the window, the form Tap hands to xdotool. A wrong path
    /// fails here by name instead of as a tap on nothing.
    /// </summary>
    private static (int X, int Y) Centre(Host host, string path)
    {
        var o = host.Find(path);
        Assert.True(o is not null, $"no {path}");
        var p = host.Screen.DesignToWindow(((RectTransform)o!.Transform).WorldRect.Center);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    /// <summary>
    /// The button is held for 0.15 s, so press and release do not arrive at the same instant.
    /// Nothing is waited for after the release; that is up to the caller.
    /// </summary>
    private static string[] Tap(string window, (int X, int Y) at) =>
        new[] { "mousemove", "--window", window, at.X.ToString(), at.Y.ToString(), "sleep", "0.3", "mousedown", "1", "sleep", "0.15", "mouseup", "1" };

    /// <summary>
    /// Starts the window, waits for <paramref name="ready"/> when given, taps, waits for a line of the log, lets the
    /// panel open, and ends the run with its screenshot.
    /// </summary>
    private RunResult Play(TempDir tmp, string shot, (int X, int Y) tap, string awaited, string? ready = null)
    {
        Assert.True(display.Display is not null, display.Problem);
        var (program, window) = DesktopProgram.StartForInput(Args(tmp, DesktopProgram.UntilEnded, shot), display.Display!);
        // A tap sent before the floor is loaded would find no control to hit.
        Assert.True(program.WaitForOutput("LoadMap: Floor_", Wait), "the run did not start");
        if (ready is not null) program.Await(ready, Wait, "not ready for the tap");
        Xdotool.Run(display.Display!, Tap(window, tap));
        // Kept and asserted only after the run has ended, so that the failure message can include
        // the whole run.
        var seen = program.WaitForOutput(awaited, Wait);
        // What the line announces shows within the next frames; a second covers a panel's opening.
        var run = program.End(TimeSpan.FromSeconds(1));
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
        // Where the button and the labels land, from the same grant headless (the video itself is the window's).
        var (button, labels) = HeadlessScene.Exclusive(() =>
        {
            // Opened without tmp, so the grant below is not made on the data folder the window
            // will use.
            var runner = Headless();
            var host = runner.Host;
            var button = Centre(host, "UIRoot/UIMain/MonsterCostButton");
            // Calls directly what the window reaches through the video, with true for a video that
            // paid.
            host.Find("UIRoot/UIMain")!.GetComponent<UIMain>()!.ShowMonsterCostCallback(true);
            runner.Frames(5);
            // ToList reads every label here; a lazy Select would touch the host after Exclusive
            // has returned. The colour comes from the label's first rich text part, which must
            // have one.
            var labels = MapManager.Instance!.GetAllMonsters().Select(m =>
            {
                var label = m.monsterCost!.numText!;
                return (m.Name, label.Content, Colour: DemoLayout.Bytes(RichText.Parse(label.Content, out _)[0].Color!.Value), Box: Box(host, label.RectTransform!));
            }).ToList();
            return (button, labels);
        });
        // With no monsters the loop over the labels would check nothing and pass.
        Assert.NotEmpty(labels);

        // The button plays a video, which the stand-in has loaded a moment after the start.
        Play(tmp, shot, button, "ShowMonsterCostCallback , isRewarded: True", ready: "[Kit] rewarded video ready");
        var pic = Picture.Load(shot);
        foreach (var (name, content, colour, box) in labels)
            Assert.True(pic.Count(box.X0, box.Y0, box.X1, box.Y1, colour, 60) > 10, $"no {colour} digits over {name} at {box} ({content})");
    }

    [WindowFact]
    public void The_handbook_opens_from_the_bag_and_lists_floor_0s_slime_with_its_cost()
    {
        using var tmp = new TempDir();
        var shot = tmp.File("handbook.png");
        var row = HeadlessScene.Exclusive(() =>
        {
            // A run whose hero has picked up the handbook.
            var before = Headless(tmp);
            BagManager.Instance!.Increase(10011, 1);
            // Has to precede the second Headless(tmp), which continues from this save, as the
            // window does later.
            Assert.True(SaveManager.Instance!.Save());
            before.Host.Log.Flush();

            // Where the handbook's row lands, from the same click headless on that run.
            var runner = Headless(tmp);
            var host = runner.Host;
            // The path holds the item's id, so the lookup also shows that the handbook survived
            // the save.
            var bagButton = Centre(host, "UIRoot/UIMain/BagItems/Viewport/Content/10011_Button");
            host.Find("UIRoot/UIMain")!.GetComponent<UIMain>()!.OnBagItemClick(10011);
            runner.Frames(5);
            var book = host.FindComponent<UIHandbook>()!;
            var item = Assert.Single(book.items);
            Assert.Equal(20001, book.listMonsters[0].monsterId);
            var cost = item.Find("group/cost")!.GetComponent<Text>()!;
            var name = item.Find("group/name")!.GetComponent<Text>()!;
            // Texts, colours and boxes are copied out because the host is not to be used past this
            // block.
            return new
            {
                BagButton = bagButton,
                Cost = cost.Content, CostBox = Box(host, cost.RectTransform!),
                NameColour = DemoLayout.Bytes(name.Color), NameBox = Box(host, name.RectTransform!),
                Avatar = Box(host, item.Find("group/avatar")!.GetComponent<Image>()!.RectTransform!),
            };
        });
        // The white tag is the reason the cost is looked for in the screenshot as 255, 255, 255.
        Assert.StartsWith("<color=white>伤害 ", row.Cost);

        Play(tmp, shot, row.BagButton, "[Handbook] Floor_0");
        var pic = Picture.Load(shot);
        var (costBox, nameBox, avatar) = (row.CostBox, row.NameBox, row.Avatar);
        Assert.True(pic.Count(costBox.X0, costBox.Y0, costBox.X1, costBox.Y1, (255, 255, 255), 40) > 20, $"no cost at {costBox}");
        Assert.True(pic.Count(nameBox.X0, nameBox.Y0, nameBox.X1, nameBox.Y1, row.NameColour, 40) > 20, $"no name at {nameBox}");
        // A box of one flat colour has a single distinct colour and fails.
        Assert.True(pic.Crop(avatar.X0, avatar.Y0, avatar.X1 - avatar.X0, avatar.Y1 - avatar.Y0).DistinctColours() > 4, "the slime's picture is missing");
    }

    [WindowFact]
    public void A_quick_save_quitting_and_starting_again_resumes_at_the_saved_cell()
    {
        Assert.True(display.Display is not null, display.Problem);
        using var tmp = new TempDir();
        var save = HeadlessScene.Exclusive(() => Centre(Headless().Host, "UIRoot/UIMain/FastSaveButton"));
        var cell = layout.Value.CellCentre(new Vector2Int(4, 2));

        var (program, window) = DesktopProgram.StartForInput(Args(tmp, DesktopProgram.UntilEnded, tmp.File("first.png")), display.Display!);
        Assert.True(program.WaitForOutput("LoadMap: Floor_", Wait), "the run did not start");
        Xdotool.Run(display.Display!, Tap(window, cell));
        // Gives the hero time to leave the entrance before the save; no log line is awaited for
        // the walk.
        Xdotool.Run(display.Display!, new[] { "sleep", "3" });
        Xdotool.Run(display.Display!, Tap(window, save));
        var saved = program.WaitForOutput("SaveLoad Save!", Wait);
        var first = program.End();
        Assert.True(saved && first.ExitCode == 0, first.ToString());
        // The awaited log text names no slot, so the file itself proves which one was written.
        Assert.True(File.Exists(tmp.File("data/save/" + UIMain.FastSaveSlot)), "no quick save slot");

        // Where the quick save put the hero: off the entrance, on his way to the tapped cell.
        var savedCell = HeadlessScene.Exclusive(() =>
        {
            // Called for its effect: it loads the window's save and sets the PlayerManager
            // instance read next.
            Headless(tmp);
            return Utils.XYtoGrid(PlayerManager.Instance!.GetPlayer()!.Transform.Position);
        });
        // A hero still at the entrance would make the last check pass even if nothing had been
        // resumed.
        Assert.NotEqual(new Vector2Int(5, 0), savedCell);

        var shot = tmp.File("resumed.png");
        var second = DesktopProgram.Run(Args(tmp, "20", shot), display.Display, DesktopProgram.NoSoundDevice);
        Assert.True(second.ExitCode == 0 && File.Exists(shot), second.ToString());
        Assert.Contains("NewGame: False", second.Stdout);
        var (at, score, next) = layout.Value.FindHero(Picture.Load(shot));
        // The best cell must match well and the runner-up poorly: 0.9 and 0.2 pass, while a hero
        // between two cells at 0.6 each fails.
        Assert.True(score > 0.8 && next < 0.5, $"the hero does not stand squarely on one cell: best {at} at {score:F2}, next {next:F2}");
        Assert.Equal(savedCell, at);
    }
}
