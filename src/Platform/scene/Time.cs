namespace Tower.Platform;

/// <summary>Frame timing. Inside a fixed tick <see cref="DeltaTime"/> reads the fixed delta.</summary>
public sealed class Time
{
    /// <summary>The simulation tick, in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest frame the host accepts; a longer pause does not flood the fixed ticks.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public float FrameDeltaTime { get; internal set; }
    public float DeltaTime => InFixedTick ? FixedDeltaTime : FrameDeltaTime;
    public bool InFixedTick { get; internal set; }
    /// <summary>Frames completed since the host started.</summary>
    public int FrameCount { get; internal set; }
    /// <summary>
    /// Seconds of frame time since the host started, this frame's delta included: it moves once, as a
    /// frame begins, and reads the same in every step of that frame.
    /// </summary>
    public double Elapsed { get; internal set; }
    public int FixedTicksThisFrame { get; internal set; }
    /// <summary>Frames per second the window should aim for; -1 leaves it to the backend.</summary>
    public int TargetFrameRate { get; set; } = BackendFrameRate;
    /// <summary>The <see cref="TargetFrameRate"/> that leaves the frame rate to the backend, as a new host does.</summary>
    public const int BackendFrameRate = -1;
    internal double fixedAccumulator;

    /// <summary>
    /// Slack when comparing sums of float deltas with a due time: five frames of 0.02 s add up to a hair
    /// under 0.1 s, and a 0.1 s delay must still fall due on the fifth frame.
    /// </summary>
    internal const double Slack = 1e-5;
}
