/*
 * Turns a Canvas into the bytes of a complete PNG file. Encode filters the pixels row by row,
 * compresses the result, and passes each part to Chunk, which adds the length and checksum. The
 * checksum table is built once, when the class is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tower.ArtGen;

/// <summary>A small PNG writer: 8-bit RGBA, one IDAT, per-row filter picked by the usual sum-of-bytes guess.</summary>
public static class Png
{
    private static readonly uint[] crcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Returns the running value without the final inversion, so a result can be passed back in to
    /// continue over more data. Chunk relies on this and inverts at the end.
    /// </summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0xFFFFFFFFu)
    {
        foreach (var b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    public static byte[] Encode(Canvas c)
    {
        int w = c.Width, h = c.Height, stride = w * 4;
        var raw = c.ToRgba();
        // Each row has one extra byte in front for its filter type.
        var filtered = new byte[(stride + 1) * h];
        var trial = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            long bestScore = long.MaxValue;
            byte bestType = 0;
            for (byte type = 0; type <= 4; type++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    int x = raw[y * stride + i];
                    int a = i >= 4 ? raw[y * stride + i - 4] : 0;
                    int b = y > 0 ? raw[(y - 1) * stride + i] : 0;
                    int cc = i >= 4 && y > 0 ? raw[(y - 1) * stride + i - 4] : 0;
                    int pred = type switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, cc) };
                    // Differences wrap modulo 256, as the format expects: 5 - 10 is stored as 251.
                    byte v = (byte)(x - pred);
                    trial[i] = v;
                    // Measures distance from zero as a signed byte, so 251 costs 5.
                    score += v < 128 ? v : 256 - v;
                }
                // Strictly less, so a tie keeps the lower type. The row is copied because trial is
                // overwritten by the next type.
                if (score < bestScore) { bestScore = score; bestType = type; trial.CopyTo(best, 0); }
            }
            filtered[y * (stride + 1)] = bestType;
            best.CopyTo(filtered, y * (stride + 1) + 1);
        }

        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay 0: standard compression, standard filtering and no
        // interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(ms, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            // Disposing the compressor writes its remaining data and trailer, so this must finish
            // before ToArray; leaveOpen keeps z usable.
            using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) zs.Write(filtered);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // The tie order left, above, upper left is fixed by the format; decoders repeat it.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // Covers the type and the data but not the length.
        uint crc = Crc32(data, Crc32(typeBytes)) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }
}
