using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tower.Desktop;

/// <summary>
/// Pages of one big texture each, shared by the content's pictures and the font's glyphs, so that a frame of
/// sprites and text draws from one texture in a handful of draw calls. Pictures are packed as they are first
/// drawn, each with a one-texel border copied from its edge so that scaled sprites never sample a neighbour.
/// The font's glyphs are packed into the newest page by the same packer.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    public const int PageSize = 2048;
    private const int Border = 1;

    private readonly GraphicsDevice device;
    private readonly List<Page> pages = new();

    /// <summary>One page: its texture and the packer that knows which parts of it are taken.</summary>
    public sealed class Page
    {
        public required Texture2D Texture { get; init; }
        public required FontAtlas Packer { get; init; }
    }

    /// <summary>Called with every new page; the text renderer hands it to the font so its glyphs share it.</summary>
    public event Action<Page>? PageAdded;

    public SpriteAtlas(GraphicsDevice device) => this.device = device;

    public IReadOnlyList<Page> Pages => pages;

    /// <summary>The newest page, made when there is none.</summary>
    public Page Current => pages.Count > 0 ? pages[^1] : AddPage();

    /// <summary>Whether a picture of that size is packed, rather than given a texture of its own.</summary>
    public static bool Fits(int width, int height) => width + 2 * Border <= PageSize && height + 2 * Border <= PageSize;

    /// <summary>
    /// Packs premultiplied RGBA pixels; gives back the page and where the picture's top-left texel landed.
    /// </summary>
    public (Texture2D Texture, int X, int Y) Add(byte[] rgba, int width, int height)
    {
        if (!Fits(width, height)) throw new ArgumentException($"a {width}×{height} picture is larger than an atlas page");
        int w = width + 2 * Border, h = height + 2 * Border;
        var page = Current;
        int x = 0, y = 0;
        if (!page.Packer.AddRect(w, h, ref x, ref y))
        {
            page = AddPage();
            if (!page.Packer.AddRect(w, h, ref x, ref y)) throw new InvalidOperationException("an empty atlas page refused a picture that fits it");
        }
        page.Texture.SetData(0, new Rectangle(x, y, w, h), Bordered(rgba, width, height), 0, w * h * 4);
        return (page.Texture, x + Border, y + Border);
    }

    /// <summary>Writes new pixels over a packed picture of the same size, at the top-left texel <see cref="Add"/> gave.</summary>
    public void Replace(Texture2D page, int x, int y, byte[] rgba, int width, int height)
    {
        int w = width + 2 * Border, h = height + 2 * Border;
        page.SetData(0, new Rectangle(x - Border, y - Border, w, h), Bordered(rgba, width, height), 0, w * h * 4);
    }

    /// <summary>The picture inside a frame one texel wide that repeats its outermost texels.</summary>
    private static byte[] Bordered(byte[] rgba, int width, int height)
    {
        int w = width + 2 * Border, h = height + 2 * Border;
        var o = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Clamp(y - Border, 0, height - 1);
            for (int x = 0; x < w; x++)
            {
                int sx = Math.Clamp(x - Border, 0, width - 1);
                Buffer.BlockCopy(rgba, (sy * width + sx) * 4, o, (y * w + x) * 4, 4);
            }
        }
        return o;
    }

    private Page AddPage()
    {
        // Left uncleared: only packed rectangles are ever sampled, and clearing 16 MB would slow the start.
        var texture = new Texture2D(device, PageSize, PageSize, false, SurfaceFormat.Color);
        var page = new Page { Texture = texture, Packer = new FontAtlas(PageSize, PageSize, 256, texture) };
        pages.Add(page);
        PageAdded?.Invoke(page);
        return page;
    }

    public void Dispose()
    {
        foreach (var p in pages) p.Texture.Dispose();
        pages.Clear();
    }
}
