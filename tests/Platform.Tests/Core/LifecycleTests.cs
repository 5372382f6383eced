/*
 * Pins down the order in which a host runs component steps, from create and enable through start,
 * fixed, frame and late to disable, destroy and quit. Each named case sets up a fresh host, lets
 * Journal.Run play some frames, and compares the whole line, so a missing, extra or moved step
 * fails. Separate tests check what a component can see while its scene is being created and which
 * components get the quit step.
 */
using System.Numerics;
using Tower.Platform;

namespace Tower.Platform.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Setup runs before the first frame, so the steps it triggers directly, such as create and
    /// enable, open the expected line.
    /// </summary>
    private sealed record Case(float Delta, int Frames, Action<Host> Setup, string Expected);

    /// <summary>
    /// Outside a scene or template build, the create and enable steps run before this returns,
    /// which is why the journal shows them pair by pair in order of adding.
    /// </summary>
    private static Rec Add<T>(Host h, string name, Transform? parent = null) where T : Rec, new() =>
        h.CreateObject(name, parent).AddComponent<T>();

    // Each case records every step into one line; "|" ends a frame. Delta 0.02 is one fixed tick per frame.
    private static readonly Dictionary<string, Case> cases = new()
    {
        ["creation at add, start once before the first per-frame call"] = new(0.02f, 2,
            h => Add<Rec>(h, "A"),
            "A.create A.enable A.start A.fixed A.frame A.late | A.fixed A.frame A.late |"),

        ["execution order per type, ties in order of adding"] = new(0.02f, 1,
            h => { Add<LateRec>(h, "X"); Add<EarlyRec>(h, "Y"); Add<Rec>(h, "Z"); },
            "X.create X.enable Y.create Y.enable Z.create Z.enable"
            + " Y.start Z.start X.start Y.fixed Z.fixed X.fixed Y.frame Z.frame X.frame Y.late Z.late X.late |"),

        ["scene load creates every object, in execution order, before any start"] = new(0.02f, 2,
            h =>
            {
                // During a scene build the steps are held back until all objects exist. Then
                // create runs for all and enable for all, in execution order: Y, Z, X, although X
                // was added first and is the parent of Z.
                h.RegisterScene("S", s =>
                {
                    var x = Add<LateRec>(s, "X");
                    Add<EarlyRec>(s, "Y");
                    Add<Rec>(s, "Z", x.Transform);
                });
                // Only asks for the load, which happens at the end of the first frame; the starts
                // therefore come after the first bar.
                h.LoadScene("S");
            },
            "Y.create Z.create X.create Y.enable Z.enable X.enable |"
            + " Y.start Z.start X.start Y.fixed Z.fixed X.fixed Y.frame Z.frame X.frame Y.late Z.late X.late |"),

        ["template instance creates its whole tree before any start"] = new(0.02f, 1,
            h => h.Instantiate(new Template("T", root =>
            {
                // The root is added first, yet U is created before it: a template also waits for
                // its whole tree and then follows execution order, not depth. T and V tie and keep
                // the order of adding.
                root.AddComponent<Rec>();
                root.Host.CreateObject("U", root.Transform).AddComponent<EarlyRec>();
                root.Host.CreateObject("V", root.Transform).AddComponent<Rec>();
            }), Vector3.Zero),
            "U.create T.create V.create U.enable T.enable V.enable"
            + " U.start T.start V.start U.fixed T.fixed V.fixed U.frame T.frame V.frame U.late T.late V.late |"),

        ["a disabled component is created but starts only once enabled"] = new(0.02f, 2,
            h =>
            {
                // A is enabled on being added, then disabled before any frame, so it has no start
                // yet. C enables it during the frame phase, after the starts of that frame, so A
                // misses the late phase too and starts in the next frame.
                var a = Add<Rec>(h, "A");
                a.Enabled = false;
                Add<Rec>(h, "C").AtFrame = _ => a.Enabled = true;
            },
            "A.create A.enable A.disable C.create C.enable"
            + " C.start C.fixed C.frame A.enable C.late |"
            + " A.start A.fixed C.fixed A.frame C.frame A.late C.late |"),

        ["deactivation disables, reactivation enables without a second start"] = new(0.02f, 3,
            h =>
            {
                // A has already started when it is enabled again in the second frame, so it joins
                // the late phase of that same frame. A component still waiting for its start would
                // have to sit that out.
                var a = Add<Rec>(h, "A");
                var c = Add<Rec>(h, "C");
                c.AtFrameNo[0] = _ => a.Owner.SetActive(false);
                c.AtFrameNo[1] = _ => a.Owner.SetActive(true);
            },
            "A.create A.enable C.create C.enable"
            + " A.start C.start A.fixed C.fixed A.frame C.frame A.disable C.late |"
            + " C.fixed C.frame A.enable A.late C.late |"
            + " A.fixed C.fixed A.frame C.frame A.late C.late |"),

        ["created during a per-frame call: starts next frame"] = new(0.02f, 2,
            h => Add<Rec>(h, "A").AtFrame = r => r.Spawn(),
            "A.create A.enable A.start A.fixed A.frame B.create B.enable A.late |"
            + " B.start A.fixed B.fixed A.frame B.frame A.late B.late |"),

        ["created during a start step: starts in the same pass"] = new(0.02f, 1,
            h => Add<Rec>(h, "A").AtStart = r => r.Spawn(),
            "A.create A.enable A.start B.create B.enable B.start A.fixed B.fixed A.frame B.frame A.late B.late |"),

        ["created during a fixed tick: starts before the next tick"] = new(0.04f, 1,
            h => Add<Rec>(h, "A").AtFixed = r => r.Spawn(),
            "A.create A.enable A.start A.fixed B.create B.enable B.start A.fixed B.fixed A.frame B.frame A.late B.late |"),

        ["created during a delayed call: starts next frame"] = new(0.02f, 2,
            h => Add<Rec>(h, "A").AtStart = r => r.CallLater(nameof(Rec.Spawn), 0),
            "A.create A.enable A.start A.fixed A.frame A.late B.create B.enable |"
            + " B.start A.fixed B.fixed A.frame B.frame A.late B.late |"),

        ["destroyed during a per-frame call: no late call, destroy step at the end of the frame"] = new(0.02f, 2,
            h =>
            {
                // A comes before C, so it has had its frame call when C destroys it. It loses the
                // late call, and its disable step waits for the end of the frame together with
                // destroy.
                var a = Add<Rec>(h, "A");
                Add<Rec>(h, "C").AtFrame = _ => h.Destroy(a.Owner);
            },
            "A.create A.enable C.create C.enable"
            + " A.start C.start A.fixed C.fixed A.frame C.frame C.late A.disable A.destroy |"
            + " C.fixed C.frame C.late |"),
    };

    public static IEnumerable<object[]> CaseNames => cases.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Steps_run_in_the_expected_order(string name)
    {
        var c = cases[name];
        // The delta sets the ticks per frame: 0.04 gives two, which lets the case that spawns in
        // the first tick show B starting before the second.
        var runner = Hosts.Runner(c.Delta);
        c.Setup(runner.Host);
        Assert.Equal(c.Expected, Journal.Run(runner, c.Frames));
    }

    /// <summary>Sees, at its creation step, whether its sibling and child were already in place.</summary>
    private sealed class Seer : Component
    {
        public string Saw = "";
        protected internal override void OnCreate() =>
            Saw = $"{Owner.Find("Child")?.GetComponent<Rec>() is not null} {Host.Find("Later") is not null}";
    }

    [Fact]
    public void Creation_in_a_scene_sees_objects_built_after_it()
    {
        var runner = Hosts.Runner();
        var h = runner.Host;
        Seer? seer = null;
        h.RegisterScene("S", s =>
        {
            var o = s.CreateObject("First");
            // Added before its child and "Later" exist. If the creation step ran right here, as it
            // does outside a scene build, both lookups would fail and Saw would read "False
            // False".
            seer = o.AddComponent<Seer>();
            s.CreateObject("Child", o.Transform).AddComponent<Rec>();
            s.CreateObject("Later");
        });
        // Loads without waiting for a frame, so the result can be read on the next line.
        h.LoadSceneNow("S");
        Assert.Equal("True True", seer!.Saw);
    }

    [Fact]
    public void Quit_hooks_run_once_for_live_components()
    {
        var runner = Hosts.Runner();
        var h = runner.Host;
        h.CreateObject("A").AddComponent<Rec>();
        var gone = h.CreateObject("G").AddComponent<Rec>();
        runner.Frame();
        // No frame follows, so the destroy step of G is still waiting; G must count as dead for
        // the quit hooks all the same.
        h.Destroy(gone.Owner);
        Journal.Of(h).Clear();
        // The two calls together must leave a single A.quit, and neither may run the waiting
        // destroy step of G, which would show in the journal.
        h.Quit();
        h.RunQuitHooks();
        Assert.Equal("A.quit", Journal.Text(h));
        Assert.True(h.QuitRequested);
    }
}
