using System.Runtime.InteropServices;

namespace Tower.Desktop;

/// <summary>
/// Catches what native libraries print straight to the process's error stream while a call runs (the sound
/// library's lines on a machine without a sound card), so the console shows the game's own message and the
/// details can go to the log file instead. Where the stream cannot be redirected, the call just runs.
/// </summary>
public static class NativeOutput
{
    private const int StandardError = 2;

    [DllImport("libc", EntryPoint = "dup")]
    private static extern int Dup(int fd);

    [DllImport("libc", EntryPoint = "dup2")]
    private static extern int Dup2(int fd, int to);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    /// <summary>Runs the call with the error stream caught; gives back its result and the lines printed meanwhile.</summary>
    public static (T Result, string[] Lines) Capture<T>(Func<T> call)
    {
        var redirect = OperatingSystem.IsWindows() ? null : Redirect.TryStart();
        if (redirect is null) return (call(), Array.Empty<string>());
        T result;
        try { result = call(); }
        finally { redirect.Stop(); }
        return (result, redirect.Lines());
    }

    /// <summary>The error stream pointed at a temporary file, and the way back.</summary>
    private sealed class Redirect
    {
        private readonly string file;
        private readonly FileStream sink;
        private int saved;

        private Redirect(string file, FileStream sink, int saved)
        {
            this.file = file;
            this.sink = sink;
            this.saved = saved;
        }

        public static Redirect? TryStart()
        {
            string? file = null;
            FileStream? sink = null;
            try
            {
                file = Path.GetTempFileName();
                sink = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
                int saved = Dup(StandardError);
                if (saved >= 0 && Dup2((int)sink.SafeFileHandle.DangerousGetHandle(), StandardError) >= 0) return new Redirect(file, sink, saved);
                if (saved >= 0) Close(saved);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException) { }
            sink?.Dispose();
            Delete(file);
            return null;
        }

        public void Stop()
        {
            if (saved < 0) return;
            Dup2(saved, StandardError);
            Close(saved);
            saved = -1;
        }

        public string[] Lines()
        {
            try
            {
                sink.Position = 0;
                var text = new StreamReader(sink).ReadToEnd();
                return text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            }
            catch (IOException) { return Array.Empty<string>(); }
            finally
            {
                sink.Dispose();
                Delete(file);
            }
        }

        private static void Delete(string? path)
        {
            if (path is null) return;
            try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
