/*
 * Checks how a host finds files, slices sprite sheets and resolves templates, using a real folder
 * tree in the temp directory. xUnit makes a new instance for each case, so the constructor builds
 * a fresh tree and Dispose deletes it. Tests that need a host get one from NewHost, while the
 * tests of sheet text call Resources.ParseSheet directly with the shared picture.
 */
using System.Buffers.Binary;
using Tower.Platform;

namespace Tower.Platform.Tests.Core;

public sealed class ResourcesTests : IDisposable
{
    private readonly string top = Path.Combine(Path.GetTempPath(), "tower-res-" + Guid.NewGuid().ToString("N"));
    private string Content => Path.Combine(top, "content");

    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(Content, "Data"));
        File.WriteAllText(Path.Combine(Content, "Data", "floor.yaml"), "name: one");
        File.WriteAllText(Path.Combine(Content, "Data", "notes.txt"), "inside");
        // Neighbours that share the folder's name as a prefix, and a secret above it.
        Directory.CreateDirectory(Path.Combine(top, "content2"));
        // A plain string prefix test would let this file through, since ".../content2/leak.txt"
        // starts with ".../content"; a comparison that includes the separator tells the two
        // folders apart.
        File.WriteAllText(Path.Combine(top, "content2", "leak.txt"), "outside");
        File.WriteAllText(Path.Combine(top, "secret.txt"), "outside");
    }

    public void Dispose() => Directory.Delete(top, true);

    private Host NewHost(string? root = null) =>
        HeadlessRunner.Create(contentRoot: root ?? Content, dataDirectory: Path.Combine(top, "data")).Host;

    /// <summary>
    /// The paths with ".." aim at files that do exist, so null has to come from the confinement:
    /// "Data/../../secret.txt" goes down one level and up two, landing on secret.txt. The last case
    /// names a real file and is refused for its trailing NUL.
    /// </summary>
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("Data/../../secret.txt")]
    [InlineData("..\\secret.txt")]
    [InlineData("./../secret.txt")]
    [InlineData("../content2/leak.txt")]
    [InlineData("/etc/hostname")]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("Data/notes.txt\0")]
    public void A_file_path_cannot_leave_the_content_folder(string path)
    {
        var res = NewHost().Resources;
        Assert.Null(res.ResolveFile(path));
        Assert.Null(res.LoadBytes(path));
        Assert.Null(res.LoadText(path));
    }

    [Theory]
    [InlineData("..")]
    [InlineData("../content2")]
    [InlineData("{top}/content2")] // shares the content folder's name as a prefix
    [InlineData("{top}")]
    public void A_folder_listing_cannot_leave_the_content_folder(string folder)
    {
        var res = NewHost().Resources;
        // Attribute arguments must be constants, so {top} stands for a folder known only at run
        // time. Each folder asked for holds a .txt file, so an unconfined listing would not be
        // empty.
        Assert.Empty(res.List(folder.Replace("{top}", top), ".txt"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Files_inside_are_found_with_or_without_a_trailing_slash_on_the_folder(bool trailing)
    {
        var res = NewHost(trailing ? Content + Path.DirectorySeparatorChar : Content).Resources;
        Assert.Equal("name: one", res.LoadText("Data/floor"));
        Assert.Equal("inside", res.LoadText("Data\\notes.txt"));
        Assert.Equal(new[] { "Data/notes" }, res.List("Data", ".txt"));
        // An empty folder name means the whole content folder, searched through its subfolders.
        // Names come back relative to it, with forward slashes and without the extension.
        Assert.Equal(new[] { "Data/notes" }, res.List("", ".txt"));
    }

    private static readonly Texture Pic = Texture.FromPixels(64, 32, new byte[64 * 32 * 4]);

    [Theory]
    [InlineData("ppu 16\nbogus 1", "line 2: unknown word 'bogus'")]
    [InlineData("ppu zero", "line 1: bad numbers")]
    [InlineData("ppu -4", "line 1: bad numbers")]
    [InlineData("# a comment\n\npivot 0.5", "line 3: bad numbers")]
    [InlineData("frame a 0 0 8", "line 1: bad numbers")]
    [InlineData("frame a 0 0 8 8 0.5", "line 1: bad numbers")]
    [InlineData("frame a 0 0 8 8 x y", "line 1: bad numbers")]
    [InlineData("frame a 0 0 8 8 0 0 extra", "line 1: bad numbers")]
    [InlineData("frame a 60 0 8 8", "line 1: frame a lies outside the 64×32 picture")]
    [InlineData("frame a 0 0 0 8", "line 1: frame a lies outside the 64×32 picture")]
    [InlineData("grid 0 8", "line 1: bad numbers")]
    [InlineData("grid 0.5 8", "line 1: bad numbers")]
    [InlineData("grid 128 8", "line 1: grid 128×8 does not fit the 64×32 picture")]
    public void Sheet_errors_name_the_line(string sheet, string error)
    {
        var frames = Resources.ParseSheet("Sprites/S", sheet.Split('\n'), Pic, out var message);
        Assert.Null(frames);
        Assert.StartsWith(error, message);
    }

    [Fact]
    public void A_sheet_slices_a_grid_row_by_row_from_the_top_and_names_frames()
    {
        var lines = new[] { "ppu 16  # sixteen pixels a unit", "pivot 0.5 0", "grid 32 16", "frame hero 0 0 16 16 0 1" };
        var frames = Resources.ParseSheet("Sprites/S", lines, Pic, out var error)!;
        Assert.Null(error);
        Assert.Equal(new[] { "S_0", "S_1", "S_2", "S_3", "hero" }, frames.Select(f => f.Name));
        // Cells of 32×16 cut the 64×32 picture into two columns and two rows, numbered along each
        // row before the next; hero follows with its own corner.
        Assert.Equal(new[] { (0, 0), (32, 0), (0, 16), (32, 16), (0, 0) }, frames.Select(f => (f.X, f.Y)));
        Assert.All(frames, f => Assert.Equal(16, f.PixelsPerUnit));
        // The sheet's pivot applies to the grid cells, while the two trailing numbers on hero's
        // line replace it for that frame.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0), frames[0].Pivot);
        Assert.Equal(new System.Numerics.Vector2(0, 1), frames[4].Pivot);
    }

    [Fact]
    public void A_broken_sheet_file_is_logged_with_its_path_and_line_and_loads_no_frames()
    {
        Directory.CreateDirectory(Path.Combine(Content, "Sprites"));
        WritePng(Path.Combine(Content, "Sprites", "Hero.png"), 64, 32);
        File.WriteAllLines(Path.Combine(Content, "Sprites", "Hero.sheet"), new[] { "ppu 32", "grid 16 x" });
        WritePng(Path.Combine(Content, "Sprites", "Plain.png"), 8, 4);
        var h = NewHost();

        Assert.Empty(h.Resources.LoadSprites("Sprites/Hero"));
        Assert.True(h.Log.Contains("Sprites/Hero.sheet: line 2", LogLevel.Error));
        var plain = h.Resources.LoadSprite("Sprites/Plain")!;
        Assert.Equal((8, 4), (plain.Width, plain.Height));
        Assert.Null(h.Resources.LoadSprite("Sprites/Missing"));
        Assert.True(h.Log.Contains("Sprite not found: Sprites/Missing", LogLevel.Warning));
    }

    /// <summary>Just the signature and header chunk: enough for the size the host reads.</summary>
    private static void WritePng(string file, int w, int h)
    {
        // The 33 bytes are 8 of signature, then 4 for length, 4 for type, 13 of data and 4 for the
        // checksum. Width and height open the data, big-endian; what follows them stays zero, so
        // this suits only tests that read the size.
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        File.WriteAllBytes(file, b);
    }

    [Fact]
    public void Templates_resolve_from_registrations_then_sources_and_a_failing_source_is_logged()
    {
        var h = NewHost();
        h.Resources.RegisterTemplate("Prefabs/Box", o => o.Tag = "Box");
        // Returning null means this source has no such template, which lets Prefabs/None reach the
        // not-found error. The throw for Prefabs/Broken ends as a log entry and a null result, not
        // as an exception in the caller.
        h.Resources.AddTemplateSource(p => p == "Prefabs/Broken" ? throw new FormatException("bad yaml at line 3") : null);
        var box = h.Instantiate("Prefabs/Box", new System.Numerics.Vector3(1, 2, 0));
        Assert.Equal(("Box", "Box"), (box!.Name, box.Tag));
        Assert.Null(h.Instantiate("Prefabs/Broken", default));
        Assert.True(h.Log.Contains("bad yaml at line 3", LogLevel.Error));
        Assert.Null(h.Instantiate("Prefabs/None", default));
        Assert.True(h.Log.Contains("Template not found: Prefabs/None", LogLevel.Error));
    }
}
