namespace Tower.Platform.Storage;

/// <summary>
/// Replaces a file in one step: the new bytes go to a temporary file beside it, reach the disk, and are
/// renamed over the old one. A crash at any moment leaves either the old file or the new one, never half.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// The temporary file of <paramref name="fullPath"/>. Its name is fixed, so the next write reuses the
    /// leftover of a write that was cut off instead of piling up strays.
    /// </summary>
    public static string TempPathFor(string fullPath) =>
        Path.Combine(Path.GetDirectoryName(fullPath)!, "." + Path.GetFileName(fullPath) + ".writing");

    /// <param name="wrap">Lets a crash test stop a write half-way; null in the game.</param>
    public static void Write(string fullPath, ReadOnlySpan<byte> bytes, Func<Stream, Stream>? wrap = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        var temp = TempPathFor(fullPath);
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                var s = wrap?.Invoke(fs) ?? fs;
                s.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
