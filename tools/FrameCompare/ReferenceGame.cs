using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tower.Desktop;

namespace Tower.FrameCompare;

/// <summary>What both yardsticks share: a window of the game's size, uncapped when asked, a recorded list to draw, its figures and its last frame as a PNG.</summary>
public abstract class ReferenceGame : Microsoft.Xna.Framework.Game
{
    protected readonly RecordedList list;
    protected readonly int frames;
    protected readonly GraphicsDeviceManager graphics;

    public FrameStats Stats { get; } = new();

    /// <summary>Where the last frame goes as a PNG, to check by eye that both sides draw the same.</summary>
    public string? ScreenshotPath { get; init; }

    protected ReferenceGame(RecordedList list, int frames, int width, int height, bool uncapped, string title)
    {
        this.list = list;
        this.frames = frames;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = !uncapped,
        };
        IsFixedTimeStep = !uncapped;
        Window.Title = title;
    }

    private int drawn;

    /// <summary>One frame of the recorded list, into the window's back buffer.</summary>
    protected abstract void DrawFrame();

    protected sealed override void Draw(GameTime gameTime)
    {
        long drawsBefore = GraphicsDevice.Metrics.DrawCount;
        DrawFrame();
        drawn++;
        Stats.FrameDrawn(GraphicsDevice.Metrics.DrawCount - drawsBefore);
        if (drawn >= frames && ScreenshotPath is not null) Screenshot(ScreenshotPath);
        base.Draw(gameTime);
        if (drawn >= frames) Exit();
    }

    /// <summary>The back buffer as an opaque PNG.</summary>
    private void Screenshot(string path)
    {
        var pp = GraphicsDevice.PresentationParameters;
        var px = new Color[pp.BackBufferWidth * pp.BackBufferHeight];
        GraphicsDevice.GetBackBufferData(px);
        for (int i = 0; i < px.Length; i++) px[i].A = 255;
        using var t = new Texture2D(GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight);
        t.SetData(px);
        using var s = File.Create(path);
        t.SaveAsPng(s, t.Width, t.Height);
    }
}
