using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Tower.Desktop;

/// <summary>
/// Figures of a window run: time between frames, main-thread CPU time, bytes allocated and draw calls
/// per frame, and the time from process start to the first frame. The first 120 frames (JIT, first
/// uploads, the texts the scene's start shows once) are left out of the per-frame figures. Recording a
/// frame allocates nothing. The peak of the process's resident memory is read when the figures are written.
/// </summary>
public sealed class FrameStats
{
    public const int WarmupFrames = 120;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double[] frameMs = new double[4096];
    private int steady;
    private int frames;
    private long lastTicks = -1;
    private long drawCalls;
    private long allocAtWarmup;
    private double cpuAtWarmup;
    private long lastAlloc;
    private double lastCpu;

    public int Frames => frames;
    public double FirstFrameMs { get; private set; } = double.NaN;
    // What start-up left compiled at run time (ReadyToRun leaves only what it could not compile ahead).
    private long jitMethodsAtFirst;
    private double jitMsAtFirst = double.NaN;
    private long allocatedAtFirst;

    /// <summary>Called once a frame has been drawn, with the draw calls it took.</summary>
    public void FrameDrawn(long frameDrawCalls)
    {
        long now = clock.ElapsedTicks;
        frames++;
        if (frames == 1)
        {
            FirstFrameMs = SinceProcessStartMs();
            jitMethodsAtFirst = System.Runtime.JitInfo.GetCompiledMethodCount();
            jitMsAtFirst = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
            allocatedAtFirst = GC.GetTotalAllocatedBytes();
        }
        if (frames > WarmupFrames)
        {
            if (steady == frameMs.Length) Array.Resize(ref frameMs, frameMs.Length * 2);
            frameMs[steady++] = (now - lastTicks) * 1000.0 / Stopwatch.Frequency;
            drawCalls += frameDrawCalls;
            lastAlloc = GC.GetAllocatedBytesForCurrentThread();
            lastCpu = ThreadCpuMs();
        }
        else if (frames == WarmupFrames)
        {
            allocAtWarmup = GC.GetAllocatedBytesForCurrentThread();
            cpuAtWarmup = ThreadCpuMs();
        }
        lastTicks = clock.ElapsedTicks;
    }

    /// <summary>The figures as one JSON object.</summary>
    public string ToJson()
    {
        var sorted = frameMs[..steady];
        Array.Sort(sorted);
        var b = new StringBuilder("{");
        void Add(string key, double v) =>
            b.Append(b.Length > 1 ? ", " : "").Append('"').Append(key).Append("\": ")
             .Append(double.IsFinite(v) ? Math.Round(v, 3).ToString(CultureInfo.InvariantCulture) : "null");
        Add("frames", frames);
        Add("steadyFrames", steady);
        Add("frameMsMedian", Percentile(sorted, 0.5));
        Add("frameMsP95", Percentile(sorted, 0.95));
        Add("cpuMsPerFrame", steady > 0 ? (lastCpu - cpuAtWarmup) / steady : double.NaN);
        Add("allocBytesPerFrame", steady > 0 ? (lastAlloc - allocAtWarmup) / (double)steady : double.NaN);
        Add("drawCallsPerFrame", steady > 0 ? drawCalls / (double)steady : double.NaN);
        Add("firstFrameMs", FirstFrameMs);
        Add("peakMemoryMb", PeakResidentMb());
        Add("jitMethodsBeforeFirstFrame", jitMethodsAtFirst);
        Add("jitMsBeforeFirstFrame", jitMsAtFirst);
        var gc = GC.GetGCMemoryInfo();
        Add("managedHeapMb", gc.HeapSizeBytes / (1024.0 * 1024.0));
        Add("managedCommittedMb", gc.TotalCommittedBytes / (1024.0 * 1024.0));
        Add("allocatedBeforeFirstFrameMb", allocatedAtFirst / (1024.0 * 1024.0));
        return b.Append('}').ToString();
    }

    /// <summary>Writes the figures; false (with the reason on the console) when the file cannot be written.</summary>
    public bool Write(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(path, ToJson() + "\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot write the stats file {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The most resident memory the process has had (VmHWM), or NaN where the system does not say.</summary>
    private static double PeakResidentMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)
                    && long.TryParse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb))
                    return kb / 1024.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return double.NaN;
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static double SinceProcessStartMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuClock = 3;
    private static bool threadClockMissing = !OperatingSystem.IsLinux();

    /// <summary>CPU time of the calling thread; the whole process's where the thread clock is missing.</summary>
    private static double ThreadCpuMs()
    {
        if (!threadClockMissing)
        {
            try
            {
                if (ClockGetTime(ThreadCpuClock, out var t) == 0) return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            threadClockMissing = true;
        }
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }
}
