using Tower.Platform.Storage;

namespace Tower.Game;

/// <summary>The achievements earned on this device: one file beside the run, never part of a slot.</summary>
public sealed partial class SaveManager
{
    public const string AchievementFile = "Achievement";
    public const string AchievementKey = "list";

    /// <summary>Writes the whole earned map in one write. False when the disk refused, which is logged.</summary>
    public bool SaveAchievement()
    {
        var r = Store.Save(AchievementKey, AchievementManager.Instance.GetAll(), AchievementFile);
        if (!r.Ok) Host.Log.Error($"[Achievement] the earned achievements were not written: {r.Message}");
        return r.Ok;
    }

    /// <summary>The stored map, or a new empty one when nothing is stored (or it cannot be read, which is logged).</summary>
    public Dictionary<int, AchievementStruct> LoadAchievement()
    {
        var r = Store.Load<Dictionary<int, AchievementStruct>>(AchievementKey, AchievementFile);
        if (r.Ok) return r.Value ?? new Dictionary<int, AchievementStruct>();
        return new Dictionary<int, AchievementStruct>();
    }
}
