/*
 * Checks what a scene load replaces, what it keeps and when it happens. WithScenes registers two
 * scenes as build functions, loads the first at once with LoadSceneNow and runs a frame, so the
 * start steps are over before a test begins. The tests then call LoadScene, which waits for the
 * end of a frame, and read the outcome from the host or from the steps Rec wrote to the Journal.
 */
using Tower.Platform;

namespace Tower.Platform.Tests.Core;

public class SceneLoadTests
{
    private static HeadlessRunner WithScenes()
    {
        var runner = Hosts.Runner();
        var h = runner.Host;
        h.RegisterScene("First", s =>
        {
            var root = s.CreateObject("Old");
            root.AddComponent<Rec>();
            s.CreateObject("OldChild", root.Transform).AddComponent<Rec>();
            var keeper = s.CreateObject("Kept");
            keeper.AddComponent<Rec>();
            s.KeepAcrossLoads(keeper);
        });
        h.RegisterScene("Second", s =>
        {
            // The later execution order is created first, so the journal can show that execution
            // order, not creation order, decides who runs first.
            s.CreateObject("New").AddComponent<LateRec>();
            s.CreateObject("New2").AddComponent<EarlyRec>();
        });
        h.LoadSceneNow("First");
        runner.Frame();
        return runner;
    }

    [Fact]
    public void A_load_waits_for_the_end_of_the_frame_then_replaces_all_but_the_kept_objects()
    {
        var runner = WithScenes();
        var h = runner.Host;
        var old = h.Find("Old")!;
        Journal.Of(h).Clear();
        h.Find("Kept")!.GetComponent<Rec>()!.AtFrame = _ => h.LoadScene("Second");
        // Made outside a scene's build function, yet the load removes it too. It has no recorder,
        // so the journal does not mention it.
        var madeLate = h.CreateObject("MadeThisFrame");

        runner.Frame();
        Journal.Write(h, "|");
        runner.Frame();

        // The old scene still gets its late step although the load was asked for in the frame
        // step. Then each old object is disabled and destroyed, parent first, and both new ones
        // are created before either is enabled; their start waits for the next frame. Kept has no
        // teardown or second start, and runs between the orders -10 and 10.
        Assert.Equal(
            "Old.fixed OldChild.fixed Kept.fixed Old.frame OldChild.frame Kept.frame Old.late OldChild.late Kept.late"
            + " Old.disable Old.destroy OldChild.disable OldChild.destroy"
            + " New2.create New.create New2.enable New.enable |"
            + " New2.start New.start New2.fixed Kept.fixed New.fixed New2.frame Kept.frame New.frame New2.late Kept.late New.late",
            Journal.Text(h));
        Assert.Equal("Second", h.ActiveScene);
        Assert.False(old.IsAlive());
        Assert.False(madeLate.IsAlive());
        Assert.True(h.Find("Kept").IsAlive());
        Assert.Equal(new[] { "Kept", "New", "New2" }, h.Roots.Select(r => r.Name).Order());
    }

    [Fact]
    public void The_scene_stays_until_the_end_of_the_frame_in_which_the_load_was_asked()
    {
        var runner = WithScenes();
        var h = runner.Host;
        h.LoadScene("Second");
        Assert.Equal("First", h.ActiveScene);
        Assert.True(h.Find("Old").IsAlive());
        runner.Frame();
        Assert.Null(h.Find("Old"));
        Assert.NotNull(h.Find("New"));
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_changes_nothing()
    {
        var runner = WithScenes();
        var h = runner.Host;
        h.LoadScene("Nowhere");
        runner.Frame();
        Assert.Equal("First", h.ActiveScene);
        Assert.NotNull(h.Find("Old"));
        Assert.True(h.Log.Contains("Nowhere", LogLevel.Error));
        Assert.False(h.LoadSceneNow("Nowhere"));
    }

    [Fact]
    public void A_kept_child_moves_to_the_roots_and_survives_with_its_world_position()
    {
        var runner = WithScenes();
        var h = runner.Host;
        var old = h.Find("Old")!;
        old.Transform.LocalPosition = new System.Numerics.Vector3(3, 4, 0);
        var child = h.Find("Old/OldChild")!;
        // OldChild sits at its parent's origin, so its world position is (3, 4, 0), and it must
        // keep that once it is a root.
        h.KeepAcrossLoads(child);
        h.LoadScene("Second");
        runner.Frame();
        Assert.True(child.IsAlive());
        Assert.Null(child.Parent);
        Assert.Equal(new System.Numerics.Vector3(3, 4, 0), child.Transform.Position);
        Assert.Same(child, h.Find("OldChild"));
    }

    [Fact]
    public void Delayed_calls_of_the_old_scene_do_not_run_after_a_load()
    {
        var runner = WithScenes();
        var h = runner.Host;
        var oldRec = h.Find("Old")!.GetComponent<Rec>()!;
        var keptRec = h.Find("Kept")!.GetComponent<Rec>()!;
        // 0.1 seconds is five frames at the default step of 0.02, while the load comes at the end
        // of the first.
        oldRec.CallLater(nameof(Rec.Mark), 0.1f);
        keptRec.CallLater(nameof(Rec.Mark), 0.1f);
        h.LoadScene("Second");
        runner.Frames(10);
        Assert.DoesNotContain("Old.call", Journal.Of(h));
        Assert.Single(Journal.Of(h), l => l == "Kept.call");
    }
}
