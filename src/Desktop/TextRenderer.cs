using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tower.Platform;
using Color = Microsoft.Xna.Framework.Color;

namespace Tower.Desktop;

/// <summary>
/// Draws text lines from one TTF. Glyphs are rasterised at the size they appear in the window, so text stays
/// sharp at any window size, and packed into the sprite atlas's pages, so text and sprites batch together.
/// </summary>
public sealed class TextRenderer : IDisposable
{
    private const int MaxSplitTexts = 512;

    private readonly FontSystem? fonts;
    private readonly Dictionary<int, DynamicSpriteFont> bySize = new();
    // Texts of several lines, split once: splitting every frame would make garbage.
    private readonly Dictionary<string, string[]> split = new();

    public TextRenderer(string fontFile, SpriteAtlas? atlas = null)
    {
        try
        {
            var read = Platform.Storage.BoundedFile.Read(fontFile, Platform.Storage.FileKind.Font);
            if (!read.Ok) throw new IOException(read.Message);
            fonts = Load(read.Value!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            // Without the font the game still runs; its texts are missing and the log says why.
            HostLog.Error($"[Render] cannot load the font {fontFile}: {e.Message}");
            fonts = null;
        }
        if (atlas is not null) Share(atlas);
    }

    /// <summary>Draws with a font system <see cref="Load"/> made (the one the font was checked with), which it then owns.</summary>
    public TextRenderer(FontSystem loaded, SpriteAtlas? atlas = null)
    {
        fonts = loaded;
        if (atlas is not null) Share(atlas);
    }

    /// <summary>A font system as the window draws with it, from a TrueType file's bytes; it needs no graphics device yet.</summary>
    public static FontSystem Load(byte[] ttf)
    {
        var system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = SpriteAtlas.PageSize, TextureHeight = SpriteAtlas.PageSize });
        // The UI lays runs out without kerning; drawing them the same way keeps glyphs where layout put them.
        system.UseKernings = false;
        try { system.AddFont(ttf); }
        catch
        {
            system.Dispose();
            throw;
        }
        return system;
    }

    /// <summary>Glyphs go into the atlas's pages, so text and sprites batch together.</summary>
    private void Share(SpriteAtlas atlas)
    {
        if (fonts is not { } f) return;
        atlas.PageAdded += page => f.SetFontAtlas(page.Packer);
        f.SetFontAtlas(atlas.Current.Packer);
    }

    public bool Ready => fonts is not null;

    private DynamicSpriteFont? FontFor(float pixels)
    {
        if (fonts is null) return null;
        int size = Math.Clamp((int)MathF.Round(pixels), 1, 512);
        if (!bySize.TryGetValue(size, out var f)) bySize[size] = f = fonts.GetFont(size);
        return f;
    }

    private string[]? Lines(string text)
    {
        if (text.IndexOf('\n') < 0 && text.IndexOf('\r') < 0) return null;
        if (split.TryGetValue(text, out var lines)) return lines;
        if (split.Count >= MaxSplitTexts) split.Clear();
        lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = lines[i].TrimEnd('\r');
        split[text] = lines;
        return lines;
    }

    /// <summary>
    /// Draws the text with <paramref name="top"/> at the top of its first line: the line's left edge,
    /// centre or right edge as aligned. Lines after a newline are aligned on their own.
    /// </summary>
    public void Draw(IFontStashRenderer batch, string text, Vector2 top, float pixels, TextAlign align, Color premultiplied, bool outline, bool bold = false,
        Color? outlineColour = null)
    {
        var font = FontFor(pixels);
        if (font is null || text.Length == 0) return;
        int thickness = Math.Max(1, (int)MathF.Round(font.FontSize / 18f));
        var dark = outlineColour ?? new Color(0, 0, 0, (int)premultiplied.A) * 0.9f;
        if (Lines(text) is not { } lines)
        {
            DrawLine(batch, font, text, top.X, top.Y, align, premultiplied, outline ? dark : null, bold, thickness);
            return;
        }
        float y = top.Y;
        foreach (var line in lines)
        {
            if (line.Length > 0) DrawLine(batch, font, line, top.X, y, align, premultiplied, outline ? dark : null, bold, thickness);
            y += font.LineHeight;
        }
    }

    /// <param name="outline">The outline's colour, or null for none.</param>
    private static void DrawLine(IFontStashRenderer batch, DynamicSpriteFont font, string line, float x, float y, TextAlign align, Color premultiplied,
        Color? outline, bool bold, int thickness)
    {
        if (align != TextAlign.Left)
        {
            float width = font.MeasureString(line).X;
            x -= align == TextAlign.Center ? width / 2f : width;
        }
        var p = new Vector2(MathF.Round(x), MathF.Round(y));
        if (outline is { } dark)
        {
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                    if (dx != 0 || dy != 0) font.DrawText(batch, line, p + new Vector2(dx * thickness, dy * thickness), dark);
        }
        font.DrawText(batch, line, p, premultiplied);
        // Bold: the same glyphs once more, a hair to the right.
        if (bold) font.DrawText(batch, line, p + new Vector2(Math.Max(1, thickness), 0), premultiplied);
    }

    public void Dispose() => fonts?.Dispose();
}
