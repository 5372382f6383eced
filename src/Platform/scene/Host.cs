using System.Numerics;

namespace Tower.Platform;

/// <summary>
/// The engine host: scene graph, frame loop, scenes, and the services components reach.
/// The window and the tests drive the same <see cref="Step"/>.
/// </summary>
public sealed class Host
{
    [ThreadStatic] private static Host? current;

    /// <summary>The host of this thread; set when a host is made, so game code can reach it statically.</summary>
    public static Host Current => current ?? throw new InvalidOperationException("no host on this thread");
    public static Host? CurrentOrNull => current;

    private readonly List<SceneObject> roots = new();
    private readonly List<Component> live = new();   // created components, in call order
    // What the frame's loops walk: a copy of live, so a loop is not upset by what its calls create or destroy.
    private Component[] liveSnapshot = Array.Empty<Component>();
    private int liveCount;
    private int walking;
    private bool liveDirty = true;
    private int liveDead;                               // destroyed components still in live
    private readonly List<Component> pendingStart = new();
    private int pendingDead;                            // destroyed components still in pendingStart
    private Component[] startBatch = Array.Empty<Component>();
    // Components whose disable or destroy step waits for the end of the frame; nothing else of a
    // destroyed object is held, so memory stays flat however long no frame runs.
    private readonly List<Component> destroyQueue = new();
    private readonly List<Component> markScratch = new();
    internal readonly List<Camera> cameras = new();
    /// <summary>Layout's clock: a rectangle that changes is stamped with it, and a layout run moves it on.</summary>
    internal int layoutClock = 1;
    private readonly Dictionary<string, Action<Host>> scenes = new();
    private string? pendingScene;
    private int batchDepth;
    private readonly List<Component> batchCreated = new();
    private long nextSequence;
    private bool quitting;

    public Time Time { get; } = new();
    public Input Input { get; } = new();
    public Timers Timers { get; }
    public Routines Routines { get; }
    public Tweens Tweens { get; }
    public Resources Resources { get; }
    public Log Log { get; }
    public DeviceInfo Device { get; }
    public AudioSystem Audio { get; }
    /// <summary>PBKDF2 rounds for the encrypted files this host's save stores write.</summary>
    public int SaveKeyIterations { get; }
    public Screen Screen { get; } = new();
    public RenderPipeline Render { get; }
    public IClock Clock { get; set; } = new SystemClock();
    public IRandomSource Random { get; set; } = new SystemRandom();
    public string? ActiveScene { get; private set; }
    /// <summary>Counts calls of <see cref="Step"/>; bumped as a frame begins.</summary>
    internal long StepSerial { get; private set; }
    public bool QuitRequested { get; private set; }

    public Host(HostOptions? options = null)
    {
        options ??= new HostOptions();
        current = this;
        Device = new DeviceInfo(options);
        Log = new Log(options.LogToConsole, options.LogFile ? Device.DataDirectory : null);
        Timers = new Timers(this);
        Routines = new Routines(this);
        Tweens = new Tweens(this);
        Resources = new Resources(this, options.ContentRoot ?? ContentLocator.Find());
        Audio = new AudioSystem(options.AudioBackend ?? new SilentAudioBackend());
        Render = new RenderPipeline(this);
        if (options.Clock is not null) Clock = options.Clock;
        if (options.Random is not null) Random = options.Random;
        SaveKeyIterations = options.SaveKeyIterations ?? new Storage.SaveStoreOptions().KeyDerivationIterations;
    }

    /// <summary>Makes this host the current one of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    // ---------------------------------------------------------------- objects

    public SceneObject CreateObject(string name, Transform? parent = null) => CreateObject<Transform>(name, parent);

