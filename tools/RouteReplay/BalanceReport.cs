namespace Tower.RouteReplay;

public static class BalanceReport
{
    public static IEnumerable<string> Write(IReadOnlyList<ReplayResult> results, string folder) => Array.Empty<string>();
}
