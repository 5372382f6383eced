/*
 * Drives a small scene and reads the commands that Host.Render.Build() returns, to show that the
 * list it keeps between frames stays right. Each test constructs its own Scene, which turns on
 * VerifyKept and builds once, so later builds start from a kept list. A test then changes
 * something or nothing, advances frames through Kit.Runner, builds again and expects
 * KeptMismatches to be zero. Two tests also read worldRenderMark and keptAt, the marks that tell
 * whether the world or a canvas was built again.
 */
using System.Numerics;
using Tower.Platform.Tests.Ui;
using Tower.Platform.Ui;

namespace Tower.Platform.Tests.Render;

/// <summary>
/// The draw list is kept while nothing that shows changes, and a change builds again only its own part (the world,
/// or its canvas). Every case checks the kept list against one built afresh, so a change that forgot to say so fails.
/// </summary>
public class KeptDrawListTests
{
    /// <summary>A world sprite under a camera, a canvas with a panel, a label, a hidden badge and a clipped list, and a second canvas.</summary>
    private sealed class Scene
    {
        public readonly UiKit Kit = new();
        public readonly SpriteRenderer Hero;
        public readonly Image Panel, Badge;
        public readonly Text Label;
        public readonly ScrollView List;
        public readonly RectTransform Viewport;
        public readonly Canvas Other;
        /// <summary>
        /// Differs from Sprite.Solid, which Hero starts with, so swapping it in has to alter the
        /// world's commands.
        /// </summary>
        public readonly Sprite Frame2 = new("frame2", Texture.White, 0, 0, 1, 1, null, 2f);

        public Host Host => Kit.Host;

        public Scene()
        {
            // The "camera" case dereferences Camera.Main, so the scene must hold a camera.
            Kit.Host.CreateObject("Main Camera").AddComponent<Camera>();
            Hero = Kit.Host.CreateObject("Hero").AddComponent<SpriteRenderer>();
            Hero.Sprite = Sprite.Solid;
            Panel = Kit.Panel("Panel", 100, 100, 200, 200, color: Color.Red);
            Label = Kit.Label("Label", "第1层", 100, 400, 300, 40, 20);
            Badge = Kit.Panel("Badge", 500, 100, 50, 50);
            // Starts hidden, so the "show" case has something to bring into the list.
            Badge.Owner.SetActive(false);
            var holder = Kit.Rect("List", 100, 600, 400, 100);
            List = ScrollView.Create(holder.Owner);
            Viewport = List.Viewport!;
            var content = List.Content!;
            content.Owner.AddComponent<VerticalLayoutGroup>().ControlChildWidth = true;
            content.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            // Six rows of 50 add up to 300 against a holder 100 high, which gives the "scroll"
            // case room to move and the mask something to cut.
            for (int i = 0; i < 6; i++) Kit.Panel("Row" + i, 0, 0, 100, 50, content);
            Other = Canvas.Create(Kit.Host, "Other", 1);
            Kit.Panel("OtherPanel", 0, 0, 80, 80, Other.Transform);
            // A whole frame runs before the build below, so tests start from a list that is
            // already kept and not from a first build.
            Kit.Runner.Frame();
            Host.Render.VerifyKept = true;
            Host.Render.Build();
        }
    }

    /// <summary>
    /// Hands only the names to the theory, and the test looks the action up again. A new entry in
    /// the table becomes a case by itself.
    /// </summary>
    public static TheoryData<string> Changes() => new(ChangeTable.Keys);

