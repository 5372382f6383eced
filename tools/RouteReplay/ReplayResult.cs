/*
 * Carries a replay's outcome: a result passes exactly when it has no failure, and a failure
 * formats itself as a report for the console or a log.
 */
using System.Text;

namespace Tower.RouteReplay;

/// <summary>Where and why a replay stopped.</summary>
public sealed record ReplayFailure(int Line, string Source, string Reason, GameState? State, IReadOnlyList<string> Tips, IReadOnlyList<string> LastLog)
{
    public string Describe(string routeFile)
    {
        var b = new StringBuilder();
        b.Append(routeFile).Append(':').Append(Line).Append(": ").Append(Line == 0 ? "(the new game's start)" : Source).Append('\n');
        b.Append("  ").Append(Reason).Append('\n');
        if (State is not null) b.Append("  state: ").Append(State.Describe()).Append('\n');
        if (Tips.Count > 0) b.Append("  tips: ").Append(string.Join(" / ", Tips)).Append('\n');
        if (LastLog.Count > 0)
        {
            b.Append("  last log lines:\n");
            foreach (var l in LastLog) b.Append("    ").Append(l).Append('\n');
        }
        // Each section ends its own line, so the last break is cut off here.
        return b.ToString().TrimEnd('\n');
    }
}

public sealed record ReplayResult(string Name, int Frames, GameState? End, ReplayFailure? Failure, RunRecord Record)
{
    public bool Passed => Failure is null;
}
