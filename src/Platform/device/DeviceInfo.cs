using System.Diagnostics;

namespace Tower.Platform;

/// <summary>Facts about the application and the machine, and opening a web address.</summary>
public sealed class DeviceInfo
{
    private readonly IUrlLauncher launcher;
    private string? deviceId;

    public string ApplicationId { get; }
    public string Version { get; }
    public string PlatformName { get; }
    /// <summary>Where saves, settings and the log go: $XDG_DATA_HOME/tower (default ~/.local/share/tower) unless overridden.</summary>
    public string DataDirectory { get; }
    /// <summary>The kind of machine, sent to the account server: the system and the processor, never the host's name.</summary>
    public string DeviceModel { get; } = $"{SystemName()} {System.Runtime.InteropServices.RuntimeInformation.OSArchitecture}";
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;

    internal DeviceInfo(HostOptions o)
    {
        ApplicationId = o.ApplicationId;
        Version = o.Version;
        PlatformName = o.PlatformName;
        DataDirectory = o.DataDirectory ?? DefaultDataDirectory();
        launcher = o.UrlLauncher ?? new SystemUrlLauncher();
    }

    private static string SystemName() =>
        OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Desktop";

    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "tower");
    }

    public const string DeviceIdFile = "device-id";

    /// <summary>
    /// A stable id for this installation, made once and kept in the data directory. A file that holds no id (or is
    /// far too large to be one) is kept aside as "device-id.damaged-" and the time, and a new id is made.
    /// </summary>
    public string DeviceId
    {
        get
        {
            if (deviceId is not null) return deviceId;
            var file = Path.Combine(DataDirectory, DeviceIdFile);
            try
            {
                if (File.Exists(file))
                {
                    var read = Storage.BoundedFile.ReadText(file, Storage.FileKind.Record, noun: "device id file");
                    var s = read.Ok ? read.Value!.Trim() : "";
                    if (Guid.TryParse(s, out _)) return deviceId = s;
                    if (read.Error == Storage.StoreError.Io) return deviceId = Guid.NewGuid().ToString("N");
                    var kept = new Storage.SaveStore(DataDirectory).KeepAside(new Storage.SaveFileSettings(DeviceIdFile) { Kind = Storage.FileKind.Record });
                    HostLog.Warning($"[Device] {(read.Ok ? "the device id file holds no id" : read.Message)}; it was kept as \"{kept.Value}\" and a new id is made");
                }
                deviceId = Guid.NewGuid().ToString("N");
                Storage.AtomicFile.Write(file, System.Text.Encoding.ASCII.GetBytes(deviceId));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                deviceId ??= Guid.NewGuid().ToString("N");
            }
            return deviceId;
        }
    }

    /// <summary>Opens an http or https address in the system browser; anything else is refused.</summary>
    public bool OpenUrl(string? url)
    {
        if (!IsWebAddress(url))
        {
            HostLog.Warning($"[Device] refused to open a non-web address: {url}");
            return false;
        }
        return launcher.Open(new Uri(url!).AbsoluteUri);
    }

    public static bool IsWebAddress(string? url) =>
        url is not null && Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)
        && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(u.Host);
}

public interface IUrlLauncher
{
    bool Open(string absoluteUrl);
}

/// <summary>Starts the desktop's opener directly, with the address as one argument; no shell sees it.</summary>
public sealed class SystemUrlLauncher : IUrlLauncher
{
    public bool Open(string absoluteUrl)
    {
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.ArgumentList.Add(absoluteUrl);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e)
        {
            HostLog.Warning($"[Device] cannot open {absoluteUrl}: {e.Message}");
            return false;
        }
    }
}

public interface IClock
{
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that tests set and move by hand.</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    public DateTime UtcNow { get; set; } = start;
    public void Advance(TimeSpan by) => UtcNow += by;
}

public interface IRandomSource
{
    /// <summary>An integer from min (inclusive) to max (exclusive); min when max ≤ min.</summary>
    int Range(int minInclusive, int maxExclusive);
}

public sealed class SystemRandom : IRandomSource
{
    private readonly Random random;
    public SystemRandom(int? seed = null) => random = seed is null ? new Random() : new Random(seed.Value);
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);
}
