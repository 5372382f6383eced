namespace Tower.Platform;

/// <summary>
/// A picture the backend uploads once: a PNG file from content, pixels made in code, or a render
/// target that an off-screen view draws into.
/// </summary>
public sealed class Texture
{
    private static int nextId;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public int Width { get; }
    public int Height { get; }
    /// <summary>Full path of the PNG file, when the texture comes from one.</summary>
    public string? FilePath { get; }
    /// <summary>A whole PNG file's bytes, when the picture came from the network and has no file of its own.</summary>
    public byte[]? Png { get; }
    /// <summary>RGBA bytes, row by row from the top, when made in code.</summary>
    public byte[]? Pixels { get; private set; }
    public bool IsRenderTarget { get; }
    /// <summary>Bumped when <see cref="Pixels"/> change so the backend uploads again.</summary>
    public int Version { get; private set; }

    private static int pixelChanges;

    /// <summary>Moved on whenever any texture gets new pixels: a backend that keeps a frame's drawing knows to look again.</summary>
    public static int PixelChanges => Volatile.Read(ref pixelChanges);

    private Texture(int w, int h, string? file, byte[]? pixels, bool target, byte[]? png = null)
    {
        Width = w; Height = h; FilePath = file; Pixels = pixels; IsRenderTarget = target; Png = png;
    }

    public static Texture FromFile(string path, int width, int height) => new(width, height, path, null, false);

    /// <summary>A picture from PNG bytes held in memory; null when they are no PNG.</summary>
    public static Texture? FromPng(byte[] png)
    {
        if (!PngHeader.TryReadSize(png, out var w, out var h)) return null;
        return new Texture(w, h, null, null, false, png);
    }

    public static Texture FromPixels(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match");
        return new Texture(width, height, null, rgba, false);
    }

    public static Texture RenderTarget(int width, int height) => new(width, height, null, null, true);

    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != Width * Height * 4) throw new ArgumentException("pixel buffer size does not match");
        Pixels = rgba;
        Version++;
        Interlocked.Increment(ref pixelChanges);
    }

    /// <summary>One white pixel: solid colour panels are drawn with it.</summary>
    public static Texture White { get; } = FromPixels(1, 1, new byte[] { 255, 255, 255, 255 });
}
