using System.Text;

namespace Tower.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>The host's log: to the console and to "tower.log" in the data directory.</summary>
public sealed class Log
{
    private readonly bool console;
    private readonly StreamWriter? file;
    private readonly List<(LogLevel Level, string Text)> recent = new();

    /// <summary>Every line, for tests and for screens that show errors.</summary>
    public event Action<LogLevel, string>? Written;

    public IReadOnlyList<(LogLevel Level, string Text)> Recent => recent;
    public int MaxRecent { get; set; } = 2000;

    public Log(bool toConsole, string? dataDirectory)
    {
        console = toConsole;
        if (dataDirectory is null) return;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            file = new StreamWriter(new FileStream(Path.Combine(dataDirectory, "tower.log"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (console) System.Console.Error.WriteLine($"[Log] cannot open the log file: {e.Message}");
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        recent.Add((level, text));
        if (recent.Count > MaxRecent) recent.RemoveRange(0, recent.Count - MaxRecent);
        var tag = level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
        var line = $"{DateTime.UtcNow:HH:mm:ss.fff} {tag} {text}";
        if (console)
        {
            if (level == LogLevel.Error) System.Console.Error.WriteLine(line);
            else System.Console.WriteLine(line);
        }
        if (file is not null)
        {
            file.WriteLine(line);
            if (level == LogLevel.Error) file.Flush();
        }
        Written?.Invoke(level, text);
    }

    public bool Contains(string fragment, LogLevel? level = null) =>
        recent.Any(r => r.Text.Contains(fragment, StringComparison.Ordinal) && (level is null || r.Level == level));

    public void Flush() => file?.Flush();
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
