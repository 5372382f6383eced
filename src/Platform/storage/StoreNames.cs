namespace Tower.Platform.Storage;

/// <summary>
/// Turns the names callers give (files, folders, keys) into paths that stay below the store's folder.
/// Names come from code, content and the server, so each is checked before it touches the disk.
/// </summary>
internal static class StoreNames
{
    /// <summary>The full path of a file or folder below <paramref name="root"/>, or an error naming what is wrong.</summary>
    public static StoreResult<string> Resolve(string root, string? relative, string what)
    {
        if (string.IsNullOrEmpty(relative))
            return StoreResult<string>.Fail(StoreError.InvalidName, $"{what} name is empty");
        var shown = Printable(relative);
        foreach (var ch in relative)
        {
            if (char.IsControl(ch))
                return StoreResult<string>.Fail(StoreError.InvalidName, $"{what} name \"{shown}\" holds a control character");
            // '\' is a separator on some systems and ':' reaches other drives or streams: both would walk out.
            if (ch is '\\' or ':')
                return StoreResult<string>.Fail(StoreError.InvalidName, $"{what} name \"{shown}\" holds '{ch}'; use '/' between folders");
        }
        if (relative[0] == '/' || System.IO.Path.IsPathRooted(relative))
            return StoreResult<string>.Fail(StoreError.InvalidName, $"{what} name \"{shown}\" is rooted; names are relative to the data folder");
        var parts = relative.Split('/');
        foreach (var p in parts)
        {
            if (p.Length == 0)
                return StoreResult<string>.Fail(StoreError.InvalidName, $"{what} name \"{shown}\" has an empty folder part");
            if (p is "." or "..")
                return StoreResult<string>.Fail(StoreError.InvalidName, $"{what} name \"{shown}\" may not use \"{p}\"");
        }
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, System.IO.Path.Combine(parts)));
        if (!full.StartsWith(root + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return StoreResult<string>.Fail(StoreError.InvalidName, $"{what} name \"{shown}\" leaves the data folder");
        return StoreResult<string>.Success(full);
    }

    public static StoreResult CheckKey(string? key)
    {
        if (string.IsNullOrEmpty(key)) return StoreResult.Fail(StoreError.InvalidName, "key is empty");
        foreach (var ch in key)
            if (char.IsControl(ch))
                return StoreResult.Fail(StoreError.InvalidName, $"key \"{Printable(key)}\" holds a control character");
        return StoreResult.Success;
    }

    /// <summary>A name as it can go into a message or a log line: escaped as the log does, and cut after 80 characters.</summary>
    public static string Printable(string s) => s.Length > 80 ? Log.Escape(s[..80]) + "…" : Log.Escape(s);
}
