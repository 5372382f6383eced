using System.Numerics;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Platform.Tests.Ui;

/// <summary>A stepped host with one canvas, and short ways to put widgets on it in design coordinates.</summary>
internal sealed class UiKit
{
    public HeadlessRunner Runner { get; }
    public Host Host => Runner.Host;
    public Canvas Canvas { get; }
    public EventSystem Events => UiSystem.For(Host).EventSystem!;

    public UiKit(bool approximateText = true)
    {
        Runner = HeadlessRunner.Create();
        Canvas = Canvas.Create(Host);
        // Round numbers: CJK a full em, the rest half an em, ascent 0.8 em.
        if (approximateText) UiSystem.For(Host).Measurer = new ApproximateMetrics();
        Runner.Frame();
    }

    /// <summary>A rect child placed by its lower-left corner in its parent's rectangle.</summary>
    public RectTransform Rect(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var o = Host.CreateObject<RectTransform>(name, parent ?? Canvas.Transform);
        var rt = (RectTransform)o.Transform;
        rt.Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y), Vector2.Zero);
        return rt;
    }

    public Image Panel(string name, float x, float y, float w, float h, Transform? parent = null, Color? color = null)
    {
        var img = Rect(name, x, y, w, h, parent).Owner.AddComponent<Image>();
        img.Color = color ?? Color.White;
        return img;
    }

    public Button Button(string name, float x, float y, float w = 200, float h = 100, Transform? parent = null)
    {
        var img = Panel(name, x, y, w, h, parent);
        var b = img.Owner.AddComponent<Button>();
        return b;
    }

    public Text Label(string name, string content, float x, float y, float w, float h, float size = 10, Transform? parent = null)
    {
        var t = Rect(name, x, y, w, h, parent).Owner.AddComponent<Text>();
        t.FontSize = size;
        t.Content = content;
        return t;
    }

    public void Click(float x, float y, int held = 1) => Runner.Click(new Vector2(x, y), held);

    public DrawList Draw() => Host.Render.Build();

    public List<DrawCommand> Commands(DrawKind kind) => Draw().Commands.Where(c => c.Kind == kind).ToList();
}
