using System.Globalization;
using Tower.Platform;

namespace Tower.Game;

/// <summary>The achievements earned on this device: one file beside the run, never part of a slot.</summary>
public sealed partial class SaveManager
{
    public const string AchievementFile = "Achievement";
    public const string AchievementKey = "list";

    /// <summary>Writes the whole earned map in one write. False when the disk refused, which is logged.</summary>
    public bool SaveAchievement()
    {
        var r = Store.Save(AchievementKey, AchievementManager.Instance.GetAll(), Record(AchievementFile));
        if (!r.Ok) Host.Log.Error($"[Achievement] the earned achievements were not written: {r.Message}");
        return r.Ok;
    }

    /// <summary>
    /// The stored map, entry by entry: an entry that cannot be read is left out with its own line in the log, and
    /// the file is kept aside and written again with the good entries, so nothing else earned is lost with it. A
    /// file that cannot be read at all is kept aside and reads as nothing earned.
    /// </summary>
    public Dictionary<int, AchievementStruct> LoadAchievement() =>
        ReadEntries<int, AchievementStruct>(AchievementFile, AchievementKey, "Achievement", (key, a) =>
            // The key is the id: a record whose own id differs is taken by its key.
            int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id) ? (true, id, a with { id = id }) : default);
}
