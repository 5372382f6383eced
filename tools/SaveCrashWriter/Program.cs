using Tower.Platform.Storage;

// Writes a large value into a save file so that a test can kill this process in the middle of a write.
//   Tower.SaveCrashWriter <data folder> <file> pause [payload chars]
//       writes generation 1, stops half-way through the temporary file, prints "paused" and waits to be killed
//   Tower.SaveCrashWriter <data folder> <file> loop [payload chars]
//       writes generations 1, 2, 3 … without end, like a slow disk in small flushed chunks, printing
//       "writing N" when the bytes of generation N start to go out and "committed N" after each
if (args.Length < 3 || args[2] is not ("pause" or "loop"))
{
    Console.Error.WriteLine("usage: Tower.SaveCrashWriter <data folder> <file> pause|loop [payload chars]");
    return 2;
}
var root = args[0];
var file = args[1];
int size = args.Length > 3 ? int.Parse(args[3]) : 4_000_000;
var store = new SaveStore(root);

if (args[2] == "pause")
{
    store.TempStreamWrapper = inner => new StallingStream(inner);
    store.Save(CrashRecord.Key, CrashRecord.Make(1, size), file);
    return 1; // never reached: the stalling stream waits for the kill
}

int writing = 0;
store.TempStreamWrapper = inner => new TricklingStream(inner, () => Console.WriteLine("writing " + writing));
for (int gen = 1; ; gen++)
{
    writing = gen;
    var r = store.Save(CrashRecord.Key, CrashRecord.Make(gen, size), file);
    if (!r.Ok)
    {
        Console.Error.WriteLine(r.ToString());
        return 1;
    }
    Console.WriteLine("committed " + gen);
}

/// <summary>The value written; the test reads it back with a class of the same shape.</summary>
public sealed class CrashRecord
{
    public const string Key = "run";
    public int Generation;
    public string Payload = "";
    public int PayloadLength;

    public static CrashRecord Make(int generation, int size) => new()
    {
        Generation = generation,
        Payload = new string((char)('a' + generation % 26), size),
        PayloadLength = size,
    };
}

/// <summary>Lets half of the first write through to the disk, then says so and hangs.</summary>
internal sealed class StallingStream(Stream inner) : Stream
{
    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        inner.Write(buffer[..(buffer.Length / 2)]);
        inner.Flush();
        Console.WriteLine("paused");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => inner.Length;
    public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
    public override void Flush() => inner.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}

/// <summary>Writes in small chunks, each pushed to the disk after a short wait, so that a kill lands inside the write.</summary>
internal sealed class TricklingStream(Stream inner, Action started) : Stream
{
    private const int Chunk = 64 * 1024;

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        started();
        for (int i = 0; i < buffer.Length; i += Chunk)
        {
            inner.Write(buffer.Slice(i, Math.Min(Chunk, buffer.Length - i)));
            inner.Flush();
            if (inner is FileStream fs) fs.Flush(flushToDisk: true);
            Thread.Sleep(2);
        }
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => inner.Length;
    public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
    public override void Flush() => inner.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
