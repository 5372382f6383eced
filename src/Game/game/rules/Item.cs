using Tower.Platform;

namespace Tower.Game;

/// <summary>A pickup of the group "Items" (tag "Item"): bonuses for the hero and an item id for the bag.</summary>
public sealed class Item : Component
{
    public string itemName = "";
    // Bonuses per unit; only values above 0 count.
    public int HP;
    public int ATK;
    public int DEF;
    public int SPEED;
    public int LEVEL;
    public int EXP;
    public int GOLD;
    /// <summary>Bag item id given; 0 or less gives none.</summary>
    public int ITEMID;
    /// <summary>Units picked up: multiplies every bonus and is the count added to the bag.</summary>
    public int NUM = 1;
    /// <summary>Tip shown at pickup when not empty.</summary>
    public string tips = "";
    public AudioClip? gainAudio;
    public bool TRIGGER_EVENT;
    /// <summary>Event name of the story hook; empty means the object's name.</summary>
    public string TRIGGER_EVENT_NAME = "";
}
