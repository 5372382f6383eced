/*
 * Turns the command-line arguments into one settings object whose values only this class can set.
 * Parse walks the arguments once from left to right, splits off a value written after an equals
 * sign, and otherwise consumes the next argument as the value. The first bad argument ends the
 * walk with null and a reason, so a caller gets either a complete object or an error, not a
 * half-read one. A flag given twice keeps its last value, since each assignment overwrites the one
 * before.
 */
using System.Globalization;
using Tower.Platform;

namespace Tower.Desktop;

/// <summary>The window's command line.</summary>
public sealed class LaunchOptions
{
    public const string Usage =
        """
        usage: Tower.Desktop [options]
          --data-dir DIR      where saves, settings and the log go (default: $XDG_DATA_HOME/tower or ~/.local/share/tower)
          --server URL        account server address (http or https)
          --scene NAME        scene to start in (default: the game's first scene)
          --frames N          exit after N drawn frames
          --screenshot PATH   write the last frame as a PNG before exiting
          --size WxH          window size in pixels (default 540x960)
          --uncapped          draw as fast as possible: no fixed step, no vsync
          --stats FILE        on exit, write frame time, CPU, allocation and draw-call figures as JSON
          --help              show this text
        exit codes: 0 closed normally, 1 no window could open (or the screenshot or figures could not be written),
                    2 a bad option, 3 the data directory cannot be used (another copy uses it, or it is a file),
                    4 no font can draw the game's text
        """;

    /// <summary>
    /// Null in the nullable properties means the flag was not given, which leaves the default to
    /// whoever reads them.
    /// </summary>
    public string? DataDirectory { get; private set; }
    public string? ServerUrl { get; private set; }
    public string? Scene { get; private set; }
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public bool Help { get; private set; }
    public bool Uncapped { get; private set; }
    public string? StatsPath { get; private set; }

    /// <summary>Reads the flags; null with the reason when one is unknown or malformed.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            // Only the first equals sign splits, so a value may contain more of them. With
            // --size=800x600, eq is 6, arg becomes --size and inline 800x600. An index of 2 means
            // no name follows the dashes, so --=x stays whole and is refused below as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is var eq and > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            if (arg is "--help" or "-h" or "--uncapped")
            {
                if (inline is not null) { error = $"{arg} takes no value"; return null; }
                if (arg == "--uncapped") o.Uncapped = true;
                else o.Help = true;
                // Reading goes on after --help, so a bad option later in the line still makes the
                // result null.
                continue;
            }

            // Names are checked before a value is fetched, so a misspelt last option is reported
            // as unknown rather than as lacking a value. A new option that takes a value must be
            // added both here and in the switch.
            if (arg is not ("--data-dir" or "--server" or "--scene" or "--frames" or "--screenshot" or "--size" or "--stats"))
            {
                error = $"unknown option: {args[i]}";
                return null;
            }

            string? value = inline;
            if (value is null)
            {
                if (i + 1 >= args.Count) { error = $"{arg} needs a value"; return null; }
                // Advancing i here keeps the loop from reading the value as an option of its own.
                value = args[++i];
            }
            // Catches --scene= as well as an empty argument passed separately.
            if (value.Length == 0) { error = $"{arg} needs a value"; return null; }

            switch (arg)
            {
                case "--data-dir":
                    // Made absolute now, against the current directory, so a later change of
                    // directory does not move it.
                    o.DataDirectory = Path.GetFullPath(value);
                    break;
                case "--server":
                    if (!DeviceInfo.IsWebAddress(value)) { error = $"--server needs an http or https address: {value}"; return null; }
                    o.ServerUrl = value.Trim();
                    break;
                case "--scene":
                    o.Scene = value;
                    break;
                case "--frames":
                    // NumberStyles.None admits digits only, so signs, spaces and separators fail,
                    // as does a number too large for an int; 0 parses but is stopped by the range
                    // test.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    { error = $"--frames needs a whole number of at least 1: {value}"; return null; }
                    o.Frames = n;
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Path.GetFullPath(value);
                    break;
                case "--stats":
                    o.StatsPath = Path.GetFullPath(value);
                    break;
                case "--size":
                    if (!TryParseSize(value, out var w, out var h)) { error = $"--size needs WIDTHxHEIGHT, each 64 to 8192: {value}"; return null; }
                    o.Width = w;
                    o.Height = h;
                    break;
            }
        }
        return o;
    }

    /// <summary>
    /// The out values count only when the result is true: 540x32 leaves 540 and 32 in them yet
    /// returns false. 800x fails on its empty second part, and 800x600x2 on having three parts.
    /// </summary>
    private static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var parts = s.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 64 and <= 8192 && h is >= 64 and <= 8192;
    }
}
