using Microsoft.Xna.Framework.Graphics;
using Tower.Platform;
using Texture = Tower.Platform.Texture;

namespace Tower.Desktop;

/// <summary>
/// The GPU copies of the host's textures: PNG files read once, code-made pixels uploaded again when
/// their version moves, and render targets for off-screen views. Everything is stored with
/// premultiplied alpha, which is what the sprite batch blends.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly Dictionary<int, Entry> entries = new();
    private Texture2D? missing;

    private sealed class Entry
    {
        public required Texture2D Gpu;
        public required WeakReference<Texture> Owner;
        public int Version;
    }

    public TextureCache(GraphicsDevice device) => this.device = device;

    /// <summary>The texture to draw with; a transparent pixel (logged once) when it cannot be loaded.</summary>
    public Texture2D Get(Texture t)
    {
        if (entries.TryGetValue(t.Id, out var e))
        {
            if (t.Pixels is not null && e.Version != t.Version) Upload(t, e);
            return e.Gpu;
        }

        Texture2D? gpu = null;
        if (t.IsRenderTarget) gpu = NewTarget(t);
        else if (t.Pixels is not null) gpu = new Texture2D(device, t.Width, t.Height);
        else if (t.FilePath is not null) gpu = LoadFile(t.FilePath);
        else if (t.Png is not null) gpu = LoadPng(t);
        else HostLog.Error($"[Render] texture {t.Id} has neither pixels nor a file");

        if (gpu is null)
        {
            missing ??= Transparent();
            entries[t.Id] = new Entry { Gpu = missing, Owner = new(t), Version = t.Version };
            return missing;
        }
        e = new Entry { Gpu = gpu, Owner = new(t), Version = t.Version - 1 };
        entries[t.Id] = e;
        if (t.Pixels is not null) Upload(t, e);
        return gpu;
    }

    /// <summary>The render target behind an off-screen view's texture.</summary>
    public RenderTarget2D GetTarget(Texture t) => Get(t) as RenderTarget2D ?? throw new ArgumentException("not a render target", nameof(t));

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

    private Texture2D? LoadPng(Texture t)
    {
        try
        {
            using var s = new MemoryStream(t.Png!, writable: false);
            return Texture2D.FromStream(device, s, Premultiply);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            HostLog.Error($"[Render] cannot decode the picture of texture {t.Id}: {e.Message}");
            return null;
        }
    }

    private Texture2D? LoadFile(string path)
    {
        try
        {
            using var s = File.OpenRead(path);
            var tex = Texture2D.FromStream(device, s, Premultiply);
            return tex;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            HostLog.Error($"[Render] cannot load {path}: {e.Message}");
            return null;
        }
    }

    private void Upload(Texture t, Entry e)
    {
        var px = (byte[])t.Pixels!.Clone();
        Premultiply(px);
        e.Gpu.SetData(px);
        e.Version = t.Version;
    }

    /// <summary>
    /// Frees the GPU copies of textures the game no longer holds (pictures made or downloaded at run
    /// time, views of closed screens), which would otherwise pile up for as long as the game runs.
    /// </summary>
    public void ReleaseUnused()
    {
        List<int>? dead = null;
        foreach (var (id, e) in entries)
            if (!e.Owner.TryGetTarget(out _)) (dead ??= new()).Add(id);
        if (dead is null) return;
        foreach (var id in dead)
        {
            if (entries.Remove(id, out var e) && e.Gpu != missing) e.Gpu.Dispose();
        }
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
        foreach (var e in entries.Values) if (e.Gpu != missing) e.Gpu.Dispose();
        entries.Clear();
        missing?.Dispose();
    }
}
