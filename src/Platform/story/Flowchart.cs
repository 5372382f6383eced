namespace Tower.Platform.Story;

/// <summary>
/// The scene's story: the loaded blocks, their variables and the blocks that run. Blocks advance in the
/// flowchart's per-frame step: a started block begins at the next frame, a "wait" ends in the frame its
/// time runs out, and an answer that a view or the game gives later is taken up at the next frame, so views and
/// operations are never re-entered from their own callbacks.
/// </summary>
public sealed class Flowchart : Component
{
    /// <summary>Steps one block may take in a frame without waiting; more means a loop with no wait in it.</summary>
    public const int MaxStepsPerFrame = 100_000;
    /// <summary>How deep "call" may nest; deeper means a block that calls itself without end.</summary>
    public const int MaxCallDepth = 64;

    private StoryProgram program = StoryProgram.Empty;
    private readonly EvalContext eval = new();
    private readonly List<StoryRun> runs = new();
    private int nextToken;

    /// <summary>The game's operations; register them before <see cref="Load(IEnumerable{StorySource})"/>.</summary>
    public StoryOperations Operations { get; } = new();
    public ISayView? SayView { get; set; }
    public IMenuView? MenuView { get; set; }

    public IReadOnlyList<StoryError> LoadErrors => program.Errors;
    public IReadOnlyCollection<string> BlockNames => program.BlockNames;

    // ------------------------------------------------------------------ loading

    public IReadOnlyList<StoryError> Load(params StorySource[] sources) => Load((IEnumerable<StorySource>)sources);

    /// <summary>
    /// Replaces the story with these scripts: running blocks are stopped, variables start at their
    /// declared values. Returns the errors (also logged); blocks with errors are left out, the rest load.
    /// </summary>
    public IReadOnlyList<StoryError> Load(IEnumerable<StorySource> sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        StopAllBlocks();
        var list = sources.ToList();
        var resources = Host.Resources;
        StoryProgram loaded;
        try
        {
            loaded = StoryCompiler.Compile(list, Operations, path => resources.ResolveFile(path + ".wav") is not null);
        }
        catch (Exception e)
        {
            // A script that trips the reader itself must not take the game down with it.
            var file = list.Count > 0 ? list[0].FileName : "(none)";
            loaded = new StoryProgram(new(), new(), new() { new StoryError(file, 0, $"the scripts could not be read: {e.GetType().Name}: {e.Message}") });
        }
        program = loaded;
        eval.LoadClip = resources.LoadClip;
        eval.Vars = new VarValue[program.Variables.Count];
        foreach (var v in program.Variables) Reset(v, v.Initial);
        foreach (var e in program.Errors) Host.Log.Error("[Story] " + e);
        return program.Errors;
    }

    public bool HasBlock(string name) => name is not null && program.Blocks.ContainsKey(name);

    // ------------------------------------------------------------------ running

    /// <summary>
    /// Starts the block from its first line at the next frame. <paramref name="onComplete"/> runs exactly
    /// once: when the block ends, is stopped, or fails (the failure is logged). False, and no callback,
    /// when there is no such block.
    /// </summary>
    public bool StartBlock(string name, Action? onComplete = null)
    {
        if (IsDestroyed)
        {
            Host.Log.Warning($"[Story] cannot start '{name}': the flowchart is destroyed");
            return false;
        }
        if (name is null || !program.Blocks.TryGetValue(name, out var block)) return false;
        var run = new StoryRun(name, onComplete);
        run.Stack.Add(new StoryFrame(block));
        runs.Add(run);
        return true;
    }

    /// <summary>Stops every running block; each one's completion callback runs.</summary>
    public void StopAllBlocks()
    {
        if (runs.Count == 0) return;
        foreach (var run in runs.ToArray()) Finish(run);
    }

    public bool HasExecutingBlocks => runs.Count > 0;

    /// <summary>True while a running block is inside this block (started, jumped to or called).</summary>
    public bool IsRunning(string name)
    {
        foreach (var run in runs)
            foreach (var f in run.Stack)
                if (f.Block.Name == name) return true;
        return false;
    }

    protected internal override void OnFrame() => Advance(Host.Time.DeltaTime);

    protected internal override void OnDestroyed() => StopAllBlocks();

    private void Advance(float dt)
    {
        if (runs.Count == 0) return;
        foreach (var run in runs.ToArray())
            if (!run.Finished) Step(run, dt);
    }

