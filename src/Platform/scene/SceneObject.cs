using System.Reflection;

namespace Tower.Platform;

/// <summary>A named, tagged node of the scene graph holding components.</summary>
public sealed class SceneObject : HostObject
{
    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    internal bool keepAcrossLoads;
    /// <summary>On a root: the host's render serial when something below it last changed.</summary>
    internal long renderMark;

    public Host Host { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    internal SceneObject(Host host, string name, Transform transform)
    {
        Host = host;
        Name = name;
        Transform = transform;
        transform.Attach(this);
        transform.hooks = Component.HooksOf(transform.GetType());
        components.Add(transform);
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (destroyed) return false;
            for (var t = Transform; t is not null; t = t.parent)
                if (!t.Owner.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        Transform.MarkRender();
        // Whatever changed below it while it was off is laid out once it is back.
        if (value) Transform.MarkLayoutSubtree();
        else Transform.MarkLayout();
        Host.OnHierarchyActiveMaybeChanged(this, was);
    }

    public SceneObject? Parent => Transform.Parent?.Owner;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} cannot be added as a component");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"cannot add a component to destroyed object {Name}");
        c.Attach(this);
        c.hooks = Component.HooksOf(c.GetType());
        components.Add(c);
        Transform.MarkRender();
        Host.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        return list;
    }

    /// <summary>First component of that type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var ch in Transform.children)
        {
            var r = ch.Owner.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> list, bool inactive)
        {
            if (!inactive && !o.ActiveInHierarchy) return;
            foreach (var c in o.components)
                if (!c.destroyed && c is T t) list.Add(t);
            foreach (var ch in o.Transform.children) Collect(ch.Owner, list, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal IReadOnlyList<Component> AllComponents => components;

    /// <summary>A descendant by path ("Bg/Title"); inactive objects included.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.Owner;

    // ---- calls by name ----

    /// <summary>
    /// Calls the public method <paramref name="method"/> on every component of this object that has one
    /// taking no argument (or one, when <paramref name="arg"/> is given). Returns how many were called.
    /// An exception in a receiver is logged and the others still run.
    /// </summary>
    public int CallMethod(string method, object? arg = null, bool hasArg = false)
    {
        int called = 0;
        foreach (var c in components.ToArray())
        {
            if (c.destroyed) continue;
            var m = MethodLookup.Find(c.GetType(), method, hasArg || arg is not null ? 1 : 0, arg);
            if (m is null) continue;
            called++;
            try { m.Invoke(c, m.GetParameters().Length == 0 ? null : new[] { arg }); }
            catch (TargetInvocationException e)
            {
                Host.Log.Error($"{Name}.{method} failed: {e.InnerException}");
            }
        }
        return called;
    }

    public override string ToString() => Name;
}

/// <summary>Resolves public instance methods by name; private ones are never reachable from a name.</summary>
internal static class MethodLookup
{
    private static readonly Dictionary<(Type, string, int), MethodInfo[]> cache = new();

    /// <summary>
    /// The public method of that name taking <paramref name="argCount"/> arguments (none or one); with one,
    /// the overload whose parameter accepts <paramref name="arg"/>.
    /// </summary>
    public static MethodInfo? Find(Type type, string name, int argCount, object? arg = null)
    {
        MethodInfo[]? candidates;
        lock (cache)
        {
            if (!cache.TryGetValue((type, name, argCount), out candidates))
            {
                candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                    .Where(x => x.Name == name && x.GetParameters().Length == argCount && !x.IsGenericMethodDefinition)
                    .ToArray();
                cache[(type, name, argCount)] = candidates;
            }
        }
        if (argCount == 0 || arg is null) return candidates.FirstOrDefault();
        foreach (var m in candidates)
            if (m.GetParameters()[0].ParameterType.IsInstanceOfType(arg)) return m;
        return null;
    }
}
