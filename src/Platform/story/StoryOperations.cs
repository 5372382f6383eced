using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Tower.Platform.Story;

/// <summary>
/// Handed to an operation that takes time (a walk, a fade): the block waits on that line until the
/// game calls it. Later calls are ignored.
/// </summary>
public delegate void StoryDone();

/// <summary>What a script may pass for a parameter.</summary>
public enum StoryParamKind { String, Integer, Real, Boolean, Cell, AudioClip, Enum }

public sealed record StoryParameter(string Name, StoryParamKind Kind, Type Type, bool IsOptional, object? DefaultValue);

/// <summary>A game operation that scripts call by name, with the parameter and return types they are checked against.</summary>
public sealed class StoryOperation
{
    private readonly Func<object?[], object?> invoke;

    public string Name { get; }
    public IReadOnlyList<StoryParameter> Parameters { get; }
    /// <summary>The kind of the answer, or null when the operation returns nothing.</summary>
    public StoryValueKind? Returns { get; }
    /// <summary>True when the operation's last parameter is a <see cref="StoryDone"/> the block waits for.</summary>
    public bool Waits { get; }
    public int RequiredCount { get; }

    internal StoryOperation(string name, IReadOnlyList<StoryParameter> parameters, StoryValueKind? returns, bool waits, Func<object?[], object?> invoke)
    {
        Name = name;
        Parameters = parameters;
        Returns = returns;
        Waits = waits;
        RequiredCount = parameters.Count(p => !p.IsOptional);
        this.invoke = invoke;
    }

    /// <summary>Calls the game; exceptions of the operation itself come out unwrapped.</summary>
    internal object? Invoke(object?[] args)
    {
        try { return invoke(args); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    public override string ToString() =>
        $"{Name}({string.Join(", ", Parameters.Select(p => p.Kind + " " + p.Name + (p.IsOptional ? "?" : "")))})" +
        (Returns is { } r ? " -> " + r : "") + (Waits ? " waits" : "");
}

/// <summary>
/// The operations the game offers to scripts. Register them before loading the scripts: every call is
/// checked against this list when the scripts load.
/// </summary>
public sealed class StoryOperations
{
    private readonly Dictionary<string, StoryOperation> ops = new(StringComparer.Ordinal);

    public IReadOnlyCollection<StoryOperation> All => ops.Values;

    public bool TryGet(string name, [NotNullWhen(true)] out StoryOperation? operation) => ops.TryGetValue(name, out operation);

    public bool Contains(string name) => ops.ContainsKey(name);

    /// <summary>
    /// Registers a delegate under a name; its parameter types are those a script must pass, e.g.
    /// <c>Register("AddItem", (int itemId, int num) =&gt; ...)</c>. A last parameter of type
    /// <see cref="StoryDone"/> makes the block wait until the game calls it.
    /// </summary>
    public StoryOperation Register(string name, Delegate body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var op = Build(name, body.Method, args => body.DynamicInvoke(args), out var problem)
            ?? throw new ArgumentException($"operation {name}: {problem}", nameof(body));
        Add(op);
        return op;
    }

    /// <summary>
    /// Registers the public instance methods of an object (not those every component or object has),
    /// each under its own name, or "prefix.Name" when a prefix is given. Methods that scripts cannot call
    /// (unsupported parameter types, overloads) are left out; the returned notes say which and why.
    /// </summary>
    public IReadOnlyList<string> RegisterMethods(object target, string? prefix = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        var skipped = new List<string>();
        var methods = target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => !m.IsSpecialName && !IsEngineMethod(m))
            .GroupBy(m => m.Name);
        foreach (var group in methods)
        {
            var name = string.IsNullOrEmpty(prefix) ? group.Key : prefix + "." + group.Key;
            if (group.Count() > 1) { skipped.Add($"{name}: has overloads"); continue; }
            var m = group.First();
            if (m.IsGenericMethodDefinition) { skipped.Add($"{name}: is generic"); continue; }
            var op = Build(name, m, args => m.Invoke(target, args), out var problem);
            if (op is null) { skipped.Add($"{name}: {problem}"); continue; }
            Add(op);
        }
        return skipped;
    }

    private void Add(StoryOperation op)
    {
        if (!ops.TryAdd(op.Name, op))
            throw new InvalidOperationException($"operation {op.Name} is already registered");
    }

    private static bool IsEngineMethod(MethodInfo m)
    {
        var declaring = m.GetBaseDefinition().DeclaringType;
        return declaring == typeof(object) || declaring == typeof(HostObject) || declaring == typeof(Component);
    }

    private static StoryOperation? Build(string name, MethodInfo method, Func<object?[], object?> invoke, out string? problem)
    {
        problem = null;
        if (!StoryLexer.IsOperationName(name))
        {
            problem = "the name must be letters, digits and '_', with '.' between parts";
            return null;
        }
        if (Compiler.Keywords.Contains(name))
        {
            problem = "the name is a word of the script language";
            return null;
        }
        var ps = method.GetParameters();
        bool waits = ps.Length > 0 && ps[^1].ParameterType == typeof(StoryDone);
        int scriptCount = waits ? ps.Length - 1 : ps.Length;
        var list = new List<StoryParameter>(scriptCount);
        for (int i = 0; i < scriptCount; i++)
        {
            var p = ps[i];
            var pname = string.IsNullOrEmpty(p.Name) ? "arg" + (i + 1) : p.Name;
            var kind = KindOf(p.ParameterType);
            if (kind is null)
            {
                problem = $"parameter {pname} of type {p.ParameterType.Name} cannot come from a script";
                return null;
            }
            list.Add(new StoryParameter(pname, kind.Value, p.ParameterType, p.HasDefaultValue, p.HasDefaultValue ? p.DefaultValue : null));
        }
        // Optional parameters must come last, or arity checks would lie.
        for (int i = 1; i < list.Count; i++)
            if (list[i - 1].IsOptional && !list[i].IsOptional)
            {
                problem = $"parameter {list[i].Name} is required after an optional one";
                return null;
            }

        StoryValueKind? returns = null;
        var rt = method.ReturnType;
        if (rt == typeof(bool)) returns = StoryValueKind.Boolean;
        else if (rt == typeof(int)) returns = StoryValueKind.Integer;
        else if (rt == typeof(string)) returns = StoryValueKind.String;
        else if (rt != typeof(void))
        {
            problem = $"its answer of type {rt.Name} cannot be used by a script";
            return null;
        }
        if (waits && returns is not null)
        {
            problem = "an operation that waits cannot also answer";
            return null;
        }
        return new StoryOperation(name, list, returns, waits, invoke);
    }

    private static StoryParamKind? KindOf(Type t)
    {
        if (t == typeof(string)) return StoryParamKind.String;
        if (t == typeof(int)) return StoryParamKind.Integer;
        if (t == typeof(float) || t == typeof(double)) return StoryParamKind.Real;
        if (t == typeof(bool)) return StoryParamKind.Boolean;
        if (t == typeof(Vector2)) return StoryParamKind.Cell;
        if (t == typeof(AudioClip)) return StoryParamKind.AudioClip;
        if (t.IsEnum) return StoryParamKind.Enum;
        return null;
    }
}
