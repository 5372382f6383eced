/*
 * Turns story script text into a StoryProgram in two passes. The first scans the sources, splits
 * them into blocks and declares variables, so both name tables are complete before the second pass
 * compiles any block. BlockCompiler then walks a block's lines by indentation and emits a flat
 * instruction list, filling in jump targets once they are known. ExprParser turns tokens into
 * typed expressions and checks types as it builds. A problem in a line is thrown as LineError,
 * recorded by the nearest handler, and reading goes on; an error recorded by BlockCompiler keeps
 * its block out of the program.
 */
using System.Text.RegularExpressions;

namespace Tower.Platform.Story;

/// <summary>The result of loading scripts: the blocks that compiled, the variables, and every error found.</summary>
public sealed class StoryProgram
{
    internal Dictionary<string, CompiledBlock> Blocks { get; }
    /// <summary>
    /// In declaration order, so the element at position n has Index n.
    /// </summary>
    internal IReadOnlyList<VariableDecl> Variables { get; }
    internal Dictionary<string, VariableDecl> VariablesByName { get; }

    public IReadOnlyList<StoryError> Errors { get; }
    /// <summary>
    /// True does not mean that nothing can run: blocks that compiled are still in Blocks.
    /// </summary>
    public bool HasErrors => Errors.Count > 0;
    /// <summary>Blocks that can run; a block with an error in it is left out.</summary>
    public IReadOnlyCollection<string> BlockNames => Blocks.Keys;

    internal StoryProgram(Dictionary<string, CompiledBlock> blocks, List<VariableDecl> variables, List<StoryError> errors)
    {
        Blocks = blocks;
        Variables = variables;
        // ToDictionary throws on a repeated name, so this relies on Declare refusing duplicates
        // before they reach the list.
        VariablesByName = variables.ToDictionary(v => v.Name, StringComparer.Ordinal);
        Errors = errors;
    }

    /// <summary>
    /// One shared instance with mutable collections behind it, so nothing may be added to them.
    /// </summary>
    internal static StoryProgram Empty { get; } = new(new(), new(), new());
}

/// <summary>
/// Reads story scripts into a program. Never throws on bad scripts: every problem becomes an error with
/// its file and line, and the blocks without problems still load.
/// </summary>
public static class StoryCompiler
{
    /// <param name="clipExists">When given, the audio clip paths that scripts pass are checked with it.</param>
    public static StoryProgram Compile(IEnumerable<StorySource> sources, StoryOperations operations, Func<string, bool>? clipExists = null)
    {
        // A null argument is a mistake of the caller, not of a script, so it throws instead of
        // becoming a StoryError.
        ArgumentNullException.ThrowIfNull(sources);
        ArgumentNullException.ThrowIfNull(operations);
        // The Compiler gathers errors and names in its fields, so each compilation needs a fresh
        // one.
        return new Compiler(operations, clipExists).Run(sources.ToList());
    }
}

internal sealed class Compiler(StoryOperations ops, Func<string, bool>? clipExists)
{
    /// <summary>
    /// Indent counts columns, and Text has its indentation and trailing blanks removed. Scan drops
    /// empty lines, so Text has at least one character and Text[0] is valid.
    /// </summary>
    private sealed record SrcLine(string File, int No, int Indent, string Text);

    /// <summary>
    /// A null Name marks a rejected header. The block still collects its lines, which would
    /// otherwise be taken for declarations or for part of the block before it.
    /// </summary>
    private sealed class BlockSrc(string? name, string file, int line)
    {
        public string? Name { get; } = name;
        public string File { get; } = file;
        public int Line { get; } = line;
        public List<SrcLine> Lines { get; } = new();
    }

    /// <summary>Thrown inside the parse of one line; caught per line and turned into an error.</summary>
    private sealed class LineError(string message) : Exception(message);

    /// <summary>
    /// Case-sensitive. These words cannot name a variable, stand as a speaker before a colon or,
    /// apart from true and false, serve as a value.
    /// </summary>
    internal static readonly HashSet<string> Keywords = new(StringComparer.Ordinal)
    {
        "if", "else", "menu", "label", "goto", "call", "jump", "stop", "wait",
        "and", "or", "not", "true", "false", "public", "bool", "int", "text",
    };

    /// <summary>
    /// Splits at the first colon, ordinary or full-width; later colons belong to the speech, so
    /// 'Ann: wait: now' is Ann saying 'wait: now'. The speaker may not hold spaces, quotes or '=',
    /// which keeps a line like x = "a: b" from being read as dialogue.
    /// </summary>
    private static readonly Regex sayLine = new(@"^(?<who>[^\s""“”=#<>!,，*:：]+)\s*[:：](?<what>.*)$", RegexOptions.CultureInvariant);
    /// <summary>
    /// The word must be followed by the end of the text, a space or an opening bracket, and that
    /// character is not consumed. So 'if(x)' gives 'if', while 'label2' gives no match.
    /// </summary>
    private static readonly Regex leadWord = new(@"^(?<w>[A-Za-z_]+)(?=$|[\s(（])", RegexOptions.CultureInvariant);

    private readonly StoryOperations operations = ops;
    private readonly Func<string, bool>? clipCheck = clipExists;
    private readonly List<StoryError> errors = new();
    private readonly List<VariableDecl> variables = new();
    private readonly Dictionary<string, VariableDecl> varsByName = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the first block of each name, whether or not it compiles later.
    /// </summary>
    private readonly Dictionary<string, BlockSrc> declaredBlocks = new(StringComparer.Ordinal);