    private void Step(StoryRun run, float dt)
    {
        if (run.State == RunState.WaitTime)
        {
            run.WaitLeft -= dt;
            if (run.WaitLeft > 1e-4f) return;
            run.State = RunState.Ready;
        }
        int budget = MaxStepsPerFrame;
        while (!run.Finished && run.State == RunState.Ready)
        {
            if (run.Stack.Count == 0)
            {
                Finish(run);
                return;
            }
            var frame = run.Stack[^1];
            if (frame.Pc >= frame.Block.Code.Length)
            {
                run.Stack.RemoveAt(run.Stack.Count - 1);
                continue;
            }
            var ins = frame.Block.Code[frame.Pc];
            if (--budget < 0)
            {
                Fail(run, ins, $"took {MaxStepsPerFrame} steps without waiting; a loop without a wait?");
                return;
            }
            try { Execute(run, frame, ins); }
            catch (StoryFault e) { Fail(run, ins, e.Message); }
            catch (Exception e) { Fail(run, ins, $"{e.GetType().Name}: {e.Message}"); }
        }
    }

    private void Execute(StoryRun run, StoryFrame frame, Instruction ins)
    {
        switch (ins.Code)
        {
            case OpCode.Say:
            {
                var view = SayView ?? throw new StoryFault("no say view is set");
                frame.Pc++;
                int token = BeginWait(run, RunState.WaitSay);
                view.Say(ins.Speaker, ins.Text, () => Resume(run, token, RunState.WaitSay));
                break;
            }
            case OpCode.Menu:
                if (run.Choice is int chosen)
                {
                    run.Choice = null;
                    if (chosen < 0 || chosen >= ins.Options.Length)
                        throw new StoryFault($"the menu answered option {chosen}, but it has {ins.Options.Length}");
                    frame.Pc = ins.Targets[chosen];
                }
                else
                {
                    var view = MenuView ?? throw new StoryFault("no menu view is set");
                    int token = BeginWait(run, RunState.WaitMenu);
                    view.Show(ins.Options, i =>
                    {
                        if (!IsWaiting(run, token, RunState.WaitMenu)) return;
                        run.Choice = i;
                        run.State = RunState.Ready;
                    });
                }
                break;
            case OpCode.Assign:
            {
                ref var slot = ref eval.Vars[ins.VarIndex];
                switch (program.Variables[ins.VarIndex].Kind)
                {
                    case StoryValueKind.Boolean: slot.B = ins.Expr!.Bool(eval); break;
                    case StoryValueKind.String: slot.S = ins.Expr!.Str(eval); break;
                    default:
                        int v = ins.Expr!.Int(eval);
                        slot.I = ins.AssignOp switch { '+' => unchecked(slot.I + v), '-' => unchecked(slot.I - v), _ => v };
                        break;
                }
                frame.Pc++;
                break;
            }
            case OpCode.Call:
            {
                var call = ins.Call!;
                frame.Pc++;
                if (call.Operation.Waits)
                {
                    int token = BeginWait(run, RunState.WaitGame);
                    call.Invoke(eval, () => Resume(run, token, RunState.WaitGame));
                }
                else call.Invoke(eval);
                break;
            }
            case OpCode.Jump:
                frame.Pc = ins.Target;
                break;
            case OpCode.JumpIfFalse:
                frame.Pc = ins.Expr!.Bool(eval) ? frame.Pc + 1 : ins.Target;
                break;
            case OpCode.Wait:
                frame.Pc++;
                run.WaitLeft = (float)Math.Max(0, ins.Expr!.Real(eval));
                run.State = RunState.WaitTime;
                break;
            case OpCode.CallBlock:
            {
                var target = Target(ins);
                if (run.Stack.Count >= MaxCallDepth) throw new StoryFault($"'call' nested deeper than {MaxCallDepth} blocks");
                frame.Pc++;
                run.Stack.Add(new StoryFrame(target));
                break;
            }
            case OpCode.JumpBlock:
                run.Stack[^1] = new StoryFrame(Target(ins));
                break;
            case OpCode.Stop:
                Finish(run);
                break;
        }
    }

    private CompiledBlock Target(Instruction ins) =>
        program.Blocks.TryGetValue(ins.BlockName, out var b) ? b : throw new StoryFault($"block '{ins.BlockName}' did not load");

    private int BeginWait(StoryRun run, RunState state)
    {
        run.State = state;
        run.Token = ++nextToken;
        return run.Token;
    }

    private static bool IsWaiting(StoryRun run, int token, RunState state) =>
        !run.Finished && run.Token == token && run.State == state;

    // Late, repeated or stale answers (the block was stopped meanwhile) are ignored.
    private static void Resume(StoryRun run, int token, RunState state)
    {
        if (IsWaiting(run, token, state)) run.State = RunState.Ready;
    }

    private void Fail(StoryRun run, Instruction at, string message)
    {
        Host.Log.Error($"[Story] block '{run.Name}' stopped at {at.Where}: {message}");
        Finish(run);
    }

