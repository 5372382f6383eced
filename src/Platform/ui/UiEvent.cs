namespace Tower.Platform.Ui;

/// <summary>
/// Listeners of a widget's event (a click, an edit). A listener that throws is logged and the others
/// still run, so one broken handler cannot swallow a button.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        foreach (var a in listeners.ToArray())
        {
            try { a(); }
            catch (Exception e) { UiLog.ListenerFailed(a, e); }
        }
    }
}

/// <summary>Listeners that receive a value (the new text, the slider's value).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        foreach (var a in listeners.ToArray())
        {
            try { a(value); }
            catch (Exception e) { UiLog.ListenerFailed(a, e); }
        }
    }
}

internal static class UiLog
{
    public static void ListenerFailed(Delegate d, Exception e)
    {
        var text = $"[UI] listener {d.Method.DeclaringType?.Name}.{d.Method.Name} failed: {e}";
        if (Host.CurrentOrNull is { } h) h.Log.Error(text);
        else Console.Error.WriteLine(text);
    }
}
