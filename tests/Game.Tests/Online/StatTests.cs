/*
 * Sends calls through the StatSDK facade and reads back both the host's log and the JSON lines
 * file that the local kit writes in the data directory. Facade places the component and runs a
 * frame, and Lines parses the file afterwards. The remaining tests cover the setting that switches
 * the file off, a file that cannot be written and the facade's life across scene loads.
 */
using System.Text.Json;
using Tower.Online;
using Tower.Platform;
using Tower.Platform.Sdk;

namespace Tower.Game.Tests.Online;

/// <summary>The analytics facade over the desktop's local sink.</summary>
public sealed class StatTests : GameTest
{
    private string SinkFile => Path.Combine(Host.Device.DataDirectory, LocalAnalyticsKit.FileName);

    private StatSDK Facade()
    {
        var stat = StatSDK.Place(Host);
        Run.Frame();
        return stat;
    }

    /// <summary>
    /// Parses line by line, so a raw line break inside a value would split its record and make the
    /// parse throw. Clone detaches each element from its document.
    /// </summary>
    private List<JsonElement> Lines() =>
        File.ReadAllLines(SinkFile).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void EveryCallLogsAndEventsReachTheSinkOneLineEach()
    {
        var stat = Facade();
        Assert.Equal(Host.Device.DeviceId, stat.deviceId);

        stat.Event("clickFly");
        // The quotes and the line break test the escaping: the event must still take one line and
        // read back unchanged.
        stat.Event("ClickGift2", new Dictionary<string, string> { ["floor"] = "3", ["text"] = "带\"引号\"\n换行" });
        stat.OnMissionCompleted("Floor_1");
        stat.OnAchievementUnlock("A12");
        stat.OnChargeRequest("order-1", "激励视频_Fly", 0.5, "CNY", 0, "desktop");
        stat.OnChargeSuccess("order-1");

        foreach (var line in new[] { "[Stat] Event: clickFly", "[Stat] Event: ClickGift2", "[Stat] OnMissionCompleted: Floor_1",
                     "[Stat] OnAchievementUnlock: A12", "[Stat] OnChargeRequest: order-1, type: desktop, currency: 0.5",
                     "[Stat] OnChargeSuccess: order-1" })
            Assert.True(Host.Log.Contains(line), line);

        var lines = Lines();
        // Six calls leave four lines, because the two charge calls are only logged.
        Assert.Equal(["event", "event", "levelPassed", "achievement"], lines.Select(l => l.GetProperty("kind").GetString()));
        Assert.Equal("clickFly", lines[0].GetProperty("name").GetString());
        Assert.Equal("Quenvale", lines[0].GetProperty("channel").GetString());
        Assert.Equal("带\"引号\"\n换行", lines[1].GetProperty("params").GetProperty("text").GetString());
        Assert.Equal(stat.deviceId, lines[3].GetProperty("profile").GetString());
    }

    [Fact]
    public void SwitchedOffRecordsNothingButStillLogs()
    {
        // The setting is shared by the whole process, so the finally block puts it back even when
        // an assertion fails; otherwise later tests would find no file.
        var saved = GameSettings.Current.AnalyticsToFile;
        GameSettings.Current.AnalyticsToFile = false;
        try
        {
            Facade().Event("easyMode");
            Assert.True(Host.Log.Contains("[Stat] Event: easyMode"));
            Assert.False(File.Exists(SinkFile));
        }
        finally { GameSettings.Current.AnalyticsToFile = saved; }
    }

    [Fact]
    public void AnUnwritableSinkWarnsOnceAndTheGameGoesOn()
    {
        // A directory with the file's name makes opening it for writing fail, whatever rights the
        // test runs with.
        Directory.CreateDirectory(SinkFile); // a folder where the file should be
        var stat = Facade();
        stat.Event("a");
        // The second failing write must stay silent, which is why two events are sent for one
        // expected warning.
        stat.Event("b");
        Assert.Single(Host.Log.Recent, r => r.Level == LogLevel.Warning && r.Text.StartsWith("[Stat] cannot write", StringComparison.Ordinal));
    }

    [Fact]
    public void OneFacadeLivesAcrossSceneLoadsAndPlacingAgainKeepsIt()
    {
        var stat = Facade();
        Host.RegisterScene("Empty", _ => { });
        Host.LoadScene("Empty");
        Run.Frames(2);
        Assert.Same(stat, StatSDK.Instance);
        Assert.Same(stat, StatSDK.Place(Host));
    }
}
