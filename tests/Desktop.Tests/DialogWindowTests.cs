using Tower.Demo;
using Tower.Framework;

namespace Tower.Desktop.Tests;

/// <summary>The dialog demo in the real window: every box on screen at once, drawn with the game's art.</summary>
public sealed class DialogWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private static readonly (int, int, int) Ink = DemoLayout.Bytes(UiBuilder.Ink);
    private static readonly (int, int, int) Gold = (0xF8, 0xE9, 0x20);

    private static double Share(Picture pic, (int X0, int Y0, int X1, int Y1) b, (int, int, int) colour, int tolerance = 10) =>
        pic.Count(b.X0, b.Y0, b.X1, b.Y1, colour, tolerance) / (double)Math.Max(1, (b.X1 - b.X0) * (b.Y1 - b.Y0));

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(720, 1000)]
    public void After_a_second_the_screenshot_shows_every_dialog(int width, int height)
    {
        Assert.True(display.Display is not null, display.Problem);
        using var tmp = new TempDir();
        var shot = tmp.File("dialogs.png");
        var run = DesktopProgram.Run(new[]
        {
            "--data-dir", tmp.File("data"), "--scene", DialogDemoScene.Name, "--frames", "60",
            "--screenshot", shot, "--size", $"{width}x{height}",
        }, display.Display, DesktopProgram.NoSoundDevice);
        Assert.True(run.ExitCode == 0 && File.Exists(shot), run.ToString());
        var pic = Picture.Load(shot);
        Assert.Equal((width, height), (pic.Width, pic.Height));
        Assert.True(pic.DistinctColours() >= 20, $"only {pic.DistinctColours()} colours: the frame is close to blank");

        var g = DialogDemoLayout.For(width, height);
        var panel = DialogDemoLayout.ArtColour(UiBuilder.PanelSprite);
        var face = DialogDemoLayout.ArtColour(UiBuilder.ButtonSprite);

        // The confirm box has opened to full size: its panel fills the box, not dimmed by any mask.
        var confirm = g.Confirm;
        var bg = g.Box(confirm.Owner.Find("Bg")!);
        Assert.True(Share(pic, bg, panel) > 0.4, $"no panel where the confirm box is ({bg}): {Share(pic, bg, panel):P0}");

        // Its message is glyphs in the ink colour, with the price in gold, not a filled block.
        var text = g.Box(confirm.contentText!);
        Assert.InRange(Share(pic, text, Ink, 40), 0.005, 0.4);
        Assert.True(pic.Count(text.X0, text.Y0, text.X1, text.Y1, Gold, 40) > 10, "the gold part of the message is missing");

        // Both buttons, moved apart, with their white labels.
        foreach (var b in new[] { confirm.okButton!, confirm.cancelButton! })
        {
            var box = g.Box(b);
            Assert.True(Share(pic, box, face) > 0.4, $"the button {b.Name} is not drawn at {box}");
            Assert.True(pic.Count(box.X0, box.Y0, box.X1, box.Y1, (255, 255, 255), 30) > 20, $"the button {b.Name} has no label");
        }

        // The input box holds its Chinese text, and the important tip is red.
        var field = g.Box(g.Input.contentText!.TextComponent!);
        Assert.True(pic.Count(field.X0, field.Y0, field.X1, field.Y1, Ink, 40) > 30, "the input box shows no text");
        var tip = g.Box(g.ImportantTip.background!);
        Assert.True(pic.Count(tip.X0, tip.Y0, tip.X1, tip.Y1, (255, 0, 0), 60) > 30, "the important tip is not red");
    }
}
