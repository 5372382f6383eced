namespace Tower.Platform.Storage;

/// <summary>
/// Which file of the save store a call works on, and how: a path below the data folder ('/' between
/// folders), an optional password that encrypts the file, and whether an unreadable file may be replaced.
/// A plain text converts to the settings of that file, so <c>store.Load&lt;float&gt;("musicVolume", "SettingSave")</c> reads.
/// </summary>
public sealed class SaveFileSettings
{
    /// <summary>The file used when no path is given.</summary>
    public const string DefaultFileName = "SaveFile";

    public string Path { get; }

    /// <summary>Null: the file is plain JSON. Otherwise it is encrypted under this password.</summary>
    public string? Password { get; }

    /// <summary>
    /// A write normally refuses to touch a file it cannot read (damaged, another password), so nothing is lost
    /// behind the caller's back. Set this to start such a file afresh instead.
    /// </summary>
    public bool ReplaceUnreadable { get; init; }

    /// <summary>
    /// A write to a file it cannot read first keeps that file aside, as "name.damaged-" and the time, and then starts it
    /// afresh: the game goes on with good settings and nothing is lost.
    /// </summary>
    public bool KeepAsideUnreadable { get; init; }

    /// <summary>What the file holds, which caps its size: a saved run unless said otherwise.</summary>
    public FileKind Kind { get; init; } = FileKind.Save;

    public SaveFileSettings(string? path = null, string? password = null)
    {
        if (password is { Length: 0 }) throw new ArgumentException("an empty password encrypts nothing; pass null for a plain file", nameof(password));
        Path = path ?? DefaultFileName;
        Password = password;
    }

    public static SaveFileSettings Default { get; } = new();

    public static implicit operator SaveFileSettings(string path) => new(path);

    // Never shows the password.
    public override string ToString() => Password is null ? Path : Path + " (encrypted)";
}
