/*
 * Pins down how a host destroys objects and components. Destroy and DestroyImmediate both hide the
 * target from lookups at once, but the destroy step, OnDestroyed, runs before DestroyImmediate
 * returns and only at the end of the frame after Destroy. Each test builds a small tree on its own
 * headless runner, destroys something, and steps frames where waiting steps have to run. Repeated
 * destruction, pending calls, routines and tweens, attempts to put a dead object back, and release
 * to the garbage collector are covered too.
 */
using System.Runtime.CompilerServices;
using System.Collections;
using System.Numerics;
using Tower.Platform;

namespace Tower.Platform.Tests.Core;

public class DestructionTests
{
    private sealed class Marker : Component { }

    private sealed class Busy : Component
    {
        /// <summary>
        /// Shared by the delayed call and both routines, so one number shows whether any of them
        /// still ran.
        /// </summary>
        public int Calls;
        public void Ping() => Calls++;

        public IEnumerator Wait(float seconds)
        {
            yield return Tower.Platform.Wait.Seconds(seconds);
            Calls++;
        }

        /// <summary>
        /// Does not end by itself, so when a test sees it stopped after a destroy, the destroy
        /// stopped it.
        /// </summary>
        public IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
                Calls++;
            }
        }
    }

    /// <summary>A parent "P" at the root with a tagged child "C" that carries a marker.</summary>
    private static (HeadlessRunner runner, SceneObject parent, SceneObject child) Tree()
    {
        var runner = Hosts.Runner();
        var h = runner.Host;
        var p = h.CreateObject("P");
        var c = h.CreateObject("C", p.Transform);
        c.Tag = "Enemy";
        c.AddComponent<Marker>();
        h.CreateObject("Sibling", p.Transform);
        // One frame lets the creation and start steps finish, so the tests destroy objects that
        // are already running.
        runner.Frame();
        return (runner, p, c);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_object_is_gone_from_every_lookup_at_once(bool immediate)
    {
        var (runner, p, c) = Tree();
        var h = runner.Host;
        var marker = c.GetComponent<Marker>();
        // No frame runs between this and the checks, so a plain Destroy must hide the object just
        // as fast as an immediate one.
        if (immediate) h.DestroyImmediate(c); else h.Destroy(c);

        Assert.False(c.IsAlive());
        Assert.False(marker.IsAlive());
        Assert.False(c.ActiveInHierarchy);
        Assert.Null(h.Find("C"));
        Assert.Null(h.Find("P/C"));
        Assert.Null(p.Find("C"));
        Assert.Equal(new[] { "Sibling" }, p.Transform.Children.Select(t => t.Owner.Name));
        // C was added first and held index 0. Its sibling moves up, so code that walks children by
        // index meets no gap.
        Assert.Equal("Sibling", p.Transform.GetChild(0).Owner.Name);
        Assert.Null(h.FindWithTag("Enemy"));
        Assert.Empty(h.FindAllWithTag("Enemy"));
        // Inactive components are included, because the destroyed object now reads as inactive and
        // a search of active ones would come back empty even if the marker were still listed.
        Assert.Empty(h.FindComponents<Marker>(includeInactive: true));
        Assert.DoesNotContain(c, h.AllObjects());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_component_is_gone_at_once_and_its_object_stays(bool immediate)
    {
        var (runner, _, c) = Tree();
        var h = runner.Host;
        var marker = c.GetComponent<Marker>()!;
        if (immediate) h.DestroyImmediate(marker); else h.Destroy(marker);

        Assert.False(marker.IsAlive());
        Assert.False(marker.IsActiveAndEnabled);
        Assert.Null(c.GetComponent<Marker>());
        Assert.Null(c.GetComponent(typeof(Marker)));
        Assert.Empty(c.GetComponents<Marker>());
        Assert.Null(h.FindComponent<Marker>());
        Assert.True(c.IsAlive());
        Assert.Same(c, h.Find("P/C"));
    }

    /// <summary>
    /// Overlapping ways to destroy the same objects, as host, parent and child. Each entry destroys
    /// the child, directly or through its parent, so a new entry must do so too or the count of one
    /// in the test fails.
    /// </summary>
    private static readonly Dictionary<string, Action<Host, SceneObject, SceneObject>> twice = new()
    {
        ["destroy twice"] = (h, p, c) => { h.Destroy(c); h.Destroy(c); },
        ["parent, then child"] = (h, p, c) => { h.Destroy(p); h.Destroy(c); },
        ["child, then parent"] = (h, p, c) => { h.Destroy(c); h.Destroy(p); },
        ["component, then its object"] = (h, p, c) => { h.Destroy(c.GetComponent<DestroyCounter>()); h.Destroy(c); },
        ["destroy, then at once"] = (h, p, c) => { h.Destroy(c); h.DestroyImmediate(c); },
        ["at once, then destroy"] = (h, p, c) => { h.DestroyImmediate(c); h.Destroy(c); h.DestroyImmediate(p); },
        ["parent at the end of the frame, child at once"] = (h, p, c) => { h.Destroy(p); h.DestroyImmediate(c); },
    };

    /// <summary>
    /// Only the name goes to the test, which looks the action up again; a string shows as a
    /// readable case name where a delegate would not.
    /// </summary>
    public static IEnumerable<object[]> TwiceCases => twice.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(TwiceCases))]
    public void The_destroy_step_runs_once(string name)
    {
        var runner = Hosts.Runner();
        var h = runner.Host;
        var p = h.CreateObject("P");
        var c = h.CreateObject("C", p.Transform);
        var pc = p.AddComponent<DestroyCounter>();
        var cc = c.AddComponent<DestroyCounter>();
        runner.Frame();
        twice[name](h, p, c);
        // The first frame runs the steps that wait for its end; the second would show a step that
        // was run again.
        runner.Frames(2);
        Assert.Equal(1, cc.Destroyed);
        // Some cases leave the parent alive, such as "destroy twice", so zero is allowed here
        // while the child must have exactly one.
        Assert.InRange(pc.Destroyed, 0, 1);
    }

    [Fact]
    public void Destroy_immediate_runs_the_destroy_step_before_returning()
    {
        var runner = Hosts.Runner();
        var h = runner.Host;
        var p = h.CreateObject("P");
        var c = h.CreateObject("C", p.Transform).AddComponent<DestroyCounter>();
        var pc = p.AddComponent<DestroyCounter>();
        runner.Frame();

        h.Destroy(p);
        Assert.Equal(0, c.Destroyed);
        // The child already waits with its parent for the end of the frame. Destroying it at once
        // runs its step now and leaves the parent's waiting, and the frame below must not run the
        // child's step a second time.
        h.DestroyImmediate(c.Owner);
        Assert.Equal(1, c.Destroyed);
        Assert.Equal(0, pc.Destroyed);
        runner.Frame();
        Assert.Equal(1, pc.Destroyed);
        Assert.Equal(1, c.Destroyed);
    }

    /// <summary>
    /// Destroys its own object both ways from inside the destroy step. A host that did not mark the
    /// step as begun would recurse here or queue it again.
    /// </summary>
    private sealed class DestroysAgain : Component
    {
        public int Destroyed;
        protected internal override void OnDestroyed()
        {
            Destroyed++;
            Host.DestroyImmediate(Owner);
            Host.Destroy(Owner);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroy_step_that_destroys_its_object_again_runs_once(bool immediate)
    {
        var runner = Hosts.Runner();
        var h = runner.Host;
        var o = h.CreateObject("O");
        var c = o.AddComponent<DestroysAgain>();
        // A neighbour on the same object shows that the nested calls neither skip nor repeat the
        // steps of other components.
        var other = o.AddComponent<DestroyCounter>();
        if (immediate) h.DestroyImmediate(o); else h.Destroy(o);
        runner.Frames(2);
        Assert.Equal(1, c.Destroyed);
        Assert.Equal(1, other.Destroyed);
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_has_no_destroy_step()
    {
        var runner = Hosts.Runner();
        var h = runner.Host;
        var o = h.CreateObject("O");
        // The order matters: the object is switched off before the component is added, so the two
        // were never active together and no destroy step is due. Components added to active
        // objects, as in the other tests, do get one.
        o.SetActive(false);
        var counter = o.AddComponent<DestroyCounter>();
        h.Destroy(o);
        runner.Frame();
        Assert.Equal(0, counter.Destroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Delayed_calls_routines_and_tweens_of_a_destroyed_object_are_dropped(bool immediate)
    {
        var runner = Hosts.Runner();
        var h = runner.Host;
        var o = h.CreateObject("O");
        var busy = o.AddComponent<Busy>();
        runner.Frame();
        int tweened = 0;
        busy.CallLater(nameof(Busy.Ping), 0.05f);
        var waiting = busy.StartRoutine(busy.Wait(0.05f));
        var looping = busy.StartRoutine(busy.EveryFrame());
        var tween = h.Tweens.Scale(o.Transform, 2f, 0.05f).OnComplete(() => tweened++);
        runner.Frame();
        // The single call comes from the endless routine, which resumes each frame; the delayed
        // call and the waiting routine are not due yet.
        Assert.Equal(1, busy.Calls);

        if (immediate) h.DestroyImmediate(o); else h.Destroy(o);
        // Checked before another frame runs, so the pending call and both routines must be dropped
        // by the destroy itself and not by a later sweep.
        Assert.False(busy.IsCallPending(nameof(Busy.Ping)));
        Assert.False(waiting.IsRunning);
        Assert.False(looping.IsRunning);
        // Read after the destroy, so the ten frames below must leave it as it is, although the
        // tween was heading for 2.
        var scale = o.Transform.LocalScale;
        runner.Frames(10);

        Assert.Equal(1, busy.Calls);
        Assert.Equal(0, tweened);
        Assert.False(tween.IsPlaying);
        Assert.Equal(scale, o.Transform.LocalScale);
        // The host-wide counts show that nothing stays queued, which is stronger than seeing that
        // it no longer has an effect.
        Assert.Equal(0, h.Timers.Count);
        Assert.Equal(0, h.Routines.Count);
        Assert.Equal(0, h.Tweens.Count);
    }

    [Fact]
    public void Delayed_calls_of_a_destroyed_component_are_dropped_while_its_object_lives()
    {
        var runner = Hosts.Runner();
        var h = runner.Host;
        var o = h.CreateObject("O");
        var gone = o.AddComponent<Busy>();
        var kept = o.AddComponent<Busy>();
        // Same object, type, method name and delay: only the component instance tells the two
        // calls apart. Dropping calls by object or by name would lose the second one too.
        gone.CallLater(nameof(Busy.Ping), 0.02f);
        kept.CallLater(nameof(Busy.Ping), 0.02f);
        h.Destroy(gone);
        runner.Frames(3);
        Assert.Equal(0, gone.Calls);
        Assert.Equal(1, kept.Calls);
    }

    [Fact]
    public void A_destroyed_object_cannot_be_put_back_into_the_tree()
    {
        var (runner, p, c) = Tree();
        var h = runner.Host;
        var root = h.CreateObject("Root");
        h.Destroy(c);
        // Moving, reordering or keeping a destroyed object raises no exception and changes
        // nothing: it ends up under neither parent and not among the roots.
        c.Transform.SetParent(root.Transform);
        c.Transform.SetAsLastSibling();
        c.Transform.SiblingIndex = 0;
        h.KeepAcrossLoads(c);
        Assert.Null(h.Find("C"));
        Assert.Equal(0, root.Transform.ChildCount);
        // The one child left is Sibling, which Tree added beside C.
        Assert.Equal(1, p.Transform.ChildCount);
        Assert.DoesNotContain(c, h.Roots);

        h.Destroy(root);
        // With the destroyed object as the parent the rule is stricter: creating a child under it
        // or moving a live object to it throws.
        Assert.Throws<InvalidOperationException>(() => h.CreateObject("X", root.Transform));
        var loose = h.CreateObject("Loose");
        Assert.Throws<InvalidOperationException>(() => loose.Transform.SetParent(root.Transform));
        // The refused move must not lose the live object, which can still be found by name.
        Assert.Same(loose, h.Find("Loose"));
    }

    [Fact]
    public void Destroying_a_template_instance_at_once_leaves_nothing_behind()
    {
        var runner = Hosts.Runner();
        var h = runner.Host;
        var t = new Template("T", root =>
        {
            root.AddComponent<DestroyCounter>();
            h.CreateObject("Child", root.Transform).AddComponent<DestroyCounter>();
        });
        var o = h.Instantiate(t, new Vector3(1, 2, 0));
        // Collected before the destroy, because the components cannot be looked up through the
        // host afterwards.
        var counters = o.GetComponentsInChildren<DestroyCounter>();
        h.DestroyImmediate(o);
        Assert.All(counters, c => Assert.Equal(1, c.Destroyed));
        Assert.Empty(h.Roots);
        // A further frame would expose a step that had run at once and was also left in the queue.
        runner.Frame();
        Assert.All(counters, c => Assert.Equal(1, c.Destroyed));
    }

    public static TheoryData<string, bool, bool> ReleaseCases => new()
    {
        // what is destroyed, at once, whether it has a destroy step
        { "object", true, false },
        { "object", false, false },
        { "object", true, true },
        { "component", true, false },
        { "component", false, false },
        { "component", true, true },
    };

    /// <summary>
    /// Made, started, busy with a delayed call, a routine and a tween, then destroyed, with no frame after:
    /// nothing of it may stay reachable from the host, except what waits for its destroy step at the frame's end.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Busy_and_destroyed(HeadlessRunner runner, string what, bool immediate, bool withStep)
    {
        // Strong references stay in the locals of this method. NoInlining keeps them out of the
        // caller, where they could hold the target through a collection and spoil the result.
        var h = runner.Host;
        // The holder stays alive, so a stale link from a living parent to its destroyed child
        // would show up as a leak.
        var o = h.CreateObject("Busy", h.CreateObject("Holder").Transform);
        Component c = o.AddComponent<Busy>();
        if (withStep) o.AddComponent<DestroyCounter>();
        runner.Frame();
        var busy = (Busy)c;
        // Five seconds and an endless routine outlast the frames the test runs, so only the
        // destroy can let go of the target.
        busy.CallLater(nameof(Busy.Ping), 5);
        busy.StartRoutine(busy.EveryFrame());
        h.Tweens.Scale(o.Transform, 2f, 5f);
        // Switches to the counter, so that in the component cases the one destroyed is the one
        // with a destroy step, while Busy stays on the living object.
        if (withStep) c = o.GetComponent<DestroyCounter>()!;
        HostObject target = what == "object" ? o : c;
        if (immediate) h.DestroyImmediate(target); else h.Destroy(target);
        return new WeakReference(target);
    }

    [Theory]
    [MemberData(nameof(ReleaseCases))]
    public void A_destroyed_object_is_released_without_waiting_for_a_frame(string what, bool immediate, bool withStep)
    {
        var runner = Hosts.Runner();
        // Only a weak reference comes back, so the test itself does not keep the target alive.
        var gone = Busy_and_destroyed(runner, what, immediate, withStep);
        // The second collection reclaims what was still reachable through finalizers during the
        // first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Only a destroy step still to run at the frame's end keeps its component until then.
        Assert.Equal(withStep && !immediate, gone.IsAlive);
        runner.Frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
    }
}
