/*
 * Holds what a compiled story block consists of: expression trees for values and instructions for
 * steps. Each expression node reports a static Type, and its evaluator calls the accessor that
 * fits it; accessors a node does not override throw. The compiler checks types while it builds the
 * trees, so nodes read their operands without testing them again. Variable values live in the
 * EvalContext passed down through every evaluation, in slots numbered by VariableDecl.Index.
 * Control flow inside a block is expressed as positions in its instruction array.
 */
using System.Numerics;

namespace Tower.Platform.Story;

// The compiled form of the scripts: typed expression trees and a flat list of instructions per block.

internal enum VType { Error, Boolean, Integer, String, Real, Cell, Name, Void }

/// <summary>A failure while a block runs (division by zero, an operation that threw, a bad menu answer).</summary>
internal sealed class StoryFault(string message) : Exception(message);

/// <summary>
/// Initial is a boxed bool, int or string that matches Kind. Index is the variable's position in
/// the program's list and the slot that VarExpr and Assign instructions use.
/// </summary>
internal sealed class VariableDecl(string name, StoryValueKind kind, bool isPublic, object initial, string file, int line, int index)
{
    public string Name { get; } = name;
    public StoryValueKind Kind { get; } = kind;
    public bool IsPublic { get; } = isPublic;
    public object Initial { get; } = initial;
    public string File { get; } = file;
    public int Line { get; } = line;
    public int Index { get; } = index;
}

/// <summary>
/// One variable slot; the variable's declared kind decides which field counts. In a default slot S
/// is null, so a text variable needs its Initial written before it is read.
/// </summary>
internal struct VarValue
{
    public bool B;
    public int I;
    public string S;
}

/// <summary>What expressions read while they run: the variables and the clip loader.</summary>
internal sealed class EvalContext
{
    /// <summary>
    /// Needs one slot per declared variable before a VarExpr runs, since those index it directly
    /// and the initial array is empty.
    /// </summary>
    public VarValue[] Vars = Array.Empty<VarValue>();
    public Func<string, AudioClip?> LoadClip = _ => null;
}

internal abstract class Expr
{
    public abstract VType Type { get; }
    public virtual int Int(EvalContext c) => throw new InvalidOperationException($"{GetType().Name} is not an int");
    public virtual bool Bool(EvalContext c) => throw new InvalidOperationException($"{GetType().Name} is not a bool");
    public virtual string Str(EvalContext c) => throw new InvalidOperationException($"{GetType().Name} is not text");
    /// <summary>
    /// Falls back to the int value, so whole numbers work wherever a real is accepted: in (3, 1.5)
    /// the 3 is read as 3.0.
    /// </summary>
    public virtual double Real(EvalContext c) => Int(c);
}

internal sealed class IntLit(int value) : Expr
{
    public int Value { get; } = value;
    public override VType Type => VType.Integer;
    public override int Int(EvalContext c) => Value;
}

/// <summary>
/// Overrides only Real, so reading it as an int throws instead of silently dropping the fraction.
/// </summary>
internal sealed class RealLit(double value) : Expr
{
    public double Value { get; } = value;
    public override VType Type => VType.Real;
    public override double Real(EvalContext c) => Value;
}

internal sealed class BoolLit(bool value) : Expr
{
    public override VType Type => VType.Boolean;
    public override bool Bool(EvalContext c) => value;
}

internal sealed class StrLit(string value) : Expr
{
    public string Value { get; } = value;
    public override VType Type => VType.String;
    public override string Str(EvalContext c) => Value;
}

/// <summary>A cell pair like (3, 5); only an operation's argument.</summary>
internal sealed class CellLit(Expr x, Expr y) : Expr
{
    public override VType Type => VType.Cell;
    /// <summary>
    /// Not an accessor of the base class, so a caller has to hold a CellLit to read it.
    /// </summary>
    public Vector2 Cell(EvalContext c) => new((float)x.Real(c), (float)y.Real(c));
}

/// <summary>A bare name that is no variable: an enum value when it is passed to an enum parameter.</summary>
internal sealed class NameExpr(string name) : Expr
{
    /// <summary>
    /// May carry the enum's type name and a dot in front. No accessor is overridden, so the
    /// compiler must resolve or reject this node before anything evaluates it.
    /// </summary>
    public string Name { get; } = name;
    public override VType Type => VType.Name;
}

internal sealed class VarExpr(int index, VType type) : Expr
{
    public override VType Type => type;
    public override int Int(EvalContext c) => c.Vars[index].I;
    public override bool Bool(EvalContext c) => c.Vars[index].B;
    public override string Str(EvalContext c) => c.Vars[index].S;
}

internal sealed class NegExpr(Expr e) : Expr
{
    public override VType Type => VType.Integer;
    /// <summary>
    /// Negating int.MinValue yields int.MinValue again rather than an overflow exception.
    /// </summary>
    public override int Int(EvalContext c) => unchecked(-e.Int(c));
}

internal sealed class NotExpr(Expr e) : Expr
{
    public override VType Type => VType.Boolean;
    public override bool Bool(EvalContext c) => !e.Bool(c);
}

internal sealed class ArithExpr(char op, Expr l, Expr r) : Expr
{
    public override VType Type => VType.Integer;

