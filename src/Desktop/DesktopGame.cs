using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Tower.Platform;

namespace Tower.Desktop;

/// <summary>
/// The window: feeds the host input, window size and time every update, draws its draw list, and
/// closes when the game quits or the frame count is reached.
/// </summary>
public sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    private readonly LaunchOptions options;
    private readonly StartUp start;
    private readonly GraphicsDeviceManager graphics;
    // Taken from the start-up once it is done, before the first update.
    private Host host = null!;
    private InputFeeder? input;
    private DrawListRenderer? renderer;
    private SdlNative? sdl;
    private int framesDrawn;
    private volatile bool endRequested;
    private int appliedFrameRate = int.MinValue;
    private bool resizing;

    /// <summary>0 when the window closed normally; 1 when the screenshot could not be written.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Set when the window opened nowhere a player can see: why, for the message on the way out.</summary>
    public string? Unseen { get; private set; }

    /// <summary>Frames drawn so far; none after a run means the window never opened.</summary>
    public int FramesDrawn => framesDrawn;

    /// <summary>The run's figures, kept when --stats asks for them.</summary>
    public FrameStats? Stats { get; }

    /// <param name="start">The host, font and scene being made on another thread; the window waits for them before it uses them.</param>
    public DesktopGame(LaunchOptions options, StartUp start)
    {
        this.options = options;
        this.start = start;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = !options.Uncapped,
        };
        if (options.StatsPath is not null) Stats = new FrameStats();
        // Off-screen views may be drawn after the window's first commands; what was drawn before stays.
        graphics.PreparingDeviceSettings += (_, e) =>
            e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        Window.Title = "Tower";
        Window.AllowUserResizing = true;
        IsMouseVisible = true;
        Deactivated += (_, _) => input?.ReleaseAll();
        Window.ClientSizeChanged += OnClientSizeChanged;
        // Before LoadContent the host is not the window's yet; the caller runs its quit hooks then.
        Exiting += (_, _) => host?.RunQuitHooks();
        // The host's wish is not known yet: a new host leaves the rate to the display until its scene asks otherwise.
        ApplyFrameRate(Time.BackendFrameRate);
    }

    /// <summary>Ends the run after the next drawn frame, as the last of --frames does (its screenshot included). Safe from any thread.</summary>
    public void RequestEnd() => endRequested = true;

    protected override void LoadContent()
    {
        // A display that cannot be reached makes SDL fall back to drawing nowhere; unless asked for, that is no window.
        if (SdlNative.VideoDriver() is "offscreen" or "dummy" && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
        {
            Unseen = $"the display \"{Environment.GetEnvironmentVariable("DISPLAY")}\" cannot be reached (the window would open nowhere)";
            Exit();
        }
        // The font and the window's helpers load while the scene's thread may still run: until it is done, this
        // thread only logs through the host.
        var made = start.Host();
        made.MakeCurrent();
        // Thrown out of the run before the window shows: nothing opens for a run that cannot go on.
        if (Program.Refusal(start) is { } refused) throw refused;
        var font = start.Font()!;
        renderer = new DrawListRenderer(GraphicsDevice, font.Fonts, made.Resources.ContentRoot, start.Decoded);
        sdl = SdlNative.TryLoad();
        if (!start.IsCompleted) renderer.Warm();
        start.Wait();
        host = made;
        input = new InputFeeder(host.Input);
        Window.TextInput += input.OnTextInput;
        Window.KeyDown += input.OnKeyDown;
        Window.KeyUp += input.OnKeyUp;
        if (sdl is { HasClipboard: true }) host.Input.ClipboardReader = sdl.ReadClipboard;
        else host.Log.Warning("[Input] the clipboard cannot be read here; paste is off");
        input.ButtonEvents = sdl?.WatchMouse(input.OnPointerButton, input.OnPointerMoved) ?? false;
        UpdateWindowSize();
    }

    protected override void Update(GameTime gameTime)
    {
        if (host.QuitRequested) { Exit(); return; }
        if (framesDrawn > 0 && start.Audio.Pending) AfterFirstFrame();
        UpdateWindowSize();
        ApplyFrameRate(host.Time.TargetFrameRate);
        input!.Update(Mouse.GetState(Window), IsActive);
        host.Step((float)gameTime.ElapsedGameTime.TotalSeconds);
        if (host.QuitRequested) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (renderer is null) return;
        long drawsBefore = GraphicsDevice.Metrics.DrawCount;
        renderer.Render(host.Render.Build(), host.Screen, host.Render.Letterbox);
        framesDrawn++;
        Stats?.FrameDrawn(GraphicsDevice.Metrics.DrawCount - drawsBefore);
        bool last = endRequested || options.Frames is { } n && framesDrawn >= n;
        // Read before the frame is presented, while the back buffer still holds it.
        if (last && options.ScreenshotPath is { } path && !SaveScreenshot(path)) ExitCode = 1;
        base.Draw(gameTime);
        // The loop runs from here on: what is typed or clicked now is taken (tests wait for this line).
        if (framesDrawn == 1) host.Log.Info("[Desktop] first frame drawn");
        if (last) Exit();
    }

    /// <summary>
    /// Once the first frame is on the screen, what could wait for it: the sound device opens (what the game played
    /// meanwhile starts now), and the memory the start-up left behind (the content as read, what the scene build
    /// made and dropped) goes back to the system rather than staying with the game for the rest of the run.
    /// </summary>
    private void AfterFirstFrame()
    {
        start.Audio.Open(MonoGameAudioBackend.Open(host.Log));
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private bool SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var pp = GraphicsDevice.PresentationParameters;
            int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
            // The picture is what the player sees: opaque, whatever a clear left in the alpha channel.
            var pixels = new Microsoft.Xna.Framework.Color[w * h];
            GraphicsDevice.GetBackBufferData(pixels);
            for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;
            using var opaque = new Texture2D(GraphicsDevice, w, h);
            opaque.SetData(pixels);
            using (var s = File.Create(path)) opaque.SaveAsPng(s, w, h);
            host.Log.Info($"[Desktop] screenshot written to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Error($"[Desktop] cannot write the screenshot {path}: {e.Message}");
            return false;
        }
    }

    private Point WindowSize()
    {
        var b = Window.ClientBounds;
        return new Point(Math.Max(1, b.Width), Math.Max(1, b.Height));
    }

    private void UpdateWindowSize()
    {
        var size = WindowSize();
        host.Screen.SetWindowSize(size.X, size.Y);
        host.Device.ScreenWidth = size.X;
        host.Device.ScreenHeight = size.Y;
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        var b = Window.ClientBounds;
        if (resizing || b.Width <= 0 || b.Height <= 0) return;
        if (graphics.PreferredBackBufferWidth == b.Width && graphics.PreferredBackBufferHeight == b.Height) return;
        resizing = true;
        try
        {
            graphics.PreferredBackBufferWidth = b.Width;
            graphics.PreferredBackBufferHeight = b.Height;
            graphics.ApplyChanges();
        }
        finally { resizing = false; }
    }

    /// <summary>The game's frame rate wish: a number caps the frame rate, -1 follows the display (at most 60).</summary>
    private void ApplyFrameRate(int rate)
    {
        if (options.Uncapped)
        {
            // Measuring runs draw as fast as they can, whatever the game wishes.
            IsFixedTimeStep = false;
            return;
        }
        if (rate == appliedFrameRate) return;
        appliedFrameRate = rate;
        bool vsync = rate <= 0;
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / (rate > 0 ? Math.Min(rate, 1000) : 60));
        if (graphics.SynchronizeWithVerticalRetrace != vsync)
        {
            graphics.SynchronizeWithVerticalRetrace = vsync;
            if (GraphicsDevice is not null) graphics.ApplyChanges();
        }
    }

    protected override void UnloadContent()
    {
        sdl?.Dispose();
        renderer?.Dispose();
        base.UnloadContent();
    }
}
