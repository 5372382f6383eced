using System.Numerics;

namespace Tower.Platform;

/// <summary>
/// Position, scale and z rotation of a scene object, and its place among its siblings.
/// Every scene object has exactly one; UI objects carry the rect kind.
/// </summary>
public class Transform : Component
{
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private float localRotationZ;
    internal Transform? parent;
    internal readonly List<Transform> children = new();

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    // Setting the value it has changes nothing, so layout is not asked to run again.
    public Vector3 LocalPosition { get => localPosition; set { if (localPosition == value) return; localPosition = value; MarkRender(); Changed(); Moved?.Invoke(this); } }
    public Vector3 LocalScale { get => localScale; set { if (localScale == value) return; localScale = value; MarkRender(); Changed(); Moved?.Invoke(this); } }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float LocalRotationZ { get => localRotationZ; set { if (localRotationZ == value) return; localRotationZ = value; MarkRender(); Changed(); Moved?.Invoke(this); } }

    /// <summary>
    /// Raised after this transform's own position, scale or rotation changed, or it went to another parent
    /// (not when a parent moves): what follows an object listens instead of looking every frame.
    /// </summary>
    public event Action<Transform>? Moved;

    /// <summary>
    /// What this object shows may have changed: the part of the frame's draw list that its root object makes
    /// (the world, or its canvas) is built again; every other part is kept.
    /// </summary>
    internal void MarkRender()
    {
        if (OwnerOrNull is not { } owner) return;
        var t = this;
        while (t.parent is not null) t = t.parent;
        owner.Host.MarkRender(t.Owner);
    }

    /// <summary>Called whenever this transform moved; layout code listens.</summary>
    protected virtual void Changed() { }

    /// <summary>
    /// Something of this object that layout reads changed: a child came, went or moved, a component came,
    /// went or was switched, the object was switched off. UI rectangles ask for a layout.
    /// </summary>
    internal virtual void MarkLayout() { }

    /// <summary>This object and everything below it need laying out afresh: moved to another parent, or switched on.</summary>
    internal virtual void MarkLayoutSubtree() { }

    /// <summary>2D matrix from local space to world space.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            var m = LocalMatrix;
            for (var p = parent; p is not null; p = p.parent) m *= p.LocalMatrix;
            return m;
        }
    }

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(localScale.X, localScale.Y)
        * Matrix3x2.CreateRotation(localRotationZ * MathF.PI / 180f)
        * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);

    public Vector3 Position
    {
        get
        {
            var p2 = Vector2.Transform(Vector2.Zero, LocalToWorld);
            float z = localPosition.Z;
            for (var p = parent; p is not null; p = p.parent) z += p.localPosition.Z;
            return new Vector3(p2, z);
        }
        set
        {
            if (parent is null) { LocalPosition = value; return; }
            Matrix3x2.Invert(parent.LocalToWorld, out var inv);
            var l = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(l, value.Z - (parent.Position.Z));
        }
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p is not null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    public float RotationZ
    {
        get
        {
            float r = localRotationZ;
            for (var p = parent; p is not null; p = p.parent) r += p.localRotationZ;
            return r;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(LocalToWorld, out var inv);
        return Vector2.Transform(world, inv);
    }

    // ---- hierarchy ----

    /// <summary>Moves this object under <paramref name="newParent"/> (null: to the scene's roots) as its last child.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        // A destroyed object stays out of the tree: moving it would make it findable again.
        if (destroyed) return;
        if (newParent == parent) return;
        if (newParent is not null && newParent.destroyed) throw new InvalidOperationException("parent is destroyed");
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");
        var world = Position;
        var worldScale = LossyScale;
        var worldRotation = RotationZ;
        bool wasActive = Owner.ActiveInHierarchy;
        MarkRender();
        Detach();
        parent = newParent;
        if (newParent is null) Host.AddRoot(Owner);
        else
        {
            newParent.children.Add(this);
            newParent.MarkLayout();
        }
        if (worldPositionStays)
        {
            Position = world;
            var ps = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            LocalRotationZ = worldRotation - (newParent?.RotationZ ?? 0f);
        }
        MarkRender();
        Changed();
        MarkLayoutSubtree();
        Host.OnHierarchyActiveMaybeChanged(Owner, wasActive);
        Moved?.Invoke(this);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void Detach()
    {
        MarkRender();
        if (parent is not null)
        {
            parent.children.Remove(this);
            parent.MarkLayout();
        }
        else Host.RemoveRoot(Owner);
    }

    public int SiblingIndex
    {
        get => parent is not null ? parent.children.IndexOf(this) : Host.RootIndex(Owner);
        set
        {
            if (destroyed) return; // it left its siblings when it was destroyed
            var list = parent is not null ? parent.children : null;
            if (list is null) { Host.SetRootIndex(Owner, value); return; }
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            MarkRender();
            Changed();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>A descendant by path of names ("Bg/OkButton"); inactive objects included.</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in cur!.children)
                if (c.Owner.Name == part) { next = c; break; }
            if (next is null) return null;
            cur = next;
        }
        return cur;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.parent) if (p == other) return true;
        return false;
    }
}
