/*
 * Checks that a save is replaced whole or not at all when the writing process dies. Each test
 * first saves generation 0, starts the writer tool as a child process, follows its progress
 * through the lines it prints, and kills it at a known point. A new SaveStore then reads what is
 * left. The tool and the tests share the folder, file name and payload length through the command
 * line.
 */
using System.Diagnostics;
using Tower.Platform.Storage;

namespace Tower.Platform.Tests.Storage;

/// <summary>
/// A writer process killed in the middle of a write. The tool is built with these tests and copied into
/// SaveCrashWriter/ beside them (see the test project file).
/// </summary>
public sealed class SaveCrashTests : IDisposable
{
    /// <summary>
    /// The name hides System.IO.File inside this class, which is why file calls here are written
    /// out in full.
    /// </summary>
    private const string File = "save/autosave";
    /// <summary>
    /// Large enough that a write takes a while, which leaves room to kill the child inside it.
    /// </summary>
    private const int PayloadChars = 4_000_000;
    private static readonly TimeSpan childTimeout = TimeSpan.FromSeconds(60);

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>The shape the tool writes.</summary>
    public sealed class CrashRecord
    {
        public int Generation;
        public string Payload = "";
        public int PayloadLength;

        /// <summary>
        /// The letter follows the generation: 0 gives 'a', 5 gives 'f', and 26 gives 'a' again. A
        /// file mixed from two neighbouring generations therefore fails the payload check.
        /// </summary>
        public static CrashRecord Make(int generation) => new()
        {
            Generation = generation,
            Payload = new string((char)('a' + generation % 26), PayloadChars),
            PayloadLength = PayloadChars,
        };
    }

    [Fact]
    public void Killed_half_way_through_the_temporary_file_the_old_save_stays_whole()
    {
        var store = new SaveStore(temp.Path);
        Assert.True(store.Save("run", CrashRecord.Make(0), File).Ok);
        // Taken before the child starts, so the later comparison covers the raw bytes and not just
        // the loaded values.
        var before = System.IO.File.ReadAllBytes(temp.File(File));

        var child = StartWriter("pause");
        try
        {
            // Blocks until the child reports that it has stopped, as looking for the temporary
            // file any earlier would be a race.
            Assert.Equal("paused", ReadLine(child));
            var half = new FileInfo(temp.File("save/.autosave.writing"));
            Assert.True(half.Exists && half.Length > 0, "the writer should be stopped inside its temporary file");
        }
        finally
        {
            Kill(child);
        }

        Assert.Equal(before, System.IO.File.ReadAllBytes(temp.File(File)));
        AssertWhole(new SaveStore(temp.Path).Load<CrashRecord>("run", File), expectGeneration: 0);

        // The leftover does not get in the way of the next save.
        Assert.True(store.Save("run", CrashRecord.Make(5), File).Ok);
        AssertWhole(store.Load<CrashRecord>("run", File), expectGeneration: 5);
        Assert.False(System.IO.File.Exists(temp.File("save/.autosave.writing")));
    }

    [Fact]
    public void Killed_while_saving_over_and_over_the_file_holds_one_whole_generation()
    {
        new SaveStore(temp.Path).Save("run", CrashRecord.Make(0), File);
        var child = StartWriter("loop");
        try
        {
            Assert.Equal("writing 1", ReadLine(child));
            Assert.Equal("committed 1", ReadLine(child));
            // By this line generation 1 is committed, so the file may no longer hold generation 0.
            Assert.Equal("writing 2", ReadLine(child));
            // Generation 2 is trickling out to the disk now.
        }
        finally
        {
            Kill(child);
        }

        var load = new SaveStore(temp.Path).Load<CrashRecord>("run", File);
        // No exact generation is expected, because the kill can land before or after the second
        // commit; the bound below accepts either.
        AssertWhole(load, expectGeneration: null);
        Assert.True(load.Value!.Generation >= 1);
    }

    /// <summary>
    /// Rebuilds the expected payload from the generation found in the file, so it can judge a
    /// record without knowing beforehand which one survived. A null expectGeneration skips that one
    /// comparison.
    /// </summary>
    private static void AssertWhole(StoreResult<CrashRecord> load, int? expectGeneration)
    {
        Assert.True(load.Ok, load.ToString());
        var r = load.Value!;
        if (expectGeneration is not null) Assert.Equal(expectGeneration, r.Generation);
        Assert.Equal(PayloadChars, r.PayloadLength);
        Assert.Equal(CrashRecord.Make(r.Generation).Payload, r.Payload);
    }

    private Process StartWriter(string mode)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "SaveCrashWriter", "Tower.SaveCrashWriter.dll");
        Assert.True(System.IO.File.Exists(dll), $"{dll} is missing; build the test project, which builds and copies the tool");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // Without a usable path in the variable, the plain name leaves the system to find the host
        // on its search path.
        if (string.IsNullOrEmpty(dotnet) || !System.IO.File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The host takes the dll first and hands the rest to the tool. ArgumentList quotes each
        // entry, so a temporary path with spaces stays one argument.
        foreach (var a in new[] { dll, temp.Path, File, mode, PayloadChars.ToString() }) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException("the writer did not start");
    }

    private static string? ReadLine(Process child)
    {
        var line = child.StandardOutput.ReadLineAsync();
        // The limit turns a silent child into a failed test instead of a hung run. A null line
        // means that its output has closed, and its error text is then put in the message.
        if (!line.Wait(childTimeout)) Assert.Fail("the writer said nothing in time");
        if (line.Result is null) Assert.Fail("the writer stopped: " + child.StandardError.ReadToEnd());
        return line.Result;
    }

    /// <summary>Ends the writer this test started, whatever state it is in, and frees its handle.</summary>
    private static void Kill(Process child)
    {
        try
        {
            if (!child.HasExited) child.Kill(entireProcessTree: true);
            // Kill does not wait for the end. The child's file handles must be closed before the
            // test reads, overwrites or deletes its files.
            child.WaitForExit();
        }
        finally
        {
            child.Dispose();
        }
    }
}
