/*
 * Checks axes, key presses, the pointer and typed text as game code reads them during a frame.
 * Tests feed input through the headless runner or straight into the host's input, then run frames
 * and read the result. Down and up marks last a single frame, so those tests sample from inside a
 * component's per-frame call.
 */
using System.Numerics;
using Tower.Platform;

namespace Tower.Platform.Tests.Core;

public class InputTests
{
    /// <summary>
    /// Opposite keys cancel out, and two keys for one direction count once, so A with Left gives -1
    /// and not -2. Diagonals are not scaled down: W with D gives 1 on both axes.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("Left", -1, 0)]
    [InlineData("A", -1, 0)]
    [InlineData("Right", 1, 0)]
    [InlineData("D", 1, 0)]
    [InlineData("Up", 0, 1)]
    [InlineData("W", 0, 1)]
    [InlineData("Down", 0, -1)]
    [InlineData("S", 0, -1)]
    [InlineData("Left Right", 0, 0)]
    [InlineData("A Left", -1, 0)]
    [InlineData("W D", 1, 1)]
    [InlineData("Space", 0, 0)]
    public void Axes_read_arrows_and_letters(string keys, float horizontal, float vertical)
    {
        var runner = Hosts.Runner();
        var input = runner.Host.Input;
        // Dropping empty entries lets the empty case press nothing; Enum.Parse would throw on an
        // empty name.
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) runner.Press(Enum.Parse<Key>(k));
        runner.Frame();
        Assert.Equal(horizontal, input.GetAxisRaw("Horizontal"));
        Assert.Equal(vertical, input.GetAxisRaw("Vertical"));
        // GetAxis gives the full value on the first frame, just as the raw reading does, with no
        // ramp.
        Assert.Equal(horizontal, input.GetAxis("Horizontal"));
    }

    /// <summary>Each frame's key reading as "held/down/up" for the key, sampled by a component's per-frame call.</summary>
    private sealed class KeyWatcher : Component
    {
        public Key Key;
        public readonly List<string> Seen = new();
        protected internal override void OnFrame()
        {
            var i = Host.Input;
            Seen.Add($"{(i.GetKey(Key) ? "H" : "-")}{(i.GetKeyDown(Key) ? "D" : "-")}{(i.GetKeyUp(Key) ? "U" : "-")}");
        }
    }

    [Theory]
    [InlineData("tap held one frame", "HD- --U ---")]
    [InlineData("tap held three frames", "HD- H-- H-- --U ---")]
    [InlineData("press and release before one frame", "HD- --U ---")]
    public void Keys_go_down_and_up_once_each(string how, string expected)
    {
        var runner = Hosts.Runner();
        var w = runner.Host.CreateObject("W").AddComponent<KeyWatcher>();
        w.Key = Key.Space;
        switch (how)
        {
            case "tap held one frame": runner.Tap(Key.Space); break;
            case "tap held three frames": runner.Tap(Key.Space, 3); break;
            default:
                // Both events arrive before any frame runs, yet the press must not be lost: the
                // first frame reads held and down, and the release shows one frame later.
                runner.Press(Key.Space);
                runner.Release(Key.Space);
                runner.Frames(2);
                break;
        }
        // An idle frame at the end adds "---" and shows that the up mark does not repeat.
        runner.Frame();
        Assert.Equal(expected, string.Join(" ", w.Seen));
    }

    [Fact]
    public void A_click_maps_the_window_pointer_to_the_design_screen_and_goes_down_then_up()
    {
        var runner = Hosts.Runner();
        var h = runner.Host;
        h.Screen.SetWindowSize(1080, 1000); // wider than the design: bars left and right
        var seen = new List<string>();
        var r = h.CreateObject("R").AddComponent<Rec>();
        r.AtFrameNo[0] = _ =>
        {
            var d = h.Screen.WindowToDesign(h.Input.PointerPosition);
            seen.Add($"{h.Input.PointerDown} {h.Input.PointerHeld} {MathF.Round(d.X)},{MathF.Round(d.Y)}");
        };
        r.AtFrameNo[1] = _ => seen.Add($"{h.Input.PointerUp} {h.Input.PointerHeld}");
        // Click takes design coordinates: 540,960 lands at 540,500 in this window, which is its
        // centre.
        runner.Click(new Vector2(540, 960));
        Assert.Equal(new[] { "True True 540,960", "True False" }, seen);
        Assert.True(Vector2.Distance(new Vector2(540, 500), h.Input.PointerPosition) < 0.01f);
        // This window point lies in the left bar, outside the design area.
        Assert.False(h.Screen.InDesign(new Vector2(10, 500)));
    }

    [Fact]
    public void Typed_characters_last_one_frame()
    {
        var runner = Hosts.Runner();
        var input = runner.Host.Input;
        // Text adds up in order within a frame, whether it comes as a string or as a single
        // character.
        input.AddTyped("勇者");
        input.AddTyped('1');
        runner.Frame();
        Assert.Equal("勇者1", input.TypedText);
        runner.Frame();
        Assert.Equal("", input.TypedText);
    }
}