    public StoryProgram Run(List<StorySource> sources)
    {
        var blocks = new List<BlockSrc>();
        // Every file's variables and block names first, so blocks may use those of other files.
        foreach (var s in sources) Scan(s, blocks);
        var compiled = new Dictionary<string, CompiledBlock>(StringComparer.Ordinal);
        foreach (var b in blocks)
        {
            // A block with a rejected header has no name and is not compiled, so only its header
            // is reported and not the statements inside it.
            if (b.Name is null || declaredBlocks[b.Name] != b) continue;
            var block = new BlockCompiler(this, b).Compile();
            // Null means that the block's errors are already in the list.
            if (block is not null) compiled[b.Name] = block;
        }
        return new StoryProgram(compiled, variables, errors);
    }

    private void Error(string file, int line, string message) => errors.Add(new StoryError(file, line, message));

    // ------------------------------------------------------------------ files

    private void Scan(StorySource source, List<BlockSrc> blocks)
    {
        var file = source.FileName;
        var text = source.Text ?? "";
        // A byte order mark would otherwise become the first character of the first line and hide
        // a header or declaration there.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var raw = text.Split('\n');
        // Starts empty for each file, so a block ends with its file and the next file can begin
        // with declarations.
        BlockSrc? current = null;
        for (int i = 0; i < raw.Length; i++)
        {
            // Removing '\r' here makes both kinds of line ending give the same text.
            var line = raw[i].TrimEnd('\r', ' ', '\t', '\u3000');
            int no = i + 1;
            int k = 0, indent = 0;
            bool wide = false;
            // A space counts 1 column, a tab 4 and a full-width space 2. A tab adds 4 wherever it
            // stands and does not align to a tab stop, so a space and a tab make 5.
            while (k < line.Length)
            {
                char c = line[k];
                if (c == ' ') indent++;
                else if (c == '\t') indent += 4;
                else if (c == '\u3000') { indent += 2; wide = true; }
                else break;
                k++;
            }
            var body = line[k..];
            // Blank and comment lines are dropped before their indentation matters, so they can
            // stand anywhere without ending a body.
            if (body.Length == 0 || body[0] == '#') continue;
            if (wide) Error(file, no, "the indentation holds a full-width space; indent with ordinary spaces");
            // An indented header does not open a block. Inside a block it is kept as an ordinary
            // line, and ParseStatement then rejects it with a message of its own.
            if (indent == 0 && IsHeader(body))
            {
                current = StartBlock(file, no, body);
                blocks.Add(current);
                continue;
            }
            // After a header, each line up to the next header belongs to that block, so
            // declarations are read only above a file's first block.
            if (current is not null)
            {
                current.Lines.Add(new SrcLine(file, no, indent, body));
                continue;
            }
            if (indent > 0) Error(file, no, "a declaration must start at the beginning of its line");
            else Declare(file, no, body);
        }
    }

    /// <summary>
    /// Two leading equals signs are enough, and ordinary and full-width ones may be mixed.
    /// </summary>
    private static bool IsHeader(string s) => s.Length >= 2 && IsEq(s[0]) && IsEq(s[1]);
    private static bool IsEq(char c) => c == '=' || c == '＝';

    private BlockSrc StartBlock(string file, int no, string header)
    {
        // The closing signs are optional: '== shop ==' and '==shop' both give 'shop'.
        var name = header.Trim().TrimStart('=', '＝').TrimEnd('=', '＝').Trim();
        if (name.Length == 0)
        {
            Error(file, no, "the block has no name; write '== name =='");
            return new BlockSrc(null, file, no);
        }
        // Such a name could not be reached anyway: OneName cuts the text after 'call' or 'jump' at
        // '#' and refuses spaces.
        if (name.Any(char.IsWhiteSpace) || name.Contains('#'))
        {
            Error(file, no, $"block name '{name}' may not hold spaces or '#'");
            return new BlockSrc(null, file, no);
        }
        var b = new BlockSrc(name, file, no);
        // The first definition keeps the name. The later block is returned nameless, so it cannot
        // replace the first one in the compiled program.
        if (declaredBlocks.TryGetValue(name, out var first))
        {
            Error(file, no, $"block '{name}' is already defined at {first.File}:{first.Line}");
            return new BlockSrc(null, file, no);
        }
        declaredBlocks[name] = b;
        return b;
    }

    // ------------------------------------------------------------------ declarations

    private void Declare(string file, int no, string text)
    {
        try
        {
            // Tested before tokenizing, so a stray line of dialogue gets the advice about blocks
            // instead of a complaint from the lexer.
            if (leadWord.Match(text) is not { Success: true } w || w.Groups["w"].Value is not ("public" or "bool" or "int" or "text"))
                throw new LineError("this line is outside any block; start a block with '== name ==' or declare a variable ('int name = 0')");
            var tokens = StoryLexer.Tokenize(text, out var lexError) ?? throw new LineError(lexError!);
            int i = 0;
            bool isPublic = false;
            if (tokens[i].Is("public")) { isPublic = true; i++; }
            var kindToken = tokens[i];
            // Stays null for anything but the three kind words, so 'public gold = 5' is reported
            // at 'gold'.
            StoryValueKind? kind = kindToken.Kind != TokenKind.Name ? null : kindToken.Text switch
            {
                "bool" => StoryValueKind.Boolean,
                "int" => StoryValueKind.Integer,
                "text" => StoryValueKind.String,
                _ => null,
            };
            if (kind is null) throw new LineError($"unknown variable kind {kindToken}; use bool, int or text");
            i++;
            var nameToken = tokens[i];
            if (nameToken.Kind != TokenKind.Name || !StoryLexer.IsPlainName(nameToken.Text))
                throw new LineError($"expected a variable name, found {nameToken}");
            var name = nameToken.Text;
            if (Keywords.Contains(name)) throw new LineError($"'{name}' is a word of the script language and cannot name a variable");
            i++;
            // The value of a declaration without '='. Its boxed type must match the kind, as with
            // the literals that ReadLiteral returns.
            object initial = kind switch { StoryValueKind.Boolean => false, StoryValueKind.Integer => 0, _ => "" };
            if (tokens[i].Is("="))
            {
                i++;
                initial = ReadLiteral(tokens, ref i, kind.Value, name);
            }
            if (tokens[i].Kind != TokenKind.End) throw new LineError($"unexpected {tokens[i]} after the declaration");
            if (varsByName.TryGetValue(name, out var first))
                throw new LineError($"variable '{name}' is already declared at {first.File}:{first.Line}");
            // Taking the count before the Add makes Index equal to the variable's position in the
            // list.
            var decl = new VariableDecl(name, kind.Value, isPublic, initial, file, no, variables.Count);
            variables.Add(decl);
            varsByName[name] = decl;
        }
        catch (LineError e) { Error(file, no, e.Message); }
    }

