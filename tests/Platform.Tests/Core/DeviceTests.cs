/*
 * Checks what a host reports about its device and passes on to it: which addresses reach the URL
 * launcher, where version, clock and random numbers come from, how the device id is kept on disk,
 * and how the log reports and stores its lines. NewHost builds hosts from fixed options and the
 * fakes below, so results can be compared exactly. Hosts made within one test share one temp
 * folder, which Dispose removes afterwards.
 */
using Tower.Platform;

namespace Tower.Platform.Tests.Core;

public sealed class DeviceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so no case sees another's folder. This is only a
    /// path; a case that writes nothing may leave no folder, hence the check in Dispose.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "tower-device-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(data)) Directory.Delete(data, true);
    }

    private sealed class FakeLauncher : IUrlLauncher
    {
        public readonly List<string> Opened = new();
        public bool Open(string absoluteUrl)
        {
            Opened.Add(absoluteUrl);
            return true;
        }
    }

    /// <summary>
    /// Ignores the range it is given, so a test must ask for one that contains the value, as 4 lies
    /// in 0 to 100.
    /// </summary>
    private sealed class FixedRandom(int value) : IRandomSource
    {
        public int Range(int minInclusive, int maxExclusive) => value;
    }

    private Host NewHost(FakeLauncher? launcher = null, bool logFile = false) => new(new HostOptions
    {
        DataDirectory = data,
        LogToConsole = false,
        LogFile = logFile,
        UrlLauncher = launcher,
        ApplicationId = "test.app",
        Version = "9.8.7",
        Clock = new ManualClock(new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc)),
        Random = new FixedRandom(4),
    });

    [Theory]
    [InlineData("https://example.com/page?a=1", "https://example.com/page?a=1")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("  HTTPS://Example.com/x  ", "https://example.com/x")]
    [InlineData("https://example.com/a b;$(rm -rf ~)", "https://example.com/a%20b;$(rm%20-rf%20~)")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("mailto:a@example.com", null)]
    [InlineData("ftp://example.com", null)]
    [InlineData("xdg-open", null)]
    [InlineData("/usr/bin/calc", null)]
    [InlineData("https://", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Only_web_addresses_reach_the_launcher_as_one_escaped_address(string? url, string? launched)
    {
        var launcher = new FakeLauncher();
        var h = NewHost(launcher);
        bool opened = h.Device.OpenUrl(url);
        Assert.Equal(launched is not null, opened);
        // Comparing the whole list also proves that an accepted address is launched once, not
        // twice.
        Assert.Equal(launched is null ? Array.Empty<string>() : new[] { launched }, launcher.Opened);
        if (launched is null) Assert.True(h.Log.Contains("refused", LogLevel.Warning));
    }

    [Fact]
    public void Facts_clock_and_random_come_from_the_options()
    {
        var h = NewHost();
        Assert.Equal("test.app", h.Device.ApplicationId);
        Assert.Equal("9.8.7", h.Device.Version);
        Assert.Equal(data, h.Device.DataDirectory);
        Assert.Equal(new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc), h.Clock.UtcNow);
        Assert.Equal(4, h.Random.Range(0, 100));

        var id = h.Device.DeviceId;
        // A second host over the same folder stands in for a restart.
        Assert.Equal(id, NewHost().Device.DeviceId); // kept in the data directory
    }

    [Theory]
    [InlineData("not an id")]
    [InlineData("3 GB")]
    public void A_device_id_file_that_holds_no_id_is_kept_aside_and_a_new_id_made(string damage)
    {
        Directory.CreateDirectory(data);
        var file = Path.Combine(data, DeviceInfo.DeviceIdFile);
        // 3L << 30 is 3,221,225,472 bytes; the L matters, since the shift would overflow an int.
        // SetLength gives the file its size without writing the content from here.
        if (damage == "3 GB") using (var f = File.Create(file)) f.SetLength(3L << 30);
        else File.WriteAllText(file, damage);
        var h = NewHost();

        var id = h.Device.DeviceId;

        Assert.True(Guid.TryParse(id, out _));
        Assert.Equal(id, File.ReadAllText(file));
        var kept = Assert.Single(Directory.GetFiles(data, DeviceInfo.DeviceIdFile + ".damaged-*"));
        // An unchanged length shows the damaged file was set aside whole. The text case is plain
        // ASCII, so its 9 characters are 9 bytes.
        Assert.Equal(damage == "3 GB" ? 3L << 30 : damage.Length, new FileInfo(kept).Length);
        Assert.True(h.Log.Contains(damage == "3 GB" ? "more than the 4 MB" : "holds no id", LogLevel.Warning));
    }

    [Fact]
    public void The_log_keeps_levels_and_writes_its_file_in_the_data_directory()
    {
        var h = NewHost(logFile: true);
        var heard = new List<LogLevel>();
        h.Log.Written += (level, _) => heard.Add(level);
        h.Log.Info("plain note");
        h.Log.Warning("odd thing");
        h.Log.Error("broken thing");

        Assert.Equal(new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error }, heard);
        Assert.True(h.Log.Contains("odd thing", LogLevel.Warning));
        Assert.False(h.Log.Contains("odd thing", LogLevel.Error));

        // An error reaches the file at once, without waiting for a flush.
        var file = Path.Combine(data, "tower.log");
        var text = ReadShared(file);
        Assert.Contains("INFO plain note", text);
        Assert.Contains("WARN odd thing", text);
        Assert.Contains("ERROR broken thing", text);
    }

    /// <summary>
    /// Shares the file for writing too, so it can be read while the log still has it open;
    /// File.ReadAllText shares for reading only and could be refused on Windows.
    /// </summary>
    private static string ReadShared(string file)
    {
        using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(fs).ReadToEnd();
    }
}
