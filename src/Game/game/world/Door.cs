using Tower.Platform;

namespace Tower.Game;

/// <summary>An entity of the group "Doors" (tag "Door") that blocks the hero until its rule lets it open.</summary>
public sealed class Door : Component
{
    public int DoorId;
    /// <summary>The open rule.</summary>
    public DoorEvents eventName = DoorEvents.NONE;
    /// <summary>NEED_ITEM: the item id as decimal text first; DIE_MONSTERS: the monsters' object names.</summary>
    public List<string> eventParams = new();
    /// <summary>Run a story block after the door opened and went.</summary>
    public bool TRIGGER_EVENT;
    /// <summary>Base name of that block; empty means the door's object name.</summary>
    public string TRIGGER_EVENT_NAME = "";
    /// <summary>Tip shown when the door refuses.</summary>
    public string OPEN_FAIL_TIPS = "";
    public AudioClip? OpenAudio;
}
