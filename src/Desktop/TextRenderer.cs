using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tower.Platform;

namespace Tower.Desktop;

/// <summary>
/// Draws text lines from one TTF through a glyph atlas that grows on demand. Glyphs are rasterised
/// at the size they appear in the window, so text stays sharp at any window size.
/// </summary>
public sealed class TextRenderer : IDisposable
{
    private readonly FontSystem? fonts;
    private readonly Dictionary<int, DynamicSpriteFont> bySize = new();

    public TextRenderer(string fontFile)
    {
        try
        {
            var bytes = File.ReadAllBytes(fontFile);
            fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
            // The UI lays runs out without kerning; drawing them the same way keeps glyphs where layout put them.
            fonts.UseKernings = false;
            fonts.AddFont(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            // Without the font the game still runs; its texts are missing and the log says why.
            HostLog.Error($"[Render] cannot load the font {fontFile}: {e.Message}");
            fonts = null;
        }
    }

    public bool Ready => fonts is not null;

    private DynamicSpriteFont? FontFor(float pixels)
    {
        if (fonts is null) return null;
        int size = Math.Clamp((int)MathF.Round(pixels), 1, 512);
        if (!bySize.TryGetValue(size, out var f)) bySize[size] = f = fonts.GetFont(size);
        return f;
    }

    /// <summary>
    /// Draws the text with <paramref name="top"/> at the top of its first line: the line's left edge,
    /// centre or right edge as aligned. Lines after a newline are aligned on their own.
    /// </summary>
    public void Draw(SpriteBatch batch, string text, Vector2 top, float pixels, TextAlign align, Microsoft.Xna.Framework.Color premultiplied, bool outline, bool bold = false,
        Microsoft.Xna.Framework.Color? outlineColour = null)
    {
        var font = FontFor(pixels);
        if (font is null || text.Length == 0) return;
        var lines = text.Split('\n');
        float y = top.Y;
        int thickness = Math.Max(1, (int)MathF.Round(font.FontSize / 18f));
        var dark = outlineColour ?? new Microsoft.Xna.Framework.Color(0, 0, 0, (int)premultiplied.A) * 0.9f;
        foreach (var raw in lines)
        {
            var line = raw.TrimEnd('\r');
            if (line.Length > 0)
            {
                float width = font.MeasureString(line).X;
                float x = align switch
                {
                    TextAlign.Center => top.X - width / 2f,
                    TextAlign.Right => top.X - width,
                    _ => top.X,
                };
                var p = new Vector2(MathF.Round(x), MathF.Round(y));
                if (outline)
                {
                    for (int dx = -1; dx <= 1; dx++)
                        for (int dy = -1; dy <= 1; dy++)
                            if (dx != 0 || dy != 0) font.DrawText(batch, line, p + new Vector2(dx * thickness, dy * thickness), dark);
                }
                font.DrawText(batch, line, p, premultiplied);
                // Bold: the same glyphs once more, a hair to the right.
                if (bold) font.DrawText(batch, line, p + new Vector2(Math.Max(1, thickness), 0), premultiplied);
            }
            y += font.LineHeight;
        }
    }

    public void Dispose() => fonts?.Dispose();
}
