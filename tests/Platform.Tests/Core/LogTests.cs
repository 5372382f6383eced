using System.Text;

namespace Tower.Platform.Tests.Core;

/// <summary>What reaches the log file when, and how the file stays small.</summary>
public sealed class LogTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tower-log-" + Guid.NewGuid().ToString("N"));
    private long now;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private Log NewLog() => new(false, dir) { Milliseconds = () => now };

    /// <summary>The file as another program (or the player, after a kill) would read it now.</summary>
    private string OnDisk(string name = Log.FileName)
    {
        using var fs = new FileStream(Path.Combine(dir, name), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(fs, Encoding.UTF8).ReadToEnd();
    }

    [Theory]
    [InlineData(LogLevel.Warning, 0, true)]
    [InlineData(LogLevel.Error, 0, true)]
    [InlineData(LogLevel.Info, 0, false)]   // waits for the next flush, at most a second
    [InlineData(LogLevel.Info, 1000, true)] // a second after the last flush it goes at once
    public void Warnings_reach_the_disk_at_once_and_other_lines_within_a_second(LogLevel level, long later, bool onDisk)
    {
        var log = NewLog();
        log.Info("first");
        now += later;
        log.Write(level, "the line");
        Assert.Equal(onDisk, OnDisk().Contains("the line", StringComparison.Ordinal));
        // Whatever was held back goes with the next flush, as the timer does every second.
        log.Flush();
        Assert.Contains("first", OnDisk());
        Assert.Contains("the line", OnDisk());
    }

    [Fact]
    public void Past_its_size_the_file_moves_to_the_one_old_file_kept()
    {
        var log = NewLog();
        log.RotateBytes = 2_000;
        for (int i = 0; i < 100; i++) log.Warning($"line {i:D3} " + new string('x', 40));
        var current = OnDisk();
        var old = OnDisk(Log.OldFileName);
        Assert.Contains("line 099", current);
        Assert.DoesNotContain("line 000", current + old);
        Assert.True(current.Length < 2_100 && old.Length < 2_100, $"{current.Length} and {old.Length} bytes");
        Assert.Equal(2, Directory.GetFiles(dir).Length);
        // A new log over a file already too big starts with the move.
        File.WriteAllText(Path.Combine(dir, Log.FileName), new string('y', (int)Log.DefaultRotateBytes + 1));
        new Log(false, dir).Warning("fresh");
        Assert.StartsWith("yyyy", OnDisk(Log.OldFileName));
        Assert.Contains("fresh", OnDisk());
        Assert.DoesNotContain("yyyy", OnDisk());
    }

    [Theory]
    [InlineData("ok\n12:00:00.000 ERROR forged", "ok\\n12:00:00.000 ERROR forged")]
    [InlineData("a\r\nb", "a\\r\\nb")]
    [InlineData("nul\0 esc\u001b[2J tab\t del\u007f", "nul\\u0000 esc\\u001b[2J tab\\t del\\u007f")]
    [InlineData("line\u2028sep\u0085", "line\\u2028sep\\u0085")]
    [InlineData("勇者 plain", "勇者 plain")]
    public void Every_message_is_one_line_whoever_writes_it(string message, string written)
    {
        var log = NewLog();
        var heard = new List<string>();
        log.Written += (_, text) => heard.Add(text);
        log.Error(message);
        log.Detail(message);
        log.Flush();

        var lines = OnDisk().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.EndsWith(" " + written, l));
        Assert.DoesNotContain(OnDisk().TrimEnd('\n'), c => char.IsControl(c) && c != '\n');
        Assert.Equal([written], heard);
        Assert.True(log.Contains(written, LogLevel.Error));
    }
}
