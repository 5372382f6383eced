namespace Tower.Online;

/// <summary>
/// Text from the server (or a platform kit) cut to a length a screen can show before it is laid out: a hostile or
/// broken reply cannot make a label of a hundred thousand characters that every frame has to place and draw.
/// </summary>
public static class ServerText
{
    /// <summary>Notices, messages and descriptions.</summary>
    public const int NoticeLength = 2000;
    /// <summary>Names and short labels.</summary>
    public const int NameLength = 40;

    public static string Notice(string? text) => Cut(text, NoticeLength);

    public static string Name(string? text) => Cut(text, NameLength);

    /// <summary>The text, or its first characters and "…" so that the whole is at most <paramref name="max"/> long; a character pair is never split.</summary>
    public static string Cut(string? text, int max)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.Length <= max) return text;
        int n = max - 1;
        if (n > 0 && char.IsHighSurrogate(text[n - 1])) n--;
        return text[..n] + "…";
    }
}
