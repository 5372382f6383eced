using System.Text.Json;

namespace Tower.Platform.Storage;

public sealed class SaveStoreOptions
{
    /// <summary>
    /// The largest file read, written or copied, whatever its kind (64 MB); each kind has its own cap below that
    /// (<see cref="BoundedFile.Limit"/>): a file larger than its cap is refused, never loaded whole.
    /// </summary>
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
/// results naming the file; a damaged file is logged and left alone, unless its settings let a write (or, for a
/// record, <see cref="ReadRecord"/>) keep it aside first. Main thread only.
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
        return ValueOf<T>(read.Value.Values, key, file);
    }

    /// <summary>
    /// The value under <paramref name="key"/> among the values of <paramref name="file"/> read before (by
    /// <see cref="ReadRecord"/>); KeyNotFound when it is not there, TypeMismatch (logged) when it is not a <typeparamref name="T"/>.
    /// </summary>
    public StoreResult<T> ValueOf<T>(IReadOnlyDictionary<string, JsonElement>? values, string key, SaveFileSettings file)
    {
        if (values is null || !values.TryGetValue(key, out var element))
            return StoreResult<T>.Fail(StoreError.KeyNotFound, $"save file \"{Shown(file)}\" has no key \"{StoreNames.Printable(key)}\"");
        var value = Convert<T>(element);
        return value.Ok ? value : Report(StoreResult<T>.Fail(StoreError.TypeMismatch,
            $"key \"{StoreNames.Printable(key)}\" of save file \"{Shown(file)}\" is not a {typeof(T).Name}: {value.Message}"));
    }

    /// <summary>A stored value as a <typeparamref name="T"/>; TypeMismatch with the reason, not logged, when it is not one.</summary>
    public static StoreResult<T> Convert<T>(JsonElement element)
    {
        try
        {
            return StoreResult<T>.Success(element.Deserialize<T>(SaveFormat.ValueOptions)!);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            return StoreResult<T>.Fail(StoreError.TypeMismatch, e.Message);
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

    /// <summary>
    /// Every value of a small record in one read; null when the file does not exist. A record that is damaged (not a
    /// save file, broken, under another password, too large) is moved aside as "name.damaged-" and the time at once,
    /// and the failure, logged once, says so: the caller uses its defaults, nothing is lost, and the next start finds
    /// nothing to complain of. A file the disk refuses is reported and left where it is.
    /// </summary>
    public StoreResult<IReadOnlyDictionary<string, JsonElement>?> ReadRecord(SaveFileSettings file)
    {
        var read = Read(file, report: false);
        if (read.Ok) return StoreResult<IReadOnlyDictionary<string, JsonElement>?>.Success(read.Value?.Values);
        if (!IsDamage(read.Error)) return Report(StoreResult<IReadOnlyDictionary<string, JsonElement>?>.Fail(read.WithoutValue()));
        var kept = KeepAside(file);
        var why = kept.Ok ? $"; it was kept as \"{kept.Value}\" and its defaults are used" : "; it could not be kept aside: " + kept.Message;
        return Report(StoreResult<IReadOnlyDictionary<string, JsonElement>?>.Fail(read.Error, read.Message + why));
    }

    /// <summary>Whether a failed read found the file itself unusable, rather than the disk refusing or a bad name.</summary>
    private static bool IsDamage(StoreError e) =>
        e is StoreError.Corrupt or StoreError.WrongPassword or StoreError.PasswordRequired or StoreError.NotEncrypted or StoreError.TooLarge;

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
        else if (!IsDamage(read.Error) || !(file.ReplaceUnreadable || file.KeepAsideUnreadable))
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
        if (bytes.LongLength > LimitOf(file.Kind))
            return Report(BoundedFile.TooLarge(Noun(file.Kind), Shown(file), bytes.LongLength, LimitOf(file.Kind), "written"));
        return Guard(file.Path, "write", () => AtomicFile.Write(path.Value!, bytes, TempStreamWrapper));
    }

    /// <summary>The file's contents, null when it does not exist.</summary>
    private StoreResult<SaveFormat.Contents?> Read(SaveFileSettings file, bool report = true)
    {
        var path = Resolve(file.Path, "file");
        if (!path.Ok) return StoreResult<SaveFormat.Contents?>.Fail(path.WithoutValue());
        if (!File.Exists(path.Value)) return StoreResult<SaveFormat.Contents?>.Success(null);
        var raw = BoundedFile.Read(path.Value!, Noun(file.Kind), LimitOf(file.Kind), Shown(file));
        if (raw.Error == StoreError.FileNotFound) return StoreResult<SaveFormat.Contents?>.Success(null);
        if (!raw.Ok)
        {
            var failed = StoreResult<SaveFormat.Contents?>.Fail(raw.WithoutValue());
            return report ? Report(failed) : failed;
        }
        var bytes = raw.Value!;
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

    /// <summary>
    /// Copies a file byte for byte over another (a save slot), replacing it atomically. A destination that its
    /// settings let keep aside and that cannot be read is kept aside first, so a damaged slot is never lost.
    /// </summary>
    public StoreResult CopyFile(SaveFileSettings? from, SaveFileSettings? to)
    {
        from ??= SaveFileSettings.Default;
        to ??= SaveFileSettings.Default;
        var src = Resolve(from.Path, "file");
        if (!src.Ok) return src.WithoutValue();
        var dst = Resolve(to.Path, "file");
        if (!dst.Ok) return dst.WithoutValue();
        if (src.Value == dst.Value) return StoreResult.Success;
        if (!File.Exists(src.Value)) return StoreResult.Fail(StoreError.FileNotFound, $"save file \"{Shown(from)}\" does not exist");
        var bytes = BoundedFile.Read(src.Value!, Noun(from.Kind), LimitOf(from.Kind), Shown(from));
        if (!bytes.Ok) return Report(bytes.WithoutValue());
        if (to.KeepAsideUnreadable && File.Exists(dst.Value))
        {
            var old = Read(to, report: false);
            if (!old.Ok && IsDamage(old.Error))
            {
                var kept = KeepAside(to);
                if (!kept.Ok) return Report(StoreResult.Fail(kept.Error, old.Message + "; it could not be kept aside, so it was not overwritten: " + kept.Message));
                Write(LogLevel.Warning, $"[Storage] {old.Message}; kept as \"{kept.Value}\" before it was replaced");
            }
        }
        return Guard(to.Path, "copy onto", () => AtomicFile.Write(dst.Value!, bytes.Value, TempStreamWrapper));
    }

    /// <summary>
    /// Sets a file aside as "name.damaged-" and the time (a number added when that name is taken), so that it can be
    /// started afresh with nothing lost; gives back the new name. Moved, unless <paramref name="keepOriginal"/> asks
    /// for a copy (a file whose good part is about to be written back) and the file is small enough to copy.
    /// Nothing to do when the file is absent.
    /// </summary>
    public StoreResult<string?> KeepAside(SaveFileSettings? file = null, bool keepOriginal = false)
    {
        file ??= SaveFileSettings.Default;
        var name = file.Path;
        var path = Resolve(name, "file");
        if (!path.Ok) return StoreResult<string?>.Fail(path.WithoutValue());
        if (!File.Exists(path.Value)) return StoreResult<string?>.Success(null);
        var stem = name + ".damaged-" + utcNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var copy = stem;
        for (int n = 2; File.Exists(Path.Combine(RootDirectory, copy)); n++) copy = stem + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var target = Path.Combine(RootDirectory, copy);
        // A file too large to read is moved whole, never copied.
        bool copyIt = keepOriginal && new FileInfo(path.Value!).Length <= LimitOf(file.Kind);
        var done = Guard(name, "keep aside", () =>
        {
            if (copyIt) File.Copy(path.Value!, target);
            else File.Move(path.Value!, target);
        });
        return done.Ok ? StoreResult<string?>.Success(copy) : StoreResult<string?>.Fail(done);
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

    /// <summary>Sets when the file counts as last written, in UTC (a rewrite that is no new save keeps the old time).</summary>
    public StoreResult SetTimestamp(DateTime utc, SaveFileSettings? file = null)
    {
        var name = (file ?? SaveFileSettings.Default).Path;
        var path = Resolve(name, "file");
        if (!path.Ok) return path.WithoutValue();
        if (!File.Exists(path.Value)) return StoreResult.Fail(StoreError.FileNotFound, $"save file \"{StoreNames.Printable(name)}\" does not exist");
        return Guard(name, "set the time stamp of", () => File.SetLastWriteTimeUtc(path.Value!, DateTime.SpecifyKind(utc, DateTimeKind.Utc)));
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
        if (png.LongLength > LimitOf(FileKind.Picture))
            return Report(BoundedFile.TooLarge("picture", StoreNames.Printable(file), png.LongLength, LimitOf(FileKind.Picture), "written"));
        return Guard(file, "write picture", () => AtomicFile.Write(path.Value!, png, TempStreamWrapper));
    }

    public StoreResult<StoredPicture> LoadPicture(string file)
    {
        var path = Resolve(file, "picture");
        if (!path.Ok) return StoreResult<StoredPicture>.Fail(path.WithoutValue());
        var read = BoundedFile.Read(path.Value!, "picture", LimitOf(FileKind.Picture), StoreNames.Printable(file));
        if (read.Error == StoreError.FileNotFound) return StoreResult<StoredPicture>.Fail(read.WithoutValue());
        if (!read.Ok) return Report(StoreResult<StoredPicture>.Fail(read.WithoutValue()));
        var bytes = read.Value!;
        if (!PngHeader.TryReadSize(bytes, out var w, out var h))
            return Report(StoreResult<StoredPicture>.Fail(StoreError.Corrupt, $"picture \"{StoreNames.Printable(file)}\" is damaged: not a PNG"));
        return StoreResult<StoredPicture>.Success(new StoredPicture(bytes, w, h, path.Value!));
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>A file of this store as messages call it: a save file, or a record.</summary>
    private static string Noun(FileKind kind) => kind == FileKind.Save ? "save file" : BoundedFile.Noun(kind);

    /// <summary>The cap of a kind of file in this store: its own, never above the store's largest file.</summary>
    private long LimitOf(FileKind kind) => Math.Min(BoundedFile.Limit(kind), maxBytes);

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
