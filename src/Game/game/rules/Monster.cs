using Tower.Platform;

namespace Tower.Game;

/// <summary>A monster of the group "Monsters" (tag "Monster"): its kind, numbers and story hooks as the template sets them.</summary>
public sealed class Monster : Component
{
    /// <summary>Kind of monster: handbook key and the rules that single out a kind.</summary>
    public int monsterId;
    public string monsterName = "";
    public string monsterNameEn = "";
    public int HP = 1;
    public int ATK = 1;
    /// <summary>Ignores the hero's defence.</summary>
    public bool Magic;
    public bool Poison;
    public bool Week;
    public int DEF = 1;
    /// <summary>Dodge in percent.</summary>
    public int SPEED = 1;
    /// <summary>Critical bonus in percent.</summary>
    public int CRIT;
    /// <summary>Immune to the hero's profession skills.</summary>
    public bool SKILL_INVALID;
    /// <summary>Immune to the brave's second strike.</summary>
    public bool WATER_SHIELD;
    public int DROP_EXP = 1;
    public int DROP_GOLD = 1;
    public bool TRIGGER_EVENT;
    /// <summary>Event name of the story hooks; empty means the object's name.</summary>
    public string TRIGGER_EVENT_NAME = "";
    /// <summary>Its defeat adds the object's name to the run's list of killed monsters.</summary>
    public bool ADD_TO_DIE_LIST;
}
