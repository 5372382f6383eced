namespace Tower.Game;

/// <summary>One earned achievement, as kept in the file "Achievement".</summary>
public struct AchievementStruct
{
    public int id;
    /// <summary>When it was earned, in UTC.</summary>
    public DateTime timestamp;

    public AchievementStruct(int id, DateTime timestamp)
    {
        this.id = id;
        this.timestamp = timestamp;
    }
}
