/*
 * Runs ContentChecker over small content folders and compares what it reports with what was broken
 * in them. A case writes one bad text file, or damages one picture, sound, font or floor, inside
 * an otherwise valid ContentFixture, and expects a problem with the right file, line and message.
 * The remaining tests cover the opposite side: the untouched fixture, a folder without its art and
 * the game's real content must pass, with the summary telling what was left unchecked.
 */
using Tower.Game.Content;

namespace Tower.Game.Tests.Content;

/// <summary>Each broken file gives one clear message naming its file and line; the fixture itself is clean.</summary>
public sealed class BrokenContentTests
{
    /// <summary>
    /// Twelve lines with no line break at the end: the key, then eleven rows, top row first. Row r
    /// (from 0) is y = 10 - r, so the open cells run from 1 to 9 both ways and (0, 4) is a wall.
    /// </summary>
    private const string Walls = """
        Wall: |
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

    private static string Floor(string entities) => Walls + "\n" + entities;

    // A walled floor with a cell shut in on all four sides at (5, 6) and a nook at (1, 9).
    private const string Sealed = """
        Wall: |
          ###########
          #.#.......#
          #.........#
          #...###...#
          #...#.#...#
          #...###...#
          #.........#
          #.........#
          #.........#
          #.........#
          ###########