    /// <summary>
    /// Accepts literals only, no expressions. On success i stands after the literal; a value that
    /// does not fit the kind leaves the switch and reaches the throw at the end.
    /// </summary>
    private static object ReadLiteral(List<Token> tokens, ref int i, StoryValueKind kind, string name)
    {
        var t = tokens[i];
        switch (kind)
        {
            case StoryValueKind.Boolean when t.Is("true") || t.Is("false"):
                i++;
                return t.Text == "true";
            case StoryValueKind.Integer:
                bool negative = false;
                // The minus sign is a token of its own. Moving t past it makes a later error name
                // the offending token: for '-true' it names 'true'.
                if (t.Is("-")) { negative = true; t = tokens[++i]; }
                if (t.Kind != TokenKind.Integer) break;
                i++;
                return negative ? (int)-t.Integer : (int)t.Integer;
            case StoryValueKind.String when t.Kind == TokenKind.String:
                i++;
                return t.Text;
        }
        throw new LineError($"the value of {KindWord(kind)} variable '{name}' must be {Example(kind)}, not {t}");
    }

    internal static string KindWord(StoryValueKind k) => k switch
    {
        StoryValueKind.Boolean => "bool", StoryValueKind.Integer => "int", _ => "text",
    };

    private static string Example(StoryValueKind k) => k switch
    {
        StoryValueKind.Boolean => "true or false", StoryValueKind.Integer => "a whole number", _ => "quoted text",
    };

    internal static VType TypeOf(StoryValueKind k) => k switch
    {
        StoryValueKind.Boolean => VType.Boolean, StoryValueKind.Integer => VType.Integer, _ => VType.String,
    };

    /// <summary>
    /// Describe matches on the words bool, int and text returned here, so a change to them must be
    /// made there too.
    /// </summary>
    internal static string TypeWord(VType t) => t switch
    {
        VType.Boolean => "bool", VType.Integer => "int", VType.String => "text", VType.Real => "a real number",
        VType.Cell => "a cell pair", VType.Name => "a name", VType.Void => "nothing", _ => "an error",
    };

    // ------------------------------------------------------------------ blocks

    private sealed class BlockCompiler(Compiler owner, BlockSrc src)
    {
        /// <summary>
        /// A position in this list is the address that jumps use, so instructions may only be
        /// appended.
        /// </summary>
        private readonly List<Instruction> code = new();
        /// <summary>
        /// Index is the code position that the label stands for; Line serves the message about a
        /// duplicate.
        /// </summary>
        private readonly Dictionary<string, (int Index, int Line)> labels = new(StringComparer.Ordinal);
        /// <summary>
        /// Jumps to labels, kept until the whole block is read. Option is -1 for a goto and
        /// otherwise the index of a menu option.
        /// </summary>
        private readonly List<(Instruction Ins, int Option, string Label, SrcLine At)> labelFixups = new();
        private readonly List<SrcLine> lines = src.Lines;
        /// <summary>
        /// The next unread line. The parse methods share it, and each one leaves it on the first
        /// line it did not consume.
        /// </summary>
        private int pos;
        /// <summary>
        /// Set by the first error. Parsing continues so that further errors are found, but Compile
        /// then returns null.
        /// </summary>
        private bool broken;

        public CompiledBlock? Compile()
        {
            if (lines.Count > 0)
            {
                // Only the first line is reported. Its indentation is still taken as the block's
                // level, so lines aligned with it do not each raise the same error.
                if (lines[0].Indent > 0) Error(lines[0], "the first line of a block must not be indented");
                ParseStatements(lines[0].Indent);
            }
            // Resolved after all statements, so a goto can point forward to a label further down.
            // Labels are looked up in this block alone.
            foreach (var (ins, option, label, at) in labelFixups)
            {
                if (!labels.TryGetValue(label, out var target))
                {
                    Error(at, $"no label '{label}' in block '{src.Name}'");
                    continue;
                }
                if (option < 0) ins.Target = target.Index;
                else ins.Targets[option] = target.Index;
            }
            // The name is not null here, because Run skips nameless blocks.
            return broken ? null : new CompiledBlock(src.Name!, src.File, src.Line, code.ToArray());
        }

        private void Error(SrcLine at, string message)
        {
            broken = true;
            owner.Error(at.File, at.No, message);
        }

        /// <summary>
        /// Returns the instruction so that the caller can set its operands, some of them only after
        /// more code has been emitted.
        /// </summary>
        private Instruction Emit(OpCode op, SrcLine at)
        {
            var ins = new Instruction(op, at.File, at.No);
            code.Add(ins);
            return ins;
        }

        /// <summary>After a line that could not be read, its indented lines are skipped with it.</summary>
        private void SkipDeeper(int indent)
        {
            while (pos < lines.Count && lines[pos].Indent > indent) pos++;
        }

        /// <summary>
        /// Expects pos to be past the header line already.
        /// </summary>
        private bool HasBodyAfter(int indent) => pos < lines.Count && lines[pos].Indent > indent;

