using System.Numerics;
using Tower.Framework;
using Tower.Game;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Desktop.Tests;

/// <summary>The heads-up display in the real window: a panel above the floor with the hero's numbers, keys and floor name.</summary>
public sealed class HudWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private const string Hud = "UIRoot/UIMain/";

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(720, 1000)]   // bars at the sides
    public void The_display_shows_the_floor_the_numbers_and_the_keys_above_the_floor(int width, int height)
    {
        Assert.True(display.Display is not null, display.Problem);
        using var tmp = new TempDir();
        var shot = tmp.File("hud.png");
        var run = DesktopProgram.Run(new[]
        {
            "--data-dir", tmp.File("data"), "--scene", GameScene.Name, "--frames", "30", "--screenshot", shot, "--size", $"{width}x{height}",
        }, display.Display, DesktopProgram.NoSoundDevice);
        Assert.True(run.ExitCode == 0 && File.Exists(shot), run.ToString());
        var pic = Picture.Load(shot);

        // The same scene headless, for where each part lands in this window.
        var hud = HeadlessScene.Exclusive(() =>
        {
            var host = HeadlessScene.Open(GameScene.Name, width, height, 20).Host;
            (int X0, int Y0, int X1, int Y1) Box(string path)
            {
                var o = host.Find(path);
                Assert.True(o is not null, $"the display has no {path}");
                return HeadlessScene.WindowBox(host, (RectTransform)o!.Transform);
            }
            var cam = Camera.Main!;
            return new
            {
                Panel = Box(Hud + "Top"),
                FloorTop = host.Screen.DesignToWindow(cam.WorldToViewport(Utils.GridToXY(new Vector2Int(0, 10)) + new Vector2(0, 0.5f))).Y,
                Labels = new[] { "FloorNum", "Hp", "Atk", "Def", "Gold", "Key1", "Key2", "Key3", "Level", "Version" }.Select(label =>
                {
                    var t = host.Find(Hud + "Top/" + label)!.GetComponent<Text>()!;
                    return (Name: label, t.Content, Colour: DemoLayout.Bytes(t.Color), Box: Box(Hud + "Top/" + label));
                }).ToList(),
                Icon = Box(Hud + "Top/PlayerIcon"),
            };
        });
        double Share((int X0, int Y0, int X1, int Y1) b, (int, int, int) colour, int tolerance) =>
            pic.Count(b.X0, b.Y0, b.X1, b.Y1, colour, tolerance) / (double)Math.Max(1, (b.X1 - b.X0) * (b.Y1 - b.Y0));

        // The panel sits wholly in the band above the floor's top row.
        var panel = hud.Panel;
        Assert.True(panel.Y1 <= hud.FloorTop + 1, $"the panel reaches down to {panel.Y1}, the floor starts at {hud.FloorTop}");
        Assert.True(panel.Y0 >= 0, "the panel is cut at the top");
        // It is drawn: little of it is the scene's background.
        var bg = DemoLayout.Bytes(GameScene.Background);
        Assert.True(Share(panel, bg, 6) < 0.2, "the panel is not drawn");

        // Glyphs, not blocks, in the labels' colours: the floor's name, hit points, attack, gold, the keys, the level.
        foreach (var (label, content, colour, box) in hud.Labels)
        {
            Assert.False(string.IsNullOrEmpty(content), $"{label} is empty");
            int ink = pic.Count(box.X0, box.Y0, box.X1, box.Y1, colour, 40);
            Assert.True(ink >= 12 && Share(box, colour, 40) < 0.6, $"{label} \"{content}\": {ink} ink pixels in {box}");
        }
        Assert.Equal("塔底大厅", hud.Labels[0].Content);

        // The hero's picture is drawn in many colours, not a flat square.
        var icon = hud.Icon;
        Assert.True(pic.Crop(icon.X0, icon.Y0, icon.X1 - icon.X0, icon.Y1 - icon.Y0).DistinctColours() > 6, "the hero's picture is missing");
    }
}
