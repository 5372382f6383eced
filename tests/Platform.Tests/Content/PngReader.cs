/*
 * Decodes an 8-bit RGBA PNG into its width, height and packed pixel bytes, so that content tests
 * can look at pixels apart from the host's loader. Read walks the chunks up to IEND, has Crc check
 * them, and joins the IDAT bodies. It inflates the result and undoes the row filters from the top
 * down, because a row may be predicted from the one above it.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tower.Platform.Tests.Content;

/// <summary>
/// A strict reader for the PNG files the art tool writes: checks the signature, every chunk's CRC,
/// the header, the compressed data and each row's filter, and gives back the RGBA pixels.
/// </summary>
internal static class PngReader
{
    public static (int w, int h, byte[] rgba) Read(byte[] file)
    {
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!file.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("bad signature");
        int pos = 8, w = 0, h = 0;
        var idat = new MemoryStream();
        bool end = false;
        while (!end)
        {
            // A chunk takes at least 12 bytes: length, type and CRC at 4 each. A length that runs
            // past the end fails in the slicing below instead.
            if (pos + 12 > file.Length) throw new InvalidDataException("cut short");
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            var type = Encoding.ASCII.GetString(file, pos + 4, 4);
            var body = file.AsSpan(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + len));
            // The CRC covers the type and the body but not the length field, hence 4 + len from
            // pos + 4.
            if (crc != Crc(file.AsSpan(pos + 4, 4 + len))) throw new InvalidDataException($"{type}: CRC mismatch");
            // Chunks of other types have their CRC checked and are then passed over.
            switch (type)
            {
                case "IHDR":
                    w = BinaryPrimitives.ReadInt32BigEndian(body);
                    h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    if (body[8] != 8 || body[9] != 6 || body[10] != 0 || body[11] != 0 || body[12] != 0)
                        throw new InvalidDataException("expected 8-bit RGBA, no interlace");
                    break;
                case "IDAT": idat.Write(body); break;
                case "IEND": end = true; break;
            }
            pos += 12 + len;
        }
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var data = raw.ToArray();
        int stride = w * 4;
        // A row has one filter byte ahead of its pixels, so a 32×32 picture must inflate to 32 ×
        // 129 = 4128 bytes.
        if (data.Length != h * (stride + 1)) throw new InvalidDataException($"{data.Length} bytes of pixels for {w}×{h}");
        var px = new byte[h * stride];
        for (int y = 0; y < h; y++)
        {
            byte f = data[y * (stride + 1)];
            if (f > 4) throw new InvalidDataException($"row {y}: filter {f}");
            for (int i = 0; i < stride; i++)
            {
                int x = data[y * (stride + 1) + 1 + i];
                // The neighbours to the left (a), above (b) and above left (c) come from restored
                // pixels, four bytes apart, and count as 0 outside the picture.
                int a = i >= 4 ? px[y * stride + i - 4] : 0, b = y > 0 ? px[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? px[(y - 1) * stride + i - 4] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Filter 4 takes the neighbour nearest to a + b - c, ties going to a, then b. With
                // a = 10, b = 20, c = 15, p is 15 and c wins.
                int pred = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c };
                // The sum wraps at 256 as the filter requires: 250 + 10 gives 4.
                px[y * stride + i] = (byte)(x + pred);
            }
        }
        return (w, h, px);
    }

    private static uint Crc(ReadOnlySpan<byte> d)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in d)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
