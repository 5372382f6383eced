/*
 * Puts damaged, oversized or partly unreadable record files into the device's data directory and
 * checks how SaveManager copes. A test writes the bad file first, then creates a SaveManager and
 * loads or saves through it, and looks at the values held, the log and the copy kept under the
 * Kept suffix. Creating another SaveManager on the same directory plays the next start. Read and
 * WriteAgain hide the differences between the record kinds, so one theory can cover them all.
 */
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests.Save;

/// <summary>
/// A small record that is damaged: one clear line in the log, the file kept aside whole before anything is written
/// over it, the defaults in force, the next write good, and no complaint on the next start.
/// </summary>
public sealed class DamagedRecordTests : GameTest
{
    /// <summary>
    /// The suffix is matched exactly, so it depends on the test host's clock showing this fixed
    /// moment whenever a file is set aside.
    /// </summary>
    private const string Kept = ".damaged-20260101-000000";
    /// <summary>
    /// Starts with a proper format header and breaks off inside a key, so it is the JSON that fails
    /// and not the format check.
    /// </summary>
    private static readonly string Broken = "{\"format\": \"tower-save/1\", \"values\": {\"li";

    /// <summary>
    /// Adds a fresh manager to the same host. The data directory, the log and the static game data
    /// carry over from the one before.
    /// </summary>
    private SaveManager NewSave() => Host.CreateObject("Save").AddComponent<SaveManager>();

    private string PathOf(string file) => Path.Combine(Host.Device.DataDirectory, file);

