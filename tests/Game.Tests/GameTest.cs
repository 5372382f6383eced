/*
 * Creates a stepped runner for each test and clears what the test leaves behind: event listeners
 * and the data directory.
 */
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests;

/// <summary>A fresh stepped host per test, with the process-wide event bus emptied.</summary>
public abstract class GameTest : IDisposable
{
    protected readonly HeadlessRunner Run;
    protected Host Host => Run.Host;

    protected GameTest(string? contentRoot = null, IUrlLauncher? urlLauncher = null)
    {
        Run = HeadlessRunner.Create(contentRoot ?? ContentLocator.Find(), urlLauncher: urlLauncher);
        // The bus outlives a test, so it is emptied both before and after.
        EventManager.Instance.CleanUp();
    }

    public virtual void Dispose()
    {
        EventManager.Instance.CleanUp();
        // A locked or protected directory must not fail a finished test.
        try { Directory.Delete(Host.Device.DataDirectory, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
