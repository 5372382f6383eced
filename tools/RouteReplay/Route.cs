namespace Tower.RouteReplay;

/// <summary>A parsed route: the new game's difficulty, then the player's inputs and checks in file order.</summary>
public sealed record Route(string Name, string Difficulty, IReadOnlyList<RouteStep> Steps)
{
    /// <summary>The endings some check of the route asks for; any other ending fails the replay at once.</summary>
    public IReadOnlySet<Ending> ExpectedEndings { get; } =
        Steps.OfType<ExpectStep>().Select(s => s.Check).OfType<EndingCheck>().Select(c => c.Ending).ToHashSet();
}

/// <summary>One line of a route that does something: an input, a wait, a frame limit or a check.</summary>
public abstract record RouteStep(int Line, string Source);

public sealed record TapStep(int Line, string Source, int X, int Y) : RouteStep(Line, Source);

public enum Direction { Up, Down, Left, Right }

/// <summary>A direction key pressed for <see cref="Steps"/> steps, one press a cell (or a bump).</summary>
public sealed record KeyStep(int Line, string Source, Direction Direction, int Steps) : RouteStep(Line, Source);

/// <summary>
/// An answer to the story or to a box, which must change something in the game unless
/// <see cref="NoChange"/> says it is meant to change nothing (the line ends in "nochange").
/// </summary>
public interface IAnswerStep
{
    bool NoChange { get; }
}

/// <summary>Moves spoken lines on, one tap each.</summary>
public sealed record ContinueStep(int Line, string Source, int Times, bool NoChange = false) : RouteStep(Line, Source), IAnswerStep;

/// <summary>A menu choice: by place (from 1) or by the option's text.</summary>
public sealed record ChooseStep(int Line, string Source, int? Index, string? Text, bool NoChange = false) : RouteStep(Line, Source), IAnswerStep;

public sealed record ConfirmStep(int Line, string Source, bool Ok, bool NoChange = false) : RouteStep(Line, Source), IAnswerStep;

/// <summary>A tap on a UI button found by its object name or by the text on it.</summary>
public sealed record ButtonStep(int Line, string Source, string? Name, string? Label) : RouteStep(Line, Source);

public sealed record WaitStep(int Line, string Source, int Frames) : RouteStep(Line, Source);

/// <summary>How many frames each following input may wait for the game.</summary>
public sealed record LimitStep(int Line, string Source, int Frames) : RouteStep(Line, Source);

public sealed record ExpectStep(int Line, string Source, Check Check) : RouteStep(Line, Source);
