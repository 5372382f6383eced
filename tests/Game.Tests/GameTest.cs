using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests;

/// <summary>
/// A fresh stepped host per test, with the process-wide event bus emptied. The host catches what its callbacks
/// throw and logs it; a test whose log shows a failed assertion or a failed main-thread callback fails too.
/// </summary>
public abstract class GameTest : IDisposable
{
    protected readonly HeadlessRunner Run;
    protected Host Host => Run.Host;
    private readonly List<string> swallowed = new();

    protected GameTest(string? contentRoot = null, IUrlLauncher? urlLauncher = null)
    {
        Run = HeadlessRunner.Create(contentRoot ?? ContentLocator.Find(), urlLauncher: urlLauncher);
        EventManager.Instance.CleanUp();
        Host.Log.Written += (level, text) =>
        {
            if (level == LogLevel.Error && (text.Contains("Xunit.Sdk.", StringComparison.Ordinal) || text.StartsWith("[Net] a main-thread callback failed", StringComparison.Ordinal)))
                lock (swallowed) swallowed.Add(text);
        };
    }

    public virtual void Dispose()
    {
        EventManager.Instance.CleanUp();
        try { Directory.Delete(Host.Device.DataDirectory, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        lock (swallowed) Assert.True(swallowed.Count == 0, "the host caught and logged:\n" + string.Join("\n", swallowed));
    }
}
