using Microsoft.Xna.Framework.Graphics;
using Tower.Platform;
using Texture = Tower.Platform.Texture;

namespace Tower.Desktop;

/// <summary>
/// The GPU copies of the host's textures. The content's pictures, the white texel of solid panels and small
/// pictures made in code are packed into the atlas the first time they are drawn, so they batch with the rest;
/// larger pixels made in code, pictures from elsewhere (the picture cache) and render targets get textures of
/// their own. Everything is stored with premultiplied
/// alpha, which is what the sprite batch blends.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly SpriteAtlas atlas;
    private readonly string? packedFolder;
    private readonly DecodedPictures? decoded;
    private readonly Dictionary<int, Entry> entries = new();
    private Texture2D? missing;
    private long packedMadeTexels;

    /// <summary>Pictures made in code up to this size are packed (a frame, a spinner); larger ones stay apart.</summary>
    public const int PackedMadeSide = 64;
    // Packed pictures stay for the run: code that kept making new ones would fill pages, so past this they stay apart.
    private const long PackedMadeBudget = 256 * 1024;

    /// <summary>Where a host texture's texels are: a GPU texture, and the offset of its top-left texel in it.</summary>
    public readonly record struct Placed(Texture2D Gpu, int X, int Y);

    private sealed class Entry
    {
        public required Placed Where;
        public required WeakReference<Texture> Owner;
        public int Version;
        public bool Packed;
        /// <summary>Pixels made in code, packed: a new version is written over its place in the page.</summary>
        public bool PackedPixels;
    }

    /// <param name="packedFolder">Pictures below this folder are packed; null packs none but the white texel.</param>
    /// <param name="decoded">Pictures decoded ahead, taken instead of reading their files.</param>
    public TextureCache(GraphicsDevice device, SpriteAtlas atlas, string? packedFolder, DecodedPictures? decoded = null)
    {
        this.device = device;
        this.atlas = atlas;
        this.decoded = decoded;
        this.packedFolder = packedFolder is null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(packedFolder)) + Path.DirectorySeparatorChar;
    }

    /// <summary>Where to draw a texture from; a transparent texel (logged once) when it cannot be loaded.</summary>
    public Placed Get(Texture t)
    {
        if (entries.TryGetValue(t.Id, out var e))
        {
            if (t.Pixels is not null && e.Version != t.Version)
            {
                if (e.PackedPixels) Repack(t, e);
                else if (!e.Packed) Upload(t, e);
            }
            return e.Where;
        }
        e = Load(t);
        entries[t.Id] = e;
        return e.Where;
    }

    /// <summary>The render target behind an off-screen view's texture.</summary>
    public RenderTarget2D GetTarget(Texture t) => Get(t).Gpu as RenderTarget2D ?? throw new ArgumentException("not a render target", nameof(t));

    private Entry Load(Texture t)
    {
        if (t.IsRenderTarget) return Own(t, NewTarget(t));
        // Solid panels draw with the white texel: in the atlas it batches with everything else.
        if (ReferenceEquals(t, Texture.White)) return Pack(t, t.Pixels!, t.Width, t.Height);
        if (t.Pixels is not null && t.Width <= PackedMadeSide && t.Height <= PackedMadeSide
            && packedMadeTexels + (long)t.Width * t.Height <= PackedMadeBudget)
        {
            packedMadeTexels += (long)t.Width * t.Height;
            var px = (byte[])t.Pixels.Clone();
            Premultiply(px);
            var packed = Pack(t, px, t.Width, t.Height);
            packed.PackedPixels = true;
            return packed;
        }
        if (t.Pixels is not null)
        {
            var e = Own(t, new Texture2D(device, t.Width, t.Height));
            e.Version = t.Version - 1;
            Upload(t, e);
            return e;
        }
        if (t.Png is not null)
        {
            // A picture handed over as PNG bytes (downloaded, say): decoded the same way, kept in a texture of its own.
            var decodedPng = PngDecoder.Decode(t.Png, out int pw, out int ph, out var pngError);
            if (decodedPng is null)
            {
                HostLog.Error($"[Render] cannot decode the picture of texture {t.Id}: {pngError}");
                return Missing(t);
            }
            Premultiply(decodedPng);
            var picture = new Texture2D(device, pw, ph);
            picture.SetData(decodedPng);
            return Own(t, picture);
        }
        if (t.FilePath is null)
        {
            HostLog.Error($"[Render] texture {t.Id} has neither pixels nor a file");
            return Missing(t);
        }
        if (decoded is null || !decoded.TryTake(t.FilePath, out var rgba, out int w, out int h))
        {
            var read = Platform.Storage.BoundedFile.Read(t.FilePath, Platform.Storage.FileKind.Picture);
            if (!read.Ok)
            {
                HostLog.Error($"[Render] cannot load {t.FilePath}: {read.Message}");
                return Missing(t);
            }
            var pixels = PngDecoder.Decode(read.Value!, out w, out h, out var error);
            if (pixels is null)
            {
                HostLog.Error($"[Render] cannot load {t.FilePath}: {error}");
                return Missing(t);
            }
            Premultiply(pixels);
            rgba = pixels;
        }
        if (packedFolder is not null && Path.GetFullPath(t.FilePath).StartsWith(packedFolder, StringComparison.Ordinal) && SpriteAtlas.Fits(w, h))
            return Pack(t, rgba, w, h);
        var own = new Texture2D(device, w, h);
        own.SetData(rgba);
        return Own(t, own);
    }

    private Entry Pack(Texture t, byte[] premultiplied, int w, int h)
    {
        var (gpu, x, y) = atlas.Add(premultiplied, w, h);
        return new Entry { Where = new Placed(gpu, x, y), Owner = new(t), Version = t.Version, Packed = true };
    }

    private static Entry Own(Texture t, Texture2D gpu) => new() { Where = new Placed(gpu, 0, 0), Owner = new(t), Version = t.Version };

    private Entry Missing(Texture t)
    {
        missing ??= Transparent();
        return new Entry { Where = new Placed(missing, 0, 0), Owner = new(t), Version = t.Version, Packed = true };
    }

    private RenderTarget2D NewTarget(Texture t)
    {
        var rt = new RenderTarget2D(device, Math.Max(1, t.Width), Math.Max(1, t.Height), false, SurfaceFormat.Color,
            DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        // A view that has not drawn yet shows nothing, not video memory left over.
        var bound = device.GetRenderTargets();
        device.SetRenderTarget(rt);
        device.Clear(Microsoft.Xna.Framework.Color.Transparent);
        if (bound.Length > 0) device.SetRenderTargets(bound);
        else device.SetRenderTarget(null);
        return rt;
    }

    private void Repack(Texture t, Entry e)
    {
        var px = (byte[])t.Pixels!.Clone();
        Premultiply(px);
        atlas.Replace(e.Where.Gpu, e.Where.X, e.Where.Y, px, t.Width, t.Height);
        e.Version = t.Version;
    }

    private static void Upload(Texture t, Entry e)
    {
        var px = (byte[])t.Pixels!.Clone();
        Premultiply(px);
        ((Texture2D)e.Where.Gpu).SetData(px);
        e.Version = t.Version;
    }

    /// <summary>
    /// Frees the GPU copies of textures the game no longer holds (pictures made or downloaded at run
    /// time, views of closed screens), which would otherwise pile up for as long as the game runs. Packed
    /// pictures stay: they are the content's own, a bounded set.
    /// </summary>
    public void ReleaseUnused()
    {
        List<int>? dead = null;
        foreach (var (id, e) in entries)
            if (!e.Packed && !e.Owner.TryGetTarget(out _)) (dead ??= new()).Add(id);
        if (dead is null) return;
        foreach (var id in dead)
            if (entries.Remove(id, out var e)) e.Where.Gpu.Dispose();
    }

    /// <summary>Frees a texture's own GPU copy now (a packed picture stays in its page).</summary>
    public void Forget(Texture t)
    {
        if (entries.Remove(t.Id, out var e) && !e.Packed) e.Where.Gpu.Dispose();
    }

    /// <summary>RGBA bytes in place to premultiplied alpha.</summary>
    public static void Premultiply(byte[] rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    private Texture2D Transparent()
    {
        var t = new Texture2D(device, 1, 1);
        t.SetData(new byte[4]);
        return t;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) if (!e.Packed) e.Where.Gpu.Dispose();
        entries.Clear();
        missing?.Dispose();
    }
}
