/*
 * Checks that the volume settings and the sign-in record survive a write and a read through
 * SaveManager, and what a load gives when the file is missing or unreadable. Save() puts a
 * SaveManager on a new object, while the records live as files in the host device's data
 * directory. The sign-in tests pass their values through the shared GlobalData.Instance and
 * overwrite it before loading, so that old values cannot pass for loaded ones.
 */
using Tower.Framework;
using Tower.Game;
using Tower.Platform;

namespace Tower.Game.Tests.Save;

public sealed class SmallRecordTests : GameTest
{
    private SaveManager Save() => Host.CreateObject("Save").AddComponent<SaveManager>();

    [Fact]
    public void Volumes_default_to_a_half_and_round_trip_exactly()
    {
        var s = Save();
        var d = s.LoadSetting();
        Assert.Equal((0.5f, 0.5f), (d.musicVolume, d.soundVolume));
        // 0 and 1 are the ends of the range that broken volumes are limited to, so a stored 0 has
        // to come back as 0 and not as the 0.5 default.
        Assert.True(s.SaveSetting(new SaveSettingInfo { musicVolume = 0, soundVolume = 1 }));
        var r = s.LoadSetting();
        Assert.Equal((0f, 1f), (r.musicVolume, r.soundVolume));
    }

    [Fact]
    public void The_sign_in_record_is_encrypted_and_reads_back()
    {
        var s = Save();
        var g = GlobalData.Instance;
        g.openid = "open-1"; g.uid = 42; g.loginName = "勇者小明"; g.idCard = "110101199001011234"; g.idCardName = "张三";
        Assert.True(s.SaveLoginInfo());

        var onDisk = File.ReadAllText(Path.Combine(Host.Device.DataDirectory, SaveManager.LoginFile));
        Assert.DoesNotContain("110101199001011234", onDisk);
        Assert.DoesNotContain("open-1", onDisk);

        g.openid = ""; g.uid = 0; g.loginName = ""; g.idCard = ""; g.idCardName = "";
        s.LoadLoginInfo();
        Assert.Equal(("open-1", 42, "勇者小明", "110101199001011234", "张三"), (g.openid, g.uid, g.loginName, g.idCard, g.idCardName));
    }

    [Fact]
    public void A_damaged_or_missing_sign_in_record_reads_as_signed_out()
    {
        var s = Save();
        var g = GlobalData.Instance;
        // No sign-in file exists at this point. Values are set first because the load must reset
        // them to 0 and "", not merely leave them alone.
        g.uid = 7; g.openid = "x";
        s.LoadLoginInfo();
        Assert.Equal((0, ""), (g.uid, g.openid));

        Directory.CreateDirectory(Host.Device.DataDirectory);
        File.WriteAllText(Path.Combine(Host.Device.DataDirectory, SaveManager.LoginFile), "{ not a save file");
        g.uid = 7;
        s.LoadLoginInfo();
        Assert.Equal(0, g.uid);
        // The damaged file is replaced by the next write, so signing in again works.
        g.uid = 9;
        Assert.True(s.SaveLoginInfo());
        g.uid = 0;
        s.LoadLoginInfo();
        Assert.Equal(9, g.uid);
    }

    /// <summary>
    /// Readable files have their values put into range without a message: "NaN" becomes the default
    /// 0.5, 7.5 becomes 1, and -3 and "-Infinity" become 0. Truncated or plain text counts as
    /// damaged and gives 0.5 for both.
    /// </summary>
    public static TheoryData<string, string, float, float> BrokenSettings => new()
    {
        // what is in "SettingSave", what the log says, the volumes read from it
        { "{\"format\": \"tower-save/1\", \"values\": {\"musicVol", "save file \"SettingSave\" is damaged", 0.5f, 0.5f },
        { "not a save file at all", "save file \"SettingSave\" is damaged", 0.5f, 0.5f },
        { "{\"format\": \"tower-save/1\", \"values\": {\"musicVolume\": \"NaN\", \"soundVolume\": 7.5}}", "", 0.5f, 1f },
        { "{\"format\": \"tower-save/1\", \"values\": {\"musicVolume\": -3, \"soundVolume\": \"-Infinity\"}}", "", 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(BrokenSettings))]
    public void Broken_volumes_read_as_usable_ones_and_a_damaged_file_is_kept_aside_and_replaced(string content, string message, float music, float sound)
    {
        var s = Save();
        Directory.CreateDirectory(Host.Device.DataDirectory);
        var path = Path.Combine(Host.Device.DataDirectory, SaveManager.SettingFile);
        File.WriteAllText(path, content);

        var read = s.LoadSetting();
        Assert.Equal((music, sound), (read.musicVolume, read.soundVolume));
        if (message.Length > 0) Assert.True(Host.Log.Contains(message, LogLevel.Error), string.Join("\n", Host.Log.Recent));

        Assert.True(s.SaveSetting(new SaveSettingInfo { musicVolume = 0.3f, soundVolume = 0.7f }));
        Assert.Equal((0.3f, 0.7f), (s.LoadSetting().musicVolume, s.LoadSetting().soundVolume));
        // A damaged file must survive the save under a ".damaged-" name with its content
        // unchanged, whereas a readable one with odd volumes is overwritten and leaves no copy.
        var kept = Directory.GetFiles(Host.Device.DataDirectory, SaveManager.SettingFile + ".damaged-*");
        if (message.Length > 0) Assert.Equal(content, File.ReadAllText(Assert.Single(kept)));
        else Assert.Empty(kept);
    }
}
