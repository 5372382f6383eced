/*
 * Provides a rich sample object for the storage tests, with the value shapes a serializer can get
 * wrong: public fields, a nested struct, integer map keys, nullable members and text that needs
 * escaping. Make fills it with fixed data.
 */
namespace Tower.Platform.Tests.Storage;

public struct GridPoint
{
    public int x;
    public int y;
}

/// <summary>Shaped like the game's saved run: public fields, nested maps, arrays and story variables.</summary>
public sealed class SampleRun
{
    public bool isDebug;
    public string difficult = "classic";
    public string saveName = "";
    public GridPoint PlayerGrid;
    public int PlayerFloorNum;
    /// <summary>
    /// This and Bag stay null unless set, while the other collections start empty.
    /// </summary>
    public int[]? PlayerAttr;
    public Dictionary<int, int>? Bag;
    public List<int> NotepadActiveIndexes = new();
    public Dictionary<int, Dictionary<string, float[]>> Floors = new();
    public Dictionary<string, bool> StoryBoolVars = new();
    public Dictionary<string, string> StoryStringVars = new();
    public Dictionary<string, int> StoryIntVars = new();

    /// <summary>
    /// The floor argument sets PlayerFloorNum and the key of the filled map. Passing -2 would lose
    /// that map, because the later entry for -2 replaces it with an empty one.
    /// </summary>
    public static SampleRun Make(int floor = 3) => new()
    {
        saveName = "第一层 \"存档\"",
        PlayerGrid = new GridPoint { x = 5, y = 1 },
        PlayerFloorNum = floor,
        PlayerAttr = new[] { 1, 1000, 10, 10, 0, 1, 0, 0, 0, 0, 0, 0 },
        Bag = new() { [10001] = 2, [10013] = 1 },
        NotepadActiveIndexes = new() { 2, 0 },
        Floors = new()
        {
            [floor] = new() { ["Doors/Door_1"] = new[] { -1.5f, 2.5f, 1f, 0f }, ["Monsters/M3"] = new[] { 0.5f, -3.5f, 0f, 21f } },
            [-2] = new(),
        },
        StoryBoolVars = new() { ["MetPrincess"] = true },
        StoryStringVars = new() { ["DIE_MONSTERS"] = "M1|M2" },
        StoryIntVars = new() { ["LAVA_Times"] = 3 },
    };
}
