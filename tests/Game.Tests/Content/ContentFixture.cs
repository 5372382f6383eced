/*
 * Writes a small valid content folder under the temp path for the content checks and deletes it on
 * Dispose. The constructor merges the caller's changes over the Valid texts, writes them, then
 * adds pictures and sounds built byte by byte, so no binary test files are needed. Tests then hand
 * Root to the checker, after damaging more files through Read, Write and WriteBytes if they need
 * to.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tower.Game.Tests.Content;

/// <summary>
/// A small content folder written for one test: two floors, a few templates, a two-frame sprite and a
/// sound, all valid; a case replaces or adds files to break exactly one thing.
/// </summary>
public sealed class ContentFixture : IDisposable
{
    /// <summary>
    /// The fresh GUID gives each fixture a folder of its own, so leftovers of one test cannot show
    /// up in another.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "tower-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Shared by all fixtures, so it must not be changed in place. The files refer to one another:
    /// the floor's entities use the templates, and the templates use the sprite and the sound
    /// written by the constructor. Two details serve as valid edge cases: Door1 names both a door
    /// and an item, as names need to be unique within their group only, and Floor_1 has a wall at
    /// (0, 0) for stairs to arrive on wrongly.
    /// </summary>
    public static readonly Dictionary<string, string> Valid = new()
    {
        ["Prefabs/Base/base.yaml"] = """
            Monster:
              tag: Monster
              SpriteRenderer: {}
              MoveableObject: { frameMax: 2 }
              Monster: {}
            """,
        ["Prefabs/Monster/monsters.yaml"] = """
            Monster_20001:
              template: Base/Monster
              SpriteRenderer: { Sprite: Sprites/two }
              MoveableObject: { frameSprites: Sprites/two }
              Monster: { monsterId: 20001, monsterName: 绿史莱姆, HP: 35, ATK: 18, DEF: 1 }
            """,
        ["Prefabs/Door/doors.yaml"] = """
            Yellow:
              tag: Door
              SpriteRenderer: { Sprite: Sprites/two }
              SimpleFrameAnimation: { sprites: Sprites/two, loop: false, auto: false }
              Door: { eventName: NEED_ITEM, eventParams: ["10001"], OpenAudio: Audio/door }
            """,
        ["Prefabs/Item/items.yaml"] = """
            Key:
              tag: Item
              SpriteRenderer: { Sprite: "Sprites/two#1" }
              Item: { itemName: 黄钥匙, ITEMID: 10001 }
            """,
        ["Prefabs/Stairs/stairs.yaml"] = """
            Up:
              tag: Stairs
              SpriteRenderer: { Sprite: Sprites/two }
              Stairs: { audio: Audio/door }
            """,
        ["Floors/Floor_0.yaml"] = """
            TilemapManager: { floorName: 大厅, BGM: Audio/door }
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
            Stairs:
              - { name: StairsUp, cell: [5, 9], template: Stairs/Up, Stairs: { toFloorNum: 1, toGrid: [1, 1] } }
            Doors:
              - { name: Door1, cell: [5, 5], template: Door/Yellow }
              - { name: Door2, cell: [6, 5], template: Door/Yellow, active: false }
            Monsters:
              - { name: Slime1, cell: [2, 3], template: Monster/Monster_20001, Monster: { ADD_TO_DIE_LIST: true } }
            Items:
              - { name: Door1, cell: [3, 3], template: Item/Key }
            """,
        ["Floors/Floor_1.yaml"] = """
            Wall: |
              ...........
              ...........
              ...........
              ...........
              ...........
              ...........
              ...........
              ...........
              ...........
              ...........
              #..........
            """,
    };

    public ContentFixture(Dictionary<string, string>? changes = null)
    {
        // A copy, so that one test's changes do not leak into Valid and the next fixture.
        var files = new Dictionary<string, string>(Valid);
        foreach (var (k, v) in changes ?? new()) files[k] = v;
        foreach (var (path, text) in files) Write(path, text);
        // Media are written after the texts, so a change given to the constructor under one of
        // these paths would be overwritten; damage them after construction instead. A picture 64
        // wide on a 32 by 32 grid gives the two frames, 0 and 1, that the templates use.
        WriteBytes("Sprites/two.png", Png(64, 32));
        Write("Sprites/two.sheet", "grid 32 32\n");
        WriteBytes("Sprites/Tiles/wall.png", Png(32, 32));
        WriteBytes("Sprites/Tiles/ground.png", Png(32, 32));
        WriteBytes("Audio/door.wav", Wav());
        // The sounds the game's code plays by path.
        foreach (var sound in Tower.Framework.GameSounds.All) WriteBytes(sound + ".wav", Wav());
    }

    public byte[] Read(string path) => File.ReadAllBytes(Path.Combine(Root, path));

    /// <summary>
    /// Written without a byte order mark, so the file starts with the text itself.
    /// </summary>
    public void Write(string path, string text) => WriteBytes(path, new UTF8Encoding(false).GetBytes(text));

    public void WriteBytes(string path, byte[] data)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, data);
    }

    public void Dispose()
    {
        // A folder that is still held or locked is left behind, so cleaning up cannot fail a test.
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A grey PNG of that size.</summary>
    private static byte[] Png(int w, int h)
    {
        // Each PNG row is one filter byte, left at 0 for no filter, and then four bytes per pixel:
        // 64 by 32 gives 32 * (1 + 256) = 8224 bytes. The fill also sets alpha to 128.
        var raw = new byte[h * (1 + w * 4)];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w * 4; x++) raw[y * (1 + w * 4) + 1 + x] = 128;
        using var z = new MemoryStream();
        // The inner using closes the compressor, which writes out its last block and checksum,
        // before z is read below; the true keeps z itself open.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true)) zs.Write(raw);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Eight bits per channel, colour type 6 (RGBA). The last three bytes stay 0: standard
        // compression, standard filtering, no interlace.
        ihdr[8] = 8; ihdr[9] = 6;
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// A chunk is its data length, a four-letter type, the data and a CRC. The CRC covers type and
    /// data but not the length, hence the slice from byte 4.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(head.AsSpan(4), data));
        s.Write(crc);
    }

    private static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        // The usual CRC-32 of PNG, worked out bit by bit. The local function carries c from one
        // span to the next, so the result equals that of type and data joined; for IEND with no
        // data it is AE426082.
        uint c = 0xFFFFFFFF;
        void Add(ReadOnlySpan<byte> bytes)
        {
            foreach (var b in bytes)
            {
                c ^= b;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
        }
        Add(type);
        Add(data);
        return c ^ 0xFFFFFFFF;
    }

    /// <summary>A tenth of a second of silence, 16-bit mono.</summary>
    private static byte[] Wav()
    {
        const int rate = 22050, samples = 2205;
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        // The RIFF size leaves out the first 8 bytes of the file: 36 + 4410 = 4446 of 4454. The u8
        // literals go out as plain bytes, whereas Write(string) would put a length before them.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        // A 16-byte format block: PCM, one channel, the sample rate, 44100 bytes a second, 2 bytes
        // per sample frame, 16 bits per sample.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2); w.Write(new byte[samples * 2]);
        w.Flush();
        return m.ToArray();
    }
}
