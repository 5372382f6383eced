/*
 * Checks the general helpers in Utils: conversions between world positions, grid cells and tilemap
 * cells, text digests, time stamps, sprite changes, and object files on disk. The conversions are
 * tested against fixed pairs. The file test works in a temporary directory of its own and uses two
 * small classes, one that can be written and one that fails while being written.
 */
using System.Numerics;
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game.Tests.Framework;

public sealed class UtilsTests : GameTest
{
    /// <summary>
    /// The results follow from adding 4.5 to x and 3.5 to y and dropping the fraction. So -1.6
    /// gives 2.9 and cell 2, while -1.4 gives 3.1 and cell 3: cells change at a centre, not at an
    /// edge. Below zero, -5.2 gives -0.7 and still cell 0, and -5.6 gives -1.1 and cell -1.
    /// </summary>
    [Theory]
    [InlineData(-4.5f, -3.5f, 0, 0)]      // centre of (0, 0)
    [InlineData(-1.6f, 1.5f, 2, 5)]       // 0.1 left of the centre of (3, 5)
    [InlineData(-1.4f, 1.5f, 3, 5)]       // 0.1 right of it
    [InlineData(-5.2f, -3.9f, 0, 0)]      // truncation toward zero
    [InlineData(-5.6f, -4.6f, -1, -1)]
    [InlineData(5.5f, 6.5f, 10, 10)]
    public void XYtoGrid(float x, float y, int cx, int cy) => Assert.Equal(new Vector2Int(cx, cy), Utils.XYtoGrid(new Vector2(x, y)));

    [Theory]
    [InlineData(0, 0, -5, -7)]
    [InlineData(5, 0, 0, -7)]
    [InlineData(10, 10, 5, 3)]
    public void Grid_and_tilemap_cells_convert_both_ways(int gx, int gy, int tx, int ty)
    {
        // Tilemap cells are grid cells shifted by -5 and -7, so (10, 10) becomes (5, 3) and back.
        Assert.Equal(new Vector3Int(tx, ty, 0), Utils.GridToTilePosition(new Vector2Int(gx, gy)));
        Assert.Equal(new Vector2Int(gx, gy), Utils.TilePositionToGrid(new Vector3(tx, ty, 0)));
        Assert.Equal(new Vector2(gx - 4.5f, gy - 3.5f), Utils.GridToXY(new Vector2Int(gx, gy)));
    }

    /// <summary>
    /// The digest comes out as 32 lower-case hex digits.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void MD5_of_known_texts(string text, string digest) => Assert.Equal(digest, Utils.MD5Encrypt(text));

    [Fact]
    public void Time_stamp_is_milliseconds_of_the_host_clock()
    {
        ((ManualClock)Host.Clock).UtcNow = DateTime.UnixEpoch.AddMilliseconds(1234567.5);
        // The half millisecond comes out rounded up; cutting it off would give 1234567.
        Assert.Equal("1234568", Utils.GetTimeStamp());
    }

    [Fact]
    public void ChangeSprite_sets_the_renderer_and_a_missing_sprite_clears_it()
    {
        var o = Host.CreateObject("o");
        var sr = o.AddComponent<SpriteRenderer>();
        Utils.ChangeSprite(o, Sprite.Solid);
        Assert.Same(Sprite.Solid, sr.Sprite);
        // A path that finds nothing sets null and does not keep the earlier sprite, which is why a
        // sprite is set first.
        Utils.ChangeSprite(o, "Sprites/does-not-exist");
        Assert.Null(sr.Sprite);
    }

    public sealed class Record
    {
        public int Floor = 3;
        public string Name = "勇者";
    }

    /// <summary>
    /// Its getter throws while the object is being written, which makes Serialize fail on purpose.
    /// </summary>
    public sealed class Unwritable
    {
        public int Floor => throw new InvalidOperationException("cannot be read");
    }

    [Fact]
    public void Serialize_replaces_a_file_whole_and_a_failed_write_leaves_the_old_one()
    {
        // A fresh directory per run, so the listing at the end shows just what Serialize left
        // there.
        var dir = Path.Combine(Path.GetTempPath(), "tower-utils-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, "record");
            Utils.Serialize(file, new Record());
            Assert.Equal("勇者", Utils.Deserialize<Record>(file)!.Name);

            // The getter's exception must reach the caller as it is, since Assert.Throws accepts
            // no other type.
            Assert.Throws<InvalidOperationException>(() => Utils.Serialize(file, new Unwritable()));
            Assert.Equal(3, Utils.Deserialize<Record>(file)!.Floor);
            // A failed write may leave no half-written or temporary file beside the old one.
            Assert.Equal(new[] { file }, Directory.GetFiles(dir));
        }
        finally { Directory.Delete(dir, true); }
    }
}
