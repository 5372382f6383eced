using System.Collections.Concurrent;

namespace Tower.Platform.Net;

/// <summary>
/// Hands work from background threads to the host's main thread: any thread posts, the main thread drains
/// once a frame (see <see cref="HttpService"/>). Calls run in the order they were posted.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> items = new();
    private readonly object gate = new();
    private readonly Log? log;

    public MainThreadQueue(Log? log = null) => this.log = log;

    public int Pending => items.Count;

    /// <summary>Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        items.Enqueue(action);
        lock (gate) Monitor.PulseAll(gate);
    }

    /// <summary>
    /// Runs what was queued before the call, on the calling thread; work posted meanwhile waits for the next
    /// drain, so a call that posts again cannot hold up the frame. A call that throws is logged and the rest run.
    /// </summary>
    public int Drain()
    {
        int n = items.Count, ran = 0;
        while (ran < n && items.TryDequeue(out var action))
        {
            ran++;
            try { action(); }
            catch (Exception e)
            {
                var text = "[Net] a main-thread callback failed: " + e;
                if (log is not null) log.Error(text); else HostLog.Error(text);
            }
        }
        return ran;
    }

    /// <summary>Blocks until something is queued or the time is up; for tools and tests that have no frame loop to wait in.</summary>
    public bool WaitForWork(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (gate)
        {
            while (items.IsEmpty)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(gate, TimeSpan.FromMilliseconds(left))) return !items.IsEmpty;
            }
            return true;
        }
    }
}