        /// <summary>
        /// Reads the statements that stand at exactly this indentation and returns at the first
        /// shallower line, leaving it for the caller.
        /// </summary>
        private void ParseStatements(int indent)
        {
            while (pos < lines.Count)
            {
                var l = lines[pos];
                // A line between two levels is caught one level up: after a body at 4 inside code
                // at 0, a line at 2 ends the body, and the outer loop then reports it as indented
                // too far.
                if (l.Indent < indent) return;
                // Moved on before parsing, so a line that fails is not read again and the loop
                // cannot hang on it.
                pos++;
                if (l.Indent > indent)
                {
                    Error(l, "this line is indented more than the line above it");
                    SkipDeeper(l.Indent);
                    continue;
                }
                try { ParseStatement(l); }
                catch (LineError e)
                {
                    Error(l, e.Message);
                    // Without their header, the lines under it would raise misleading indentation
                    // errors.
                    SkipDeeper(l.Indent);
                }
            }
        }

        private void ParseBody(SrcLine header, string what)
        {
            if (!HasBodyAfter(header.Indent)) throw new LineError($"'{what}' needs indented lines under it");
            // The first line of a body sets its level, so each body may choose its own depth as
            // long as it is deeper than its header.
            ParseStatements(lines[pos].Indent);
        }

        /// <summary>
        /// Tries the forms in a fixed order: header, option, narration, dialogue, command, and last
        /// an assignment or call. The first form that matches decides, and a LineError leaves the
        /// recovery to the caller.
        /// </summary>
        private void ParseStatement(SrcLine l)
        {
            var text = l.Text;
            char first = text[0];
            if (IsHeader(text)) throw new LineError("a block header must start at the beginning of its line");
            if (first is '*' or '＊') throw new LineError("an option ('* text') belongs directly under 'menu'");
            if (first is '>' or '》')
            {
                // Spoken text is taken as it stands, so a '#' inside it is kept and does not start
                // a comment.
                var said = text[1..].Trim();
                if (said.Length == 0) throw new LineError("nothing to say after '>'");
                EmitSay(l, "", said);
                return;
            }
            var say = sayLine.Match(text);
            // Dialogue is matched before commands, so without this test 'stop: now' would become a
            // line spoken by 'stop'.
            if (say.Success && Keywords.Contains(say.Groups["who"].Value))
                throw new LineError($"'{say.Groups["who"].Value}' is a command, and commands take no ':'");
            if (say.Success)
            {
                var said = say.Groups["what"].Value.Trim();
                if (said.Length == 0) throw new LineError($"nothing to say after '{say.Groups["who"].Value}：'");
                EmitSay(l, say.Groups["who"].Value, said);
                return;
            }
            var word = leadWord.Match(text);
            // The match ends before the space or bracket, so 'if(x)' leaves '(x)', which parses as
            // a bracketed expression.
            var rest = word.Success ? text[word.Length..].Trim() : "";
            switch (word.Success ? word.Groups["w"].Value : "")
            {
                case "label":
                {
                    var name = OneName(rest, "label");
                    if (labels.TryGetValue(name, out var was)) throw new LineError($"label '{name}' is already defined on line {was.Line}");
                    // A label emits nothing and stands for the next instruction. On the last line
                    // of a block its index equals the code's length, so jumping there ends the
                    // block.
                    labels[name] = (code.Count, l.No);
                    return;
                }
                case "goto":
                {
                    var name = OneName(rest, "goto");
                    // The target is unknown until the block is read, so the emitted jump is queued
                    // for Compile to complete.
                    labelFixups.Add((Emit(OpCode.Jump, l), -1, name, l));
                    return;
                }
                case "call":
                case "jump":
                {
                    var kw = word.Groups["w"].Value;
                    var name = OneName(rest, kw);
                    // Tests against the declared names, which are complete for all files at this
                    // point. A target that itself has errors passes here, so its errors are not
                    // repeated at each caller, but it is absent from the program's Blocks.
                    if (!owner.declaredBlocks.ContainsKey(name)) throw new LineError($"no block named '{name}'");
                    Emit(kw == "call" ? OpCode.CallBlock : OpCode.JumpBlock, l).BlockName = name;
                    return;
                }
                case "stop":
                    if (StripComment(rest).Length > 0) throw new LineError("'stop' takes nothing after it");
                    Emit(OpCode.Stop, l);
                    return;
                case "wait":
                {
                    var p = new ExprParser(owner, Tokens(rest));
                    if (p.AtEnd) throw new LineError("'wait' needs a number of seconds after it");
                    var e = p.ParseExpr();
                    p.ExpectEnd();
                    // An int is fine too, because its Real accessor converts it.
                    if (e.Type is not (VType.Integer or VType.Real))
                        throw new LineError($"'wait' needs a number of seconds, not {ExprParser.Describe(e)}");
                    Emit(OpCode.Wait, l).Expr = e;
                    return;
                }
                case "if":
                    ParseIf(l, rest);
                    return;
                // ParseIf consumes each 'else' that belongs to it. One that arrives here has no
                // 'if' directly before it at its indentation, or follows a closing 'else'.
                case "else":
                    throw new LineError("'else' without an 'if' above it");
                case "menu":
                    if (StripComment(rest).Length > 0) throw new LineError("'menu' takes nothing after it; its options go on the lines under it");
                    ParseMenu(l);
                    return;
                case "public":
                case "bool":
                case "int":
                case "text":
                    throw new LineError("variables are declared at the top of a file, before its first block");
            }
            // Reached by lines without a leading word and by words that have no case above, such
            // as the names of variables and operations.
            ParseAssignOrCall(l);
        }

        private void EmitSay(SrcLine l, string who, string said)
        {
            var ins = Emit(OpCode.Say, l);
            ins.Speaker = who;
            ins.Text = said;
        }

        private static string StripComment(string s)
        {
            // Cuts at the first '#' without regard to quotes, so it is meant for places where no
            // quoted text is allowed.
            int h = s.IndexOf('#');
            return (h >= 0 ? s[..h] : s).Trim();
        }

