namespace Tower.Game;

/// <summary>One row of the built-in achievement table.</summary>
public sealed class AchievementConfig
{
    /// <summary>The category: "探索", "进阶", "挑战" or "超越".</summary>
    public readonly string type;
    public readonly int id;
    /// <summary>Position within its category's list.</summary>
    public readonly int sort;
    public readonly string name;
    /// <summary>The condition as the player reads it.</summary>
    public readonly string desc;

    public AchievementConfig(string type, int id, int sort, string name, string desc)
    {
        this.type = type;
        this.id = id;
        this.sort = sort;
        this.name = name;
        this.desc = desc;
    }

    public override string ToString() => $"{type} {id} {sort} {name} {desc}";
}
