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
        Assert.True(prefs.DeleteKey("ConfirmPrivacy").Ok);

        var again = new Preferences(temp.Path);
        Assert.True(again.LoadStatus.Ok);
        Assert.Equal(1, again.GetInt("AntiAddiction"));
        Assert.False(again.HasKey("ConfirmPrivacy"));
        Assert.Equal(new[] { temp.File(Preferences.DefaultFileName) }, Directory.GetFiles(temp.Path));
    }

    [Fact]
    public void A_damaged_file_reads_as_no_settings_and_is_kept_until_cleared()
    {
        var path = temp.File(Preferences.DefaultFileName);
        File.WriteAllText(path, "{\"format\": \"tower-save/1\", \"values\": {\"AntiAddic");
        var log = new Log(false, null);
        var prefs = new Preferences(temp.Path, log);

        Assert.Equal(StoreError.Corrupt, prefs.LoadStatus.Error);
        Assert.Equal(0, prefs.GetInt("AntiAddiction"));
        Assert.Equal(StoreError.Corrupt, prefs.SetInt("AntiAddiction", 1).Error);
        Assert.Equal(0, prefs.GetInt("AntiAddiction"));
        Assert.EndsWith("AntiAddic", File.ReadAllText(path));
        Assert.True(log.Contains("Preferences", LogLevel.Error));

        Assert.True(prefs.DeleteAll().Ok);
        Assert.True(prefs.SetInt("AntiAddiction", 1).Ok);
        Assert.Equal(1, new Preferences(temp.Path).GetInt("AntiAddiction"));
    }
}
