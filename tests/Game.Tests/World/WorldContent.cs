namespace Tower.Game.Tests.World;

/// <summary>
/// The game's own content plus a few test floors: a folder whose sprites, sounds and templates are the
/// real ones (linked) and whose floors are the real floors and the ones below.
/// </summary>
public sealed class WorldContent : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "tower-world-" + Guid.NewGuid().ToString("N"));

    /// <summary>One of every kind of entity, for the cell table; a dragon, an octopus and one cut by the edge.</summary>
    public const int TableFloor = 95;
    /// <summary>A walled room with a door, a key, a slime, a character, both stairs, a step trigger and lava.</summary>
    public const int RoomFloor = 96;
    /// <summary>A corridor (y = 5, x 1 to 9) with a key at x 3 and a door at x 7, and a walled-in cell (5, 8).</summary>
    public const int CorridorFloor = 98;

    private const string Room = """
        ###########
        #.........#
        #.........#
        #.........#
        #.........#
        #.........#
        #.........#
        #.........#
        #.........#
        #.........#
        ###########
        """;

    public static readonly Dictionary<string, string> Floors = new()
    {
        [$"Floor_{TableFloor}"] = """
            TilemapManager: { floorName: 表 }
            Wall: |
              ...........
              ...........
              ...........
              ...........
              ...........
              .....#.....
              ...........
              ...........
              ...........
              ...........
              ...........
            Doors:
              - { name: Door1, cell: [1, 1], template: Door/Yellow }
              - { name: HiddenDoor, cell: [2, 1], template: Door/Yellow, active: false }
            Monsters:
              - { name: Slime1, cell: [3, 1], template: Monster/Monster_20001 }
              - { name: Dragon, cell: [7, 7], template: Monster/Monster_20037 }
              - { name: Octopus, cell: [2, 8], template: Monster/Monster_20049 }
              - { name: EdgeOctopus, cell: [10, 0], template: Monster/Monster_20049 }
            Items:
              - { name: Key1, cell: [5, 1], template: Item/Key_Yellow }
              - { name: KeyOnStairs, cell: [8, 1], template: Item/Key_Yellow }
            NPC:
              - { name: OldMan, cell: [1, 3], template: NPC/OldMan }
            Stairs:
              - { name: StairsUp, cell: [8, 1], template: Stairs/Up, Stairs: { toFloorNum: 96, toGrid: [2, 2] } }
              - { name: StairsDown, cell: [9, 3], template: Stairs/Down, Stairs: { toFloorNum: 96, toGrid: [2, 2] } }
            HiddenWall:
              - { name: Secret, cell: [3, 3], template: Trigger/HiddenWall }
            GridTrigger:
              - { name: Floor95_Step, cell: [5, 3], template: Trigger/Step }
              - { name: Floor95_Lava, cell: [7, 3], template: Trigger/Lava }
            """,
        [$"Floor_{RoomFloor}"] = $$"""
            TilemapManager: { floorName: 房间, BGM: Audio/Music/tower }
            Wall: |
            {{Indent(Room)}}
            Doors:
              - { name: Door1, cell: [5, 5], template: Door/Yellow }
            Monsters:
              - { name: Slime1, cell: [8, 5], template: Monster/Monster_20001 }
            Items:
              - { name: Key1, cell: [2, 5], template: Item/Key_Yellow }
            NPC:
              - { name: OldMan, cell: [5, 8], template: NPC/OldMan }
            Stairs:
              - { name: StairsUp, cell: [9, 9], template: Stairs/Up, Stairs: { toFloorNum: 97, toGrid: [2, 2] } }
              - { name: StairsDown, cell: [1, 1], template: Stairs/Down, Stairs: { toFloorNum: 95, toGrid: [2, 2] } }
            GridTrigger:
              - { name: Floor96_Step, cell: [5, 2], template: Trigger/Step }
              - { name: Floor96_Lava, cell: [8, 2], template: Trigger/Lava }
            """,
        [$"Floor_{CorridorFloor}"] = """
            TilemapManager: { floorName: 走廊 }
            Wall: |
              ###########
              ###########
              #####.#####
              ###########
              ###########
              #.........#
              ###########
              ###########
              ###########
              ###########
              ###########
            Doors:
              - { name: Door1, cell: [7, 5], template: Door/Yellow }
            Items:
              - { name: Key1, cell: [3, 5], template: Item/Key_Yellow }
            """,
        ["Floor_97"] = Bare("一"),
        ["Floor_105"] = Bare("远"),
        ["Floor_-7"] = Bare("地下"),
    };

    private static string Bare(string name) => $$"""
        TilemapManager: { floorName: {{name}} }
        Wall: |
        {{Indent(Room)}}
        Stairs:
          - { name: StairsUp, cell: [9, 9], template: Stairs/Up, Stairs: { toFloorNum: 0, toGrid: [5, 0] } }
          - { name: StairsDown, cell: [1, 1], template: Stairs/Down, Stairs: { toFloorNum: 0, toGrid: [5, 0] } }
        """;

    private static string Indent(string rows) => string.Join("\n", rows.Split('\n').Select(r => "  " + r));

    /// <param name="floors">Floors written over the real ones and the test floors above ("Floor_0" to its text).</param>
    /// <param name="stories">Story files added beside the run's variables (file name to text).</param>
    public WorldContent(IReadOnlyDictionary<string, string>? floors = null, IReadOnlyDictionary<string, string>? stories = null)
    {
        var real = Platform.ContentLocator.Find();
        Directory.CreateDirectory(Root);
        foreach (var dir in Directory.GetDirectories(real))
        {
            var name = Path.GetFileName(dir);
            if (name is "Floors" or "story" or "routes") continue;
            Directory.CreateSymbolicLink(Path.Combine(Root, name), dir);
        }
        // The run's variables, but none of the tower's scenes: a test's walk is not stopped by a speech.
        var story = Path.Combine(Root, "story");
        Directory.CreateDirectory(story);
        File.CreateSymbolicLink(Path.Combine(story, "variables.story"), Path.Combine(real, "story", "variables.story"));
        var folder = Path.Combine(Root, "Floors");
        Directory.CreateDirectory(folder);
        foreach (var f in Directory.GetFiles(Path.Combine(real, "Floors")))
            File.CreateSymbolicLink(Path.Combine(folder, Path.GetFileName(f)), f);
        foreach (var (name, text) in Floors.Concat(floors ?? new Dictionary<string, string>()))
        {
            var file = Path.Combine(folder, name + ".yaml");
            File.Delete(file);
            File.WriteAllText(file, text);
        }
        foreach (var (name, text) in stories ?? new Dictionary<string, string>()) File.WriteAllText(Path.Combine(story, name), text);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