    public SceneObject CreateObject<TTransform>(string name, Transform? parent = null) where TTransform : Transform, new()
    {
        var t = new TTransform();
        var o = new SceneObject(this, name, t);
        t.sequence = nextSequence++;
        if (parent is not null)
        {
            if (parent.IsDestroyed) throw new InvalidOperationException("parent is destroyed");
            t.parent = parent;
            parent.children.Add(t);
            parent.MarkLayout();
        }
        else roots.Add(o);
        OnComponentAdded(t);
        return o;
    }

    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); MarkRender(o); }
    internal void RemoveRoot(SceneObject o) { roots.Remove(o); MarkRender(o); }
    internal int RootIndex(SceneObject o) => roots.IndexOf(o);
    internal void SetRootIndex(SceneObject o, int i)
    {
        roots.Remove(o);
        roots.Insert(Math.Clamp(i, 0, roots.Count), o);
        MarkRender(o);
    }

    /// <summary>Moved on by every change that may show; the draw list is kept while it stands still.</summary>
    internal long renderSerial = 1;
    /// <summary>The last change to anything outside the canvases (what the cameras see, the cameras themselves).</summary>
    internal long worldRenderMark = 1;
    /// <summary>The last change that every part must be built again for.</summary>
    internal long allRenderMark = 1;

    /// <summary>Something under this root object may show differently: its part of the draw list is built again.</summary>
    internal void MarkRender(SceneObject root)
    {
        root.renderMark = ++renderSerial;
        if (root.GetComponent<Ui.Canvas>() is null) worldRenderMark = renderSerial;
    }

    /// <summary>Every part of the draw list is built again (the text measurer changed, say).</summary>
    internal void MarkRenderAll() => allRenderMark = worldRenderMark = ++renderSerial;

    /// <summary>Marks a root object as one that survives scene loads.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        if (o.destroyed) return;
        if (o.Parent is not null) o.Transform.SetParent(null, true);
        o.keepAcrossLoads = true;
    }

    /// <summary>
    /// Finds an object by name anywhere, or by path when the name holds '/' (the first part names a root).
    /// Inactive objects are included.
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var first = nameOrPath.Split('/', 2);
            foreach (var r in roots)
                if (r.Name == first[0]) { var f = r.Find(first[1]); if (f is not null) return f; }
            return null;
        }
        foreach (var r in roots)
        {
            var f = FindDeep(r, nameOrPath);
            if (f is not null) return f;
        }
        return null;

        static SceneObject? FindDeep(SceneObject o, string name)
        {
            if (o.Name == name) return o;
            foreach (var c in o.Transform.children) { var f = FindDeep(c.Owner, name); if (f is not null) return f; }
            return null;
        }
    }

    /// <summary>First active object with the tag.</summary>
    public SceneObject? FindWithTag(string tag) => AllObjects().FirstOrDefault(o => o.Tag == tag && o.ActiveInHierarchy);

    public List<SceneObject> FindAllWithTag(string tag) => AllObjects().Where(o => o.Tag == tag && o.ActiveInHierarchy).ToList();

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots.ToArray()) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            var ch = o.Transform.children;
            for (int i = ch.Count - 1; i >= 0; i--) stack.Push(ch[i].Owner);
        }
    }

    // ---------------------------------------------------------------- templates

    /// <summary>Creates an object from the template at a resource path; null (logged) when there is none.</summary>
    public SceneObject? Instantiate(string templatePath, Vector3 position, Transform? parent = null)
    {
        var template = Resources.LoadTemplate(templatePath);
        if (template is null)
        {
            Log.Error($"Template not found: {templatePath}");
            return null;
        }
        return Instantiate(template, position, parent);
    }

    /// <summary>
    /// Builds the template's tree with every creation step held back, places it, then runs the creation
    /// steps of the whole tree, so a component's creation sees its siblings and children in place.
    /// </summary>
    public SceneObject Instantiate(Template template, Vector3 position, Transform? parent = null, bool worldPosition = false)
    {
        BeginBatch();
        SceneObject root;
        try
        {
            root = template.RectRoot ? CreateObject<Ui.RectTransform>(template.Name, parent) : CreateObject(template.Name, parent);
            template.Build(root);
            if (worldPosition) root.Transform.Position = position;
            else root.Transform.LocalPosition = position;
        }
        finally { EndBatch(); }
        return root;
    }

    internal void BeginBatch() => batchDepth++;

    internal void EndBatch()
    {
        if (--batchDepth > 0) return;
        var ordered = batchCreated.ToArray();
        batchCreated.Clear();
        // Execution order applies to creation too; ties keep the order the tree was built in.
        Array.Sort(ordered, ByOrder);
        foreach (var c in ordered) TryCreate(c);
        foreach (var c in ordered) TryEnable(c);
    }

    // ---------------------------------------------------------------- lifecycle

    internal void OnComponentAdded(Component c)
    {
        c.sequence = nextSequence++;
        c.OwnerOrNull?.Transform.MarkLayout();
        if (batchDepth > 0) { batchCreated.Add(c); return; }
        TryCreate(c);
        TryEnable(c);
    }

    private void TryCreate(Component c)
    {
        if (c.created || c.destroyed || !c.Owner.ActiveInHierarchy) return;
        c.created = true;
        InsertLive(c);
        if (c.hooks.Create) Guard(c, "OnCreate", c.OnCreate);
    }

    private void TryEnable(Component c)
    {
        if (!c.created || c.destroyed || c.enabledCalled || !c.Enabled || !c.Owner.ActiveInHierarchy) return;
        c.enabledCalled = true;
        if (c.hooks.Enable) Guard(c, "OnEnabled", c.OnEnabled);
        // Every component waits for the next start point before its first per-frame call.
        if (!c.started && !c.startQueued) { c.startQueued = true; pendingStart.Add(c); }
    }

    private void TryDisable(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        if (c.hooks.Disable) Guard(c, "OnDisabled", c.OnDisabled);
    }

    private void InsertLive(Component c)
    {
        // Sorted by execution order, then by when the component was added.
        int i = live.Count;
        while (i > 0 && (live[i - 1].hooks.Order > c.hooks.Order
               || (live[i - 1].hooks.Order == c.hooks.Order && live[i - 1].sequence > c.sequence))) i--;
        live.Insert(i, c);
        liveDirty = true;
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        c.Owner.Transform.MarkRender();
        c.Owner.Transform.MarkLayout();
        if (c.Enabled) { TryCreate(c); TryEnable(c); }
        else TryDisable(c);
    }

    internal void OnHierarchyActiveMaybeChanged(SceneObject o, bool wasActive)
    {
        bool now = o.ActiveInHierarchy;
        if (now == wasActive) return;
        var comps = new List<Component>();
        Collect(o, comps);
        if (now)
        {
            var ordered = comps.ToArray();
            Array.Sort(ordered, ByOrder);
            foreach (var c in ordered) TryCreate(c);
            foreach (var c in ordered) TryEnable(c);
        }
        else
            foreach (var c in comps)
            {
                TryDisable(c);
                // As in a component engine: switching the object off ends its routines (switching only
                // the component off does not); delayed calls and tweens carry on.
                Routines.StopAll(c);
            }

        // The object whose flag or parent changed is taken whatever its own flag; below it, only the
        // children that are switched on themselves follow the change.
        static void Collect(SceneObject o, List<Component> list)
        {
            list.AddRange(o.components);
            foreach (var ch in o.Transform.children)
                if (ch.Owner.ActiveSelf) Collect(ch.Owner, list);
        }
    }

    private void Guard(Component c, string step, Action a)
    {
        try { a(); }
        catch (Exception e) { Failed(c, step, e); }
    }

    // The per-frame loops call hooks directly: a delegate per call would cost an allocation per component.
    private void Failed(Component c, string step, Exception e) =>
        Log.Error($"{c.GetType().Name}.{step} on {c.OwnerOrNull?.Name} failed: {e}");

    /// <summary>Execution order, then the order components were added.</summary>
    private static readonly Comparison<Component> ByOrder = (a, b) =>
        a.hooks.Order != b.hooks.Order ? a.hooks.Order.CompareTo(b.hooks.Order) : a.sequence.CompareTo(b.sequence);

    private static readonly IComparer<Component> ByOrderComparer = Comparer<Component>.Create(ByOrder);

    private static readonly Predicate<Component> IsGone = c => c.destroyed;

    /// <summary>
    /// The live components that have a per-tick or quit step, for one loop of the frame; pair with <see cref="EndWalk"/>.
    /// Components without one (transforms, pictures, texts) are left out of the copy, so a scene full of them
    /// costs the frame's loops nothing.
    /// </summary>
    private (Component[] Items, int Count) BeginWalk()
    {
        if (liveDirty)
        {
            CompactLive();
            int n = 0;
            foreach (var c in live)
                if (c.hooks.Fixed || c.hooks.Frame || c.hooks.Late || c.hooks.Quit) n++;
            // The array is refilled in place unless an outer loop is still walking it; room to grow, so objects
            // that come and go do not cost an array each frame.
            if (walking != 0 || liveSnapshot.Length < n) liveSnapshot = new Component[Math.Max(n, liveSnapshot.Length * 2)];
            int k = 0;
            foreach (var c in live)
                if (c.hooks.Fixed || c.hooks.Frame || c.hooks.Late || c.hooks.Quit) liveSnapshot[k++] = c;
            if (liveCount > k) Array.Clear(liveSnapshot, k, liveCount - k);
            liveCount = k;
            liveDirty = false;
        }
        walking++;
        return (liveSnapshot, liveCount);
    }

    private void EndWalk() => walking--;

    private void CompactLive()
    {
        if (liveDead == 0) return;
        live.RemoveAll(IsGone);
        liveDead = 0;
    }

    private void Forget(Component c)
    {
        if (c.created) { liveDead++; liveDirty = true; }
        if (c.startQueued) pendingDead++;
    }

    /// <summary>Lets go of destroyed components at once: out of the live and start lists, and out of the walk copy when no loop walks it.</summary>
    private void Release()
    {
        CompactLive();
        if (pendingDead > 0)
        {
            pendingStart.RemoveAll(IsGone);
            pendingDead = 0;
        }
        if (liveDirty && walking == 0 && liveCount > 0)
        {
            Array.Clear(liveSnapshot, 0, liveCount);
            liveCount = 0;
        }
    }

    private void RunStarts()
    {
        // Starts queued by starts run in the same pass.
        while (pendingStart.Count > 0)
        {
            int n = pendingStart.Count;
            if (startBatch.Length < n) startBatch = new Component[Math.Max(n, startBatch.Length * 2)];
            pendingStart.CopyTo(startBatch);
            pendingStart.Clear();
            pendingDead = 0;
            Array.Sort(startBatch, 0, n, ByOrderComparer);
            for (int i = 0; i < n; i++)
            {
                var c = startBatch[i];
                startBatch[i] = null!;
                c.startQueued = false;
                if (c.started || c.destroyed) continue;
                if (!c.IsActiveAndEnabled) continue; // started when it is next enabled
                c.started = true;
                if (c.hooks.Start) Guard(c, "OnStart", c.OnStart);
            }
        }
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>
    /// One frame: starts, fixed ticks, per-frame calls, late calls, delayed calls and routines,
    /// tweens and audio, end-of-frame destruction, then a pending scene load.
    /// </summary>
    public void Step(float deltaSeconds)
    {
        current = this;
        var dt = Math.Clamp(deltaSeconds, 0f, Time.MaximumDeltaTime);
        Time.FrameDeltaTime = dt;
        // The time of this frame, its own delta included, for every step of it: a delay or wait made
        // during the frame counts from here, so it never falls due in the frame that made it.
        Time.Elapsed += dt;
        StepSerial++;
        Input.BeginFrame();

        RunStarts();

        // Fixed ticks: as many as the elapsed time calls for.
        Time.fixedAccumulator += dt;
        int ticks = 0;
        var fixedDt = (double)Time.FixedDeltaTime;
        while (Time.fixedAccumulator + 1e-7 >= fixedDt)
        {
            Time.fixedAccumulator -= fixedDt;
            ticks++;
            Time.InFixedTick = true;
            var (fixedItems, fixedCount) = BeginWalk();
            try
            {
                foreach (var c in fixedItems.AsSpan(0, fixedCount))
                    if (c.hooks.Fixed && c.started && c.IsActiveAndEnabled)
                        try { c.OnFixedTick(); } catch (Exception e) { Failed(c, "OnFixedTick", e); }
            }
            finally
            {
                EndWalk();
                Time.InFixedTick = false;
            }
            RunStarts();
        }
        if (Time.fixedAccumulator < 0) Time.fixedAccumulator = 0;
        Time.FixedTicksThisFrame = ticks;

        var (items, count) = BeginWalk();
        try
        {
            foreach (var c in items.AsSpan(0, count))
                if (c.hooks.Frame && c.started && c.IsActiveAndEnabled)
                    try { c.OnFrame(); } catch (Exception e) { Failed(c, "OnFrame", e); }
        }
        finally { EndWalk(); }
        (items, count) = BeginWalk();
        try
        {
            foreach (var c in items.AsSpan(0, count))
                if (c.hooks.Late && c.started && c.IsActiveAndEnabled)
                    try { c.OnLateFrame(); } catch (Exception e) { Failed(c, "OnLateFrame", e); }
        }
        finally { EndWalk(); }

        Timers.Run();
        Routines.Run();
        Tweens.Run();
        Audio.Update(dt);

        FlushDestroyed();
        if (pendingScene is not null)
        {
            var name = pendingScene;
            pendingScene = null;
            LoadSceneNow(name);
        }
        Time.FrameCount++;
        Input.EndFrame();
    }

    // ---------------------------------------------------------------- destruction

    /// <summary>
    /// Destroys at the end of the frame; the object reads as gone at once. Its delayed calls, routines,
    /// tweens and sounds go at once too; only the disable and destroy steps wait for the frame's end.
    /// </summary>
    public void Destroy(HostObject? target)
    {
        if (target is null || target.destroyed) return;
        if (target is Transform) throw new InvalidOperationException("destroy the scene object, not its transform");
        MarkGone(target, destroyQueue);
        Release();
    }

    /// <summary>Destroys now, running the destroy steps before returning.</summary>
    public void DestroyImmediate(HostObject? target)
    {
        if (target is null) return;
        if (target is Transform) throw new InvalidOperationException("destroy the scene object, not its transform");
        // One already waiting for the end of the frame (itself or a parent) is finished now; the destroy
        // step still runs once, since finishing skips components whose step already ran.
        if (!target.destroyed)
        {
            var steps = markScratch.Count == 0 ? markScratch : new List<Component>();
            MarkGone(target, steps);
            Release();
            RunSteps(steps);
        }
        else if (target is SceneObject o) FinishTree(o);
        else if (target is Component c) { FinishComponent(c); Detach(c); }
    }

    /// <summary>
    /// Marks the target gone for every lookup, releases what needs no step, and adds the components whose
    /// disable or destroy step must still run to <paramref name="steps"/>, in the order they run.
    /// </summary>
    private void MarkGone(HostObject target, List<Component> steps)
    {
        if (target is SceneObject o)
        {
            // Gone for lookups at once: out of its parent's children and of the roots.
            o.Transform.Detach();
            MarkTree(o, steps);
        }
        else if (target is Component c) MarkComponent(c, steps, detach: true);
    }

    private void MarkTree(SceneObject o, List<Component> steps)
    {
        o.destroyed = true;
        foreach (var c in o.components) MarkComponent(c, steps, detach: false);
        foreach (var ch in o.Transform.children) MarkTree(ch.Owner, steps);
    }

    private void MarkComponent(Component c, List<Component> steps, bool detach)
    {
        if (c.destroyed) return;
        c.destroyed = true;
        if (detach && c.OwnerOrNull is { } owner)
        {
            owner.Transform.MarkRender();
            owner.Transform.MarkLayout();
        }
        Forget(c);
        ReleaseServices(c);
        if (c.created && ((c.enabledCalled && c.hooks.Disable) || c.hooks.Destroy)) { c.pendingSteps = true; steps.Add(c); }
        else
        {
            c.created = false;
            c.enabledCalled = false;
            if (detach) Detach(c);
        }
    }

    private void ReleaseServices(Component c)
    {
        Timers.DropFor(c);
        Routines.StopAll(c);
        Tweens.DropFor(c);
        Audio.DropFor(c);
    }

    private void RunSteps(List<Component> steps)
    {
        try
        {
            for (int i = 0; i < steps.Count; i++)
            {
                var c = steps[i];
                FinishComponent(c);
                if (c.OwnerOrNull is { } owner && owner.destroyed is false) Detach(c);
            }
        }
        finally { steps.Clear(); }
    }

    private static void Detach(Component c) => c.OwnerOrNull?.components.Remove(c);

    private void FinishTree(SceneObject o)
    {
        foreach (var c in o.components.ToArray()) FinishComponent(c);
        foreach (var ch in o.Transform.children.ToArray()) FinishTree(ch.Owner);
    }

    private void FinishComponent(Component c)
    {
        if (!c.pendingSteps) return;
        c.pendingSteps = false;
        if (!c.created) return;
        // Cleared first: a step that destroys its object again finds nothing left to run.
        c.created = false;
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            if (c.hooks.Disable) Guard(c, "OnDisabled", c.OnDisabled);
        }
        if (c.hooks.Destroy) Guard(c, "OnDestroyed", c.OnDestroyed);
    }

    private void FlushDestroyed()
    {
        // Steps that destroy more objects add to the queue; those run in this flush too.
        while (destroyQueue.Count > 0)
        {
            var list = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var c in list)
            {
                FinishComponent(c);
                if (c.OwnerOrNull is { destroyed: false }) Detach(c);
            }
        }
    }

    // ---------------------------------------------------------------- scenes

    public void RegisterScene(string name, Action<Host> build) => scenes[name] = build;
    public bool HasScene(string name) => scenes.ContainsKey(name);

    /// <summary>Every scene registered, in no particular order.</summary>
    public IReadOnlyCollection<string> SceneNames => scenes.Keys;

    /// <summary>Loads the scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!scenes.ContainsKey(name)) { Log.Error($"Scene not found: {name}"); return; }
        pendingScene = name;
    }

    /// <summary>
    /// Replaces every object not kept across loads by the named scene. Each object of the new scene
    /// is created before any of them starts.
    /// </summary>
    public bool LoadSceneNow(string name)
    {
        if (!scenes.TryGetValue(name, out var build)) { Log.Error($"Scene not found: {name}"); return false; }
        foreach (var r in roots.ToArray())
            if (!r.keepAcrossLoads) MarkGone(r, destroyQueue);
        Release();
        FlushDestroyed();
        Audio.StopNonPersistent();
        ActiveScene = name;
        BeginBatch();
        try { build(this); }
        finally { EndBatch(); }
        return true;
    }

    // ---------------------------------------------------------------- quitting

    /// <summary>Asks the window to close; quit hooks run once.</summary>
    public void Quit()
    {
        QuitRequested = true;
        RunQuitHooks();
    }

    /// <summary>The backend calls this when the window closes.</summary>
    public void RunQuitHooks()
    {
        if (quitting) return;
        quitting = true;
        var (items, count) = BeginWalk();
        try
        {
            for (int i = 0; i < count; i++)
                if (items[i] is { hooks.Quit: true, destroyed: false } c) Guard(c, "OnQuit", c.OnQuit);
        }
        finally { EndWalk(); }
        Log.Flush();
    }
}

public sealed class HostOptions
{
    public string? ContentRoot { get; set; }
    public string? DataDirectory { get; set; }
    public string ApplicationId { get; set; } = "com.quenvale.tower";
    public string Version { get; set; } = "1.0.0";
    public string PlatformName { get; set; } = "Desktop";
    public bool LogToConsole { get; set; } = true;
    public bool LogFile { get; set; } = true;
    public IAudioBackend? AudioBackend { get; set; }
    public IClock? Clock { get; set; }
    public IRandomSource? Random { get; set; }
    public IUrlLauncher? UrlLauncher { get; set; }
    /// <summary>PBKDF2 rounds for encrypted save files; the store's own default when not set. Test hosts take the fewest.</summary>
    public int? SaveKeyIterations { get; set; }
}
