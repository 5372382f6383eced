using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Desktop;

/// <summary>
/// What the window needs of the game, made on another thread while the window opens: the host with its settings
/// and scenes, the font (chosen before the scene is laid out, so layout measures with the font the window draws),
/// then the first scene built and stepped once, with the pictures of its first frame decoded. Each part can be
/// waited for on its own; the window takes the host back only once the whole is done.
/// </summary>
public sealed class StartUp
{
    private readonly LaunchOptions options;
    private readonly string dataDirectory;
    private readonly TaskCompletionSource<Host> host = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<FontChoice?> font = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task? work;

    public StartUp(LaunchOptions options, string dataDirectory)
    {
        this.options = options;
        this.dataDirectory = dataDirectory;
    }

    /// <summary>The scene asked for, or the game's first.</summary>
    public string Scene => options.Scene ?? GameSetup.FirstScene;

    /// <summary>The host's speaker; its device opens after the first frame.</summary>
    public DeferredAudioBackend Audio { get; } = new();

    /// <summary>Where the first frame's pictures are left decoded.</summary>
    public DecodedPictures Decoded { get; } = new();

    /// <summary>Why no font can be used, when <see cref="Font"/> gives none.</summary>
    public string? FontProblem { get; private set; }

    /// <summary>
    /// Starts the work. With <paramref name="buildScene"/> false only the host is made (a run that cannot open a
    /// window still checks the scene's name and logs why it ends).
    /// </summary>
    public void Begin(bool buildScene = true)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        work = done.Task;
        // A thread of its own: the thread pool would start a crowd of workers the start does not need.
        var thread = new Thread(() =>
        {
            try
            {
                Run(buildScene);
                done.SetResult();
            }
            catch (Exception e) { done.SetException(e); }
        }) { IsBackground = true, Name = "start-up" };
        thread.Start();
    }

    /// <summary>The host, once made; what went wrong making it is thrown here.</summary>
    public Host Host() => host.Task.GetAwaiter().GetResult();

    /// <summary>The font the window draws with, once chosen; null when none can be used (see <see cref="FontProblem"/>) or the scene is unknown.</summary>
    public FontChoice? Font() => font.Task.GetAwaiter().GetResult();

    /// <summary>The host, when it was made.</summary>
    public bool IsHostMade([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Host? made)
    {
        made = host.Task.IsCompletedSuccessfully ? host.Task.Result : null;
        return made is not null;
    }

    /// <summary>Whether the whole is done (or has failed).</summary>
    public bool IsCompleted => work?.IsCompleted ?? true;

    /// <summary>Waits for the whole; what went wrong is thrown here.</summary>
    public void Wait() => work?.GetAwaiter().GetResult();

    private void Run(bool buildScene)
    {
        Host h;
        try
        {
            h = new Host(new HostOptions { DataDirectory = dataDirectory, AudioBackend = Audio });
            h.Log.Info($"[Desktop] data directory: {h.Device.DataDirectory}");
            var settings = GameSettings.Load(h.Device.DataDirectory);
            if (options.ServerUrl is not null) settings.ServerAddress = options.ServerUrl;
            GameSettings.Current = settings;
            GameSetup.Register(h);
        }
        catch (Exception e)
        {
            host.SetException(e);
            font.SetException(e);
            throw;
        }
        host.SetResult(h);
        if (!buildScene || !h.HasScene(Scene))
        {
            font.SetResult(null);
            return;
        }

        FontChoice? chosen;
        try
        {
            chosen = FontChoice.Choose(Path.Combine(h.Resources.ContentRoot, UiSystem.FontPath), FontChoice.SystemFolders(), h.Log, out var problem);
            FontProblem = problem;
        }
        catch (Exception e)
        {
            font.SetException(e);
            throw;
        }
        font.SetResult(chosen);
        if (chosen is null) return;
        UiSystem.For(h).Measurer = chosen.Metrics;

        // The scene sees the size the window will have.
        h.Screen.SetWindowSize(options.Width, options.Height);
        h.LoadSceneNow(Scene);
        h.Step(1f / 60f);
        // Lays the UI out and lists the first frame's pictures, so the first drawn frame finds that work done.
        Decoded.DecodeFilesOf(h.Render.Build());
    }
}
