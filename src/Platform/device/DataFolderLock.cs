namespace Tower.Platform;

/// <summary>
/// Holds "tower.lock" in the data folder for as long as the game runs, so a second copy started on the same
/// folder learns it at once instead of both writing the same saves and log.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tower.lock";

    private readonly FileStream held;

    private DataFolderLock(FileStream held) => this.held = held;

    /// <summary>The lock, or null with the reason when another copy holds it or the folder cannot be written.</summary>
    public static DataFolderLock? TryTake(string dataDirectory, out string? problem)
    {
        problem = null;
        var path = Path.Combine(dataDirectory, FileName);
        // A file where the folder (or one of the folders above it) should be: no copy of the game can use it.
        for (var d = Path.GetFullPath(dataDirectory); !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
        {
            if (Directory.Exists(d)) break;
            if (File.Exists(d))
            {
                problem = d == Path.GetFullPath(dataDirectory)
                    ? $"the data folder {dataDirectory} is a file, not a folder; start the game with another --data-dir"
                    : $"the data folder {dataDirectory} cannot be made: {d} is a file, not a folder; start the game with another --data-dir";
                return null;
            }
        }
        try
        {
            Directory.CreateDirectory(dataDirectory);
            // Nothing else may open it while it is held; the system lets go of it when the process ends, however it ends.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException)
        {
            problem = $"another copy of the game is already using the data folder {dataDirectory}; close it, or start this one with another --data-dir";
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"the data folder {dataDirectory} cannot be written: {e.Message}";
        }
        return null;
    }

    public void Dispose() => held.Dispose();
}
