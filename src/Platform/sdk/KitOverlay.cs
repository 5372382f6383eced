using System.Numerics;
using Tower.Platform.Ui;

namespace Tower.Platform.Sdk;

/// <summary>
/// The canvas the desktop stand-in kits draw their own screens on: above every game screen, kept across
/// scene loads, in the kits' own plain look so nobody takes them for the game's panels.
/// </summary>
public static class KitOverlay
{
    public const string CanvasName = "DesktopKitsUI";
    /// <summary>Above every canvas of the game.</summary>
    public const int SortOrder = 10_000;

    public static readonly Color Mask = new(0f, 0f, 0f, 0.7f);
    public static readonly Color Sheet = new(0.97f, 0.97f, 0.96f);
    public static readonly Color InkDark = new(0.13f, 0.13f, 0.15f);
    public static readonly Color Accent = new(0.1f, 0.62f, 0.55f);
    public static readonly Color Muted = new(0.62f, 0.63f, 0.66f);
    public static readonly Color FieldFill = new(1f, 1f, 1f);

    public static Canvas Canvas(Host host)
    {
        // Passes over a destroyed root of the same name, so a canvas that was torn down is
        // replaced by a new one instead of being handed out.
        var found = host.Roots.FirstOrDefault(r => r.Name == CanvasName && !r.IsDestroyed)?.GetComponent<Canvas>();
        if (found.IsAlive()) return found!;
        var canvas = Ui.Canvas.Create(host, CanvasName, SortOrder);
        host.KeepAcrossLoads(canvas.Owner);
        return canvas;
    }

    /// <summary>A full-screen screen under the overlay that catches every click below it.</summary>
    public static RectTransform Screen(Host host, string name, Color fill)
    {
        var o = host.CreateObject<RectTransform>(name, Canvas(host).Transform);
        var rt = (RectTransform)o.Transform;
        rt.Stretch();
        o.AddComponent<Image>().Color = fill;
        return rt;
    }

    public static RectTransform Box(Transform parent, string name, Vector2 size, Vector2 centre, Color? fill = null)
    {
        var o = parent.Host.CreateObject<RectTransform>(name, parent);
        var rt = (RectTransform)o.Transform;
        rt.Place(new Vector2(0.5f, 0.5f), size, centre);
        // Without a fill the object gets no Image; Label relies on this to put its Text on a bare
        // box.
        if (fill is { } c) o.AddComponent<Image>().Color = c;
        return rt;
    }

    public static Text Label(Transform parent, string name, Vector2 size, Vector2 centre, string content, float fontSize, Color colour)
    {
        var t = Box(parent, name, size, centre).Owner.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Alignment = Alignment.MiddleCenter;
        t.Color = colour;
        // Text takes no pointer hits, so a click on a button's caption or a field's hint reaches
        // the graphic beneath it.
        t.RaycastTarget = false;
        return t;
    }

    public static Button Button(Transform parent, string name, Vector2 size, Vector2 centre, string label, Color fill, Color ink)
    {
        var rt = Box(parent, name, size, centre, fill);
        var b = rt.Owner.AddComponent<Button>();
        // The Image is there because Box was given a fill and has just added it.
        b.TargetGraphic = rt.Owner.GetComponent<Image>();
        Label(rt, "Text", size, Vector2.Zero, label, 40, ink);
        return b;
    }

    public static InputField Field(Transform parent, string name, Vector2 size, Vector2 centre, string placeholder)
    {
        var rt = Box(parent, name, size, centre, FieldFill);
        var field = rt.Owner.AddComponent<InputField>();
        // The text area is 40 narrower than the field, which leaves 20 on either side as it is
        // centred: a field 700 wide gives 660.
        var inner = new Vector2(size.X - 40, size.Y);
        var hint = Label(rt, "Placeholder", inner, Vector2.Zero, placeholder, 38, Muted);
        hint.Alignment = Alignment.MiddleLeft;
        var text = Label(rt, "Text", inner, Vector2.Zero, "", 38, InkDark);
        text.Alignment = Alignment.MiddleLeft;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CaretColor = InkDark;
        return field;
    }
}
