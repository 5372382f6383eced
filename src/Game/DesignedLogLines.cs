using System.Text.RegularExpressions;

namespace Tower;

/// <summary>
/// Lines the game logs at error level on purpose, though nothing went wrong (the notepad reports each page it
/// unlocks that way). Tools that count errors leave them out.
/// </summary>
public static partial class DesignedLogLines
{
    [GeneratedRegex(@"^add -?\d+( ok)?$")]
    private static partial Regex NotepadPage();

    public static bool IsDesigned(string text) => NotepadPage().IsMatch(text);
}