    /// <summary>
    /// The name may contain a folder, as in "save/save7", and WriteAllText does not create folders,
    /// so that is done first.
    /// </summary>
    private void Write(string file, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathOf(file))!);
        File.WriteAllText(PathOf(file), text);
    }

    /// <summary>Reads the record as the game does at a start; what the game then holds, as text.</summary>
    private static string Read(SaveManager s, string file)
    {
        switch (file)
        {
            case SaveManager.SettingFile:
                var v = s.LoadSetting();
                return $"{v.musicVolume} {v.soundVolume}";
            case SaveManager.LoginFile:
                s.LoadLoginInfo();
                return GlobalData.Instance.uid.ToString();
            case SaveManager.ConfigFile:
                s.LoadConfig();
                return Tower.Online.AdSDKManager.AD_VIDEO;
            default:
                // The earned ids in ascending order, or an empty text when there are none.
                return string.Join(",", s.LoadAchievement().Keys.Order());
        }
    }

    /// <summary>Writes the record as the game does; true when it was written.</summary>
    private static bool WriteAgain(SaveManager s, string file)
    {
        // The values written differ from the defaults: 0.2 and 0.8 against 0.5, uid 9 against 0,
        // "video-2" against "rewarded-video", one achievement against none. The caller needs this
        // to tell a good read from a fallback.
        switch (file)
        {
            case SaveManager.SettingFile: return s.SaveSetting(new SaveSettingInfo { musicVolume = 0.2f, soundVolume = 0.8f });
            case SaveManager.LoginFile:
                GlobalData.Instance.uid = 9;
                return s.SaveLoginInfo();
            case SaveManager.ConfigFile:
                Tower.Online.AdSDKManager.AD_VIDEO = "video-2";
                return s.SaveConfig();
            default:
                var earned = AchievementManager.Instance.GetAll();
                earned.Clear();
                earned[1] = new AchievementStruct(1, DateTime.UnixEpoch);
                return s.SaveAchievement();
        }
    }

    /// <summary>
    /// The second sign-in row is valid JSON with uid 5 but not encrypted, so it is refused and the
    /// uid becomes 0. The content "big" is a marker that the test replaces with a 5 MB file.
    /// </summary>
    public static TheoryData<string, string, string, string> Damaged => new()
    {
        // the file, what is in it, what the log says, what the game holds after reading it
        { SaveManager.SettingFile, Broken, "save file \"SettingSave\" is damaged: its JSON is broken", "0.5 0.5" },
        { SaveManager.LoginFile, Broken, "save file \"LoginInfo\" is damaged: its JSON is broken", "0" },
        { SaveManager.LoginFile, "{\"format\": \"tower-save/1\", \"values\": {\"uid\": 5}}", "save file \"LoginInfo\" is not encrypted, but a password was given", "0" },
        { SaveManager.ConfigFile, "not a save file at all", "save file \"Config\" is damaged", "rewarded-video" },
        { SaveManager.AchievementFile, Broken, "save file \"Achievement\" is damaged: its JSON is broken", "" },
        { SaveManager.AchievementFile, "{\"format\": \"tower-save/1\", \"values\": {\"list\": [1, 2]}}", "\"list\" of \"Achievement\" is not a map", "" },
        { SaveManager.AchievementFile, "big", "record \"Achievement\" is 5 MB, more than the 4 MB a record may have; it was not read", "" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_record_is_kept_aside_at_once_its_defaults_hold_and_the_next_start_is_quiet(string file, string content, string message, string holds)
    {
        if (content == "big") File.WriteAllBytes(PathOfNew(file), new byte[5 * 1024 * 1024]);
        else Write(file, content);
        // The bytes are taken before the manager sees the file, to compare them with the copy kept
        // aside.
        var before = File.ReadAllBytes(PathOf(file));
        // A value that is neither the default nor in a file, so a load that left the old uid in
        // place would show up as 7 instead of 0.
        GlobalData.Instance.uid = 7;
        var s = NewSave();

        Assert.Equal(holds, Read(s, file));

        var lines = Host.Log.Recent.Where(l => l.Text.Contains(message, StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Error, line.Level);
        // Checked before the record is written again, which proves that reading alone sets the
        // damaged file aside.
        Assert.Equal(before, File.ReadAllBytes(PathOf(file + Kept)));
        Assert.True(WriteAgain(s, file));

        // The next start finds a good file and says nothing about it.
        int logged = Host.Log.Recent.Count;
        var again = NewSave();
        // Must differ from the defaults, since otherwise the quiet log could also mean that the
        // new file was ignored.
        Assert.NotEqual(holds, Read(again, file));
        Assert.DoesNotContain(Host.Log.Recent.Skip(logged), l => l.Level == LogLevel.Error);
        // Still a single copy, so neither the write nor the second start set another file aside.
        Assert.Single(Directory.GetFiles(Host.Device.DataDirectory, file + ".damaged-*"));
    }

    [Fact]
    public void One_bad_achievement_drops_that_entry_only_and_the_file_is_kept_before_the_good_ones_are_written_back()
    {
        var good = "\"1\": {\"id\": 1, \"timestamp\": \"2026-01-01T00:00:00Z\"}, \"16\": {\"id\": 16, \"timestamp\": \"2026-01-02T00:00:00Z\"}";
        // Entry "2" has a number for its timestamp, and entry "x" has a key that is no number and
        // lacks a timestamp. Each is reported by its key while 1 and 16 survive.
        var text = "{\"format\": \"tower-save/1\", \"values\": {\"list\": {" + good + ", \"2\": {\"id\": 2, \"timestamp\": 17}, \"x\": {\"id\": 3}}}}";
        Write(SaveManager.AchievementFile, text);
        var s = NewSave();

        var earned = s.LoadAchievement();

        Assert.Equal([1, 16], earned.Keys.Order());
        Assert.Equal(new DateTime(2026, 1, 2, 0, 0, 0, DateTimeKind.Utc), earned[16].timestamp);
        Assert.True(Host.Log.Contains("[Achievement] entry \"2\" of \"Achievement\" cannot be read", LogLevel.Error));
        Assert.True(Host.Log.Contains("[Achievement] entry \"x\" of \"Achievement\" cannot be read", LogLevel.Error));
        Assert.Equal(text, File.ReadAllText(PathOf(SaveManager.AchievementFile + Kept)));
        // Written back whole: the next start reads the good ones without a word.
        int logged = Host.Log.Recent.Count;
        // The test never calls a save, so this quiet second load depends on the first one having
        // rewritten the file.
        Assert.Equal([1, 16], NewSave().LoadAchievement().Keys.Order());
        Assert.DoesNotContain(Host.Log.Recent.Skip(logged), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_damaged_sign_in_record_costs_one_line_per_start_not_one_per_key()
    {
        // The whole file is unreadable, so loading the sign-in record must report that once,
        // however many values it asks for.
        Write(SaveManager.LoginFile, "not a save file at all");
        NewSave().LoadLoginInfo();
        Assert.Single(Host.Log.Recent, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("save7")]
    [InlineData("fastsave")]
    [InlineData("autosave")]
    public void A_damaged_slot_is_kept_aside_before_the_next_save_into_it(string slot)
    {
        var s = NewSave();
        var file = "save/" + slot;
        Write(file, "not a save file at all");

        // The slot is not loaded beforehand, so the damage has to be noticed during the save
        // itself. It is logged as a warning, not an error, and the save still succeeds.
        Assert.True(s.SaveFile(slot));

        Assert.Equal("not a save file at all", File.ReadAllText(PathOf(file + Kept)));
        Assert.True(Host.Log.Contains($"save file \"{file}\" is damaged", LogLevel.Warning));
        Assert.NotNull(s.LoadSaveFileInfo(slot));
    }

    [Fact]
    public void A_record_too_large_is_moved_aside_unread()
    {
        // Sparse: it costs the disk nothing, and a reader that looked at it whole would run out of memory.
        using (var f = new FileStream(PathOfNew(SaveManager.LoginFile), FileMode.Create)) f.SetLength(3L * 1024 * 1024 * 1024);
        // The limit has to be applied to the file's length before its contents are read. The 3 GB
        // appear in the log as 3 × 1024 = 3072 MB, and the file set aside keeps its full length.
        NewSave().LoadLoginInfo();
        Assert.Equal(0, GlobalData.Instance.uid);
        Assert.True(Host.Log.Contains("record \"LoginInfo\" is 3072 MB, more than the 4 MB a record may have; it was not read", LogLevel.Error));
        Assert.Equal(3L * 1024 * 1024 * 1024, new FileInfo(PathOf(SaveManager.LoginFile + Kept)).Length);
    }

    /// <summary>
    /// For callers that create the file themselves instead of going through Write: the data
    /// directory must exist before they open it.
    /// </summary>
    private string PathOfNew(string file)
    {
        Directory.CreateDirectory(Host.Device.DataDirectory);
        return PathOf(file);
    }
}
