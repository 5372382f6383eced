using System.Runtime.InteropServices;

namespace Tower.Desktop;

/// <summary>
/// The two things the window needs from the SDL library it already runs on and MonoGame does not
/// offer: the clipboard's text, and mouse events (a click shorter than a frame would slip between two
/// polls, and on X11 the polled position stands still while a button is held). Use it from the
/// window's thread only.
/// </summary>
public sealed class SdlNative : IDisposable
{
    private const int MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const int LeftButton = 1;
    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), then button, state, clicks and a pad byte.
    private const int ButtonOffset = 16;
    // Both mouse events carry the pointer's window position as two ints from byte 20 (the motion event after its button state).
    private const int XOffset = 20, YOffset = 24;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetClipboardTextFn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeFn(IntPtr p);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilterFn(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void EventWatchFn(EventFilterFn filter, IntPtr userData);

    private readonly GetClipboardTextFn? getClipboard;
    private readonly FreeFn? free;
    private readonly EventWatchFn? delWatch;
    // Held here so the collector leaves it alone while SDL holds a pointer to it.
    private EventFilterFn? watch;

    private SdlNative(IntPtr lib)
    {
        if (NativeLibrary.TryGetExport(lib, "SDL_GetClipboardText", out var get) && NativeLibrary.TryGetExport(lib, "SDL_free", out var fr))
        {
            getClipboard = Marshal.GetDelegateForFunctionPointer<GetClipboardTextFn>(get);
            free = Marshal.GetDelegateForFunctionPointer<FreeFn>(fr);
        }
        if (NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add) && NativeLibrary.TryGetExport(lib, "SDL_DelEventWatch", out var del))
        {
            AddWatch = Marshal.GetDelegateForFunctionPointer<EventWatchFn>(add);
            delWatch = Marshal.GetDelegateForFunctionPointer<EventWatchFn>(del);
        }
    }

    private EventWatchFn? AddWatch { get; }

    public bool HasClipboard => getClipboard is not null;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetErrorFn(); // also SDL_GetCurrentVideoDriver: no arguments, a text back

    /// <summary>SDL's last error text (why a window did not open), or null when there is none or SDL is not found.</summary>
    public static string? LastError() => CallText("SDL_GetError");

    /// <summary>The video driver SDL opened the window with ("x11", "wayland", "offscreen"…), or null.</summary>
    public static string? VideoDriver() => CallText("SDL_GetCurrentVideoDriver");

    private static string? CallText(string export)
    {
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var lib) && !NativeLibrary.TryLoad(name, out lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, export, out var f)) return null;
            var p = Marshal.GetDelegateForFunctionPointer<GetErrorFn>(f)();
            var text = p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
            return string.IsNullOrWhiteSpace(text) ? null : text;
        }
        return null;
    }

    private static string[] LibraryNames() => OperatingSystem.IsWindows() ? ["SDL2.dll"]
        : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
        : ["libSDL2-2.0.so.0", "libSDL2.so"];

    /// <summary>Null when the SDL library cannot be found.</summary>
    public static SdlNative? TryLoad()
    {
        foreach (var name in LibraryNames())
        {
            if (NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var lib)
                || NativeLibrary.TryLoad(name, out lib))
                return new SdlNative(lib);
        }
        return null;
    }

    /// <summary>The clipboard's text, or null when it holds none.</summary>
    public string? ReadClipboard()
    {
        if (getClipboard is null || free is null) return null;
        var p = getClipboard();
        if (p == IntPtr.Zero) return null;
        try
        {
            var s = Marshal.PtrToStringUTF8(p);
            return string.IsNullOrEmpty(s) ? null : s;
        }
        finally { free(p); }
    }

    /// <summary>
    /// Reports every left-button press (true) and release (false) and every pointer move, in window pixels, as
    /// SDL queues them; false when it cannot. A press or release reports its position first.
    /// </summary>
    public bool WatchMouse(Action<bool> button, Action<int, int> moved)
    {
        if (AddWatch is null || watch is not null) return false;
        watch = (_, ev) =>
        {
            int type = Marshal.ReadInt32(ev);
            if (type == MouseMotion) moved(Marshal.ReadInt32(ev, XOffset), Marshal.ReadInt32(ev, YOffset));
            else if ((type == MouseButtonDown || type == MouseButtonUp) && Marshal.ReadByte(ev, ButtonOffset) == LeftButton)
            {
                moved(Marshal.ReadInt32(ev, XOffset), Marshal.ReadInt32(ev, YOffset));
                button(type == MouseButtonDown);
            }
            return 1;
        };
        AddWatch(watch, IntPtr.Zero);
        return true;
    }

    public void Dispose()
    {
        if (watch is not null && delWatch is not null) delWatch(watch, IntPtr.Zero);
        watch = null;
    }
}
