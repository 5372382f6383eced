/*
 * Checks that SaveStore takes and gives back pictures byte for byte, and that it looks at the
 * content before it writes or returns anything. Each test works in its own temporary folder, which
 * Dispose removes, and compares the store's results with the files on disk.
 */
using System.Text;
using Tower.Platform.Storage;

namespace Tower.Platform.Tests.Storage;

public sealed class PictureTests : IDisposable
{
    /// <summary>A real 3×2 RGBA PNG.</summary>
    public const string Png3x2 = "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAYAAACddGYaAAAAEUlEQVR4nGP4z8DwH4ZBCA4BmIEL9aBm7LIAAAAASUVORK5CYII=";

    private readonly TempFolder temp = new();
    private readonly SaveStore store;

    public PictureTests() => store = new SaveStore(temp.Path, log: new Log(false, null));

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_picture_is_saved_as_its_png_file_and_loads_with_its_size()
    {
        var png = Convert.FromBase64String(Png3x2);
        Assert.True(store.SavePicture("picCaches/0cc175b9c0f1b6a831c399e269772661.png", png).Ok);
        Assert.Equal(png, File.ReadAllBytes(temp.File("picCaches/0cc175b9c0f1b6a831c399e269772661.png")));

        // The size is read back from the loaded picture and again from the texture made of it, so
        // both steps must agree on 3 by 2.
        var back = store.LoadPicture("picCaches/0cc175b9c0f1b6a831c399e269772661.png");
        Assert.True(back.Ok, back.Message);
        Assert.Equal(png, back.Value!.Bytes);
        Assert.Equal((3, 2), (back.Value.Width, back.Value.Height));
        var tex = back.Value.ToTexture();
        Assert.Equal((3, 2), (tex.Width, tex.Height));
        Assert.Equal(StoreError.FileNotFound, store.LoadPicture("picCaches/none.png").Error);
    }

    [Fact]
    public void Bytes_that_are_not_a_png_are_neither_saved_nor_loaded()
    {
        var html = Encoding.UTF8.GetBytes("<html>502 Bad Gateway</html>");
        Assert.Equal(StoreError.InvalidValue, store.SavePicture("picCaches/a.png", html).Error);
        Assert.False(File.Exists(temp.File("picCaches/a.png")));

        // File.WriteAllBytes does not make folders, so the test makes this one itself to plant a
        // broken file.
        Directory.CreateDirectory(temp.File("picCaches"));
        // Ten bytes hold the whole 8-byte PNG signature but stop before the width and height, so a
        // check of the signature alone would let this through.
        File.WriteAllBytes(temp.File("picCaches/b.png"), Convert.FromBase64String(Png3x2)[..10]);
        var load = store.LoadPicture("picCaches/b.png");
        Assert.Equal(StoreError.Corrupt, load.Error);
        Assert.Contains("picCaches/b.png", load.Message);
    }
}
