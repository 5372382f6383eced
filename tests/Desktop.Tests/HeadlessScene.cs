using System.Numerics;
using Tower.Game;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Desktop.Tests;

/// <summary>
/// Headless hosts beside the real window, for where a scene's parts land there and to prepare or read its data folder.
/// The game keeps its managers in process-wide singletons, and window test classes run in parallel: every headless
/// host is built and read inside <see cref="Exclusive{T}"/>, one test at a time.
/// </summary>
public static class HeadlessScene
{
    private static readonly object gate = new();

    /// <summary>Runs headless work alone; what it returns should be plain values, or objects read again only through <see cref="Exclusive{T}(Host, Func{T})"/>.</summary>
    public static T Exclusive<T>(Func<T> work)
    {
        lock (gate)
        {
            // Headless hosts here play offline, whatever settings file a test leaves for the window.
            GameSettings.Current = new GameSettings();
            return work();
        }
    }

    public static void Exclusive(Action work) => Exclusive(() => { work(); return 0; });

    /// <summary>Reads an earlier host again, as the current one of this thread (a test may resume on another thread).</summary>
    public static T Exclusive<T>(Host host, Func<T> read) => Exclusive(() =>
    {
        host.MakeCurrent();
        return read();
    });

    /// <summary>A host for the game's scenes, on a data folder of its own or the one given. Only inside <see cref="Exclusive{T}"/>.</summary>
    public static HeadlessRunner Create(string? dataDirectory = null)
    {
        Assert.True(Monitor.IsEntered(gate), "a headless host is built outside HeadlessScene.Exclusive, where another test's may replace its singletons");
        var runner = HeadlessRunner.Create(dataDirectory: dataDirectory);
        GameSetup.Register(runner.Host);
        return runner;
    }

    /// <summary>
    /// A UI object's rectangle in the window's pixels (left, top, right, bottom): rounded to the nearest pixel, or
    /// <paramref name="outward"/> to the whole pixels it touches.
    /// </summary>
    public static (int X0, int Y0, int X1, int Y1) WindowBox(Host host, RectTransform rt, bool outward = false)
    {
        var r = rt.WorldRect;
        var a = host.Screen.DesignToWindow(new Vector2(r.X, r.YMax));
        var b = host.Screen.DesignToWindow(new Vector2(r.XMax, r.Y));
        return outward
            ? ((int)MathF.Floor(a.X), (int)MathF.Floor(a.Y), (int)MathF.Ceiling(b.X), (int)MathF.Ceiling(b.Y))
            : ((int)MathF.Round(a.X), (int)MathF.Round(a.Y), (int)MathF.Round(b.X), (int)MathF.Round(b.Y));
    }

    /// <summary>A scene loaded headless in a window of the real one's size. Only inside <see cref="Exclusive{T}"/>.</summary>
    public static HeadlessRunner Open(string scene, int windowWidth, int windowHeight, int frames, string? dataDirectory = null)
    {
        var runner = Create(dataDirectory);
        runner.Host.Screen.SetWindowSize(windowWidth, windowHeight);
        Assert.True(runner.Host.LoadSceneNow(scene));
        runner.Frames(frames);
        return runner;
    }
}