        private static string OneName(string rest, string keyword)
        {
            var name = StripComment(rest);
            if (name.Length == 0) throw new LineError($"'{keyword}' needs a name after it");
            if (name.Any(char.IsWhiteSpace)) throw new LineError($"'{keyword}' takes one name, not '{name}'");
            return name;
        }

        private static List<Token> Tokens(string text) =>
            StoryLexer.Tokenize(text, out var error) ?? throw new LineError(error!);

        /// <summary>
        /// The whole text must form one boolean expression; leftover tokens are an error. An int is
        /// not accepted as a condition.
        /// </summary>
        private Expr Condition(string text, string keyword)
        {
            var p = new ExprParser(owner, Tokens(text));
            if (p.AtEnd) throw new LineError($"'{keyword}' needs a condition after it");
            var e = p.ParseExpr();
            p.ExpectEnd();
            p.Need(e, VType.Boolean, $"'{keyword}'");
            return e;
        }

        /// <summary>
        /// Emits each test and body in turn. For 'if a', 'else if b' and 'else' with one
        /// instruction each: 0 test a, 1 body, 2 jump, 3 test b, 4 body, 5 jump, 6 else body. A
        /// false test at 0 goes to 3 and at 3 goes to 6, and both jumps go to 7.
        /// </summary>
        private void ParseIf(SrcLine l, string rest)
        {
            var endJumps = new List<Instruction>();
            // Keeps a null Expr if the condition fails to parse; the error recorded then drops the
            // block, so such a test does not run.
            var test = Emit(OpCode.JumpIfFalse, l);
            // The body is read even when the condition is broken, so its own errors are found too.
            try { test.Expr = Condition(rest, "if"); }
            catch (LineError e) { Error(l, e.Message); }
            // ParseBody throws when no indented line follows. Recording that here, instead of
            // letting it escape, lets the 'else' branches still be read.
            try { ParseBody(l, "if"); }
            catch (LineError e) { Error(l, e.Message); }
            // The latest test whose false exit has no target yet. It is null once a plain 'else'
            // has taken that exit.
            Instruction? open = test;
            // An 'else' belongs to this 'if' only when it has the same indentation and follows its
            // body directly.
            while (pos < lines.Count && lines[pos].Indent == l.Indent && leadWord.Match(lines[pos].Text) is { Success: true } m && m.Groups["w"].Value == "else")
            {
                var el = lines[pos++];
                var jump = Emit(OpCode.Jump, el);
                endJumps.Add(jump);
                // Set after the jump has been emitted: a true branch runs into the jump and
                // leaves, while a false test lands just behind it.
                open!.Target = code.Count;
                var after = el.Text[m.Length..].Trim();
                var next = leadWord.Match(after);
                if (next.Success && next.Groups["w"].Value == "if")
                {
                    open = Emit(OpCode.JumpIfFalse, el);
                    try { open.Expr = Condition(after[next.Length..].Trim(), "else if"); }
                    catch (LineError e) { Error(el, e.Message); }
                    try { ParseBody(el, "else if"); }
                    catch (LineError e) { Error(el, e.Message); }
                    continue;
                }
                // Recorded rather than thrown, so the body under the 'else' is still checked.
                if (StripComment(after).Length > 0) Error(el, "'else' takes nothing after it but 'if' and a condition");
                try { ParseBody(el, "else"); }
                catch (LineError e) { Error(el, e.Message); }
                // Leaving the loop here means that a second 'else' goes to ParseStatement and is
                // rejected.
                open = null;
                break;
            }
            // Without a closing 'else', a false last test continues after the whole statement.
            if (open is not null) open.Target = code.Count;
            foreach (var j in endJumps) j.Target = code.Count;
        }

        private void ParseMenu(SrcLine l)
        {
            // Emitted before the option bodies so that it comes first in the code. Its options and
            // targets are set at the end, when their number and positions are known.
            var menu = Emit(OpCode.Menu, l);
            if (!HasBodyAfter(l.Indent)) throw new LineError("'menu' needs options ('* text') on indented lines under it");
            // The first option sets the level for the rest, and a shallower line ends the menu.
            int optIndent = lines[pos].Indent;
            var options = new List<string>();
            var targets = new List<int>();
            var toEnd = new List<int>();
            var endJumps = new List<Instruction>();
            var fixups = new List<(int Option, string Label, SrcLine At)>();
            while (pos < lines.Count && lines[pos].Indent >= optIndent)
            {
                var o = lines[pos++];
                if (o.Indent > optIndent)
                {
                    Error(o, "this line is indented more than the option above it");
                    SkipDeeper(o.Indent);
                    continue;
                }
                if (o.Text[0] is not ('*' or '＊'))
                {
                    Error(o, "only options ('* text') can stand directly under 'menu'");
                    SkipDeeper(o.Indent);
                    continue;
                }
                var body = o.Text[1..].Trim();
                string? label = null;
                // The last arrow counts, so option text may hold one itself: 'A -> B -> shop'
                // shows 'A -> B' and jumps to 'shop'.
                int arrow = Math.Max(body.LastIndexOf("->", StringComparison.Ordinal), body.LastIndexOf('→'));
                if (arrow >= 0)
                {
                    int len = body[arrow] == '→' ? 1 : 2;
                    label = body[(arrow + len)..].Trim();
                    body = body[..arrow].Trim();
                    if (label.Length == 0 || label.Any(char.IsWhiteSpace))
                    {
                        Error(o, "'->' needs one label name after it");
                        SkipDeeper(o.Indent);
                        continue;
                    }
                }
                if (body.Length == 0)
                {
                    Error(o, "the option has no text");
                    SkipDeeper(o.Indent);
                    continue;
                }
                // Rejected options have been skipped by now, so options and targets grow together
                // and this index is valid in both.
                int index = options.Count;
                options.Add(body);
                targets.Add(-1);
                if (label is not null)
                {
                    if (HasBodyAfter(o.Indent))
                    {
                        // Reported at the first extra line instead of the option. Those lines are
                        // skipped, while the option itself is kept.
                        Error(lines[pos], "an option that jumps with '->' cannot also have lines under it");
                        SkipDeeper(o.Indent);
                    }
                    fixups.Add((index, label, o));
                }
                else if (HasBodyAfter(o.Indent))
                {
                    // The body starts at the current end of the code, so this must be noted before
                    // ParseStatements adds to it.
                    targets[index] = code.Count;
                    ParseStatements(lines[pos].Indent);
                    // Keeps the body of one option from running on into the body of the next.
                    endJumps.Add(Emit(OpCode.Jump, o));
                }
                else toEnd.Add(index);
            }
            // Options without a body continue after the menu. With option A holding one
            // instruction and option B none, the code is 0 menu, 1 body of A, 2 jump, and both the
            // targets of B and the jump are 3.
            foreach (var i in toEnd) targets[i] = code.Count;
            foreach (var j in endJumps) j.Target = code.Count;
            menu.Options = options.ToArray();
            menu.Targets = targets.ToArray();
            // These targets stay -1 until Compile resolves the labels.
            foreach (var (option, label, at) in fixups) labelFixups.Add((menu, option, label, at));
        }

