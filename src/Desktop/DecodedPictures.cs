using Tower.Platform;

namespace Tower.Desktop;

/// <summary>
/// PNG files decoded ahead, off the window's thread, for the texture cache to take when it first meets them:
/// while the window opens, the pictures of the first frame are already being read.
/// </summary>
public sealed class DecodedPictures
{
    private readonly Dictionary<string, (byte[] Premultiplied, int Width, int Height)> ready = new(StringComparer.Ordinal);

    /// <summary>
    /// Decodes every picture file a draw list uses, one after the other (a first frame's pictures are small, and
    /// more threads would cost more than they save); ones that fail are left for the cache to report.
    /// </summary>
    public void DecodeFilesOf(DrawList list)
    {
        var files = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in list.Commands)
            if (c.Kind == DrawKind.Sprite && c.Texture is { FilePath: { } path, Pixels: null, IsRenderTarget: false } && files.Add(path)) Decode(path);
    }

    private void Decode(string path)
    {
        try
        {
            var file = Platform.Storage.BoundedFile.Read(path, Platform.Storage.FileKind.Picture);
            if (!file.Ok) return;
            var rgba = PngDecoder.Decode(file.Value!, out int w, out int h, out _);
            if (rgba is null) return;
            TextureCache.Premultiply(rgba);
            lock (ready) ready[path] = (rgba, w, h);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The decoded, premultiplied pixels of a file, handed over once.</summary>
    public bool TryTake(string path, out byte[] premultiplied, out int width, out int height)
    {
        lock (ready)
        {
            if (ready.Remove(path, out var p))
            {
                (premultiplied, width, height) = p;
                return true;
            }
        }
        premultiplied = Array.Empty<byte>();
        width = height = 0;
        return false;
    }
}
