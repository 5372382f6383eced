using System.Text;

namespace Tower.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The host's log: to the console and to "tower.log" in the data directory. The file is flushed on every warning
/// and error and at least once a second, so a killed game loses at most its last second of notes; past a few
/// megabytes it moves to "tower.log.1" (the one old file kept) and starts afresh. Safe from any thread.
/// </summary>
public sealed class Log
{
    public const string FileName = "tower.log";
    public const string OldFileName = "tower.log.1";
    public const long DefaultRotateBytes = 4L * 1024 * 1024;

    private readonly bool console;
    private readonly object gate = new();
    private readonly string? path;
    private readonly List<(LogLevel Level, string Text)> recent = new();
    private StreamWriter? file;
    private long fileBytes;
    private long lastFlush = long.MinValue / 2; // the first line goes at once
    private bool pending;
    private readonly Timer? flusher;

    /// <summary>Every line, for tests and for screens that show errors.</summary>
    public event Action<LogLevel, string>? Written;

    public IReadOnlyList<(LogLevel Level, string Text)> Recent => recent;
    public int MaxRecent { get; set; } = 2000;

    /// <summary>The size past which the file moves to <see cref="OldFileName"/>.</summary>
    public long RotateBytes { get; set; } = DefaultRotateBytes;

    /// <summary>Milliseconds of a steady clock; tests step it to see the once-a-second flush.</summary>
    internal Func<long> Milliseconds { get; set; } = () => Environment.TickCount64;

    public Log(bool toConsole, string? dataDirectory)
    {
        console = toConsole;
        if (dataDirectory is null) return;
        path = Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            Open();
            if (fileBytes >= RotateBytes) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            if (console) System.Console.Error.WriteLine($"[Log] cannot open the log file: {e.Message}");
        }
        // Lines written just before the game is killed reach the disk within a second even if nothing follows them.
        // The timer holds the log weakly, so a log nobody uses any more is collected with its timer.
        if (file is not null) flusher = new Timer(static state =>
        {
            if (((WeakReference<Log>)state!).TryGetTarget(out var log)) log.FlushIfPending();
        }, new WeakReference<Log>(this), 1000, 1000);
    }

    private void Open()
    {
        var fs = new FileStream(path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        fileBytes = fs.Length;
        file = new StreamWriter(fs, new UTF8Encoding(false)) { AutoFlush = false };
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        text = Escape(text);
        var tag = level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
        var line = $"{DateTime.UtcNow:HH:mm:ss.fff} {tag} {text}";
        lock (gate)
        {
            recent.Add((level, text));
            if (recent.Count > MaxRecent) recent.RemoveRange(0, recent.Count - MaxRecent);
            if (console)
            {
                if (level == LogLevel.Error) System.Console.Error.WriteLine(line);
                else System.Console.WriteLine(line);
            }
            if (file is not null) ToFile(level, line);
        }
        Written?.Invoke(level, text);
    }

    private void ToFile(LogLevel level, string line)
    {
        try
        {
            file!.WriteLine(line);
            fileBytes += Encoding.UTF8.GetByteCount(line) + 1;
            pending = true;
            if (level != LogLevel.Info || Milliseconds() - lastFlush >= 1000) FlushLocked();
            if (fileBytes >= RotateBytes) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk or a vanished folder ends the file, not the game.
            file = null;
            if (console) System.Console.Error.WriteLine($"[Log] the log file cannot be written any more: {e.Message}");
        }
    }

    private void FlushLocked()
    {
        file?.Flush();
        pending = false;
        lastFlush = Milliseconds();
    }

    /// <summary>The file moves to the old name, replacing the old file, and a new one starts.</summary>
    private void Rotate()
    {
        file?.Flush();
        file?.Dispose();
        File.Move(path!, Path.Combine(Path.GetDirectoryName(path!)!, OldFileName), overwrite: true);
        Open();
    }

    private void FlushIfPending()
    {
        lock (gate)
        {
            if (!pending || file is null) return;
            try { FlushLocked(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { file = null; }
        }
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (gate) return recent.Any(r => r.Text.Contains(fragment, StringComparison.Ordinal) && (level is null || r.Level == level));
    }

    public void Flush() => FlushIfPending();

    /// <summary>Lines to the file only, not the console: what a native library printed, kept for whoever reads the log.</summary>
    public void Detail(string text)
    {
        lock (gate)
        {
            if (file is null) return;
            ToFile(LogLevel.Info, $"{DateTime.UtcNow:HH:mm:ss.fff} INFO {Escape(text)}");
        }
    }

    /// <summary>
    /// A message as one line of the log: line breaks and other control characters are written as escapes, so
    /// no text from a server, a file or a kit can begin a line of its own or send terminal codes.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int first = text.AsSpan().IndexOfAny(NeedEscape);
        if (first < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedEscape.Contains(c)) sb.Append(c);
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    // The C0 and C1 controls and DEL, and the two Unicode separators that some viewers break lines at.
    private static readonly System.Buffers.SearchValues<char> NeedEscape = System.Buffers.SearchValues.Create(
        string.Concat(Enumerable.Range(0, 0x20).Concat(Enumerable.Range(0x7f, 0x21)).Select(c => (char)c)) + "\u2028\u2029");
}

/// <summary>Static front for code that has no component at hand.</summary>
public static class HostLog
{
    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    private static void Write(LogLevel level, string text)
    {
        if (Host.CurrentOrNull is { } h) h.Log.Write(level, text);
        else if (level == LogLevel.Error) System.Console.Error.WriteLine(text);
        else System.Console.WriteLine(text);
    }
}
