using Tower.Platform.Ui;

namespace Tower.Desktop.Tests;

/// <summary>The UI gallery in the real window: panels, glyphs and a clipped list on screen, and a real click.</summary>
public sealed class GalleryWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private const string Load = "UIRoot/Menu/Button_读取存档", Start = "UIRoot/Menu/Button_开始游戏";

    private List<string> Args(TempDir tmp, string frames, string shot, int w, int h) =>
        new() { "--data-dir", tmp.File("data"), "--scene", "UiGallery", "--frames", frames, "--screenshot", shot, "--size", $"{w}x{h}" };

    /// <summary>Share of a box's pixels near a colour.</summary>
    private static double Share(Picture pic, (int X0, int Y0, int X1, int Y1) b, (int, int, int) colour, int tolerance = 12) =>
        pic.Count(b.X0, b.Y0, b.X1, b.Y1, colour, tolerance) / (double)Math.Max(1, (b.X1 - b.X0) * (b.Y1 - b.Y0));

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(720, 1000)]   // bars at the sides and above and below
    public void Screenshot_shows_panels_glyphs_and_a_clipped_list(int width, int height)
    {
        Assert.True(display.Display is not null, display.Problem);
        using var tmp = new TempDir();
        var shot = tmp.File("gallery.png");
        var run = DesktopProgram.Run(Args(tmp, "15", shot, width, height), display.Display, DesktopProgram.NoSoundDevice);
        Assert.True(run.ExitCode == 0 && File.Exists(shot), run.ToString());
        var pic = Picture.Load(shot);
        var g = GalleryLayout.For(width, height);

        // Panels: buttons filled with their state colours; the selected one (the first) in its own.
        var load = g.Box(Load);
        Assert.True(Share(pic, load, g.ButtonColour(Load, SelectionState.Normal)) > 0.6, $"the button {Load} is not drawn at {load}");
        Assert.True(Share(pic, g.Box(Start), g.ButtonColour(Start, SelectionState.Selected)) > 0.6, "the selected button is not in its colour");
        Assert.True(Share(pic, g.Box("UIRoot/Menu/Button_成就"), g.ButtonColour("UIRoot/Menu/Button_成就", SelectionState.Disabled), 16) > 0.5,
            "the disabled button is not greyed");
        // The sliced panel's gold frame runs down its left edge.
        var menu = g.Box("UIRoot/Menu");
        var edge = (menu.X0, menu.Y0 + 20, menu.X0 + 3, menu.Y1 - 20);
        Assert.True(pic.Count(edge.X0, edge.Item2, edge.Item3, edge.Item4, (230, 190, 90), 40) >= (edge.Item4 - edge.Item2) * 0.9,
            "the panel's frame is missing");

        // Glyphs: the gold title is ink in its box, not a block, centred, and not spilling along its row.
        var title = g.Box("UIRoot/Title");
        var gold = g.TextColour("UIRoot/Title");
        Assert.InRange(Share(pic, title, gold, 40), 0.02, 0.5);
        int inside = pic.Count(title.X0, title.Y0, title.X1, title.Y1, gold, 40);
        // Centred where the layout measured it: the ink ends as far from the middle on both sides.
        var columns = Enumerable.Range(title.X0, title.X1 - title.X0).Where(x => pic.Count(x, title.Y0, x + 1, title.Y1, gold, 40) > 0).ToList();
        Assert.InRange((columns.Min() + columns.Max()) / 2.0, (title.X0 + title.X1) / 2.0 - 3, (title.X0 + title.X1) / 2.0 + 3);
        int row = pic.Count(0, title.Y0, width, title.Y1, gold, 40);
        Assert.True(row - inside < inside / 50, $"{row - inside} title-coloured pixels beside the title");
        // The button's white label is drawn inside it.
        Assert.InRange(Share(pic, load, (255, 255, 255), 30), 0.01, 0.4);

        // The clipped list: rows reach the viewport's bottom edge and nothing of them shows below it.
        var list = g.Box("UIRoot/FloorList");
        var rowColour = g.ButtonColour("UIRoot/FloorList/Viewport/Content/Floor_20", SelectionState.Normal);
        Assert.True(pic.Count(list.X0 + 10, list.Y1 - 6, list.X1 - 10, list.Y1 - 1, rowColour, 12) > (list.X1 - list.X0 - 20) * 2,
            "the list's last visible row is not cut at the viewport's edge");
        Assert.Equal(0, pic.Count(list.X0, list.Y1 + 2, list.X1, list.Y1 + 25, rowColour, 12));

        // The floor preview shows the far-away floor's walls and path.
        var preview = g.Box("UIRoot/Snapshot");
        Assert.True(Share(pic, preview, (115, 89, 71), 14) > 0.1, "no walls in the floor preview");
        Assert.True(Share(pic, preview, (41, 77, 51), 14) > 0.1, "no path in the floor preview");
    }

    [WindowFact]
    public void A_real_click_selects_another_button_in_the_next_screenshot()
    {
        Assert.True(display.Display is not null, display.Problem);
        using var tmp = new TempDir();
        var shot = tmp.File("clicked.png");
        var g = GalleryLayout.For(540, 960);
        var (program, id) = DesktopProgram.StartForInput(Args(tmp, DesktopProgram.UntilEnded, shot, 540, 960), display.Display!);
        var (x, y) = g.Centre(Load);
        // Point, let a frame see the pointer there, then press for a fifth of a second (many frames at the window's rate).
        Xdotool.Run(display.Display!, "mousemove", "--window", id, x.ToString(), y.ToString(), "sleep", "0.3",
            "mousedown", "1", "sleep", "0.2", "mouseup", "1");
        // The selection's colour change has no line of its own: a second is many frames.
        var run = program.End(TimeSpan.FromSeconds(1));
        Assert.True(run.ExitCode == 0 && File.Exists(shot), run.ToString());
        var pic = Picture.Load(shot);
        Assert.True(Share(pic, g.Box(Load), g.ButtonColour(Load, SelectionState.Selected)) > 0.6, "the clicked button is not selected");
        Assert.True(Share(pic, g.Box(Start), g.ButtonColour(Start, SelectionState.Normal)) > 0.6, "the first button kept the selection");
        // The click ran the button's listener: the status line names it in gold.
        var status = g.Box("UIRoot/Status");
        Assert.True(pic.Count(status.X0, status.Y0, status.X1, status.Y1, (248, 233, 32), 40) > 20, "the status line does not show the click");
    }
}
