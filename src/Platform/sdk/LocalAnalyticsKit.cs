/*
 * Records analytics as lines of JSON in a local file. Each record method hands Append a piece of
 * code that writes its own fields; Append puts the time and the app id and channel stored by Init
 * in front of them, then adds the finished line to the file. Init should therefore come first:
 * records made before it carry an empty app id and channel.
 */
using System.Text;
using System.Text.Json;

namespace Tower.Platform.Sdk;

/// <summary>
/// The desktop's analytics service: every record is one JSON line appended to a file in the data folder,
/// so nothing leaves the machine. A write that fails is logged once and the game goes on.
/// </summary>
public sealed class LocalAnalyticsKit : IAnalyticsKit
{
    public const string FileName = "analytics.jsonl";

    private readonly string path;
    private readonly string deviceId;
    private readonly Func<DateTime> clock;
    private readonly Log? log;
    private string appId = "";
    private string channel = "";
    /// <summary>
    /// Set by the first failed write and not reset, so later failures stay silent even if writes
    /// succeed in between.
    /// </summary>
    private bool failed;

    public LocalAnalyticsKit(string dataDirectory, string deviceId, Func<DateTime> utcNow, Log? log = null)
    {
        path = System.IO.Path.Combine(dataDirectory, FileName);
        this.deviceId = deviceId;
        clock = utcNow;
        this.log = log;
    }

    public string FilePath => path;
    /// <summary>
    /// Empty until Init copies the constructor's id here.
    /// </summary>
    public string DeviceId { get; private set; } = "";

    public void Init(string appId, string channel, string custom)
    {
        this.appId = appId;
        this.channel = channel;
        DeviceId = deviceId;
    }

    public void CustomEvent(string name, long value, IReadOnlyDictionary<string, string>? parameters) =>
        Append(w =>
        {
            w.WriteString("kind", "event");
            w.WriteString("name", name);
            w.WriteNumber("value", value);
            // A null or empty map leaves "params" out altogether.
            if (parameters is { Count: > 0 })
            {
                w.WriteStartObject("params");
                foreach (var (k, v) in parameters) w.WriteString(k, v);
                w.WriteEndObject();
            }
        });

    public void LevelPassed(string profileId, string level) =>
        Append(w => { w.WriteString("kind", "levelPassed"); w.WriteString("profile", profileId); w.WriteString("level", level); });

    public void AchievementUnlocked(string profileId, string achievementId) =>
        Append(w => { w.WriteString("kind", "achievement"); w.WriteString("profile", profileId); w.WriteString("id", achievementId); });

    private void Append(Action<Utf8JsonWriter> body)
    {
        // The record is built whole in memory, so a body that throws leaves no half line in the
        // file.
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", clock().ToString("o", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("app", appId);
            w.WriteString("channel", channel);
            body(w);
            w.WriteEndObject();
        }
        // The writer was disposed just above, which flushed it, so the line break lands after the
        // closing brace.
        buffer.WriteByte((byte)'\n');
        try
        {
            // Opened and closed for each record. Append mode creates a missing file but not a
            // missing folder; that raises an IOException, which the catch below turns into the
            // single warning.
            using var f = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            buffer.WriteTo(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (failed) return;
            failed = true;
            log?.Warning("[Stat] cannot write " + path + ": " + e.Message);
        }
    }
}