        private void ParseAssignOrCall(SrcLine l)
        {
            var tokens = Tokens(l.Text);
            var head = tokens[0];
            // A name token is not the closing End token, so tokens[1] exists. Checking for a
            // symbol keeps a quoted "=" from passing as an operator.
            if (head.Kind == TokenKind.Name && tokens[1].Kind == TokenKind.Symbol && tokens[1].Text is "=" or "+=" or "-=")
            {
                var opText = tokens[1].Text;
                if (!owner.varsByName.TryGetValue(head.Text, out var v))
                    throw new LineError($"unknown variable '{head.Text}'");
                // Starts at 2 to skip the name and the operator, which have been checked already.
                var p = new ExprParser(owner, tokens, 2);
                if (p.AtEnd) throw new LineError($"'{opText}' needs a value after it");
                var e = p.ParseExpr();
                p.ExpectEnd();
                if (opText != "=" && v.Kind != StoryValueKind.Integer)
                    throw new LineError($"'{opText}' works on int variables; '{v.Name}' is {KindWord(v.Kind)}");
                var want = TypeOf(v.Kind);
                if (e.Type != want)
                {
                    // Need throws a more exact message for unknown names, calls without a result,
                    // reals and cell pairs. If it returns, the types simply differ and the next
                    // line says so.
                    p.Need(e, want, "");
                    throw new LineError($"{KindWord(v.Kind)} variable '{v.Name}' cannot take {ExprParser.Describe(e)}");
                }
                var ins = Emit(OpCode.Assign, l);
                ins.VarIndex = v.Index;
                // The first character tells the three operators apart: '+=' is stored as '+'.
                ins.AssignOp = opText[0];
                ins.Expr = e;
                return;
            }
            if (head.Kind == TokenKind.Name && tokens[1].Is("("))
            {
                var p = new ExprParser(owner, tokens);
                // The one place that allows operations that wait, because here the call is an
                // instruction of its own and not part of a value.
                var call = p.ParseCall(allowWaiting: true);
                p.ExpectEnd();
                Emit(OpCode.Call, l).Call = call;
                return;
            }
            // A bare operation name most likely lacks its brackets, so it gets a hint instead of
            // the general message.
            if (head.Kind == TokenKind.Name && !Keywords.Contains(head.Text) && tokens[1].Kind == TokenKind.End && owner.operations.Contains(head.Text))
                throw new LineError($"write '{head.Text}()' to call the operation");
            throw new LineError("cannot read this line: expected dialogue ('name：text'), narration ('> text'), a command, an assignment ('x = 1') or a call ('Name(...)')");
        }
    }

    // ------------------------------------------------------------------ expressions

    private sealed class ExprParser(Compiler owner, List<Token> tokens, int start = 0)
    {
        /// <summary>
        /// The next unread token. The parser looks at it without a range check, so the list must
        /// end with an End token and i must not pass it.
        /// </summary>
        private int i = start;

        private Token Peek => tokens[i];
        public bool AtEnd => Peek.Kind == TokenKind.End;

        public void ExpectEnd()
        {
            if (!AtEnd) throw new LineError($"unexpected {Peek} after the end of the expression");
        }

        /// <summary>
        /// Consumes a token only when it matches one of the symbols; otherwise the position is
        /// unchanged.
        /// </summary>
        private bool Accept(params string[] symbols)
        {
            foreach (var s in symbols)
                if (Peek.Is(s)) { i++; return true; }
            return false;
        }

        private void Expect(string symbol, string context)
        {
            if (!Accept(symbol)) throw new LineError($"expected '{symbol}' {context}, found {Peek}");
        }

        public static string Describe(Expr e) => e switch
        {
            CallExpr c when e.Type == VType.Void => $"the call of '{c.Operation.Name}', which answers nothing",
            NameExpr n => $"the unknown name '{n.Name}'",
            _ => TypeWord(e.Type) switch { "bool" => "a bool value", "int" => "an int value", "text" => "a text value", var w => w },
        };

        /// <summary>Checks an operand; a name that is no variable is reported as such, not as a type.</summary>
        public void Need(Expr e, VType want, string context)
        {
            // Types must match exactly; an int does not pass for a real here, so callers that take
            // both test for that themselves.
            if (e.Type == want) return;
            switch (e)
            {
                case NameExpr n:
                    throw new LineError($"unknown variable '{n.Name}'");
                case CallExpr c when e.Type == VType.Void:
                    throw new LineError($"'{c.Operation.Name}' answers nothing, so it cannot be used as a value");
            }
            if (e.Type == VType.Real) throw new LineError("a real number like 1.5 can only be passed to an operation or 'wait'");
            if (e.Type == VType.Cell) throw new LineError("a cell pair like (3, 5) can only be passed to an operation");
            // With an empty context this returns even though the type is wrong, so a caller that
            // passes one must throw its own error afterwards.
            if (context.Length > 0)
                throw new LineError($"{context} needs {(want == VType.Boolean ? "a yes/no condition" : TypeWord(want) + " values")}, not {Describe(e)}");
        }

