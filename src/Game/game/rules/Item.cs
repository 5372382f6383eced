using Tower.Framework;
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
    /// <summary>Already picked up.</summary>
    public bool collided;

    /// <summary>The object goes this long after the pickup.</summary>
    public const float RemoveDelay = 0.1f;

    protected override void OnCreate()
    {
        if (itemName.Length == 0 && HP == 0 && ATK == 0 && DEF == 0 && SPEED == 0 && LEVEL == 0 && EXP == 0 && GOLD == 0 && ITEMID == 0)
            Host.Log.Error("ITEM CONFIG ERROR. NAME: " + Name);
    }

    // The hero walks on over an item either way.
    public void OnCollided() => Pick();

    public void OnCollidedEnter() => Pick();

    private void Pick()
    {
        if (collided) return;
        collided = true;
        Gain();
    }

    public void Gain()
    {
        BagManager.Instance?.Gain(this, NUM);
        if (tips.Length > 0) UIManager.Instance?.ShowTips(tips, 3);
        if (TRIGGER_EVENT)
            StoryInterfaceManager.Instance?.Show((string.IsNullOrEmpty(TRIGGER_EVENT_NAME) ? Name : TRIGGER_EVENT_NAME) + "_GAIN");
        CallLater(nameof(Destory), RemoveDelay);
        if (gainAudio is not null) SoundManager.Instance?.PlaySound(gainAudio);
    }

    public void Destory()
    {
        MapManager.Instance?.tilemapManager?.Refresh();
        Host.Destroy(Owner);
    }
}
