using System.Runtime.CompilerServices;

namespace Tower.Platform.Ui;

/// <summary>
/// The UI's state for one host: its text measurer, event system, the field being typed into, and the
/// canvas render pass (added to the host's pipeline the first time a host uses the UI).
/// </summary>
public sealed class UiSystem
{
    public const string FontPath = "fonts/wqy-microhei.ttf";

    private static readonly ConditionalWeakTable<Host, UiSystem> systems = new();

    private readonly Host host;
    private ITextMeasurer? measurer;
    internal InputField? focusedField;
    internal EventSystem? eventSystem;
    internal Canvas[] canvasOrder = Array.Empty<Canvas>();
    internal readonly List<Canvas> canvasScratch = new();
    internal readonly List<WorldLayer> worldLayers = new();
    /// <summary>Moved on when every canvas must be laid out whole again (another text measurer).</summary>
    internal int layoutReset;

    private UiSystem(Host host)
    {
        this.host = host;
        host.Render.AddPass(new UiRenderPass());
    }

    public static UiSystem For(Host host) => systems.GetValue(host, h => new UiSystem(h));

    /// <summary>The UI of the current thread's host, when there is one.</summary>
    public static UiSystem? Current => Host.CurrentOrNull is { } h ? For(h) : null;

    /// <summary>
    /// Measures text for layout; by default the bundled font's advance widths. A backend with another
    /// rasteriser can set its own before the first layout.
    /// </summary>
    public ITextMeasurer Measurer
    {
        get => measurer ??= LoadDefault();
        set
        {
            measurer = value;
            layoutReset++;
            host.MarkRenderAll();
        }
    }

    private ITextMeasurer LoadDefault()
    {
        var file = host.Resources.ResolveFile(FontPath);
        if (file is null)
        {
            host.Log.Warning($"[UI] font {FontPath} not found; text is measured approximately");
            return new ApproximateMetrics();
        }
        var m = TrueTypeMetrics.Load(file, out var error);
        if (m is null)
        {
            host.Log.Error($"[UI] font {FontPath} unreadable ({error}); text is measured approximately");
            return new ApproximateMetrics();
        }
        return m;
    }

    /// <summary>Keeps every world layer on its camera, which moves without telling the layout.</summary>
    internal void SyncWorldLayers()
    {
        foreach (var w in worldLayers)
            if (w.IsActiveAndEnabled) w.Sync();
    }

    /// <summary>True while a text field takes the keyboard: game shortcuts stay quiet then.</summary>
    public bool TextFieldHasFocus => focusedField.IsAlive() && focusedField.IsFocused && focusedField.IsActiveAndEnabled;

    public InputField? FocusedField => TextFieldHasFocus ? focusedField : null;

    public EventSystem? EventSystem => eventSystem.IsAlive() ? eventSystem : null;

    internal void EnsureEventSystem(Canvas c)
    {
        if (EventSystem is not null || !c.IsAlive()) return;
        eventSystem = c.Owner.AddComponent<EventSystem>();
    }
}
