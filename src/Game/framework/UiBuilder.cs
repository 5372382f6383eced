using System.Numerics;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Framework;

/// <summary>
/// Builds the framework's widgets in code with the game's art. Rectangles are placed by their centre
/// relative to their parent's centre. The pixel-art skins are drawn small, so they sit on a child
/// scaled up by <see cref="PixelScale"/> to keep their borders chunky at any box size.
/// </summary>
public static class UiBuilder
{
    public const string PanelSprite = "Sprites/UI/panel";
    public const string ButtonSprite = "Sprites/UI/button";
    public const string ButtonPressedSprite = "Sprites/UI/button_pressed";
    public const string FrameSprite = "Sprites/UI/frame";

    /// <summary>Design units per texel of a skin.</summary>
    public const float PixelScale = 4f;

    /// <summary>Light text on the dark panels.</summary>
    public static readonly Color Ink = new(0.96f, 0.93f, 0.82f);
    public static readonly Color Faded = new(0.55f, 0.56f, 0.66f);
    /// <summary>Titles and the numbers that matter.</summary>
    public static readonly Color Gold = new(1f, 0.88f, 0.45f);
    /// <summary>The inside of a text field.</summary>
    public static readonly Color Slot = new(0.05f, 0.06f, 0.13f);
    /// <summary>Shown in place of a skin whose picture is missing.</summary>
    private static readonly Color Fallback = new(0.12f, 0.13f, 0.25f);

    public static RectTransform Rect(Transform parent, string name, Vector2 size, Vector2 centre)
    {
        var o = parent.Host.CreateObject<RectTransform>(name, parent);
        var rt = (RectTransform)o.Transform;
        rt.Place(new Vector2(0.5f, 0.5f), size, centre);
        return rt;
    }

    /// <summary>The root of a dialog template: it fills the UI root.</summary>
    public static RectTransform FillParent(SceneObject root)
    {
        var rt = (RectTransform)root.Transform;
        rt.Stretch();
        return rt;
    }

    /// <summary>A see-through colour over the whole screen that catches every click below the dialog.</summary>
    public static Image ScreenMask(SceneObject root, float alpha)
    {
        var img = root.AddComponent<Image>();
        img.Color = new Color(0, 0, 0, alpha);
        return img;
    }

    /// <summary>A panel's root: a veil over the whole screen that catches every click, and the panel "Bg" in the middle.</summary>
    public static RectTransform VeiledPanel(SceneObject root, Vector2 size, float veil)
    {
        FillParent(root);
        ScreenMask(root, veil);
        var bg = Rect(root.Transform, "Bg", size, Vector2.Zero);
        Skin(bg, PanelSprite);
        return bg;
    }

    /// <summary>A panel's title: bold, in gold.</summary>
    public static Text Heading(Transform parent, string name, Vector2 size, Vector2 centre, string content, float fontSize,
        Alignment alignment = Alignment.MiddleCenter)
    {
        var t = Label(parent, name, size, centre, content, fontSize, alignment);
        t.Color = Gold;
        t.Bold = true;
        return t;
    }

    /// <summary>Gives a panel made by <see cref="VeiledPanel"/> or <see cref="Skin"/> a new size, its drawn frame included.</summary>
    public static void Resize(RectTransform panel, Vector2 size)
    {
        panel.SizeDelta = size;
        if (panel.Owner.Find("Skin")?.Transform is RectTransform skin) skin.SizeDelta = size / PixelScale;
    }

    /// <summary>A sliced picture filling <paramref name="holder"/>, on a child named "Skin".</summary>
    public static Image Skin(RectTransform holder, string spritePath)
    {
        var rt = Rect(holder, "Skin", holder.Size / PixelScale, Vector2.Zero);
        rt.LocalScale = new Vector3(PixelScale, PixelScale, 1);
        var img = rt.Owner.AddComponent<Image>();
        img.Sprite = holder.Host.Resources.LoadSprite(spritePath);
        img.Type = ImageType.Sliced;
        if (img.Sprite is null) img.Color = Fallback;
        return img;
    }

    public static Text Label(Transform parent, string name, Vector2 size, Vector2 centre, string content, float fontSize,
        Alignment alignment = Alignment.MiddleCenter)
    {
        var t = Rect(parent, name, size, centre).Owner.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = Ink;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A picture from a sprite (frame <paramref name="frame"/> of its sheet) that lets clicks through.</summary>
    public static Image Picture(Transform parent, string name, string spritePath, int frame, Vector2 size, Vector2 centre)
    {
        var img = Rect(parent, name, size, centre).Owner.AddComponent<Image>();
        img.Sprite = parent.Host.Resources.LoadSprite(spritePath, frame);
        img.RaycastTarget = false;
        if (img.Sprite is null) img.Color = Fallback;
        return img;
    }

    /// <summary>A button with the button art, its pressed picture while held, and a white label "Text".</summary>
    public static Button Button(Transform parent, string name, Vector2 size, Vector2 centre, string label)
    {
        var rt = Rect(parent, name, size, centre);
        var skin = Skin(rt, ButtonSprite);
        var b = rt.Owner.AddComponent<Button>();
        b.TargetGraphic = skin;
        b.Colors = new ColorBlock
        {
            Normal = Color.White,
            Highlighted = Color.White,
            Pressed = Color.White,
            Selected = new Color(1f, 0.9f, 0.65f),
            Disabled = new Color(0.55f, 0.55f, 0.6f, 0.9f),
            ColorMultiplier = 1,
            FadeDuration = 0.08f,
        };
        var text = Label(rt, "Text", size, Vector2.Zero, label, 42);
        text.Color = Color.White;
        text.Bold = true;
        var swap = rt.Owner.AddComponent<PressedSprite>();
        swap.image = skin;
        swap.normal = skin.Sprite;
        swap.pressed = parent.Host.Resources.LoadSprite(ButtonPressedSprite) ?? skin.Sprite;
        swap.label = text.RectTransform;
        return b;
    }

    /// <summary>A one-line text field in a thin frame, with "Placeholder" and "Text" children.</summary>
    public static InputField Field(Transform parent, string name, Vector2 size, Vector2 centre, string placeholder, float fontSize = 42)
    {
        var rt = Rect(parent, name, size, centre);
        var fill = rt.Owner.AddComponent<Image>();
        fill.Color = Slot;
        var field = rt.Owner.AddComponent<InputField>();
        Skin(rt, FrameSprite).RaycastTarget = false;
        var inner = new Vector2(size.X - 56, size.Y);
        var hint = Label(rt, "Placeholder", inner, Vector2.Zero, placeholder, fontSize, Alignment.MiddleLeft);
        hint.Color = Faded;
        var text = Label(rt, "Text", inner, Vector2.Zero, "", fontSize, Alignment.MiddleLeft);
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CaretColor = Ink;
        return field;
    }
}
