using System.Globalization;

namespace Tower.RouteReplay;

public enum Ending { None, Victory, GameOver, BadEnding }

/// <summary>What an <c>expect</c> line asks of the game; <see cref="Mismatch"/> says how the game differs.</summary>
public abstract record Check
{
    /// <summary>Null when the game agrees, otherwise "expected …, got …".</summary>
    public abstract string? Mismatch(GameState state);
}

public sealed record FloorCheck(int Floor) : Check
{
    public override string? Mismatch(GameState s) => s.Floor == Floor ? null : $"expected floor {Floor}, got floor {s.Floor}";
}

public sealed record CellCheck(int X, int Y) : Check
{
    public override string? Mismatch(GameState s) =>
        s.Cell == (X, Y) ? null : $"expected the hero on ({X}, {Y}), got ({s.Cell.X}, {s.Cell.Y})";
}

/// <summary>One of the hero's twelve saved numbers, by its field name.</summary>
public sealed record NumberCheck(string Attribute, ValueRange Range) : Check
{
    public override string? Mismatch(GameState s)
    {
        int v = s.Attribute(Attribute);
        return Range.Contains(v) ? null : $"expected {Attribute} {Range}, got {v}";
    }
}

public sealed record BagCheck(int ItemId, ValueRange Range) : Check
{
    public override string? Mismatch(GameState s)
    {
        int v = s.Bag.GetValueOrDefault(ItemId);
        return Range.Contains(v) ? null : $"expected item {ItemId} × {Range} in the bag, got {v}";
    }
}

public sealed record EndingCheck(Ending Ending) : Check
{
    public override string? Mismatch(GameState s) =>
        s.Ending == Ending ? null : $"expected the ending {GameState.EndingName(Ending)}, got {GameState.EndingName(s.Ending)}";
}

/// <summary>Exactly these achievements are earned on the replay's device.</summary>
public sealed record AchievementsCheck(IReadOnlySet<int> Ids) : Check
{
    public override string? Mismatch(GameState s) =>
        s.Achievements.SetEquals(Ids) ? null : $"expected achievements {List(Ids)}, got {List(s.Achievements)}";

    public static string List(IEnumerable<int> ids)
    {
        var sorted = ids.Order().ToList();
        return sorted.Count == 0 ? "none" : string.Join(" ", sorted.Select(i => i.ToString(CultureInfo.InvariantCulture)));
    }
}

/// <summary>A whole number's allowed values: exact, "a..b", or one-sided with &gt;=, &lt;=, &gt; or &lt;.</summary>
public sealed record ValueRange(int Min, int Max, string Text)
{
    public bool Contains(int v) => v >= Min && v <= Max;

    public override string ToString() => Text;

    public static ValueRange Exactly(int v) => new(v, v, v.ToString(CultureInfo.InvariantCulture));

    /// <summary>Parses the words after the attribute; null when they are not a range.</summary>
    public static ValueRange? Parse(IReadOnlyList<string> words, Func<string, int?> value)
    {
        if (words.Count == 2)
        {
            if (value(words[1]) is not { } n) return null;
            var text = words[0] + " " + words[1];
            return words[0] switch
            {
                ">=" => new ValueRange(n, int.MaxValue, text),
                ">" when n < int.MaxValue => new ValueRange(n + 1, int.MaxValue, text),
                "<=" => new ValueRange(int.MinValue, n, text),
                "<" when n > int.MinValue => new ValueRange(int.MinValue, n - 1, text),
                _ => null,
            };
        }
        if (words.Count != 1) return null;
        var w = words[0];
        int dots = w.IndexOf("..", StringComparison.Ordinal);
        if (dots < 0) return value(w) is { } exact ? Exactly(exact) : null;
        if (value(w[..dots]) is not { } lo || value(w[(dots + 2)..]) is not { } hi || lo > hi) return null;
        return new ValueRange(lo, hi, w);
    }
}
