/*
 * Turns one line of script text into a list of tokens and decides which strings count as names.
 * Tokenize moves an index along the line; each pass skips white space, picks a branch by the next
 * character, adds one token and moves the index past it. Normalize folds full-width punctuation
 * before a branch is picked, and the name tests serve both the scanner and the check on operation
 * names in StoryOperations. No state is kept between calls.
 */
using System.Globalization;
using System.Text;

namespace Tower.Platform.Story;

internal enum TokenKind { Name, Integer, Real, String, Symbol, End }

internal readonly record struct Token(TokenKind Kind, string Text, long Integer = 0, double Real = 0)
{
    /// <summary>
    /// A String token never matches, so quoted text such as "if" cannot pass for a word or symbol
    /// of the syntax.
    /// </summary>
    public bool Is(string symbolOrName) => (Kind == TokenKind.Symbol || Kind == TokenKind.Name) && Text == symbolOrName;
    public override string ToString() => Kind switch
    {
        TokenKind.End => "the end of the line",
        TokenKind.String => "\"" + Text + "\"",
        _ => "'" + Text + "'",
    };
}

/// <summary>
/// Splits a command line into tokens. Chinese input methods type full-width punctuation, so the
/// full-width forms of the syntax characters read as their ASCII ones.
/// </summary>
internal static class StoryLexer
{
    /// <summary>
    /// Both characters are needed for '&amp;&amp;' and '||': a lone '&amp;' or '|' is in neither
    /// table and ends in the unexpected character error.
    /// </summary>
    private static readonly string[] twoCharSymbols = { "==", "!=", "<=", ">=", "+=", "-=", "&&", "||" };
    private const string oneCharSymbols = "(),<>=+-*/%!";

    /// <summary>
    /// Curly quotes are not mapped here, because Tokenize must know which quote opened a text to
    /// pick the one that closes it.
    /// </summary>
    public static char Normalize(char c) => c switch
    {
        '（' => '(', '）' => ')', '，' => ',', '＝' => '=', '＋' => '+', '－' => '-', '＊' => '*',
        '／' => '/', '％' => '%', '＜' => '<', '＞' => '>', '！' => '!', '＆' => '&', '｜' => '|',
        '\u3000' => ' ',
        _ => c,
    };

    /// <summary>
    /// IsLetter covers all Unicode letters, so Chinese names are accepted.
    /// </summary>
    public static bool IsNameStart(char c) => char.IsLetter(c) || c == '_';
    public static bool IsNamePart(char c) => char.IsLetterOrDigit(c) || c == '_';

    /// <summary>A plain name: a variable or one part of an operation name.</summary>
    public static bool IsPlainName(string s) => s.Length > 0 && IsNameStart(s[0]) && s.All(IsNamePart);

    /// <summary>An operation name: plain names joined by '.'.</summary>
    public static bool IsOperationName(string? s) => !string.IsNullOrEmpty(s) && s.Split('.').All(IsPlainName);

    /// <summary>The tokens of a line, ending with an End token; null with a message when it cannot be read.</summary>
    public static List<Token>? Tokenize(string line, out string? error)
    {
        error = null;
        var tokens = new List<Token>();
        int i = 0;
        while (true)
        {
            while (i < line.Length && char.IsWhiteSpace(Normalize(line[i]))) i++;
            // A '#' inside quotes does not start a comment, since the text branch has consumed it
            // before this test runs again.
            if (i >= line.Length || line[i] == '#') break;
            char c = Normalize(line[i]);
            if (c == '"' || line[i] == '“')
            {
                // Only the matching quote closes the text, so “say "hi"” keeps its inner straight
                // quotes without escapes.
                char close = c == '"' ? '"' : '”';
                var sb = new StringBuilder();
                int j = i + 1;
                bool closed = false;
                while (j < line.Length)
                {
                    // Read without Normalize, so full-width punctuation inside text is kept as
                    // typed.
                    char d = line[j];
                    if (d == close) { closed = true; j++; break; }
                    if (d == '\\' && j + 1 < line.Length)
                    {
                        char e = line[j + 1];
                        // Only 'n' is special; any other escaped character stands for itself,
                        // which is how a closing quote or a backslash gets into text.
                        sb.Append(e switch { 'n' => '\n', _ => e });
                        j += 2;
                        continue;
                    }
                    sb.Append(d);
                    j++;
                }
                if (!closed) { error = "text is missing its closing quote"; return null; }
                tokens.Add(new Token(TokenKind.String, sb.ToString()));
                i = j;
                continue;
            }
            if (char.IsAsciiDigit(c))
            {
                int j = i;
                while (j < line.Length && char.IsAsciiDigit(line[j])) j++;
                bool real = false;
                // The dot needs a digit on both sides: 1.5 is one Real, while "3." gives Integer 3
                // and then fails on the dot.
                if (j + 1 < line.Length && line[j] == '.' && char.IsAsciiDigit(line[j + 1]))
                {
                    real = true;
                    j++;
                    while (j < line.Length && char.IsAsciiDigit(line[j])) j++;
                }
                // Stops "3abc" from splitting into a number and a name; the message quotes '3a'.
                if (j < line.Length && IsNamePart(line[j])) { error = $"'{line[i..(j + 1)]}' is not a number"; return null; }
                var text = line[i..j];
                if (real) tokens.Add(new Token(TokenKind.Real, text, Real: double.Parse(text, CultureInfo.InvariantCulture)));
                else if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= int.MaxValue)
                    tokens.Add(new Token(TokenKind.Integer, text, Integer: n));
                else { error = $"number {text} is too large"; return null; }
                i = j;
                continue;
            }
            if (IsNameStart(c))
            {
                // A dot is taken only when a name can start after it, so "a.b" is one token.
                int j = i;
                while (j < line.Length && (IsNamePart(line[j]) || (line[j] == '.' && j + 1 < line.Length && IsNameStart(line[j + 1])))) j++;
                tokens.Add(new Token(TokenKind.Name, line[i..j]));
                i = j;
                continue;
            }
            if (i + 1 < line.Length)
            {
                var two = new string(new[] { c, Normalize(line[i + 1]) });
                // Tried before single characters, or "<=" would split into '<' and '='.
                if (twoCharSymbols.Contains(two)) { tokens.Add(new Token(TokenKind.Symbol, two)); i += 2; continue; }
            }
            if (oneCharSymbols.Contains(c)) { tokens.Add(new Token(TokenKind.Symbol, c.ToString())); i++; continue; }
            error = line[i] is ':' or '：' ? "commands take no ':'" : $"unexpected character '{line[i]}'";
            return null;
        }
        // A blank or comment-only line yields just this token, not null.
        tokens.Add(new Token(TokenKind.End, ""));
        return tokens;
    }
}
