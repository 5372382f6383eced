using Tower.Platform;

namespace Tower.Game;

/// <summary>
/// The whole run in progress, stored under the key "save": the hero, the bag, the state of every floor
/// visited and the story's public variables.
/// </summary>
public sealed class SaveStruct
{
    public bool isDebug;
    public string difficult = "classic";
    /// <summary>Display name of the slot.</summary>
    public string saveName = "";
    public Vector2Int PlayerGrid;
    public int PlayerFloorNum;
    public int PlayerMinFloorNum;
    public int PlayerMaxFloorNum;
    /// <summary>The hero's twelve attributes; absent in a new run.</summary>
    public int[]? PlayerAttr;
    /// <summary>Item id to count; absent in a new run.</summary>
    public Dictionary<int, int>? Bag;
    public List<int> NotepadActiveIndexes = new();
    /// <summary>Per floor: entity key ("Doors/Door_1") to local x, local y, shown (1 or 0), monster id.</summary>
    public Dictionary<int, Dictionary<string, float[]>> Floors = new();
    public Dictionary<int, Dictionary<int, TileTerrian>> FloorWalls = new();
    public Dictionary<string, bool> StoryBoolVars = new();
    public Dictionary<string, string> StoryStringVars = new();
    public Dictionary<string, int> StoryIntVars = new();
    /// <summary>Gem purchases whose effect this run holds while their pending entry is still on disk: never given twice.</summary>
    public List<string> StorePaid = new();
}