        """;

    public static TheoryData<string, string, int, string> Cases => new()
    {
        // file written, its text, the line the message names, what the message says
        { "Prefabs/Door/doors.yaml", "Yellow:\n  tag: Door\n  Door: { eventNam: NONE }\n", 3, "unknown field 'eventNam' of Door" },
        { "Prefabs/Door/doors.yaml", "Yellow:\n  Dor: {}\n", 2, "unknown component or key 'Dor'" },
        { "Prefabs/Door/doors.yaml", "Yellow:\n  Door:\n    eventName: NEED_KEY\n", 3, "Door.eventName: one of NONE, NEED_ITEM, DIE_MONSTERS, NEED_ANYWHERE_DOOR, NEVER is expected, not 'NEED_KEY'" },
        { "Prefabs/Door/doors.yaml", "Yellow:\n  Door: { OpenAudio: Audio/none }\n", 2, "Door.OpenAudio: sound 'Audio/none' not found" },
        { "Prefabs/Door/doors.yaml", "Yellow:\n  Door: { eventParams: 10001 }\n", 2, "Door.eventParams: a list of texts is expected" },
        { "Prefabs/Item/items.yaml", "Key:\n  Item:\n    HP: lots\n", 3, "Item.HP: a whole number is expected, not 'lots'" },
        { "Prefabs/Item/items.yaml", "Key:\n  SpriteRenderer: { Sprite: Sprites/nothing }\n", 2, "SpriteRenderer.Sprite: sprite 'Sprites/nothing' not found" },
        { "Prefabs/Item/items.yaml", "Key:\n  SpriteRenderer:\n    Sprite: \"Sprites/two#5\"\n", 3, "SpriteRenderer.Sprite: sprite 'Sprites/two' has 2 frames, no frame 5" },
        { "Prefabs/Item/items.yaml", "Key:\n  template: Item/Key\n", 2, "template 'Prefabs/Item/Key' extends itself" },
        { "Prefabs/Item/more.yaml", "# the same name twice\nKey:\n  tag: Item\n", 2, "template 'Prefabs/Item/Key' is already written in Prefabs/Item/items.yaml:1" },
        { "Prefabs/Item/items.yaml", "Key:\n  tag: Item\n    Item: {}\n", 3, "not valid YAML" },
        // A stray bracket in a flow map followed by another trips the YAML scanner itself.
        { "Prefabs/Item/items.yaml", "Key:\n  tag: Item\n  Item: { it[emName: Sprites/two }\n  SpriteRenderer: { Sprite: Sprites/two }\n", 3, "not valid YAML" },
        { "Prefabs/Monster/monsters.yaml", "Monster_20001:\n  template: Base/Monster\n  Monster: { monsterId: 5 }\n", 1, "Prefabs/Monster/Monster_20001 carries monsterId 5, not its own id 20001" },
        { "Floors/Floor_0.yaml", Floor("Monsters:\n  - { name: M, cell: [2, 3], template: Monster/Monster_99 }\n"), 14, "no template 'Prefabs/Monster/Monster_99'" },
        { "Floors/Floor_0.yaml", Floor("Monsters:\n  - { name: M, cell: [11, 3], template: Monster/Monster_20001 }\n"), 14, "Monsters/M: cell (11, 3) is off the grid (0 to 10)" },
        { "Floors/Floor_0.yaml", Floor("Items:\n  - { name: K, cell: [0, 4], template: Item/Key }\n"), 14, "Items/K: cell (0, 4) is a wall" },
        { "Floors/Floor_0.yaml", Floor("Items:\n  - { name: K, cell: [1, 4], template: Item/Key }\n  - { name: K, cell: [2, 4], template: Item/Key }\n"), 15, "Items: the name 'K' is already used on line 14" },
        { "Floors/Floor_0.yaml", Floor("Items:\n  - { cell: [1, 4], template: Item/Key }\n"), 14, "Items: the entity has no name" },
        { "Floors/Floor_0.yaml", Floor("Items:\n  - name: K\n    cell: [1, 4]\n    template: Item/Key\n    Item: { NUMS: 2 }\n"), 17, "unknown field 'NUMS' of Item" },
        { "Floors/Floor_0.yaml", Floor("Monster:\n  - { name: M, cell: [2, 3], template: Monster/Monster_20001 }\n"), 13, "unknown key 'Monster'" },
        { "Floors/Floor_0.yaml", Floor("Stairs:\n  - { name: StairsUp, cell: [5, 9], template: Stairs/Up, Stairs: { toFloorNum: 7, toGrid: [1, 1] } }\n"), 14, "Stairs/StairsUp: leads to floor 7, which does not exist" },
        { "Floors/Floor_0.yaml", Floor("Stairs:\n  - { name: StairsUp, cell: [5, 9], template: Stairs/Up, Stairs: { toFloorNum: 1, toGrid: [0, 0] } }\n"), 14, "Stairs/StairsUp: arrives on a wall of floor 1 at (0, 0)" },
        { "Floors/Floor_0.yaml", Floor("Stairs:\n  - { name: StairsUp, cell: [5, 9], template: Stairs/Up, Stairs: { toFloorNum: 1 } }\n"), 14, "Stairs/StairsUp: no arrival cell (toGrid)" },
        { "Floors/Floor_0.yaml", Floor("Doors:\n  - { name: D, cell: [1, 1], template: Door/Yellow, Door: { eventParams: [] } }\n"), 14, "door D needs an item but names no item id in eventParams" },
        { "Floors/Floor_0.yaml", Floor("Stairs:\n  - { name: StairsUp, cell: [5, 9], template: Stairs/Up, Stairs: { toFloorNum: 0, toGrid: [5, 5] } }\nDoors:\n  - { name: D, cell: [5, 5], template: Door/Yellow }\n"), 14, "Stairs/StairsUp: arrives on Doors/D of floor 0 at (5, 5)" },
        { "Floors/Floor_0.yaml", Floor("Stairs:\n  - { name: StairsUp, cell: [5, 9], template: Stairs/Up, Stairs: { toFloorNum: 0, toGrid: [1, 1] } }\n  - { name: StairsDown, cell: [8, 8], template: Stairs/Up, Stairs: { toFloorNum: 0, toGrid: [5, 8] } }\n"), 14, "Stairs/StairsUp: arrives at (1, 1), not next to StairsDown of floor 0 at (8, 8)" },
        { "Floors/Floor_0.yaml", Sealed + "Stairs:\n  - { name: StairsUp, cell: [1, 1], template: Stairs/Up, Stairs: { toFloorNum: 1, toGrid: [1, 1] } }\nItems:\n  - { name: K, cell: [5, 6], template: Item/Key }\n", 16, "Items/K: cell (5, 6) cannot be reached from the floor's stairs" },
        { "Floors/Floor_0.yaml", Sealed + "Stairs:\n  - { name: StairsUp, cell: [1, 1], template: Stairs/Up, Stairs: { toFloorNum: 1, toGrid: [1, 1] } }\nDoors:\n  - { name: D, cell: [1, 9], template: Door/Yellow }\n", 16, "Doors/D: the door at (1, 9) has open cells on one side only and leads nowhere" },
        { "Floors/Floor_1.yaml", "Wall: |\n  ...........\n  ..........\n", 3, "Wall: the row is 10 cells wide, a floor is 11" },
        { "Floors/Floor_1.yaml", "Wall: |\n  ..x........\n", 2, "Wall: 'x' at column 3 is no tile" },
        { "Floors/Floor_1.yaml", "TilemapManager: { floorName: 一, BGM: Audio/Music/none }\n" + Walls, 1, "TilemapManager.BGM: sound 'Audio/Music/none' not found" },
        { "Floors/Floor_01.yaml", Walls, 1, "a floor file is named Floor_<number>.yaml" },
        { "story/npc.story", "== Floor0_OldMan ==\n老人：你好。\nNoSuchCall(1)\n", 3, "NoSuchCall" },
        { "story/npc.story", "== Floor0_OldMan ==\n老人：你好。\nNotepadManager.Add(1)\n    NotepadManager.Add(99)\n", 4, "notepad page 99 has no text" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_file_is_reported_with_its_file_and_line(string file, string text, int line, string message)
    {
        // The text replaces the fixture's file of that path, or is added beside the others when
        // the path is new, as with more.yaml, Floor_01.yaml and the story file.
        using var fixture = new ContentFixture(new() { [file] = text });
        var result = new ContentChecker().Check(fixture.Root);
        Assert.False(result.Ok);
        // One matching problem is enough, as a single break may set off further reports. On
        // failure the whole list is printed, which shows whether the line or the wording moved.
        Assert.True(result.Problems.Any(p => p.File == file && p.Line == line && p.Message.Contains(message, StringComparison.Ordinal)),
            $"expected {file}:{line}: {message}\ngot:\n" + string.Join("\n", result.Problems));
    }

    /// <summary>
    /// These files are damaged after the fixture is written, in the way the second column names;
    /// the test below picks its branch by that exact wording, and a wording it does not know is
    /// treated as a cut.
    /// </summary>
    public static TheoryData<string, string, string> BrokenMedia => new()
    {
        // file, how it is broken, what the message says
        { "Sprites/two.png", "cut after its header", "picture cannot be decoded" },
        { "Sprites/two.png", "text", "picture not a PNG file" },
        { "Audio/door.wav", "cut after its header", "sound cannot be read: chunk data runs past the end" },
        { "Audio/door.wav", "text", "sound cannot be read: not a RIFF file" },
        { "fonts/wqy-microhei.ttf", "text", "font cannot be loaded" },
        { "fonts/other.ttf", "text", "the game's font is missing" },
        // Named by no content file, only by the code.
        { "Audio/click.wav", "deleted", "a sound the game's code plays is missing" },
        { "Audio/Music/title.wav", "deleted", "a sound the game's code plays is missing" },
        { "Floors/Floor_1.yaml", "over its size cap", "more than the 8 MB a content file may have; it was not read" },
    };

    [Theory]
    [MemberData(nameof(BrokenMedia))]
    public void A_picture_sound_or_font_the_game_could_not_read_is_reported(string file, string damage, string message)
    {
        using var fixture = new ContentFixture();
        // The last branch keeps 44 bytes. Of the PNG that is the 8-byte signature, the 25-byte
        // IHDR chunk, the 8-byte start of IDAT and 3 bytes of its data, so the header is whole but
        // the pixels are not. Of the WAV it is exactly the header, which still promises 4410 bytes
        // of samples. The size case puts one huge comment line before the old text, so the YAML
        // stays valid and its size alone is at fault.
        if (damage == "text") fixture.Write(file, "not what it claims to be");
        else if (damage == "deleted") File.Delete(Path.Combine(fixture.Root, file));
        // A comment line that makes the file just larger than a content file may be.
        else if (damage == "over its size cap") fixture.Write(file, "#" + new string('x', (int)Platform.Storage.BoundedFile.Limit(Platform.Storage.FileKind.Content)) + "\n" + System.Text.Encoding.UTF8.GetString(fixture.Read(file)));
        else fixture.WriteBytes(file, fixture.Read(file)[..44]);
        var result = new ContentChecker().Check(fixture.Root);
        // Writing fonts/other.ttf creates a fonts folder without the game's font, so the report
        // names the font that is absent and not the one that was written.
        var shown = file.StartsWith("fonts/other", StringComparison.Ordinal) ? "fonts/wqy-microhei.ttf" : file;
        Assert.True(result.Problems.Any(p => p.File == shown && p.Line == 1 && p.Message.Contains(message, StringComparison.Ordinal)),
            $"expected {shown}: {message}\ngot:\n" + string.Join("\n", result.Problems));
    }

    [Fact]
    public void The_fixture_is_clean_and_the_summary_counts_it()
    {
        using var fixture = new ContentFixture();
        var result = new ContentChecker().Check(fixture.Root);
        Assert.True(result.Ok, string.Join("\n", result.Problems));
        // The five templates are Base/Monster, Monster_20001, Yellow, Key and Up. The fixture has
        // neither a story nor a fonts folder, and the notes in brackets keep "no problems" from
        // hiding that those parts were not looked at.
        Assert.Equal("content check: 2 floors, 5 templates, 0 story files, no problems (no story files yet; font not checked: no fonts folder yet)", result.Summary);
    }

    [Fact]
    public void Before_the_art_is_in_missing_sprites_are_no_fault_but_the_summary_says_so()
    {
        using var fixture = new ContentFixture();
        // The templates still name Sprites/two. With the whole folder gone that is let pass, while
        // a name missing from a folder that exists is a problem, as the 'Sprites/nothing' case
        // above shows.
        Directory.Delete(Path.Combine(fixture.Root, "Sprites"), true);
        var result = new ContentChecker().Check(fixture.Root);
        Assert.True(result.Ok, string.Join("\n", result.Problems));
        Assert.Contains("sprites not checked: no Sprites folder yet", result.Summary);
    }

    [Fact]
    public void The_towers_own_content_passes()
    {
        var result = new ContentChecker().Check(Tower.Platform.ContentLocator.Find());
        Assert.True(result.Ok, string.Join("\n", result.Problems));
        // Guards against an empty pass: a folder with hardly any floors would have little to
        // report.
        Assert.True(result.Floors >= 4);
    }
}