    public override int Int(EvalContext c)
    {
        // Both sides are evaluated, left first, before the operator is looked at. Any product of
        // two ints fits in a long.
        long a = l.Int(c), b = r.Int(c);
        // Division truncates toward zero and the remainder takes the sign of the left side: -7 / 2
        // is -3 and -7 % 2 is -1.
        long v = op switch
        {
            '+' => a + b,
            '-' => a - b,
            '*' => a * b,
            '/' => b == 0 ? throw new StoryFault("division by zero") : a / b,
            '%' => b == 0 ? throw new StoryFault("division by zero") : a % b,
            _ => throw new InvalidOperationException(op.ToString()),
        };
        // Wraps like int arithmetic does; the long keeps int.MinValue / -1 from throwing.
        return unchecked((int)v);
    }
}

internal sealed class CompareExpr(string op, Expr l, Expr r) : Expr
{
    public override VType Type => VType.Boolean;

    public override bool Bool(EvalContext c)
    {
        int cmp;
        // The left type decides alone, because the compiler has already matched the right side to
        // it. For bool and text it lets only == and != through, so those branches test for == and
        // treat the rest as !=.
        switch (l.Type)
        {
            case VType.Boolean:
                bool lb = l.Bool(c), rb = r.Bool(c);
                return op == "==" ? lb == rb : lb != rb;
            case VType.String:
                bool same = string.Equals(l.Str(c), r.Str(c), StringComparison.Ordinal);
                return op == "==" ? same : !same;
            default:
                cmp = l.Int(c).CompareTo(r.Int(c));
                break;
        }
        return op switch
        {
            "==" => cmp == 0, "!=" => cmp != 0, "<" => cmp < 0, "<=" => cmp <= 0, ">" => cmp > 0, ">=" => cmp >= 0,
            _ => throw new InvalidOperationException(op),
        };
    }
}

internal sealed class LogicExpr(bool isAnd, Expr l, Expr r) : Expr
{
    public override VType Type => VType.Boolean;
    // Short-circuit, so "SubGold(10) and ..." calls the game only when it should.
    public override bool Bool(EvalContext c) => isAnd ? l.Bool(c) && r.Bool(c) : l.Bool(c) || r.Bool(c);
}

internal sealed class CallExpr(StoryOperation op, Func<EvalContext, object?>[] args) : Expr
{
    public StoryOperation Operation => op;

    public override VType Type => op.Returns switch
    {
        StoryValueKind.Boolean => VType.Boolean,
        StoryValueKind.Integer => VType.Integer,
        StoryValueKind.String => VType.String,
        _ => VType.Void,
    };

    /// <summary>
    /// Evaluates the arguments in order, then calls the operation. Arguments are evaluated outside
    /// the try, so a nested call that fails is reported under its own name.
    /// </summary>
    public object? Invoke(EvalContext c, StoryDone? done = null)
    {
        var ps = op.Parameters;
        // An operation that waits gets one extra slot at the end for its completion callback: two
        // parameters give length 3, with the callback at index 2.
        var values = new object?[ps.Count + (op.Waits ? 1 : 0)];
        for (int i = 0; i < ps.Count; i++)
            values[i] = i < args.Length ? args[i](c) : ps[i].DefaultValue;
        if (op.Waits) values[^1] = done;
        // A StoryFault passes through unchanged, so its message is not wrapped a second time.
        try { return op.Invoke(values); }
        catch (StoryFault) { throw; }
        catch (Exception e) { throw new StoryFault($"{op.Name} failed: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>
    /// A null or a result of another type reads as 0 here, as false in Bool and as empty text in
    /// Str.
    /// </summary>
    public override int Int(EvalContext c) => Invoke(c) is int i ? i : 0;
    public override bool Bool(EvalContext c) => Invoke(c) is true;
    public override string Str(EvalContext c) => Invoke(c) as string ?? "";
}

internal enum OpCode { Say, Menu, Assign, Call, Jump, JumpIfFalse, Wait, CallBlock, JumpBlock, Stop }

/// <summary>
/// Code decides which fields count: Say uses Speaker and Text; Menu uses Options and Targets;
/// Assign uses VarIndex, AssignOp and Expr; Wait uses Expr; Call uses Call; Jump uses Target;
/// JumpIfFalse uses Expr and Target; CallBlock and JumpBlock use BlockName. The fields stay
/// writable because jump targets are filled in after later code is emitted.
/// </summary>
internal sealed class Instruction(OpCode code, string file, int line)
{
    public OpCode Code { get; } = code;
    public string File { get; } = file;
    public int Line { get; } = line;
    public string Speaker = "";
    public string Text = "";
    public string[] Options = Array.Empty<string>();
    /// <summary>
    /// Runs parallel to Options: entry n is the position in the block's code where option n
    /// continues.
    /// </summary>
    public int[] Targets = Array.Empty<int>();
    public int VarIndex;
    /// <summary>
    /// First character of the operator: '=' to set, '+' or '-' to add or subtract.
    /// </summary>
    public char AssignOp;
    public Expr? Expr;
    public CallExpr? Call;
    /// <summary>
    /// A position in the same block's code. It may equal the code's length, which means the end of
    /// the block.
    /// </summary>
    public int Target;
    public string BlockName = "";

    public string Where => $"{File}:{Line}";
}

internal sealed class CompiledBlock(string name, string file, int line, Instruction[] code)
{
    public string Name { get; } = name;
    public string File { get; } = file;
    public int Line { get; } = line;
    public Instruction[] Code { get; } = code;
}
