namespace Tower.Platform.Sdk;

/// <summary>
/// Runs the desktop stand-in kits' answers on the main thread, a frame or more after they were asked for,
/// as a real kit's callbacks come later than the call. Lives on one object kept across scene loads.
/// </summary>
public sealed class KitDispatcher : Component
{
    public const string ObjectName = "DesktopKits";

    private readonly List<(double Due, Action Act)> queue = new();

    public static KitDispatcher For(Host host)
    {
        var found = host.FindComponent<KitDispatcher>(includeInactive: true);
        if (found.IsAlive()) return found!;
        var o = host.CreateObject(ObjectName);
        host.KeepAcrossLoads(o);
        return o.AddComponent<KitDispatcher>();
    }

    public int Pending => queue.Count;

    /// <summary>Runs <paramref name="act"/> in a later frame, no sooner than <paramref name="delaySeconds"/> from now.</summary>
    public void Post(Action act, float delaySeconds = 0)
    {
        ArgumentNullException.ThrowIfNull(act);
        queue.Add((Host.Time.Elapsed + Math.Max(0, delaySeconds), act));
    }

    protected internal override void OnFrame()
    {
        if (queue.Count == 0) return;
        var now = Host.Time.Elapsed + 1e-5;
        var due = queue.Where(q => q.Due <= now).ToList();
        if (due.Count == 0) return;
        queue.RemoveAll(q => q.Due <= now);
        foreach (var (_, act) in due)
        {
            try { act(); }
            catch (Exception e) { Host.Log.Error("[Kit] an answer failed: " + e); }
        }
    }
}
