using StbImageSharp;

namespace Tower.Platform;

/// <summary>PNG files to RGBA pixels, row by row from the top: the window draws them and the content checker tries every one.</summary>
public static class PngDecoder
{
    /// <summary>Larger pictures are refused before decoding: no picture of the game comes near, and a damaged header could ask for gigabytes.</summary>
    public const long MaxPixels = 8192L * 8192L;

    /// <summary>The pixels, or null with the reason when the bytes are not a whole, readable PNG.</summary>
    public static byte[]? Decode(byte[] file, out int width, out int height, out string? error)
    {
        width = height = 0;
        error = null;
        if (!PngHeader.TryReadSize(file, out var w, out var h))
        {
            error = "not a PNG file";
            return null;
        }
        if ((long)w * h > MaxPixels)
        {
            error = $"its header claims {w}×{h} pixels, more than any picture may have";
            return null;
        }
        try
        {
            var image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
            if (image.Width != w || image.Height != h || image.Data.Length != w * h * 4)
            {
                error = $"its pixels do not match its {w}×{h} header";
                return null;
            }
            width = w;
            height = h;
            return image.Data;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports a broken file by throwing; its message, when it has a readable one, says what broke.
            var why = new string(e.Message.Where(ch => !char.IsControl(ch)).ToArray()).Trim();
            error = why.Length == 0 ? "cannot be decoded: its data is damaged or cut short" : $"cannot be decoded: {why}";
            return null;
        }
    }
}
