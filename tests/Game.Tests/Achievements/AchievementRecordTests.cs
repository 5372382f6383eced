/*
 * Checks that earned achievements live in a file of their own in the data directory, apart from
 * save slots and the run in progress. Tests earn them through bag increases or Tracker.Add, then
 * call Tracker.Init to read them back through the current host's SaveManager. The remaining cases
 * cover a missing file, a refused write and damaged text.
 */
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests.Achievements;

/// <summary>The file "Achievement": what this device earned, beside every run and every host.</summary>
public sealed class AchievementRecordTests : AchievementTest
{
    private string FilePath => Path.Combine(Host.Device.DataDirectory, SaveManager.AchievementFile);

    [Fact]
    public void Earned_achievements_outlive_a_loaded_slot_a_new_game_and_a_forgetful_memory()
    {
        Assert.True(Save.SaveFile("slot1"));
        Bag.Increase(10042, 1);
        // Removal touches memory only: the second call returns false, yet the Init below brings
        // achievement 1 back from the file.
        Assert.True(Tracker.Remove(1));
        Assert.False(Tracker.Remove(1));
        Assert.False(Tracker.Has(1));

        // A slot saved before the achievement is loaded, and the scene starts again.
        Assert.True(Save.LoadFile("slot1"));
        EventManager.Instance.CleanUp();
        Tracker.Init();
        Assert.True(Tracker.Has(1));

        // A new game: the run in progress is gone.
        Assert.True(Save.Delete(null));
        Save.Load(null);
        EventManager.Instance.CleanUp();
        Tracker.Init();
        Assert.True(Tracker.Has(1));
        Bag.Increase(10042, 1);
        // One tip covers both increases of 10042, so an achievement read back from the file is not
        // announced again.
        Assert.Single(Tips);
    }

    [Fact]
    public void A_new_host_over_the_same_data_reads_what_was_earned_with_its_time()
    {
        Bag.Increase(10042, 1);
        ((ManualClock)Host.Clock).Advance(TimeSpan.FromHours(5));
        Bag.Increase(10049, 1);
        var dataDir = Host.Device.DataDirectory;

        var other = HeadlessRunner.Create(dataDirectory: dataDir);
        try
        {
            other.Host.CreateObject("GameScene").AddComponent<SaveManager>();
            Tracker.Init();
            Assert.Equal(new[] { 1, 2 }, Tracker.GetAll().Keys.Order());
            // The manual clock stands at midnight on 1 January 2026 when achievement 1 is earned;
            // five hours on, achievement 2 gets 05:00 UTC.
            Assert.Equal(new DateTime(2026, 1, 1, 5, 0, 0, DateTimeKind.Utc), Tracker.Get(2).timestamp);
            Assert.Equal(DateTimeKind.Utc, Tracker.Get(1).timestamp.Kind);
        }
        finally
        {
            // Creating the second host made it current, so the first is put back even when an
            // assertion fails.
            Host.MakeCurrent();
        }
    }

    [Fact]
    public void Without_a_file_nothing_is_earned()
    {
        Assert.False(File.Exists(FilePath));
        Assert.Empty(Save.LoadAchievement());
        Assert.Empty(Tracker.GetAll());
    }

    [Fact]
    public void A_refused_write_is_reported_and_the_achievement_stays_in_memory()
    {
        // A directory at the file's path makes the write fail on any platform.
        Directory.CreateDirectory(FilePath);
        Assert.True(Tracker.Add(1));
        Assert.True(Tracker.Has(1));
        Assert.False(Save.SaveAchievement());
        Assert.True(Host.Log.Contains("[Achievement] the earned achievements were not written", LogLevel.Error));
    }

    [Fact]
    public void A_damaged_file_is_logged_kept_aside_and_the_next_achievement_is_saved()
    {
        Directory.CreateDirectory(Host.Device.DataDirectory);
        File.WriteAllText(FilePath, "{ not a save");
        Tracker.Init();
        Assert.Empty(Tracker.GetAll());
        Assert.True(Host.Log.Contains("Achievement", LogLevel.Error));

        Assert.True(Tracker.Add(1));
        // Assert.Single demands exactly one set-aside copy, with the damaged text unchanged.
        Assert.Equal("{ not a save", File.ReadAllText(Assert.Single(Directory.GetFiles(Host.Device.DataDirectory, SaveManager.AchievementFile + ".damaged-*"))));
        Tracker.Init();
        Assert.True(Tracker.Has(1));
    }
}
