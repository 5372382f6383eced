using System.Numerics;
using Tower.Framework;
using Tower.Game;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Desktop.Tests;

/// <summary>
/// Where the game scene's cells and pad buttons land in a window of a given size, from a headless host
/// with the same scene, and a finder of the hero in a screenshot by his own picture.
/// </summary>
public sealed class GameLayout
{
    private static readonly Lazy<List<Picture>> heroFrames = new(LoadHeroFrames);
    private static readonly string[] padButtons = { "Up", "Down", "Left", "Right", "Enter" };
    private readonly Screen screen;
    private readonly Camera cam;
    private readonly Dictionary<string, (int X, int Y)> pad = new();

    private GameLayout(Screen screen, Camera cam)
    {
        this.screen = screen;
        this.cam = cam;
    }

    public static GameLayout For(int windowWidth, int windowHeight) => HeadlessScene.Exclusive(() =>
    {
        var host = HeadlessScene.Open(GameScene.Name, windowWidth, windowHeight, 1).Host;
        var layout = new GameLayout(host.Screen, Camera.Main!);
        foreach (var name in padButtons)
        {
            var o = UIManager.Instance!.Owner.Find("Controller/" + name)!;
            var p = host.Screen.DesignToWindow(((RectTransform)o.Transform).WorldRect.Center);
            layout.pad[name] = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
        }
        return layout;
    });

    /// <summary>A cell's square in window pixels: left, top, right, bottom.</summary>
    public (int X0, int Y0, int X1, int Y1) CellBox(Vector2Int cell)
    {
        var c = Utils.GridToXY(cell);
        var a = screen.DesignToWindow(cam.WorldToViewport(c + new Vector2(-0.5f, 0.5f)));
        var b = screen.DesignToWindow(cam.WorldToViewport(c + new Vector2(0.5f, -0.5f)));
        return ((int)MathF.Round(a.X), (int)MathF.Round(a.Y), (int)MathF.Round(b.X), (int)MathF.Round(b.Y));
    }

    public (int X, int Y) CellCentre(Vector2Int cell)
    {
        var p = screen.DesignToWindow(cam.WorldToViewport(Utils.GridToXY(cell)));
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    /// <summary>The middle of a pad button ("Up", "Down", "Left", "Right", "Enter") in window pixels.</summary>
    public (int X, int Y) PadButton(string name) => pad[name];

    /// <summary>How well a cell of the screenshot shows the hero: the best share of his opaque pixels matched, over his eight frames.</summary>
    public double HeroScore(Picture pic, Vector2Int cell)
    {
        var (x0, y0, x1, y1) = CellBox(cell);
        int w = x1 - x0, h = y1 - y0;
        double best = 0;
        foreach (var frame in heroFrames.Value)
        {
            int opaque = 0, matched = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var s = frame[(int)((x + 0.5) * frame.Width / w), (int)((y + 0.5) * frame.Height / h)];
                    if (s.A < 200) continue;
                    opaque++;
                    if (Picture.Near(pic[x0 + x, y0 + y], (s.R, s.G, s.B), 8)) matched++;
                }
            best = Math.Max(best, matched / (double)Math.Max(1, opaque));
        }
        return best;
    }

    /// <summary>The cell where the hero shows, with its score and the runner-up's.</summary>
    public (Vector2Int Cell, double Score, double Next) FindHero(Picture pic)
    {
        var scores = new List<(Vector2Int Cell, double Score)>();
        for (int x = 0; x < 11; x++)
            for (int y = 0; y < 11; y++)
                scores.Add((new Vector2Int(x, y), HeroScore(pic, new Vector2Int(x, y))));
        var ranked = scores.OrderByDescending(s => s.Score).ToList();
        return (ranked[0].Cell, ranked[0].Score, ranked[1].Score);
    }

    private static List<Picture> LoadHeroFrames()
    {
        var sheet = Picture.Load(Path.Combine(ContentLocator.Find(), "Sprites", "PLAYER.png"));
        var frames = new List<Picture>();
        for (int y = 0; y + 32 <= sheet.Height; y += 32)
            for (int x = 0; x + 32 <= sheet.Width; x += 32)
                frames.Add(sheet.Crop(x, y, 32, 32));
        return frames;
    }
}