        /// <summary>
        /// Each level parses the next tighter one first. From loosest to tightest: or, and, not,
        /// comparisons, plus and minus, then times, divide and remainder, then the minus sign. So
        /// 'not a == b' means 'not (a == b)'.
        /// </summary>
        public Expr ParseExpr() => ParseOr();

        private Expr ParseOr()
        {
            var l = ParseAnd();
            // Repeated operators group to the left: 'a or b or c' becomes '(a or b) or c'.
            while (Accept("or", "||"))
            {
                var r = ParseAnd();
                Need(l, VType.Boolean, "'or'");
                Need(r, VType.Boolean, "'or'");
                l = new LogicExpr(false, l, r);
            }
            return l;
        }

        private Expr ParseAnd()
        {
            var l = ParseNot();
            while (Accept("and", "&&"))
            {
                var r = ParseNot();
                Need(l, VType.Boolean, "'and'");
                Need(r, VType.Boolean, "'and'");
                l = new LogicExpr(true, l, r);
            }
            return l;
        }

        private Expr ParseNot()
        {
            if (Accept("not", "!"))
            {
                // Calls itself, so 'not not a' is accepted.
                var e = ParseNot();
                Need(e, VType.Boolean, "'not'");
                return new NotExpr(e);
            }
            return ParseCompare();
        }

        private static readonly string[] comparisons = { "==", "!=", "<=", ">=", "<", ">" };

        private Expr ParseCompare()
        {
            var l = ParseAdd();
            var op = comparisons.FirstOrDefault(c => Peek.Is(c));
            if (op is null)
            {
                // A single '=' would otherwise surface as an unexpected token, which does not tell
                // the writer what to use.
                if (Peek.Is("=")) throw new LineError("use '==' to compare; '=' sets a variable");
                return l;
            }
            i++;
            var r = ParseAdd();
            // Comparing a comparison's bool result with a number has no meaning here, so '1 < x <
            // 5' must be written '1 < x and x < 5'.
            if (comparisons.Any(c => Peek.Is(c))) throw new LineError("comparisons cannot be chained; join them with 'and'");
            bool ordering = op is not ("==" or "!=");
            // Ordering works on ints only, while equality also takes two bools or two texts. Any
            // other left side comes here too, so that Need can name what is wrong with it.
            if (ordering || l.Type is not (VType.Boolean or VType.String))
            {
                Need(l, VType.Integer, $"'{op}'");
                Need(r, VType.Integer, $"'{op}'");
            }
            else
            {
                Need(r, l.Type, "");
                if (r.Type != l.Type) throw new LineError($"cannot compare {Describe(l)} with {Describe(r)}");
            }
            return new CompareExpr(op, l, r);
        }

        private Expr ParseAdd()
        {
            var l = ParseMul();
            // Grouping to the left matters for minus: 10 - 3 - 2 is (10 - 3) - 2, which is 5.
            while (Peek.Is("+") || Peek.Is("-"))
            {
                char op = Peek.Text[0];
                i++;
                var r = ParseMul();
                Need(l, VType.Integer, $"'{op}'");
                Need(r, VType.Integer, $"'{op}'");
                l = new ArithExpr(op, l, r);
            }
            return l;
        }

        private Expr ParseMul()
        {
            var l = ParseUnary();
            // Works from left to right on ints, so 7 / 2 * 2 is 3 * 2, which is 6.
            while (Peek.Is("*") || Peek.Is("/") || Peek.Is("%"))
            {
                char op = Peek.Text[0];
                i++;
                var r = ParseUnary();
                Need(l, VType.Integer, $"'{op}'");
                Need(r, VType.Integer, $"'{op}'");
                l = new ArithExpr(op, l, r);
            }
            return l;
        }

        private Expr ParseUnary()
        {
            if (Accept("-"))
            {
                var e = ParseUnary();
                // A minus before a literal is folded into it. For reals this is required, because
                // NegExpr works on ints only; -1.5 is therefore possible only as a literal.
                if (e is IntLit n) return new IntLit(unchecked(-n.Value));
                if (e is RealLit x) return new RealLit(-x.Value);
                Need(e, VType.Integer, "'-'");
                return new NegExpr(e);
            }
            return ParsePrimary();
        }

        private Expr ParsePrimary()
        {
            var t = Peek;
            switch (t.Kind)
            {
                case TokenKind.Integer: i++; return new IntLit((int)t.Integer);
                case TokenKind.Real: i++; return new RealLit(t.Real);
                case TokenKind.String: i++; return new StrLit(t.Text);
                case TokenKind.Name:
                    // Must come before the keyword test, since both words are in Keywords.
                    if (t.Text == "true" || t.Text == "false") { i++; return new BoolLit(t.Text == "true"); }
                    if (Keywords.Contains(t.Text)) throw new LineError($"expected a value, found {t}");
                    // Waiting operations are refused because a value is needed at once.
                    if (tokens[i + 1].Is("(")) return ParseCall(allowWaiting: false);
                    i++;
                    if (owner.varsByName.TryGetValue(t.Text, out var v)) return new VarExpr(v.Index, TypeOf(v.Kind));
                    // An unknown name is no error yet, because Bind may accept it as an enum
                    // value; elsewhere Need or the caller reports it. A declared variable takes
                    // precedence over an enum value of the same name.
                    return new NameExpr(t.Text);
                case TokenKind.Symbol when t.Text == "(":
                {
                    i++;
                    var e = ParseExpr();
                    // A comma after the first expression turns the brackets into a cell pair: (3)
                    // is an int, (3, 5) a cell.
                    if (Accept(","))
                    {
                        var y = ParseExpr();
                        Expect(")", "to close the cell pair");
                        foreach (var part in new[] { e, y })
                            if (part.Type is not (VType.Integer or VType.Real))
                            {
                                // Gives the exact message for unknown names and calls without a
                                // result, then falls through to the general one.
                                Need(part, VType.Integer, "");
                                throw new LineError($"a cell pair holds two numbers, not {Describe(part)}");
                            }
                        return new CellLit(e, y);
                    }
                    Expect(")", "to close the bracket");
                    return e;
                }
            }
            throw new LineError(t.Kind == TokenKind.End ? "the expression stops short" : $"expected a value, found {t}");
        }

