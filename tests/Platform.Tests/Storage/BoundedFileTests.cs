/*
 * Sets up a file of a given size or sort in a temporary folder, reads it through
 * BoundedFile.ReadText and checks the error with either the text or the message. The case's name
 * picks the setup in the switch, so names in the table and labels must match. "missing" has no
 * label on purpose of the case: the path then leads to nothing.
 */
using Tower.Platform.Storage;

namespace Tower.Platform.Tests.Storage;

/// <summary>The one reader of stored and content files: a file over its kind's cap is refused before it is read.</summary>
public sealed class BoundedFileTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    public static TheoryData<string, FileKind, StoreError, string> Cases => new()
    {
        // the file, its kind, how the read ends, what the message says
        { "within its cap", FileKind.Record, StoreError.None, "" },
        { "empty", FileKind.Content, StoreError.None, "" },
        { "a sparse 3 GB settings file", FileKind.Record, StoreError.TooLarge, "is 3072 MB, more than the 4 MB a record may have; it was not read" },
        { "a 65 MB save", FileKind.Save, StoreError.TooLarge, "is 65 MB, more than the 64 MB a save file may have; it was not read" },
        { "a device without end", FileKind.Font, StoreError.TooLarge, "is more than the 32 MB a font may have; it was not read" },
        { "missing", FileKind.Content, StoreError.FileNotFound, "does not exist" },
        { "a folder", FileKind.Content, StoreError.Io, "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_file_is_read_whole_only_within_its_kinds_cap(string file, FileKind kind, StoreError error, string message)
    {
        var path = temp.File("f");
        switch (file)
        {
            // WriteAllText adds no byte order mark by default, so it is put in by hand; the value
            // expected below comes back without it.
            case "within its cap": File.WriteAllText(path, "\uFEFF{\"k\": 1}"); break;
            case "empty": File.WriteAllBytes(path, []); break;
            // 3L << 30 bytes are 3072 MB, as the message says. SetLength reaches that size without
            // writing any content.
            case "a sparse 3 GB settings file": using (var f = File.Create(path)) f.SetLength(3L << 30); break;
            case "a 65 MB save": using (var f = File.Create(path)) f.SetLength(65L << 20); break;
            // An endless file has no size to report, which is why its expected message names only
            // the cap.
            case "a device without end": path = "/dev/zero"; break;
            case "a folder": Directory.CreateDirectory(path); break;
        }
        if (path == "/dev/zero" && !File.Exists(path)) return; // a system without it has no endless file to offer

        var read = BoundedFile.ReadText(path, kind, "f");

        Assert.Equal(error, read.Error);
        if (error == StoreError.None) Assert.Equal(file == "empty" ? "" : "{\"k\": 1}", read.Value);
        else Assert.Contains(message, read.Message);
    }
}
