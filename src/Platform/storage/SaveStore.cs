using System.Text.Json;

namespace Tower.Platform.Storage;

public sealed class SaveStoreOptions
{
    /// <summary>The largest file read, written or copied (64 MB): a stored file larger than that is refused, not loaded whole.</summary>
    public const long DefaultMaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The fewest PBKDF2 rounds a store accepts.</summary>
    public const int FewestKeyDerivationIterations = SaveCipher.MinIterations;

    /// <summary>PBKDF2 rounds for encrypted files written from now on; files carry their own count for reading.</summary>
    public int KeyDerivationIterations { get; init; } = 600_000;

    public long MaxFileBytes { get; init; } = DefaultMaxFileBytes;

    /// <summary>The time in the names of damaged files kept aside; the system's clock when not set.</summary>
    public Func<DateTime>? UtcNow { get; init; }
}

/// <summary>
/// The key-value save files below the data folder: typed values (numbers, texts, lists, maps, whole records)
/// under keys in named files, optionally encrypted under a password; file, folder and picture operations; and a
/// writer that commits several keys in one write. Every write replaces its file atomically. Failures come back as
/// results naming the file, and damaged files are logged and left alone. Main thread only.
/// </summary>
public sealed class SaveStore
{
    private readonly Log? log;
    private readonly SaveCipher cipher;
    private readonly long maxBytes;
    private readonly Func<DateTime> utcNow;

    /// <summary>The folder every name is relative to.</summary>
    public string RootDirectory { get; }

    /// <summary>Lets a crash test stop a write of the temporary file half-way.</summary>
    internal Func<Stream, Stream>? TempStreamWrapper { get; set; }

