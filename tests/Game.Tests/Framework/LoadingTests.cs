/*
 * Steps the runner frame by frame and checks when a loading spinner closes, that it gives back its
 * lock on the game manager, and how its picture turns.
 */
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Framework;

public sealed class LoadingTests : DialogTest
{
    /// <summary>
    /// Frame counts are ten seconds over the step: 10 / 0.25 = 40. A 0.5 s step is cut to a third,
    /// so 10 / (1/3) = 30 frames.
    /// </summary>
    [Theory]
    [InlineData(1 / 60f, 600)]
    [InlineData(1 / 120f, 1200)]
    [InlineData(0.02f, 500)]
    [InlineData(0.25f, 40)]
    [InlineData(0.5f, 30)] // a frame longer than the host takes counts as a third of a second
    public void A_spinner_closes_in_the_first_frame_in_which_its_time_has_passed(float delta, int frames)
    {
        var gm = AddGameManager();
        Run.Delta = delta;
        Ui.Loading(10);
        var spinner = Ui.loading!;
        Run.Frames(frames - 1);
        Assert.True(spinner.IsAlive());
        Run.Frame();
        Assert.False(spinner.IsAlive());
        Assert.Equal(0, gm.LockCount);

        // Closing a spinner that has already timed out must not give the lock back twice, so the
        // count stays at 0.
        Ui.closeLoading();
        Run.Frame();
        Assert.Equal(0, gm.LockCount);
        Assert.False(LoggedErrors);
    }

    [Fact]
    public void The_picture_turns_clockwise_at_its_speed()
    {
        Ui.Loading();
        var image = Ui.loading!.loadingImage!;
        Run.Frames(30);
        Assert.Equal(-50f, image.Transform.LocalRotationZ, 2);
        Assert.InRange(Ui.loading.timeout, 9.49f, 9.51f);
    }

}
