/*
 * Runs the desktop program on a scene, loads the screenshot it wrote, and checks pixels where a
 * headless run of the same scene says things should be. Both runs must use the same scene name and
 * window size, or the boxes would not match the picture. The headless part runs inside
 * HeadlessScene.Exclusive and returns plain names, boxes and colours, which the assertions then
 * compare with the picture.
 */
using System.Numerics;
using Tower.Demo;
using Tower.Framework;
using Tower.Game;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Desktop.Tests;

/// <summary>The damage labels over floor 0 and the battle window, in the real window.</summary>
public sealed class BattleWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private const int Width = 540, Height = 960;

    /// <summary>
    /// A missing display fails the test with the display's own reason; a bad exit code or absent
    /// screenshot fails it with the program's captured output. The picture is loaded before the
    /// caller disposes the temporary folder.
    /// </summary>
    private Picture Shoot(TempDir tmp, string scene)
    {
        Assert.True(display.Display is not null, display.Problem);
        var shot = tmp.File(scene + ".png");
        var run = DesktopProgram.Run(new[]
        {
            "--data-dir", tmp.File("data"), "--scene", scene, "--frames", "30", "--screenshot", shot, "--size", $"{Width}x{Height}",
        }, display.Display, DesktopProgram.NoSoundDevice);
        Assert.True(run.ExitCode == 0 && File.Exists(shot), run.ToString());
        return Picture.Load(shot);
    }

    private static (int X0, int Y0, int X1, int Y1) Box(Host host, RectTransform rt) => HeadlessScene.WindowBox(host, rt, outward: true);

    /// <summary>
    /// Clamps the box to the picture before cropping, since a box may reach past an edge: X from -3
    /// to 545 in a 540 wide picture becomes a crop at 0, 540 wide.
    /// </summary>
    private static int Distinct(Picture pic, (int X0, int Y0, int X1, int Y1) b)
    {
        int x0 = Math.Max(0, b.X0), y0 = Math.Max(0, b.Y0);
        return pic.Crop(x0, y0, Math.Min(pic.Width, b.X1) - x0, Math.Min(pic.Height, b.Y1) - y0).DistinctColours();
    }

    [WindowFact]
    public void Floor_0_shows_a_coloured_cost_over_each_monster()
    {
        using var tmp = new TempDir();
        var pic = Shoot(tmp, BattleDemoScene.CostName);
        // The same scene headless, for where each label lands in this window.
        var labels = HeadlessScene.Exclusive(() =>
        {
            var host = HeadlessScene.Open(BattleDemoScene.CostName, Width, Height, 20).Host;
            // ToList runs this projection while the exclusive section is still held; a lazy
            // sequence would read the map and host after it ended.
            return MapManager.Instance!.GetAllMonsters().Select(m =>
            {
                var text = m.monsterCost!.numText!;
                var p = m.Transform.Position;
                // Half a unit left and down from the monster's position is its cell's lower left
                // corner. The right edge is later mirrored about the centre: corner 80 and centre
                // 100 give 120.
                var corner = host.Screen.DesignToWindow(Canvas.WorldToDesign(new Vector2(p.X - 0.5f, p.Y - 0.5f))!.Value);
                var centre = host.Screen.DesignToWindow(Canvas.WorldToDesign(new Vector2(p.X, p.Y))!.Value);
                // The expected colour comes from the first rich text run, which must carry its own
                // colour.
                return (m.Name, text.Content, Colour: DemoLayout.Bytes(RichText.Parse(text.Content, out _)[0].Color!.Value), Box: Box(host, text.RectTransform!), Corner: corner, Centre: centre);
            }).ToList();
        });
        // Without this, a map with no monsters would pass the loop unchecked.
        Assert.NotEmpty(labels);
        foreach (var (name, content, colour, box, corner, centre) in labels)
        {
            // The label lies in the lower half of its monster's own cell, over no neighbour.
            Assert.True(box.Y0 >= centre.Y - 1 && box.Y1 <= corner.Y + 1 && box.X0 >= corner.X - 1 && box.X1 <= 2 * centre.X - corner.X + 1,
                $"the label of {name} ({box}) is not in the lower half of its cell (centre {centre}, lower left corner {corner})");
            Assert.True(pic.Count(box.X0, box.Y0, box.X1, box.Y1, colour, 60) > 10, $"no {colour} digits for {name} at {box} ({content})");
        }
    }

    [WindowFact]
    public void The_battle_window_shows_both_fighters_on_its_panel()
    {
        using var tmp = new TempDir();
        var pic = Shoot(tmp, BattleDemoScene.Name);
        var (panel, texts, face) = HeadlessScene.Exclusive(() =>
        {
            var host = HeadlessScene.Open(BattleDemoScene.Name, Width, Height, 20).Host;
            var w = host.FindComponents<UIBattle>().Single();
            var texts = new[] { w.nameText!, w.enemyNameText!, w.hpText!, w.enemyHpText! }
                .Select(t => (t.Name, t.Content, Colour: DemoLayout.Bytes(t.Color), Box: Box(host, t.RectTransform!))).ToList();
            return (Box(host, (RectTransform)w.Owner.Find("Panel")!.Transform), texts, Box(host, w.enemyAvatar!.RectTransform!));
        });
        var art = DialogDemoLayout.ArtColour(UiBuilder.PanelSprite);
        var area = (panel.X1 - panel.X0) * (panel.Y1 - panel.Y0);
        // More than a quarter is enough, because texts and pictures cover part of the panel.
        Assert.True(pic.Count(panel.X0, panel.Y0, panel.X1, panel.Y1, art, 20) > area / 4, "the panel is not drawn");
        foreach (var (name, content, colour, b) in texts)
        {
            Assert.NotEqual("", content);
            // Either several distinct colours or enough pixels near the text's own colour counts
            // as drawn.
            Assert.True(Distinct(pic, b) > 3 || pic.Count(b.X0, b.Y0, b.X1, b.Y1, colour, 40) > 10, $"{name} shows nothing at {b}");
        }
        Assert.True(Distinct(pic, face) >= 4, "the monster's picture is missing");
    }
}
