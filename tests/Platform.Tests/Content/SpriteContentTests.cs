/*
 * Checks the picture files against the manifest and against the frame counts, layout, pivots and
 * borders that the tests spell out. Manifest parses the table once for two uses: as rows for the
 * loading theory, and as the list that is compared with the files on disk in both directions.
 * Sprites come from a headless host's resources, while PngReader decodes the same files separately
 * where a test must see pixels. Changing a picture's size or frame count therefore means changing
 * its manifest row too, and perhaps the inline numbers here.
 */
using System.Globalization;

namespace Tower.Platform.Tests.Content;

/// <summary>The committed sprites load through the host's own loader and match their manifest.</summary>
public class SpriteContentTests
{
    private static readonly string Root = ContentLocator.Find();

    /// <summary>Rows of content/Sprites/MANIFEST.md: path, frame count, frame width and height.</summary>
    public static IEnumerable<object[]> Manifest()
    {
        foreach (var line in File.ReadLines(Path.Combine(Root, "Sprites", "MANIFEST.md")))
        {
            // A table row starts with a bar, so cell 0 is empty: "| Sprites/a | 2 | 32×32 |"
            // splits into five cells with the path in cell 1. The heading, the rule under it and
            // plain text fail the prefix test and are skipped.
            var cells = line.Split('|', StringSplitOptions.TrimEntries);
            if (cells.Length < 5 || !(cells[1].StartsWith("Sprites/") || cells[1].StartsWith("UI2/"))) continue;
            // The separator is the multiplication sign ×, not the letter x. A row written with the
            // letter would leave a single piece and fail on size[1].
            var size = cells[3].Split('×');
            yield return [cells[1], int.Parse(cells[2], CultureInfo.InvariantCulture), int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture)];
        }
    }

    [Theory]
    [MemberData(nameof(Manifest))]
    public void Every_listed_sprite_loads_with_its_frames(string path, int frames, int w, int h)
    {
        // The theory makes its own host for a row, so a warning about one sprite does not fail the
        // others.
        var host = HeadlessRunner.Create(Root).Host;
        var sprites = host.Resources.LoadSprites(path);
        // A record of any level but Info fails the test, so a picture that loads with a warning
        // does not pass. The message carries the recent log to show the cause.
        Assert.False(host.Log.Recent.Any(r => r.Level != LogLevel.Info), string.Join("; ", host.Log.Recent.Select(r => r.Text)));
        Assert.Equal(frames, sprites.Length);
        Assert.All(sprites, s => { Assert.Equal(w, s.Width); Assert.Equal(h, s.Height); Assert.Equal(32f, s.PixelsPerUnit); });

        // the file itself must decode cleanly, and no frame may be blank
        var (pw, ph, rgba) = PngReader.Read(File.ReadAllBytes(host.Resources.ResolveFile(path + ".png")!));
        // Both decoders must agree on the size of the sheet, or the frame rectangles below would
        // index the wrong pixels.
        Assert.Equal((sprites[0].Texture.Width, sprites[0].Texture.Height), (pw, ph));
        foreach (var s in sprites)
        {
            // The fourth byte of a pixel is its alpha. One pixel that is not fully transparent is
            // enough for a frame to count as drawn.
            int opaque = 0;
            for (int y = s.Y; y < s.Y + s.Height; y++)
                for (int x = s.X; x < s.X + s.Width; x++)
                    if (rgba[(y * pw + x) * 4 + 3] != 0) opaque++;
            Assert.True(opaque > 0, $"{path} frame {s.Name} is empty");
        }
    }

    [Fact]
    public void Every_picture_under_content_is_in_the_manifest()
    {
        // Manifest paths have no extension, and the comparison needs the resource list to give
        // them in the same form. The set also folds a path listed twice into one.
        var listed = Manifest().Select(r => (string)r[0]).ToHashSet();
        // Without this, an empty manifest beside empty picture folders would pass both checks
        // below.
        Assert.NotEmpty(listed);
        var res = HeadlessRunner.Create(Root).Host.Resources;
        var files = res.List("Sprites", ".png").Concat(res.List("UI2", ".png")).ToList();
        var unlisted = files.Where(f => !listed.Contains(f)).ToList();
        var missing = listed.Where(p => !files.Contains(p)).ToList();
        Assert.True(unlisted.Count == 0, "not in the manifest: " + string.Join(", ", unlisted));
        Assert.True(missing.Count == 0, "listed but missing: " + string.Join(", ", missing));
    }

    // What the game's code and templates ask for by name, with the frame counts they index.
    [Theory]
    [InlineData("Sprites/PLAYER", 8), InlineData("Sprites/PLAYER1", 8), InlineData("Sprites/PLAYER2", 8), InlineData("Sprites/PLAYER3", 8)]
    [InlineData("Sprites/item3", 10), InlineData("Sprites/Lava", 3), InlineData("Sprites/HiddenWall", 4)]
    [InlineData("Sprites/Doors/yellow", 4), InlineData("Sprites/Doors/blue", 4), InlineData("Sprites/Doors/red", 4)]
    [InlineData("Sprites/Doors/iron", 4), InlineData("Sprites/Doors/magic", 4), InlineData("Sprites/Doors/fence", 4)]
    [InlineData("Sprites/Effects/click", 5), InlineData("Sprites/Effects/boom", 6), InlineData("Sprites/Effects/hit", 3)]
    [InlineData("Sprites/Monsters/slime_green", 2), InlineData("Sprites/NPC/princess_fake", 2)]
    [InlineData("Sprites/UI/achievement/tap", 1), InlineData("Sprites/UI/achievement/tap_grey", 1), InlineData("Sprites/UI/achievement/achievement_grey", 1)]
    public void Named_sprites_have_the_frames_the_game_indexes(string path, int frames)
    {
        // The count must match exactly: a surplus frame fails just as a missing one does.
        var sprites = HeadlessRunner.Create(Root).Host.Resources.LoadSprites(path);
        Assert.Equal(frames, sprites.Length);
    }

    [Fact]
    public void Hero_sheet_runs_down_left_right_up_in_rows_of_two()
    {
        var s = HeadlessRunner.Create(Root).Host.Resources.LoadSprites("Sprites/PLAYER");
        // frame i lies in row i / 2, column i % 2 of the sheet
        for (int i = 0; i < 8; i++) Assert.Equal((i % 2 * 32, i / 2 * 32), (s[i].X, s[i].Y));
        // left is the mirror of right: the mover flips nothing itself
        var rgba = PngReader.Read(File.ReadAllBytes(Path.Combine(Root, "Sprites", "PLAYER.png"))).rgba;
        // Reads a pixel's four bytes as one number, so colour and alpha are compared together. The
        // 64 is the sheet's width, two frames of 32.
        uint Px(int x, int y) => BitConverter.ToUInt32(rgba, (y * 64 + x) * 4);
        // Compares frame 4 (right, rows 64 to 95) with frame 2 (left, rows 32 to 63). Column 0 of
        // one must equal column 31 of the other.
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                Assert.Equal(Px(x, 64 + y), Px(31 - x, 32 + y));
    }

    // The floor grid marks the 3×3 block around a big monster's cell; its picture covers exactly that block.
    [Theory]
    [InlineData("Sprites/Monsters/dragon", 3f, 0.5f)]
    [InlineData("Sprites/Monsters/demon_lord", 3f, 0.5f)]
    [InlineData("Sprites/Monsters/octopus", 3f, 0.5f)]
    public void Big_monsters_cover_whole_cells(string path, float cells, float pivot)
    {
        var s = HeadlessRunner.Create(Root).Host.Resources.LoadSprites(path);
        Assert.All(s, f =>
        {
            // The size is compared without tolerance. With the pivot in the middle, a picture 3
            // cells wide reaches 1.5 cells to either side of its position.
            Assert.Equal(new System.Numerics.Vector2(cells, cells), f.WorldSize);
            Assert.Equal(new System.Numerics.Vector2(pivot, pivot), f.Pivot);
        });
    }

    [Theory]
    [InlineData("Sprites/UI/panel"), InlineData("Sprites/UI/button"), InlineData("Sprites/UI/button_pressed"), InlineData("Sprites/UI/frame")]
    public void Nine_slice_pictures_have_borders_that_fit(string path)
    {
        var s = HeadlessRunner.Create(Root).Host.Resources.LoadSprite(path)!;
        // The border unpacks as left, bottom, right, top, so l pairs with r across the width and b
        // with t up the height.
        var (l, b, r, t) = s.Border;
        Assert.True(l > 0 && b > 0 && r > 0 && t > 0);
        // The sums must be strictly smaller than the picture, so that at least one pixel is left
        // in the middle to stretch.
        Assert.True(l + r < s.Width && b + t < s.Height);
    }
}
