namespace Tower.Platform.Story;

/// <summary>One script file: its text and the name its errors are reported under.</summary>
public sealed record StorySource(string FileName, string Text);

/// <summary>A problem found while loading scripts, at a file and line (1-based).</summary>
public sealed record StoryError(string File, int Line, string Message)
{
    public override string ToString() => $"{File}:{Line}: {Message}";
}
