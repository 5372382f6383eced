using System.Globalization;
using System.Text;

namespace Tower.Platform.Storage;

/// <summary>What a file the game reads holds, which decides how large it may be.</summary>
public enum FileKind
{
    /// <summary>A saved run: the live file and the slots.</summary>
    Save,
    /// <summary>Settings and small records: settings.json, the device id, volumes, the sign-in record, achievements.</summary>
    Record,
    /// <summary>Floors, templates, story scripts, sprite sheets and other text of the content.</summary>
    Content,
    Picture,
    Sound,
    Font,
}

/// <summary>
/// The one reader of every stored file and every content file the game opens while it runs. Each kind has its
/// size cap: a larger file is refused with a message before a byte of it is read, and no more than the cap is
/// ever read, so a huge or endless file (a device, a file still growing) costs neither memory nor time.
/// </summary>
public static class BoundedFile
{
    public const long MB = 1024 * 1024;

    /// <summary>The largest file of a kind.</summary>
    public static long Limit(FileKind kind) => kind switch
    {
        FileKind.Save => 64 * MB,
        FileKind.Record => 4 * MB,
        FileKind.Content => 8 * MB,
        FileKind.Picture => 16 * MB,
        FileKind.Sound => 64 * MB,
        FileKind.Font => 32 * MB,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>How a file of the kind is called in messages, unless the caller names it better.</summary>
    public static string Noun(FileKind kind) => kind switch
    {
        FileKind.Save => "save file",
        FileKind.Record => "record",
        FileKind.Content => "content file",
        FileKind.Picture => "picture",
        FileKind.Sound => "sound",
        FileKind.Font => "font",
        _ => "file",
    };

    /// <summary>
    /// The file's bytes; FileNotFound, TooLarge or Io, with a message that calls it <paramref name="noun"/>
    /// <paramref name="shown"/>, when they cannot be had.
    /// </summary>
    public static StoreResult<byte[]> Read(string fullPath, FileKind kind, string? shown = null, string? noun = null, long? limit = null) =>
        Read(fullPath, noun ?? Noun(kind), limit ?? Limit(kind), shown ?? fullPath);

    /// <summary>The file as UTF-8 text (a byte order mark is dropped), under the same cap.</summary>
    public static StoreResult<string> ReadText(string fullPath, FileKind kind, string? shown = null, string? noun = null)
    {
        var r = Read(fullPath, kind, shown, noun);
        return r.Ok ? StoreResult<string>.Success(Decode(r.Value!)) : StoreResult<string>.Fail(r.WithoutValue());
    }

    /// <summary>Bytes as text, the way File.ReadAllText reads them.</summary>
    public static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    internal static StoreResult<byte[]> Read(string fullPath, string noun, long limit, string shown)
    {
        try
        {
            using var fs = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            // A regular file says its length; a device or a pipe says nothing useful, and is read up to the cap.
            long declared = fs.CanSeek ? fs.Length : 0;
            if (declared > limit) return StoreResult<byte[]>.Fail(TooLarge(noun, shown, declared, limit, "read"));
            // Straight into an array of that length: most files are small, and a piece buffer would outweigh them.
            var whole = new byte[declared];
            int got = 0;
            while (got < whole.Length && fs.Read(whole, got, whole.Length - got) is var n and > 0) got += n;
            if (got < whole.Length) return StoreResult<byte[]>.Success(whole[..got]);
            Span<byte> next = stackalloc byte[1];
            if (fs.Read(next) == 0) return StoreResult<byte[]>.Success(whole);
            // More than it said (a file still growing, a device): read on in pieces, up to the cap.
            var buffer = new MemoryStream(Math.Max(4096, got + 1));
            buffer.Write(whole, 0, got);
            buffer.Write(next);
            var chunk = new byte[64 * 1024];
            while (buffer.Length <= limit)
            {
                int want = (int)Math.Min(chunk.Length, limit + 1 - buffer.Length);
                int more = fs.Read(chunk, 0, want);
                if (more == 0) break;
                buffer.Write(chunk, 0, more);
            }
            if (buffer.Length > limit)
                return StoreResult<byte[]>.Fail(StoreError.TooLarge,
                    $"{noun} \"{shown}\" is more than the {Megabytes(limit)} a {noun} may have; it was not read");
            return StoreResult<byte[]>.Success(buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray());
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return StoreResult<byte[]>.Fail(StoreError.FileNotFound, $"{noun} \"{shown}\" does not exist");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return StoreResult<byte[]>.Fail(StoreError.Io, $"{noun} \"{shown}\" cannot be read: {e.Message}");
        }
    }

    /// <summary>The refusal of a file, or of what would be written, over its cap; <paramref name="verb"/> is "read" or "written".</summary>
    internal static StoreResult TooLarge(string noun, string shown, long length, long limit, string verb) =>
        StoreResult.Fail(StoreError.TooLarge,
            $"{noun} \"{shown}\" is {Megabytes(length)}, more than the {Megabytes(limit)} a {noun} may have; it was not {verb}");

    public static string Megabytes(long bytes) =>
        (bytes / (1024.0 * 1024.0)).ToString(bytes < 10 * MB ? "0.###" : "0", CultureInfo.InvariantCulture) + " MB";
}
