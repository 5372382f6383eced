using System.Numerics;

namespace Tower.Platform;

/// <summary>
/// Drives a host the way the window does, frame by frame with a fixed delta and injected input,
/// with no window, no sleeps and no wall clock.
/// </summary>
public sealed class HeadlessRunner
{
    public Host Host { get; }
    public float Delta { get; set; }

    public HeadlessRunner(Host host, float delta = 1f / 60f)
    {
        Host = host;
        Delta = delta;
    }

    /// <summary>A host for tests: no console noise, no log file, data under a fresh temporary folder.</summary>
    public static HeadlessRunner Create(string? contentRoot = null, string? dataDirectory = null, float delta = 1f / 60f, IUrlLauncher? urlLauncher = null)
    {
        var host = new Host(new HostOptions
        {
            ContentRoot = contentRoot,
            DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "tower-test-" + Guid.NewGuid().ToString("N")),
            LogToConsole = false,
            LogFile = false,
            Clock = new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)),
            Random = new SystemRandom(1),
            UrlLauncher = urlLauncher,
            // The same encryption at the fewest rounds: derivation would otherwise dominate a test that signs in.
            SaveKeyIterations = Storage.SaveStoreOptions.FewestKeyDerivationIterations,
        });
        return new HeadlessRunner(host, delta);
    }

    public void Frame() => Host.Step(Delta);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool FramesUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Delta - 1e-4f));

    /// <summary>Presses a key for the given number of frames (at least one), then releases it.</summary>
    public void Tap(Key key, int heldFrames = 1)
    {
        Host.Input.SetKey(key, true);
        Frames(Math.Max(1, heldFrames));
        Host.Input.SetKey(key, false);
        Frame();
    }

    public void Press(Key key) => Host.Input.SetKey(key, true);
    public void Release(Key key) => Host.Input.SetKey(key, false);

    /// <summary>Moves the pointer to a point of the design screen.</summary>
    public void PointAt(Vector2 design) => Host.Input.PointerPosition = Host.Screen.DesignToWindow(design);

    /// <summary>A click at a design-screen point, the button held for the given frames.</summary>
    public void Click(Vector2 design, int heldFrames = 1)
    {
        PointAt(design);
        Host.Input.SetPointerButton(true);
        Frames(Math.Max(1, heldFrames));
        Host.Input.SetPointerButton(false);
        Frame();
    }

    public void Type(string text)
    {
        Host.Input.AddTyped(text);
        Frame();
    }
}
