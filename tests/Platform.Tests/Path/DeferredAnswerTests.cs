/*
 * Checks a grid whose DeferAnswers is set: RequestPath returns without calling back, and the
 * answer comes when the runner steps a frame. The tests cover which settings a waiting request
 * uses, how requests made inside callbacks are spread over frames, and what a throwing callback or
 * a destroyed grid does to the others.
 */
using Tower.Platform.Pathfinding;
using static Tower.Platform.Tests.PathFinding.GridFixture;

namespace Tower.Platform.Tests.PathFinding;

/// <summary>A grid that answers in its per-frame step rather than during the request.</summary>
public class DeferredAnswerTests
{
    private static readonly string[] Corridor = { ".......", "...M...", "......." };

    [Fact]
    public void Answers_come_in_the_next_frame_with_the_influence_of_the_request()
    {
        var (runner, grid) = Make(Corridor);
        grid.DeferAnswers = true;
        var answers = new List<(PathStatus Status, GridPath? Path)>();

        // The two requests differ in nothing but the influence at the time of asking. Going round
        // the monster costs two extra steps, so at 1000 the path avoids (3, 1) and at 1 it goes
        // straight through.
        grid.WeightingInfluence = 1000f;
        grid.RequestPath(C(0, 1), C(6, 1), (p, s) => answers.Add((s, p)));
        grid.WeightingInfluence = 1f; // the pad's setting, made after the tap asked
        grid.RequestPath(C(0, 1), C(6, 1), (p, s) => answers.Add((s, p)));
        Assert.Empty(answers);

        runner.Frame();

        Assert.Equal(2, answers.Count);
        Assert.All(answers, a => Assert.Equal(PathStatus.PathFound, a.Status));
        Assert.DoesNotContain(C(3, 1), answers[0].Path!);
        Assert.Contains(C(3, 1), answers[1].Path!);
        // Further frames must not deliver the same answers again.
        runner.Frames(3);
        Assert.Equal(2, answers.Count);
    }

    [Fact]
    public void A_request_made_in_a_callback_waits_for_the_following_frame()
    {
        var (runner, grid) = Make(Corridor);
        grid.DeferAnswers = true;
        int asked = 0, answered = 0;
        void Again(GridPath? p, PathStatus s)
        {
            answered++;
            // Asks again from inside the callback. If the grid took new requests into the frame it
            // is working on, the first frame would already count three answers instead of one.
            if (++asked < 3) grid.RequestPath(C(0, 0), C(6, 2), Again);
        }
        grid.RequestPath(C(0, 0), C(6, 2), Again);

        runner.Frame();
        Assert.Equal(1, answered);
        runner.Frame();
        Assert.Equal(2, answered);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_next_answer_still_arrives()
    {
        var (runner, grid) = Make(Corridor);
        grid.DeferAnswers = true;
        PathStatus? second = null;
        grid.RequestPath(C(0, 0), C(6, 2), (_, _) => throw new InvalidOperationException("mover broke"));
        grid.RequestPath(C(0, 0), C(0, 0), (_, s) => second = s);

        runner.Frame();

        Assert.Equal(PathStatus.SameStartEnd, second);
        Assert.True(runner.Host.Log.Contains("mover broke", LogLevel.Error));
    }

    [Fact]
    public void A_destroyed_grid_drops_waiting_requests_and_refuses_new_ones_at_once()
    {
        var (runner, grid) = Make(Corridor);
        grid.DeferAnswers = true;
        bool waitingAnswered = false;
        PathStatus? late = null;
        grid.RequestPath(C(0, 0), C(6, 2), (_, _) => waitingAnswered = true);

        runner.Host.Destroy(grid.Owner);
        runner.Frame();
        // The refusal arrives during the call although answers are deferred: no frame follows
        // before the status is checked.
        grid.RequestPath(C(0, 0), C(6, 2), (_, s) => late = s);

        Assert.False(waitingAnswered);
        Assert.Equal(PathStatus.GridNotReady, late);
        Assert.False(grid.IsReady);
    }
}
