/*
 * Tests Preferences, the integer settings kept in one file of a folder. What was stored is checked
 * by opening a second Preferences on the same folder, so the values come from disk and not from
 * memory. The damage test plants a broken file before constructing the object, then follows it
 * from the failed load to the first write that makes the settings usable again.
 */
using Tower.Platform.Storage;

namespace Tower.Platform.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Settings_persist_in_one_file_and_absent_ones_read_as_the_fallback()
    {
        var prefs = new Preferences(temp.Path);
        Assert.Equal(0, prefs.GetInt("AntiAddiction"));
        Assert.Equal(-1, prefs.GetInt("AntiAddiction", -1));
        Assert.True(prefs.SetInt("AntiAddiction", 1).Ok);
        Assert.True(prefs.SetInt("ConfirmPrivacy", 1).Ok);
        // Set and then removed, so the reload below shows that a deletion is stored too.
        Assert.True(prefs.DeleteKey("ConfirmPrivacy").Ok);

        var again = new Preferences(temp.Path);
        Assert.True(again.LoadStatus.Ok);
        Assert.Equal(1, again.GetInt("AntiAddiction"));
        Assert.False(again.HasKey("ConfirmPrivacy"));
        // Listing the whole folder also catches any extra file left behind by the writes.
        Assert.Equal(new[] { temp.File(Preferences.DefaultFileName) }, Directory.GetFiles(temp.Path));
    }

    public static TheoryData<string, string> Damaged => new()
    {
        // what is in the file, what the log says
        { "{\"format\": \"tower-save/1\", \"values\": {\"AntiAddic", "save file \"Preferences\" is damaged: its JSON is broken" },
        { "\u0001\u0002 garbage", "save file \"Preferences\" is damaged" },
        { "{\"values\": {\"AntiAddiction\": 1}}", "save file \"Preferences\" is damaged: it is not a save file" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_reads_as_no_settings_and_is_kept_aside_at_once(string content, string message)
    {
        var path = temp.File(Preferences.DefaultFileName);
        File.WriteAllText(path, content);
        var log = new Log(false, null);
        // The fixed clock makes the kept file's name predictable, since its suffix is the UTC time
        // as yyyyMMdd-HHmmss.
        var prefs = new Preferences(new SaveStore(temp.Path, new SaveStoreOptions { UtcNow = () => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc) }, log));

        Assert.Equal(StoreError.Corrupt, prefs.LoadStatus.Error);
        Assert.Equal(0, prefs.GetInt("AntiAddiction"));
        // Single allows one such line only, although a value was read after the load.
        var line = Assert.Single(log.Recent, l => l.Text.Contains(message, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("kept as \"Preferences.damaged-20260102-030405\"", line.Text);
        Assert.Equal(content, File.ReadAllText(temp.File("Preferences.damaged-20260102-030405")));
        Assert.False(File.Exists(path));

        // The first write after the damage starts a new file, and LoadStatus turns to Ok with it.
        Assert.True(prefs.SetInt("AntiAddiction", 1).Ok);
        Assert.True(prefs.LoadStatus.Ok);
        Assert.Equal(1, new Preferences(temp.Path).GetInt("AntiAddiction"));
    }
}