    private void Finish(StoryRun run)
    {
        if (run.Finished) return;
        run.Finished = true;
        runs.Remove(run);
        try
        {
            if (run.State == RunState.WaitSay) SayView?.Close();
            else if (run.State == RunState.WaitMenu) MenuView?.Close();
        }
        catch (Exception e) { Host.Log.Error($"[Story] closing the view of block '{run.Name}' failed: {e}"); }
        try { run.OnComplete?.Invoke(); }
        catch (Exception e) { Host.Log.Error($"[Story] completion of block '{run.Name}' failed: {e}"); }
    }

    // ------------------------------------------------------------------ variables

    public bool HasVariable(string name) => name is not null && program.VariablesByName.ContainsKey(name);

    public bool GetBooleanVariable(string name) => Find(name, StoryValueKind.Boolean) is { } v && eval.Vars[v.Index].B;
    public int GetIntegerVariable(string name) => Find(name, StoryValueKind.Integer) is { } v ? eval.Vars[v.Index].I : 0;
    public string GetStringVariable(string name) => Find(name, StoryValueKind.String) is { } v ? eval.Vars[v.Index].S : "";

    /// <summary>False, logged, when there is no bool variable of that name.</summary>
    public bool SetBooleanVariable(string name, bool value)
    {
        if (Find(name, StoryValueKind.Boolean) is not { } v) return false;
        eval.Vars[v.Index].B = value;
        return true;
    }

    public bool SetIntegerVariable(string name, int value)
    {
        if (Find(name, StoryValueKind.Integer) is not { } v) return false;
        eval.Vars[v.Index].I = value;
        return true;
    }

    /// <summary>A null value is stored as the empty text.</summary>
    public bool SetStringVariable(string name, string? value)
    {
        if (Find(name, StoryValueKind.String) is not { } v) return false;
        eval.Vars[v.Index].S = value ?? "";
        return true;
    }

    /// <summary>The public variables with their current values, in the order they were declared.</summary>
    public IReadOnlyList<StoryVariableInfo> GetPublicVariables()
    {
        var list = new List<StoryVariableInfo>();
        foreach (var v in program.Variables)
        {
            if (!v.IsPublic) continue;
            var slot = eval.Vars[v.Index];
            object value = v.Kind switch { StoryValueKind.Boolean => slot.B, StoryValueKind.Integer => slot.I, _ => slot.S };
            list.Add(new StoryVariableInfo(v.Name, v.Kind, value));
        }
        return list;
    }

    /// <summary>
    /// Sets every public variable from the map of its kind. One missing from its map takes the empty value
    /// of its kind (false, 0, ""), not its declared one, so a restored run carries nothing from elsewhere.
    /// </summary>
    public void RestorePublicVariables(IReadOnlyDictionary<string, bool>? booleans, IReadOnlyDictionary<string, int>? integers, IReadOnlyDictionary<string, string>? strings)
    {
        foreach (var v in program.Variables)
        {
            if (!v.IsPublic) continue;
            object value = v.Kind switch
            {
                StoryValueKind.Boolean => booleans is not null && booleans.TryGetValue(v.Name, out var b) && b,
                StoryValueKind.Integer => integers is not null && integers.TryGetValue(v.Name, out var i) ? i : 0,
                _ => strings is not null && strings.TryGetValue(v.Name, out var s) ? s ?? "" : "",
            };
            Reset(v, value);
        }
    }

    private void Reset(VariableDecl v, object value)
    {
        ref var slot = ref eval.Vars[v.Index];
        slot = default;
        slot.S = "";
        switch (value)
        {
            case bool b: slot.B = b; break;
            case int i: slot.I = i; break;
            case string s: slot.S = s; break;
        }
    }

    private VariableDecl? Find(string name, StoryValueKind kind)
    {
        if (name is null || !program.VariablesByName.TryGetValue(name, out var v))
        {
            Host.Log.Warning($"[Story] no variable '{name}'");
            return null;
        }
        if (v.Kind != kind)
        {
            Host.Log.Warning($"[Story] variable '{name}' is {Compiler.KindWord(v.Kind)}, not {Compiler.KindWord(kind)}");
            return null;
        }
        return v;
    }
}

internal enum RunState { Ready, WaitTime, WaitSay, WaitMenu, WaitGame }

internal sealed class StoryFrame(CompiledBlock block)
{
    public CompiledBlock Block { get; } = block;
    public int Pc;
}

/// <summary>One started block with the blocks it called or jumped to, until its completion callback ran.</summary>
internal sealed class StoryRun(string name, Action? onComplete)
{
    public string Name { get; } = name;
    public Action? OnComplete { get; } = onComplete;
    public List<StoryFrame> Stack { get; } = new();
    public RunState State = RunState.Ready;
    public float WaitLeft;
    public int Token;
    public int? Choice;
    public bool Finished;
}
