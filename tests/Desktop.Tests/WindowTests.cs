using System.Numerics;

namespace Tower.Desktop.Tests;

/// <summary>The real window under a display, checked by its screenshots.</summary>
public sealed class WindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{

    private RunResult RunWindow(TempDir tmp, params string[] extra)
    {
        Assert.True(display.Display is not null, display.Problem);
        var args = new List<string> { "--data-dir", tmp.File("data") };
        args.AddRange(extra);
        return DesktopProgram.Run(args, display.Display, DesktopProgram.NoSoundDevice);
    }

    [WindowTheory]
    // window, and where the 1080×1920 design screen lands in it: half size, centred
    [InlineData(540, 960, 0, 0)]   // the design's own shape: no bars
    [InlineData(720, 960, 90, 0)]  // wider: bars of 90 left and right
    [InlineData(540, 1000, 0, 20)] // taller: bars of 20 above and below
    public void Screenshot_shows_the_demo_scene_letterboxed(int width, int height, int barX, int barY)
    {
        using var tmp = new TempDir();
        var shot = tmp.File("shots/last.png");
        var run = RunWindow(tmp, "--scene", Tower.Demo.HostDemoScene.Name, "--frames", "10", "--screenshot", shot, "--size", $"{width}x{height}");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), run.ToString());

        var pic = Picture.Load(shot);
        Assert.Equal((width, height), (pic.Width, pic.Height));
        Assert.True(pic.DistinctColours() >= 6, $"only {pic.DistinctColours()} colours: the frame is close to blank");

        var layout = DemoLayout.For(width, height);
        const int vw = 540, vh = 960;
        Assert.Equal(((float)barX, (float)barY, (float)vw, (float)vh), layout.Screen.Viewport);
        Assert.NotEqual(layout.Letterbox, layout.Background);

        // Each bar is the letterbox colour to the last pixel, and the design screen starts right after it.
        int Bar(int x0, int y0, int x1, int y1) => pic.Count(x0, y0, x1, y1, layout.Letterbox, 3);
        var bars = new (string What, int X0, int Y0, int X1, int Y1)[]
        {
            ("left bar", 0, 0, barX, height), ("right bar", barX + vw, 0, width, height),
            ("top bar", 0, 0, width, barY), ("bottom bar", 0, barY + vh, width, height),
        };
        foreach (var (what, bx0, by0, bx1, by1) in bars)
            Assert.True(Bar(bx0, by0, bx1, by1) == (bx1 - bx0) * (by1 - by0), $"the {what} ({bx0},{by0})-({bx1},{by1}) holds {Bar(bx0, by0, bx1, by1)} letterbox pixels of {(bx1 - bx0) * (by1 - by0)}");
        Assert.True(Bar(barX, barY, barX + vw, barY + vh) == 0, $"{Bar(barX, barY, barX + vw, barY + vh)} letterbox pixels on the design screen");
        foreach (var (x, y, what) in new[] { (barX + 10, barY + vh - 10, "bottom left"), (barX + vw - 10, barY + vh - 10, "bottom right") })
            Assert.True(Picture.Near(pic[x, y], layout.Background, 3), $"the design screen's {what} at ({x},{y}) is {pic[x, y]}, expected {layout.Background}");

        // The Chinese line: its box holds glyph pixels in the text colour, and nothing of that colour lies elsewhere.
        var title = layout.Title;
        var top = layout.Screen.DesignToWindow(title.Position);
        float px = title.FontSize * layout.Screen.Scale;
        float halfWidth = title.Text!.Length * px * 0.55f;
        int x0 = (int)(top.X - halfWidth), x1 = (int)(top.X + halfWidth);
        int y0 = (int)(top.Y - 0.15f * px), y1 = (int)(top.Y + 1.25f * px);
        var ink = DemoLayout.Bytes(title.Color);
        int inside = pic.Count(x0, y0, x1, y1, ink, 24);
        int all = pic.Count(0, 0, width, height, ink, 24);
        int area = (x1 - x0) * (y1 - y0);
        Assert.True(inside > area * 0.03, $"the title box ({x0},{y0})-({x1},{y1}) holds {inside} text pixels of {area}");
        Assert.True(inside < area * 0.6, $"the title box is {inside} of {area} text pixels: a block, not glyphs");
        Assert.True(all - inside <= inside / 50, $"{all - inside} text pixels outside the title box");
        // Centred: about as much ink left of the centre as right of it.
        int left = pic.Count(x0, y0, (int)top.X, y1, ink, 24);
        Assert.InRange(left, inside * 0.35, inside * 0.65);

        // Each block shows in its own colour in its own column (they bounce, so only x is fixed).
        foreach (var block in layout.Blocks)
        {
            int x = (int)layout.Screen.DesignToWindow(block.Position).X;
            var colour = DemoLayout.Bytes(block.Color);
            var band = (Top: (int)layout.Screen.DesignToWindow(new Vector2(0, 1400)).Y, Bottom: (int)layout.Screen.DesignToWindow(new Vector2(0, 520)).Y);
            Assert.True(pic.Count(x - 2, band.Top, x + 3, band.Bottom, colour, 3) >= 20, $"no block of colour {colour} at x={x}");
        }
    }

    [WindowFact]
    public void Runs_silent_without_a_sound_device_and_exits_cleanly()
    {
        using var tmp = new TempDir();
        var run = RunWindow(tmp, "--frames", "5");
        Assert.True(run.ExitCode == 0, run.ToString());

        var audioLines = run.Stdout.Split('\n').Where(l => l.Contains("[Audio]")).ToList();
        var line = Assert.Single(audioLines);
        Assert.Contains("playing silently", line);

        // The log goes to the data directory the command line named.
        var log = File.ReadAllText(tmp.File("data/tower.log"));
        Assert.Contains("playing silently", log);
    }

    [WindowFact]
    public void Plays_the_demo_music_through_a_sound_device()
    {
        // OpenAL's wave-file device stands in for a speaker: what the window plays ends up in the file.
        using var tmp = new TempDir();
        var wav = tmp.File("speaker.wav");
        var conf = tmp.File("alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        Assert.True(display.Display is not null, display.Problem);
        var run = DesktopProgram.Run(new[] { "--data-dir", tmp.File("data"), "--scene", Tower.Demo.HostDemoScene.Name, "--frames", "90" }, display.Display,
            new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf });
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("playing silently", run.Stdout);
        Assert.True(File.Exists(wav), run.ToString());
        Assert.True(Peak(File.ReadAllBytes(wav)) > 0.05, "the speaker file holds only silence");
    }

    /// <summary>Loudest sample of a float or 16-bit WAV file, from 0 to 1.</summary>
    private static double Peak(byte[] file)
    {
        int fmt = IndexOf(file, "fmt "u8), data = IndexOf(file, "data"u8);
        if (fmt < 0 || data < 0) return 0;
        int bits = BitConverter.ToInt16(file, fmt + 22);
        int length = Math.Min(BitConverter.ToInt32(file, data + 4), file.Length - data - 8);
        double peak = 0;
        for (int i = data + 8; i + bits / 8 <= data + 8 + length; i += bits / 8)
            peak = Math.Max(peak, bits == 32 ? Math.Abs(BitConverter.ToSingle(file, i)) : Math.Abs(BitConverter.ToInt16(file, i) / 32768.0));
        return peak;
    }

    private static int IndexOf(byte[] hay, ReadOnlySpan<byte> needle) => hay.AsSpan().IndexOf(needle);
}