    /// <summary>
    /// Each action must alter the commands within the four frames the test runs, since the test
    /// also demands a list that differs from the one before.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene>> ChangeTable = new()
    {
        ["move"] = s => s.Panel.Transform.LocalPosition += new Vector3(30, 0, 0),
        ["show"] = s => s.Badge.Owner.SetActive(true),
        ["hide"] = s => s.Panel.Owner.SetActive(false),
        ["retext"] = s => s.Label.Content = "第2层",
        ["recolour"] = s => s.Panel.Color = Color.Blue,
        ["tween"] = s => s.Host.Tweens.Fade(s.Panel, 0.2f, 0.1f),
        ["animation"] = s => s.Hero.Sprite = s.Frame2,
        ["world move"] = s => s.Hero.Transform.Position = new Vector3(2, 1, 0),
        ["scroll"] = s =>
        {
            // The point (300, 650) lies inside the list's 400 by 100 rectangle at (100, 600), so
            // the wheel turn reaches this list.
            s.Kit.Runner.PointAt(new Vector2(300, 650));
            s.Host.Input.AddWheel(-1);
        },
        ["clip change"] = s => s.Viewport.Owner.GetComponent<RectMask>()!.Enabled = false,
        ["switched off"] = s => s.Panel.Enabled = false,
        ["destroyed"] = s => s.Host.Destroy(s.Label.Owner),
        ["camera"] = s => Camera.Main!.OrthographicSize = 5,
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_in_the_next_list_and_matches_a_fresh_build(string change)
    {
        var s = new Scene();
        // ToList takes a copy, because Build can hand back the same list object later and the
        // comparison would then set it against itself.
        var before = s.Host.Render.Build().Commands.ToList();
        ChangeTable[change](s);
        // Tweens run a few frames; everything else shows in the next.
        for (int i = 0; i < 4; i++)
        {
            // Building after every frame checks the steps in the middle of a tween too, not only
            // its end.
            s.Kit.Runner.Frame();
            s.Host.Render.Build();
        }
        Assert.Equal(0, s.Host.Render.KeptMismatches);
        // Without this, a change that had no visible effect would pass with zero mismatches.
        Assert.NotEqual(before, s.Host.Render.Build().Commands.ToList());
    }

    [Fact]
    public void A_frame_in_which_nothing_changed_keeps_every_part()
    {
        var s = new Scene();
        var first = s.Host.Render.Build();
        // A part that was built again carries a new mark even if its commands came out equal, so
        // the marks catch needless work that comparing commands cannot.
        long world = s.Host.worldRenderMark, canvas = s.Kit.Canvas.keptAt, other = s.Other.keptAt;
        var kept = first.Commands.ToList();
        s.Kit.Runner.Frames(3);
        // The same reference does not prove untouched contents, so the commands are also compared
        // with the copy taken earlier.
        Assert.Same(first, s.Host.Render.Build());
        Assert.Equal(kept, first.Commands.ToList());
        Assert.Equal((world, canvas, other), (s.Host.worldRenderMark, s.Kit.Canvas.keptAt, s.Other.keptAt));
        Assert.Equal(0, s.Host.Render.KeptMismatches);
    }

    [Fact]
    public void A_change_builds_only_its_own_part_again()
    {
        var s = new Scene();
        s.Host.Render.Build();
        long canvas = s.Kit.Canvas.keptAt, world = s.Host.worldRenderMark;
        s.Other.Owner.Find("OtherPanel")!.GetComponent<Image>()!.Color = Color.Green;
        s.Kit.Runner.Frame();
        s.Host.Render.Build();
        // The other canvas was emitted again; the first canvas and the world were copied as they were.
        Assert.Equal(canvas, s.Kit.Canvas.keptAt);
        Assert.Equal(world, s.Host.worldRenderMark);
        // Marks of two different canvases are compared here, which takes them to come from one
        // rising count.
        Assert.True(s.Other.keptAt > canvas);
        Assert.Equal(0, s.Host.Render.KeptMismatches);
    }

    [Fact]
    public void A_focused_field_blinks_its_caret_and_shows_what_is_typed_through_the_kept_list()
    {
        var s = new Scene();
        var bg = s.Kit.Panel("Field", 600, 1000, 300, 60, color: Color.Black);
        var text = s.Kit.Label("Text", "", 0, 0, 300, 60, 20, bg.Transform);
        var input = bg.Owner.AddComponent<InputField>();
        input.TextComponent = text;
        s.Kit.Runner.Frame();
        input.ActivateInputField();
        // The caret is the one quad three units wide.
        bool Caret() => s.Host.Render.Build().Commands.Any(c => c.Kind == DrawKind.Sprite && MathF.Abs(c.Scale.X - input.CaretWidth) < 0.01f);
        // Ninety frames must show the caret both present and absent. A set records that without
        // tying the test to the length or phase of the blink.
        var seen = new HashSet<bool>();
        for (int i = 0; i < 90; i++)
        {
            s.Kit.Runner.Frame();
            seen.Add(Caret());
        }
        // The text has to pass from the input through the focused field to a text command, so a
        // kept list that missed the typing would fail the search below.
        s.Kit.Runner.Type("勇者");
        s.Kit.Runner.Frame();
        Assert.True(input.IsFocused);
        Assert.Equal(new HashSet<bool> { true, false }, seen);
        Assert.Contains(s.Host.Render.Build().Commands, c => c.Kind == DrawKind.Text && c.Text == "勇者");
        Assert.Equal(0, s.Host.Render.KeptMismatches);
    }
}