        /// <summary>
        /// Expects i to stand on a name directly followed by '('; both callers check this first.
        /// </summary>
        public CallExpr ParseCall(bool allowWaiting)
        {
            var nameToken = tokens[i];
            var name = nameToken.Text;
            i += 2; // name and '('
            var args = new List<Expr>();
            if (!Accept(")"))
            {
                // A value must follow each comma, so 'Name(1,)' is an error.
                do args.Add(ParseExpr());
                while (Accept(","));
                Expect(")", $"to close the call of '{name}'");
            }
            // Looked up after the arguments have been read, so a syntax error inside the brackets
            // is reported first.
            if (!owner.operations.TryGet(name, out var op)) throw new LineError($"unknown operation '{name}'");
            // An operation used as a value is invoked without a completion callback, so one that
            // waits could not report back.
            if (op.Waits && !allowWaiting)
                throw new LineError($"'{name}' waits for the game, so it can only be called on a line of its own");
            int min = op.RequiredCount, max = op.Parameters.Count;
            if (args.Count < min || args.Count > max)
            {
                var takes = min == max ? $"{max} argument{(max == 1 ? "" : "s")}" : $"{min} to {max} arguments";
                throw new LineError($"'{name}' takes {takes}, not {args.Count}");
            }
            var binders = new Func<EvalContext, object?>[args.Count];
            // Binds only the arguments that were written; CallExpr.Invoke fills the remaining ones
            // from the parameters' defaults.
            for (int a = 0; a < args.Count; a++) binders[a] = Bind(op, a, args[a]);
            return new CallExpr(op, binders);
        }

        /// <summary>
        /// Checks one argument against its parameter now and returns a function that produces the
        /// boxed value at each call. A wrong type is thus a script error at load time and not a
        /// failure while the story runs.
        /// </summary>
        private Func<EvalContext, object?> Bind(StoryOperation op, int index, Expr e)
        {
            var p = op.Parameters[index];
            string Where() => $"argument {index + 1} of '{op.Name}' ({p.Name})";
            LineError Wrong(string want)
            {
                // Where no enum is expected, a bare name is most likely a misspelled variable, so
                // it is reported as one.
                if (e is NameExpr n && p.Kind != StoryParamKind.Enum) return new LineError($"unknown variable '{n.Name}'");
                return new LineError($"{Where()} must be {want}, not {Describe(e)}");
            }
            switch (p.Kind)
            {
                case StoryParamKind.String:
                    if (e.Type != VType.String) throw Wrong("text");
                    return c => e.Str(c);
                case StoryParamKind.Integer:
                    if (e.Type != VType.Integer) throw Wrong("an int");
                    return c => e.Int(c);
                case StoryParamKind.Boolean:
                    if (e.Type != VType.Boolean) throw Wrong("true or false");
                    return c => e.Bool(c);
                case StoryParamKind.Real:
                    if (e.Type is not (VType.Integer or VType.Real)) throw Wrong("a number");
                    // The result is boxed, and a boxed double cannot be unboxed as a float, so it
                    // must be narrowed first.
                    if (p.Type == typeof(float)) return c => (float)e.Real(c);
                    return c => e.Real(c);
                case StoryParamKind.Cell:
                    if (e is not CellLit cell) throw Wrong("a cell pair like (3, 5)");
                    return c => cell.Cell(c);
                case StoryParamKind.AudioClip:
                {
                    // Only a quoted literal will do, because the path must be known now to be
                    // checked.
                    if (e is not StrLit path) throw Wrong("an audio clip's path in quotes, like \"Audio/door\"");
                    if (owner.clipCheck is { } exists && !exists(path.Value))
                        throw new LineError($"audio clip '{path.Value}' not found");
                    var value = path.Value;
                    // The clip is fetched through the context at each call, not while compiling.
                    return c => c.LoadClip(value);
                }
                case StoryParamKind.Enum:
                {
                    // GetNames orders by unsigned magnitude, which puts negative values last.
                    // Sorting by the signed value lists -1 before 0 in the messages.
                    var names = Enum.GetNames(p.Type).OrderBy(n => Convert.ToInt64(Enum.Parse(p.Type, n))).ToArray();
                    if (e is not NameExpr n) throw Wrong($"a value of {p.Type.Name} ({string.Join(", ", names)})");
                    var member = n.Name;
                    int dot = member.LastIndexOf('.');
                    // Both 'Left' and 'Side.Left' are accepted for an enum Side. Another prefix
                    // stays in place, and the lookup below then fails.
                    if (dot >= 0 && member[..dot] == p.Type.Name) member = member[(dot + 1)..];
                    // Names are compared exactly, because Enum.Parse alone would also accept
                    // numbers and comma-separated lists.
                    if (!names.Contains(member, StringComparer.Ordinal))
                        throw new LineError($"'{n.Name}' is not a value of {p.Type.Name} ({string.Join(", ", names)})");
                    // Parsed once, so each call passes the same boxed value.
                    var value = Enum.Parse(p.Type, member);
                    return _ => value;
                }
            }
            // Reached when a parameter kind has no case above. This is an error in the program,
            // not in a script, so it is not a LineError and is not recorded as one.
            throw new InvalidOperationException(p.Kind.ToString());
        }
    }
}
