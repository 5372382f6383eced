namespace Tower.Game;

/// <summary>What opens a door.</summary>
public enum DoorEvents
{
    NONE = 0,
    NEED_ITEM = 1,
    DIE_MONSTERS = 2,
    NEED_ANYWHERE_DOOR = 3,
    NEVER = 99,
}