    public SaveStore(string rootDirectory, SaveStoreOptions? options = null, Log? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(rootDirectory);
        options ??= new SaveStoreOptions();
        if (options.KeyDerivationIterations is < SaveCipher.MinIterations or > SaveCipher.MaxIterations)
            throw new ArgumentOutOfRangeException(nameof(options), $"key derivation iterations must lie in {SaveCipher.MinIterations}..{SaveCipher.MaxIterations}");
        RootDirectory = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootDirectory));
        cipher = new SaveCipher(options.KeyDerivationIterations);
        if (options.MaxFileBytes <= 0) throw new ArgumentOutOfRangeException(nameof(options), "the largest file must be larger than nothing");
        maxBytes = options.MaxFileBytes;
        utcNow = options.UtcNow ?? (() => DateTime.UtcNow);
        this.log = log;
    }

    /// <summary>The store over the host's data directory, logging to the host's log, naming kept files by the host's clock.</summary>
    public static SaveStore ForHost(Host host, SaveStoreOptions? options = null) =>
        new(host.Device.DataDirectory, new SaveStoreOptions
        {
            KeyDerivationIterations = options?.KeyDerivationIterations ?? host.SaveKeyIterations,
            MaxFileBytes = options?.MaxFileBytes ?? SaveStoreOptions.DefaultMaxFileBytes,
            UtcNow = options?.UtcNow ?? (() => host.Clock.UtcNow),
        }, host.Log);

    // ---------------------------------------------------------------- values

    public StoreResult Save<T>(string key, T value, SaveFileSettings? file = null)
    {
        var w = CreateWriter(file);
        w.Write(key, value);
        return w.Commit();
    }

    /// <summary>The value under <paramref name="key"/>; FileNotFound or KeyNotFound when it is not there.</summary>
    public StoreResult<T> Load<T>(string key, SaveFileSettings? file = null)
    {
        file ??= SaveFileSettings.Default;
        var k = StoreNames.CheckKey(key);
        if (!k.Ok) return Report(StoreResult<T>.Fail(k));
        var read = Read(file);
        if (!read.Ok) return StoreResult<T>.Fail(read.WithoutValue());
        if (read.Value is null)
            return StoreResult<T>.Fail(StoreError.FileNotFound, $"save file \"{Shown(file)}\" does not exist");
        if (!read.Value.Values.TryGetValue(key, out var element))
            return StoreResult<T>.Fail(StoreError.KeyNotFound, $"save file \"{Shown(file)}\" has no key \"{StoreNames.Printable(key)}\"");
        try
        {
            return StoreResult<T>.Success(element.Deserialize<T>(SaveFormat.ValueOptions)!);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return Report(StoreResult<T>.Fail(StoreError.TypeMismatch,
                $"key \"{StoreNames.Printable(key)}\" of save file \"{Shown(file)}\" is not a {typeof(T).Name}: {e.Message}"));
        }
    }

    /// <summary>Whether the key is stored; false for a missing file, an error for an unreadable one.</summary>
    public StoreResult<bool> KeyExists(string key, SaveFileSettings? file = null)
    {
        file ??= SaveFileSettings.Default;
        var k = StoreNames.CheckKey(key);
        if (!k.Ok) return Report(StoreResult<bool>.Fail(k));
        var read = Read(file);
        if (!read.Ok) return StoreResult<bool>.Fail(read.WithoutValue());
        return StoreResult<bool>.Success(read.Value is not null && read.Value.Values.ContainsKey(key));
    }

    /// <summary>Removes one key; nothing to do when the file or the key is absent.</summary>
    public StoreResult DeleteKey(string key, SaveFileSettings? file = null)
    {
        var w = CreateWriter(file);
        w.DeleteKey(key);
        return w.Commit();
    }

    /// <summary>A writer whose keys reach the file together, in one write, when it commits.</summary>
    public SaveWriter CreateWriter(SaveFileSettings? file = null) => new(this, file ?? SaveFileSettings.Default);

    /// <summary>Every value of a file, for stores built on this one; null when the file does not exist.</summary>
    internal StoreResult<IReadOnlyDictionary<string, JsonElement>?> ReadAll(SaveFileSettings file)
    {
        var read = Read(file);
        if (!read.Ok) return StoreResult<IReadOnlyDictionary<string, JsonElement>?>.Fail(read.WithoutValue());
        return StoreResult<IReadOnlyDictionary<string, JsonElement>?>.Success(read.Value?.Values);
    }

    internal static StoreResult<JsonElement> ToElement<T>(string key, T value, SaveFileSettings file)
    {
        try
        {
            return StoreResult<JsonElement>.Success(JsonSerializer.SerializeToElement(value, SaveFormat.ValueOptions));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return StoreResult<JsonElement>.Fail(StoreError.InvalidValue,
                $"key \"{StoreNames.Printable(key)}\" of save file \"{Shown(file)}\": a {typeof(T).Name} cannot be stored: {e.Message}");
        }
    }

    /// <summary>Applies a writer's changes in one atomic write; null values delete their keys.</summary>
    internal StoreResult Commit(SaveFileSettings file, IReadOnlyList<KeyValuePair<string, JsonElement?>> changes)
    {
        var path = Resolve(file.Path, "file");
        if (!path.Ok) return path.WithoutValue();
        var read = Read(file, report: false);
        SaveFormat.Contents? previous = null;
        if (read.Ok) previous = read.Value;
        else if (read.Error is StoreError.Io || !(file.ReplaceUnreadable || file.KeepAsideUnreadable))
            return Report(StoreResult.Fail(read.Error, read.Message + "; it was not overwritten"));
        else if (file.KeepAsideUnreadable)
        {
            var kept = KeepAside(file);
            if (!kept.Ok) return Report(StoreResult.Fail(kept.Error, read.Message + "; it could not be kept aside, so it was not overwritten: " + kept.Message));
            Write(LogLevel.Warning, $"[Storage] {read.Message}; kept as \"{kept.Value}\" and started afresh");
        }
        else Write(LogLevel.Warning, $"[Storage] {read.Message}; starting it afresh as asked");

        var values = previous is null ? new Dictionary<string, JsonElement>() : new Dictionary<string, JsonElement>(previous.Values);
        // Deleting from a missing file, or a key that is not there, writes nothing.
        bool changed = !read.Ok;
        foreach (var (key, value) in changes)
        {
            if (value is { } v) { values[key] = v; changed = true; }
            else changed |= values.Remove(key);
        }
        if (!changed) return StoreResult.Success;

        byte[] bytes;
        try { bytes = SaveFormat.Serialize(values, file.Password, cipher, previous); }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return Report(StoreResult.Fail(StoreError.InvalidValue, $"save file \"{Shown(file)}\" could not be written: {e.Message}"));
        }
        if (bytes.LongLength > maxBytes)
            return Report(StoreResult.Fail(StoreError.TooLarge, $"save file \"{Shown(file)}\" would be {Megabytes(bytes.LongLength)}, more than the {Megabytes(maxBytes)} a stored file may have; it was not written"));
        return Guard(file.Path, "write", () => AtomicFile.Write(path.Value!, bytes, TempStreamWrapper));
    }

    /// <summary>The file's contents, null when it does not exist.</summary>
    private StoreResult<SaveFormat.Contents?> Read(SaveFileSettings file, bool report = true)
    {
        var path = Resolve(file.Path, "file");
        if (!path.Ok) return StoreResult<SaveFormat.Contents?>.Fail(path.WithoutValue());
        byte[] bytes;
        try
        {
            if (!File.Exists(path.Value)) return StoreResult<SaveFormat.Contents?>.Success(null);
            if (TooLarge(file.Path, path.Value!) is { } big) return report ? Report(StoreResult<SaveFormat.Contents?>.Fail(big)) : StoreResult<SaveFormat.Contents?>.Fail(big);
            bytes = File.ReadAllBytes(path.Value!);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return StoreResult<SaveFormat.Contents?>.Success(null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var io = StoreResult<SaveFormat.Contents?>.Fail(StoreError.Io, $"save file \"{Shown(file)}\" cannot be read: {e.Message}");
            return report ? Report(io) : io;
        }
        var parsed = SaveFormat.Parse(bytes, Shown(file), file.Password, cipher);
        if (!parsed.Ok)
        {
            var bad = StoreResult<SaveFormat.Contents?>.Fail(parsed.WithoutValue());
            return report ? Report(bad) : bad;
        }
        return StoreResult<SaveFormat.Contents?>.Success(parsed.Value);
    }

    // ---------------------------------------------------------------- files and folders

    public StoreResult<bool> FileExists(SaveFileSettings? file = null)
    {
        var path = Resolve((file ?? SaveFileSettings.Default).Path, "file");
        return path.Ok ? StoreResult<bool>.Success(File.Exists(path.Value)) : StoreResult<bool>.Fail(path.WithoutValue());
    }

    /// <summary>Deletes the file; nothing to do when it is absent.</summary>
    public StoreResult DeleteFile(SaveFileSettings? file = null)
    {
        var name = (file ?? SaveFileSettings.Default).Path;
        var path = Resolve(name, "file");
        if (!path.Ok) return path.WithoutValue();
        return Guard(name, "delete", () => File.Delete(path.Value!));
    }

    /// <summary>Copies a file byte for byte over another (a save slot), replacing it atomically.</summary>
    public StoreResult CopyFile(SaveFileSettings? from, SaveFileSettings? to)
    {
        var fromName = (from ?? SaveFileSettings.Default).Path;
        var toName = (to ?? SaveFileSettings.Default).Path;
        var src = Resolve(fromName, "file");
        if (!src.Ok) return src.WithoutValue();
        var dst = Resolve(toName, "file");
        if (!dst.Ok) return dst.WithoutValue();
        if (src.Value == dst.Value) return StoreResult.Success;
        if (!File.Exists(src.Value)) return StoreResult.Fail(StoreError.FileNotFound, $"save file \"{StoreNames.Printable(fromName)}\" does not exist");
        if (TooLarge(fromName, src.Value!) is { } big) return Report(big);
        return Guard(toName, "copy onto", () => AtomicFile.Write(dst.Value!, File.ReadAllBytes(src.Value!), TempStreamWrapper));
    }

    /// <summary>
    /// Copies a file aside as "name.damaged-" and the time (a number added when that name is taken), so that it can be
    /// started afresh with nothing lost; gives back the copy's name. Nothing to do when the file is absent.
    /// </summary>
    public StoreResult<string?> KeepAside(SaveFileSettings? file = null)
    {
        var name = (file ?? SaveFileSettings.Default).Path;
        var path = Resolve(name, "file");
        if (!path.Ok) return StoreResult<string?>.Fail(path.WithoutValue());
        if (!File.Exists(path.Value)) return StoreResult<string?>.Success(null);
        var stem = name + ".damaged-" + utcNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var copy = stem;
        for (int n = 2; File.Exists(Path.Combine(RootDirectory, copy)); n++) copy = stem + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Moved, not copied: a file too large to read is set aside whole, and the write that follows makes the new one.
        var moved = Guard(name, "keep aside", () => File.Move(path.Value!, Path.Combine(RootDirectory, copy)));
        return moved.Ok ? StoreResult<string?>.Success(copy) : StoreResult<string?>.Fail(moved);
    }

    /// <summary>When the file was last written, in UTC.</summary>
    public StoreResult<DateTime> GetTimestamp(SaveFileSettings? file = null)
    {
        var name = (file ?? SaveFileSettings.Default).Path;
        var path = Resolve(name, "file");
        if (!path.Ok) return StoreResult<DateTime>.Fail(path.WithoutValue());
        if (!File.Exists(path.Value)) return StoreResult<DateTime>.Fail(StoreError.FileNotFound, $"save file \"{StoreNames.Printable(name)}\" does not exist");
        try { return StoreResult<DateTime>.Success(File.GetLastWriteTimeUtc(path.Value!)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Report(StoreResult<DateTime>.Fail(StoreError.Io, $"save file \"{StoreNames.Printable(name)}\": cannot read its time stamp: {e.Message}"));
        }
    }

    public StoreResult<bool> FolderExists(string folder)
    {
        var path = Resolve(folder, "folder");
        return path.Ok ? StoreResult<bool>.Success(Directory.Exists(path.Value)) : StoreResult<bool>.Fail(path.WithoutValue());
    }

    /// <summary>Creates the folder and any missing parents; nothing to do when it exists.</summary>
    public StoreResult CreateFolder(string folder)
    {
        var path = Resolve(folder, "folder");
        if (!path.Ok) return path.WithoutValue();
        return Guard(folder, "create folder", () => Directory.CreateDirectory(path.Value!));
    }

    // ---------------------------------------------------------------- pictures

    /// <summary>Writes PNG bytes as a file (atomically); bytes that are not a PNG are refused.</summary>
    public StoreResult SavePicture(string file, byte[] png)
    {
        var path = Resolve(file, "picture");
        if (!path.Ok) return path.WithoutValue();
        if (!PngHeader.TryReadSize(png, out _, out _))
            return Report(StoreResult.Fail(StoreError.InvalidValue, $"picture \"{StoreNames.Printable(file)}\": the bytes are not a PNG"));
        if (png.LongLength > maxBytes)
            return Report(StoreResult.Fail(StoreError.TooLarge, $"picture \"{StoreNames.Printable(file)}\" is {Megabytes(png.LongLength)}, more than the {Megabytes(maxBytes)} a stored file may have; it was not written"));
        return Guard(file, "write picture", () => AtomicFile.Write(path.Value!, png, TempStreamWrapper));
    }

    public StoreResult<StoredPicture> LoadPicture(string file)
    {
        var path = Resolve(file, "picture");
        if (!path.Ok) return StoreResult<StoredPicture>.Fail(path.WithoutValue());
        byte[] bytes;
        try
        {
            if (!File.Exists(path.Value)) return StoreResult<StoredPicture>.Fail(StoreError.FileNotFound, $"picture \"{StoreNames.Printable(file)}\" does not exist");
            if (TooLarge(file, path.Value!, "picture") is { } big) return Report(StoreResult<StoredPicture>.Fail(big));
            bytes = File.ReadAllBytes(path.Value!);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return StoreResult<StoredPicture>.Fail(StoreError.FileNotFound, $"picture \"{StoreNames.Printable(file)}\" does not exist");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Report(StoreResult<StoredPicture>.Fail(StoreError.Io, $"picture \"{StoreNames.Printable(file)}\" cannot be read: {e.Message}"));
        }
        if (!PngHeader.TryReadSize(bytes, out var w, out var h))
            return Report(StoreResult<StoredPicture>.Fail(StoreError.Corrupt, $"picture \"{StoreNames.Printable(file)}\" is damaged: not a PNG"));
        return StoreResult<StoredPicture>.Success(new StoredPicture(bytes, w, h, path.Value!));
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>The refusal of a file over the size limit, or null when it is within it.</summary>
    private StoreResult? TooLarge(string name, string fullPath, string what = "save file")
    {
        long length;
        try { length = new FileInfo(fullPath).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; } // the read that follows reports it

        if (length <= maxBytes) return null;
        return StoreResult.Fail(StoreError.TooLarge,
            $"{what} \"{StoreNames.Printable(name)}\" is {Megabytes(length)}, more than the {Megabytes(maxBytes)} a stored file may have; it was not read");
    }

    private static string Megabytes(long bytes) =>
        (bytes / (1024.0 * 1024.0)).ToString(bytes < 10 * 1024 * 1024 ? "0.###" : "0", System.Globalization.CultureInfo.InvariantCulture) + " MB";

    private StoreResult<string> Resolve(string? name, string what)
    {
        var r = StoreNames.Resolve(RootDirectory, name, what);
        return r.Ok ? r : Report(r);
    }

    private StoreResult Guard(string name, string action, Action act)
    {
        try
        {
            act();
            return StoreResult.Success;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Report(StoreResult.Fail(StoreError.Io, $"save file \"{StoreNames.Printable(name)}\": cannot {action}: {e.Message}"));
        }
    }

    private static string Shown(SaveFileSettings file) => StoreNames.Printable(file.Path);

    internal StoreResult Report(StoreResult r)
    {
        if (!r.Ok) Write(r.Error, r.Message);
        return r;
    }

    private StoreResult<T> Report<T>(StoreResult<T> r)
    {
        if (!r.Ok) Write(r.Error, r.Message);
        return r;
    }

    // Missing files and keys are ordinary answers and never get here; the rest is worth a line.
    private void Write(StoreError error, string message) =>
        Write(error is StoreError.InvalidName or StoreError.TypeMismatch or StoreError.InvalidValue ? LogLevel.Warning : LogLevel.Error,
            "[Storage] " + message);

    internal void Warn(string text) => Write(LogLevel.Warning, "[Storage] " + text);

    private void Write(LogLevel level, string text)
    {
        if (log is not null) log.Write(level, text);
        else if (level == LogLevel.Error) HostLog.Error(text);
        else HostLog.Warning(text);
    }
}
