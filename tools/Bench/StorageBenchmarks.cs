/*
 * Times saving and loading one large made-up run through SaveStore. MakeRun builds the record
 * without random input, so repeated benchmark runs work on equal data. Setup writes it once to a
 * temp folder of its own, SaveRun writes it again under the same name, LoadRun reads it back, and
 * Cleanup deletes the folder.
 */
using BenchmarkDotNet.Attributes;
using Tower.Platform.Storage;

namespace Tower.Bench;

/// <summary>Writing and reading a saved run that has seen 60 floors: the cost of every floor change's autosave.</summary>
[MemoryDiagnoser]
public class StorageBenchmarks
{
    /// <summary>Shaped like the game's saved run.</summary>
    public sealed class RunRecord
    {
        public struct Cell { public int x; public int y; }

        public bool isDebug;
        public string difficult = "classic";
        public string saveName = "";
        public Cell PlayerGrid;
        public int PlayerFloorNum;
        public int PlayerMinFloorNum;
        public int PlayerMaxFloorNum;
        public int[] PlayerAttr = new int[12];
        public Dictionary<int, int> Bag = new();
        public List<int> NotepadActiveIndexes = new();
        /// <summary>
        /// Floor number, then object path, then four floats: x, y, a 1 or 0, and a number that
        /// MakeRun leaves at 0 outside the Monsters group.
        /// </summary>
        public Dictionary<int, Dictionary<string, float[]>> Floors = new();
        public Dictionary<int, Dictionary<int, int>> FloorWalls = new();
        public Dictionary<string, bool> StoryBoolVars = new();
        public Dictionary<string, string> StoryStringVars = new();
        public Dictionary<string, int> StoryIntVars = new();
    }

    private static readonly string[] groups = { "Doors", "Stairs", "Monsters", "Items", "NPC", "GridTrigger", "HiddenWall" };

    private string folder = null!;
    private SaveStore store = null!;
    private RunRecord run = null!;

    public static RunRecord MakeRun(int floors = 60, int objectsPerFloor = 40)
    {
        var run = new RunRecord
        {
            saveName = "第四十层 宝库前",
            PlayerGrid = new RunRecord.Cell { x = 5, y = 9 },
            PlayerFloorNum = 42,
            PlayerMinFloorNum = -17,
            PlayerMaxFloorNum = 42,
            PlayerAttr = new[] { 38, 18450, 412, 390, 0, 38, 1250, 9400, 12, 3, 2, 1 },
        };
        for (int i = 0; i < 40; i++) run.Bag[10001 + i] = i % 7;
        for (int i = 0; i < 30; i++) run.NotepadActiveIndexes.Add(i);
        for (int f = 0; f < floors; f++)
        {
            var state = new Dictionary<string, float[]>();
            for (int o = 0; o < objectsPerFloor; o++)
            {
                var group = groups[o % groups.Length];
                // For f = 0 and o = 30 the group is Monsters (30 % 7 = 2), the key
                // Monsters/Monsters_0_30 and the values 3.5, -1.5, 0 and 31. The o in the key
                // keeps the entries of a floor apart.
                state[$"{group}/{group}_{f}_{o}"] = new[]
                {
                    o % 11 - 4.5f, o / 11 - 3.5f, o % 5 == 0 ? 0f : 1f, group == "Monsters" ? 1 + o % 60 : 0f,
                };
            }
            // Keys run from -17 to 42 for 60 floors, matching PlayerMinFloorNum and
            // PlayerMaxFloorNum above; another floor count breaks that match.
            run.Floors[f - 17] = state;
        }
        for (int i = 0; i < 200; i++) run.StoryBoolVars["Flag_" + i] = i % 3 == 0;
        for (int i = 0; i < 120; i++) run.StoryIntVars["Shop" + i + "Times"] = i;
        run.StoryStringVars["DIE_MONSTERS"] = string.Join('|', Enumerable.Range(0, 600).Select(i => "Monster_" + i));
        run.StoryStringVars["HIDDEN_WALLS"] = string.Join('|', Enumerable.Range(0, 80).Select(i => "Wall_" + i));
        run.StoryStringVars["Gifts"] = "0|2|5";
        return run;
    }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "tower-bench-" + Guid.NewGuid().ToString("N"));
        store = new SaveStore(folder);
        run = MakeRun();
        // LoadRun needs this save, since it may run without SaveRun before it.
        if (!store.Save("save", run).Ok) throw new InvalidOperationException("setup save failed");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public bool SaveRun() => store.Save("save", run).Ok;

    /// <summary>
    /// A load that yields no value throws here instead of returning a count; otherwise the result
    /// is 60.
    /// </summary>
    [Benchmark]
    public int LoadRun() => store.Load<RunRecord>("save").Value!.Floors.Count;
}
