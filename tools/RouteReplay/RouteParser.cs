/*
 * Turns the text of a route into a Route, or into a list of errors with their line numbers. Parse
 * goes through the text line by line: Words cuts a line into words, Step picks the command from
 * the first word and builds a typed step, and Expect builds the check inside an expect step. The
 * small readers Int, Positive, CellCoordinate and Frames return null for text they reject, and the
 * caller then sets the command's error message. A bad line does not stop the parse, so one pass
 * gathers errors from the whole text. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text;
using Tower.Game;

namespace Tower.RouteReplay;

/// <summary>
/// A problem found on one line of the route, with lines counted from 1.
/// </summary>
public sealed record RouteError(int Line, string Message)
{
    public override string ToString() => $"line {Line}: {Message}";
}

/// <summary>Reads a route file: one command a line, "#" starts a comment, texts in double quotes.</summary>
public static class RouteParser
{
    /// <summary>
    /// Holds the dot, since RouteRunner puts "*" in front of it to find the route files.
    /// </summary>
    public const string Extension = ".route";
    public const int DefaultSteps = 1;
    /// <summary>Ends a continue, choose or confirm that is meant to change nothing in the game.</summary>
    public const string NoChange = "nochange";

    /// <summary>
    /// Gives a route only when there are no errors. A null route comes with at least one error,
    /// which RouteRunner.ReplayFile relies on when it reads errors[0].
    /// </summary>
    public static (Route? Route, IReadOnlyList<RouteError> Errors) Parse(string name, string text)
    {
        var errors = new List<RouteError>();
        var steps = new List<RouteStep>();
        string? difficulty = null;
        // 0 until a difficulty is accepted, then its line number; -1 once its absence has been
        // reported, so that later commands don't report it again.
        int difficultyLine = 0;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int n = i + 1;
            var (words, problem) = Words(lines[i]);
            // A line with an open quote gives just this error; the words found before the quote
            // are dropped.
            if (problem is not null) { errors.Add(new RouteError(n, problem)); continue; }
            if (words.Count == 0) continue;
            var source = lines[i].Trim();
            if (words[0].Text == "difficulty")
            {
                // A line that fails any of these tests leaves difficulty as it was. Only steps
                // that parsed count as earlier input.
                if (difficulty is not null) errors.Add(new RouteError(n, $"difficulty given twice (first on line {difficultyLine})"));
                else if (words.Count != 2 || words[1].Text is not ("easy" or "classic"))
                    errors.Add(new RouteError(n, "difficulty wants easy or classic"));
                else if (steps.Count > 0)
                    errors.Add(new RouteError(n, "difficulty must come before the first input"));
                else { difficulty = words[1].Text; difficultyLine = n; }
                continue;
            }
            if (difficulty is null && difficultyLine == 0)
            {
                errors.Add(new RouteError(n, "a route starts with its difficulty: difficulty easy, or difficulty classic"));
                difficultyLine = -1;
            }
            // Step gives back either a step or an error, never both.
            var step = Step(n, source, words, out var error);
            if (error is not null) errors.Add(new RouteError(n, error));
            else if (step is not null) steps.Add(step);
        }
        // Reached with 0 when no other command came up to report it, as in an empty text or one
        // with only comments.
        if (difficulty is null && difficultyLine == 0) errors.Add(new RouteError(1, "the route has no difficulty line"));
        return errors.Count > 0 || difficulty is null ? (null, errors) : (new Route(name, difficulty, steps), errors);
    }

    /// <summary>
    /// Quoted keeps a text apart from a keyword or number with the same letters: choose 2 picks the
    /// second place, choose "2" picks the option whose text is 2.
    /// </summary>
    private readonly record struct Word(string Text, bool Quoted);

    private static RouteStep? Step(int n, string source, List<Word> w, out string? error)
    {
        error = null;
        // A copy without the command word, so taking nochange off below leaves the caller's list
        // as it is.
        var args = w.Skip(1).ToList();
        bool answer = w[0].Text is "continue" or "choose" or "confirm";
        // Only an unquoted last word counts. After other commands nochange stays an ordinary
        // argument, so tap 1 2 nochange fails on its count, while button nochange names an object.
        bool noChange = answer && args.Count > 0 && args[^1] is { Quoted: false, Text: NoChange };
        if (noChange) args.RemoveAt(args.Count - 1);
        switch (w[0].Text)
        {
            case "tap":
                if (args.Count == 2 && CellCoordinate(args[0]) is { } x && CellCoordinate(args[1]) is { } y)
                    return new TapStep(n, source, x, y);
                error = "tap wants a cell: tap X Y, each from 0 to 10";
                return null;
            case "key":
                // Enum.TryParse also accepts numbers, so the int test is there to refuse key 2.
                // Upper and lower case are both accepted.
                if (args.Count is 1 or 2 && Enum.TryParse<Direction>(args[0].Text, true, out var dir) && !args[0].Quoted
                    && !int.TryParse(args[0].Text, out _))
                {
                    if (args.Count == 1) return new KeyStep(n, source, dir, DefaultSteps);
                    if (Positive(args[1]) is { } steps) return new KeyStep(n, source, dir, steps);
                }
                error = "key wants a direction (up, down, left or right) and how many steps (1 when left out)";
                return null;
            case "continue":
                if (args.Count == 0) return new ContinueStep(n, source, 1, noChange);
                if (args.Count == 1 && Positive(args[0]) is { } times) return new ContinueStep(n, source, times, noChange);
                error = "continue wants nothing, or how many lines to move on (and nochange when it is meant to change nothing)";
                return null;
            case "choose":
                // One of place and text is set and the other is null; the quotes decide which.
                if (args.Count == 1 && args[0].Quoted) return new ChooseStep(n, source, null, args[0].Text, noChange);
                if (args.Count == 1 && Positive(args[0]) is { } index) return new ChooseStep(n, source, index, null, noChange);
                error = "choose wants the option's place, from 1, or its text in quotes (and nochange when it is meant to change nothing)";
                return null;
            case "confirm":
                if (args.Count == 1 && args[0].Text is "ok" or "cancel") return new ConfirmStep(n, source, args[0].Text == "ok", noChange);
                error = "confirm wants ok or cancel (and nochange when it is meant to change nothing)";
                return null;
            case "button":
                // A bare word fills the object name and a quoted one the label, with the other
                // left null.
                if (args.Count == 1) return args[0].Quoted ? new ButtonStep(n, source, null, args[0].Text) : new ButtonStep(n, source, args[0].Text, null);
                error = "button wants the button's object name, or the text on it in quotes";
                return null;
            case "wait":
                if (args.Count == 1 && Frames(args[0].Text) is { } frames) return new WaitStep(n, source, frames);
                error = "wait wants frames (wait 30) or seconds (wait 0.5s)";
                return null;
            case "limit":
                if (args.Count == 1 && Positive(args[0]) is { } limit) return new LimitStep(n, source, limit);
                error = "limit wants how many frames an input may wait for the game";
                return null;
            case "expect":
                var check = Expect(args, out error);
                return check is null ? null : new ExpectStep(n, source, check);
            default:
                error = $"unknown command \"{w[0].Text}\"; the commands are difficulty, tap, key, continue, choose, confirm, button, wait, limit and expect";
                return null;
        }
    }

    private static Check? Expect(List<Word> a, out string? error)
    {
        error = null;
        var what = a.Count > 0 ? a[0].Text : "";
        // Holds the texts only. Cell goes back to a[1] and a[2] because CellCoordinate must see
        // whether a word was quoted.
        var rest = a.Skip(1).Select(x => x.Text).ToList();
        switch (what)
        {
            case "floor":
                if (rest.Count == 1 && Int(rest[0]) is { } floor) return new FloorCheck(floor);
                error = "expect floor wants a floor number";
                return null;
            case "cell":
                if (rest.Count == 2 && CellCoordinate(a[1]) is { } x && CellCoordinate(a[2]) is { } y) return new CellCheck(x, y);
                error = "expect cell wants X Y, each from 0 to 10";
                return null;
            case "bag":
                if (rest.Count >= 2 && Int(rest[0]) is { } id && ValueRange.Parse(rest.Skip(1).ToList(), Int) is { } count)
                    return new BagCheck(id, count);
                error = "expect bag wants an item id and a count (2, 1..3, >= 1)";
                return null;
            case "ending":
                // An unknown word gives null instead of an ending, and so falls through to the
                // error.
                var ending = rest.Count == 1 ? rest[0] switch
                {
                    "none" => Ending.None,
                    "victory" => Ending.Victory,
                    "gameover" => Ending.GameOver,
                    "badending" => Ending.BadEnding,
                    _ => (Ending?)null,
                } : null;
                if (ending is { } e) return new EndingCheck(e);
                error = "expect ending wants none, victory, gameover or badending";
                return null;
            case "achievements":
                if (rest.Count == 1 && rest[0] == "none") return new AchievementsCheck(new HashSet<int>());
                var ids = rest.Select(Int).ToList();
                // The count test is needed because All is true for an empty list. A word that is
                // not a number is null and fails "> 0"; repeated ids merge in the set.
                if (ids.Count > 0 && ids.All(i => i is > 0)) return new AchievementsCheck(ids.Select(i => i!.Value).ToHashSet());
                error = "expect achievements wants none or the ids earned, such as: expect achievements 1 2";
                return null;
        }
        int attr = GameState.AttributeIndex(what);
        if (attr < 0)
        {
            error = $"expect wants floor, cell, bag, ending, achievements or one of the hero's numbers ({string.Join(", ", GameState.AttributeNames)}), not \"{what}\"";
            return null;
        }
        var name = GameState.AttributeNames[attr];
        // Chooses how one value is read. For WEEK and POISON, true is 1 and false is 0; for
        // PROOF_TYPE, an enum name becomes its number. Plain integers work for every attribute.
        Func<string, int?> value = name switch
        {
            "WEEK" or "POISON" => s => s switch { "true" => 1, "false" => 0, _ => Int(s) },
            "PROOF_TYPE" => s => Enum.TryParse<ENUM_PROOF_TYPE>(s, true, out var p) && !int.TryParse(s, out _) ? (int)p : Int(s),
            _ => Int,
        };
        if (rest.Count > 0 && ValueRange.Parse(rest, value) is { } range) return new NumberCheck(name, range);
        error = $"expect {name} wants a value: 100, 100..200, >= 100, <= 100, > 100 or < 100";
        return null;
    }

    /// <summary>
    /// Allows a sign but no spaces or separators, whatever the machine's culture. Text that is not
    /// a number, or that overflows an int, gives null.
    /// </summary>
    private static int? Int(string s) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : null;

    private static int? Positive(Word w) => !w.Quoted && Int(w.Text) is > 0 and var v ? v : null;

    private static int? CellCoordinate(Word w) => !w.Quoted && Int(w.Text) is >= 0 and <= 10 and var v ? v : null;

    /// <summary>Frames, or seconds with an "s" at 60 frames a second.</summary>
    public static int? Frames(string s)
    {
        // A part of a frame rounds up: 0.51s is 30.6 frames and gives 31. Taking off 1e-6 first
        // keeps floating-point noise from adding a frame, so 30.0000000001 gives 30. A sign is not
        // accepted here.
        if (s.EndsWith('s') && double.TryParse(s[..^1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var sec) && sec >= 0)
            return (int)Math.Ceiling(sec * ReplaySession.FramesPerSecond - 1e-6);
        return Int(s) is >= 0 and var f ? f : null;
    }

    /// <summary>Splits a line into words; "#" outside quotes ends it. A problem when a quote is left open.</summary>
    private static (List<Word>, string?) Words(string line)
    {
        var words = new List<Word>();
        var b = new StringBuilder();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (c == '#') break;
            if (char.IsWhiteSpace(c)) { i++; continue; }
            // A straight quote closes with a straight one and a curly quote with its curly
            // partner. There is no escape, so a text cannot hold its own closing mark.
            if (c is '"' or '“')
            {
                char close = c == '"' ? '"' : '”';
                int end = line.IndexOf(close, i + 1);
                if (end < 0) return (words, "a text in quotes is not closed");
                // Empty quotes still make a word. Since the whole text is taken at once, a "#"
                // inside it is kept.
                words.Add(new Word(line[(i + 1)..end], true));
                i = end + 1;
                continue;
            }
            // A bare word runs to white space or "#", so wait 30#x gives 30. A quote in its middle
            // is an ordinary character: ab"c d" becomes ab"c and d".
            b.Clear();
            while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#') b.Append(line[i++]);
            words.Add(new Word(b.ToString(), false));
        }
        return (words, null);
    }
}
