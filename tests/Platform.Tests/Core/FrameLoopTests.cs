/*
 * Checks how a host turns elapsed time into fixed ticks, in which order the phases of a frame run,
 * and what the clock reads inside a frame. Components note what they see or write to the host's
 * journal while frames are stepped, and the record is then compared as a whole.
 */
using System.Collections;
using Tower.Platform;

namespace Tower.Platform.Tests.Core;

public class FrameLoopTests
{
    private sealed class TickCounter : Component
    {
        public int Ticks;
        public float DeltaSeen;
        protected internal override void OnFixedTick()
        {
            Ticks++;
            DeltaSeen = Host.Time.DeltaTime;
        }
    }

    /// <summary>
    /// Time left over carries into the next step. With 0.05 twice, the first step gives 2 ticks of
    /// 0.02 and keeps 0.01; the second then has 0.06 and gives 3. A negative delta counts as
    /// nothing, so the 0.02 after it still gives one tick.
    /// </summary>
    [Theory]
    [InlineData("0.02", "1")]
    [InlineData("0.01 0.01", "0 1")]
    [InlineData("0.03 0.01", "1 1")]
    [InlineData("0.05 0.05", "2 3")]
    [InlineData("0.1", "5")]
    [InlineData("0.0166667 0.0166667 0.0166667 0.0166667 0.0166667 0.0166667", "0 1 1 1 1 1")]
    [InlineData("0.04 0 0", "2 0 0")]
    [InlineData("-1 0.02", "0 1")]
    [InlineData("10", "16")] // a long pause is clamped to a third of a second
    public void Fixed_ticks_follow_elapsed_time(string deltas, string expectedTicks)
    {
        var runner = Hosts.Runner();
        var h = runner.Host;
        var counter = h.CreateObject("T").AddComponent<TickCounter>();
        var seen = new List<string>();
        foreach (var d in deltas.Split(' '))
        {
            int before = counter.Ticks;
            // The invariant culture keeps "0.02" readable on a machine that uses a decimal comma.
            h.Step(float.Parse(d, System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(counter.Ticks - before, h.Time.FixedTicksThisFrame);
            seen.Add((counter.Ticks - before).ToString());
        }
        Assert.Equal(expectedTicks, string.Join(" ", seen));
        // Inside a fixed tick DeltaTime reads the tick length, whatever the delta of the frame.
        if (counter.Ticks > 0) Assert.Equal(0.02f, counter.DeltaSeen);
    }

    private sealed class Phases : Rec
    {
        public IEnumerator Body()
        {
            // Yields first, so the line below is written when a frame resumes the routine.
            yield return null;
            Journal.Write(Host, "routine");
        }
    }

    [Fact]
    public void A_frame_runs_ticks_then_frame_then_late_then_calls_and_routines_then_tweens_then_destruction()
    {
        var runner = Hosts.Runner();
        var h = runner.Host;
        var a = h.CreateObject("A").AddComponent<Phases>();
        var d = h.CreateObject("D").AddComponent<Rec>();
        h.RegisterScene("Next", s => s.CreateObject("N").AddComponent<Rec>());
        runner.Frame();

        Journal.Of(h).Clear();
        a.CallLater(nameof(Rec.Mark), 0);
        a.StartRoutine(a.Body());
        h.Tweens.Value(a, 0, 1, 0.01f, _ => { }).OnComplete(() => Journal.Write(h, "tween"));
        // Both requests are made in the late phase but wait. D loses its late call at once, its
        // disable and destroy steps follow the tweens, and the scene is swapped last.
        a.AtLate = _ => { h.Destroy(d.Owner); h.LoadScene("Next"); };
        var recorder = h.CreateObject("R").AddComponent<Rec>();
        // Cleared again because adding R has just written its create and enable steps, and the
        // expected line begins at R.start.
        Journal.Of(h).Clear();
        runner.Frame();

        Assert.Equal(
            "R.start A.fixed D.fixed R.fixed A.frame D.frame R.frame A.late R.late A.call routine tween"
            + " D.disable D.destroy A.disable A.destroy R.disable R.destroy N.create N.enable",
            Journal.Text(h));
        Assert.Equal("Next", h.ActiveScene);
    }

    [Fact]
    public void Time_reads_the_frame_and_stays_put_inside_the_frame()
    {
        var runner = Hosts.Runner(0.1f);
        var h = runner.Host;
        // A float 0.1 is not exactly 0.1 as a double, so the readings are rounded before they are
        // compared.
        var seen = new List<double>();
        var a = h.CreateObject("A").AddComponent<Rec>();
        a.AtFrameNo[0] = _ => seen.Add(h.Time.Elapsed);
        a.AtFrameNo[1] = _ => seen.Add(h.Time.Elapsed);
        runner.Frames(2);
        // Like the frame time of a component engine: the time of this frame, its own delta included.
        Assert.Equal(new[] { 0.1, 0.2 }, seen.Select(x => Math.Round(x, 5)));
        Assert.Equal(2, h.Time.FrameCount);
        Assert.Equal(0.1f, h.Time.DeltaTime);
    }
}
