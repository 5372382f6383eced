namespace Tower.Platform.Story;

/// <summary>The kinds a story variable can have ("bool", "int" and "text" in scripts).</summary>
public enum StoryValueKind { Boolean, Integer, String }

/// <summary>A variable as listed for saving: its value is a bool, an int or a string by its kind.</summary>
public sealed record StoryVariableInfo(string Name, StoryValueKind Kind, object Value);
