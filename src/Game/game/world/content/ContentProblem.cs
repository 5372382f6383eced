namespace Tower.Game.Content;

/// <summary>A fault in a content file: the file (relative to the content folder), its line, and what is wrong.</summary>
public readonly record struct ContentProblem(string File, int Line, string Message)
{
    public override string ToString() => $"{File}:{Line}: {Message}";
}
