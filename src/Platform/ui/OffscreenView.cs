using System.Numerics;

namespace Tower.Platform.Ui;

/// <summary>
/// Shows a rectangle of the world in a UI image: a camera of its own renders that rectangle into a
/// texture each frame, and the image on this object displays the texture (a preview of another floor).
/// The camera lives and dies with the view.
/// </summary>
public sealed class OffscreenView : Component
{
    private Camera? camera;
    private Texture? texture;

    /// <summary>Centre of the world rectangle shown.</summary>
    public Vector2 WorldCenter { get; private set; }
    /// <summary>Width and height of the world rectangle shown, in world units.</summary>
    public Vector2 WorldSize { get; private set; }
    public Color Background { get; set; } = Color.Black;

    public Camera? Camera => camera.IsAlive() ? camera : null;
    public Texture? Texture => texture;

    /// <summary>
    /// Renders the world rectangle at the given height in texture pixels (the width follows its
    /// shape) and shows it in this object's image, which is added when missing.
    /// </summary>
    public void Show(Vector2 worldCenter, Vector2 worldSize, int pixelHeight = 512)
    {
        if (worldSize.X <= 0 || worldSize.Y <= 0 || pixelHeight <= 0)
        {
            Host.Log.Error($"[UI] OffscreenView on {Name}: empty world rectangle {worldSize}");
            return;
        }
        WorldCenter = worldCenter;
        WorldSize = worldSize;
        int pw = Math.Max(1, (int)MathF.Round(pixelHeight * worldSize.X / worldSize.Y));
        if (texture is null || texture.Width != pw || texture.Height != pixelHeight)
            texture = Texture.RenderTarget(pw, pixelHeight);
        if (!camera.IsAlive())
        {
            var o = Host.CreateObject(Name + " View Camera");
            camera = o.AddComponent<Camera>();
        }
        camera.Target = texture;
        camera.OrthographicSize = worldSize.Y / 2f;
        camera.Background = Background;
        camera.Transform.Position = new Vector3(worldCenter, -10);
        camera.Enabled = IsActiveAndEnabled;
        var img = GetComponent<Image>() ?? AddComponent<Image>();
        img.Sprite = new Sprite(Name + " View", texture, 0, 0, pw, pixelHeight, null, 1f);
        img.Type = ImageType.Simple;
    }

    /// <summary>Stops rendering and removes the camera; the image keeps its last sprite cleared.</summary>
    public void Close()
    {
        if (camera.IsAlive()) Host.Destroy(camera.Owner);
        camera = null;
        if (GetComponent<Image>() is { } img && texture is not null && img.Sprite?.Texture == texture) img.Sprite = null;
    }

    protected internal override void OnEnabled()
    {
        if (camera.IsAlive()) camera.Enabled = true;
    }

    protected internal override void OnDisabled()
    {
        if (camera.IsAlive()) camera.Enabled = false;
    }

    protected internal override void OnDestroyed()
    {
        if (camera.IsAlive()) Host.Destroy(camera.Owner);
        camera = null;
    }
}
