using System.Numerics;

namespace Tower.Platform.Pathfinding;

/// <summary>
/// A* over a width×height grid of nodes, four-way. A game class extends it, supplies the nodes in
/// <see cref="CreateNodes"/> and calls <see cref="BuildGraph"/> whenever its cells change.
/// Stepping onto a node costs the distance between the two centres plus the node's weighting times
/// <see cref="WeightingInfluence"/>; walls are never entered.
/// </summary>
/// <remarks>
/// Requests are answered during <see cref="RequestPath"/>, or, with <see cref="DeferAnswers"/>, in the
/// grid's next per-frame step. A subclass that overrides <c>OnFrame</c> or <c>OnDestroyed</c> must call the base.
/// Ties between equally cheap routes are broken the same way every time: the open node with the lowest
/// estimated total goes first, then the one nearer the end, then the one found first; neighbours are
/// tried up, right, down, left; a node keeps the first parent that reached it at its lowest cost.
/// </remarks>
public abstract class PathGrid : Component
{
    // Neighbour order is part of the tie-breaking: up, right, down, left.
    private static readonly int[] StepX = { 0, 1, 0, -1 };
    private static readonly int[] StepY = { 1, 0, -1, 0 };

    private struct OpenEntry
    {
        public int Node;
        public double Total;
        public double Estimate;
        public int Order;
    }

    private readonly record struct Pending(CellIndex Start, CellIndex End, Action<GridPath?, PathStatus> Callback, float Influence);

    private int width, height;
    private bool[] walkable = Array.Empty<bool>();
    private float[] weighting = Array.Empty<float>();
    private Vector3[] centres = Array.Empty<Vector3>();
    private float minStep;

    // Search buffers, kept between requests; a stamp per search marks which entries are current.
    private double[] cost = Array.Empty<double>();
    private int[] parent = Array.Empty<int>();
    private int[] seenStamp = Array.Empty<int>();
    private int[] closedStamp = Array.Empty<int>();
    private OpenEntry[] open = Array.Empty<OpenEntry>();
    private int openCount;
    private int stamp;

    private List<Pending> pending = new();
    private List<Pending> answering = new();

    /// <summary>Multiplies each node's weighting when it is added to the cost of stepping onto the node.</summary>
    public float WeightingInfluence { get; set; } = 1f;

    /// <summary>When set, requests wait for the grid's next per-frame step and are answered there, in order.</summary>
    public bool DeferAnswers { get; set; }

    /// <summary>True once a graph was built from valid nodes.</summary>
    public bool IsReady { get; private set; }

    public int Width => width;
    public int Height => height;

    /// <summary>
    /// The construction step: the nodes to build the graph from, indexed [x, y]. Called by
    /// <see cref="BuildGraph"/>; a null array, an empty one or a null node leaves the grid not ready.
    /// </summary>
    protected abstract GridNode?[,]? CreateNodes();

    /// <summary>
    /// Reads every node into the search graph. Returns whether the grid is ready; bad nodes are logged
    /// and leave it not ready, so requests answer GridNotReady rather than searching a half-built graph.
    /// </summary>
    public bool BuildGraph()
    {
        IsReady = false;
        var nodes = CreateNodes();
        if (nodes is null || nodes.GetLength(0) == 0 || nodes.GetLength(1) == 0)
        {
            HostLog.Error($"[PathGrid] {GetType().Name}: no nodes to build the grid from");
            return false;
        }
        int w = nodes.GetLength(0), h = nodes.GetLength(1);
        if (w > short.MaxValue || h > short.MaxValue)
        {
            HostLog.Error($"[PathGrid] {GetType().Name}: a {w}x{h} grid is too large");
            return false;
        }
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                if (nodes[x, y] is null)
                {
                    HostLog.Error($"[PathGrid] {GetType().Name}: node ({x}, {y}) is missing");
                    return false;
                }

        int n = w * h;
        if (n != walkable.Length)
        {
            walkable = new bool[n];
            weighting = new float[n];
            centres = new Vector3[n];
            cost = new double[n];
            parent = new int[n];
            seenStamp = new int[n];
            closedStamp = new int[n];
            // Each node is pushed at most once per neighbour that improves it.
            open = new OpenEntry[4 * n + 1];
            stamp = 0;
        }
        width = w;
        height = h;
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                var node = nodes[x, y]!;
                int id = y * w + x;
                walkable[id] = node.IsWalkable;
                weighting[id] = node.Weighting;
                centres[id] = node.WorldPosition;
            }

        // The shortest step between neighbours keeps the distance estimate below any real route.
        minStep = float.MaxValue;
        for (int id = 0; id < n; id++)
        {
            int x = id % w, y = id / w;
            if (x + 1 < w) minStep = MathF.Min(minStep, Flat(centres[id], centres[id + 1]));
            if (y + 1 < h) minStep = MathF.Min(minStep, Flat(centres[id], centres[id + w]));
        }
        if (minStep == float.MaxValue) minStep = 0f;

        IsReady = true;
        return true;
    }

    public bool IsInside(CellIndex index) => index.X >= 0 && index.Y >= 0 && index.X < width && index.Y < height;

    /// <summary>Whether the cell is walkable in the current graph; false when the grid is not ready.</summary>
    internal bool IsWalkableNow(CellIndex index) => IsReady && !IsDestroyed && IsInside(index) && walkable[index.Y * width + index.X];

    /// <summary>
    /// Asks for a path from <paramref name="start"/> to <paramref name="end"/>. The callback gets the path
    /// (start and end included; none unless the status is PathFound) and the status. The influence in force
    /// now is the one used, even when the answer comes later.
    /// </summary>
    public void RequestPath(CellIndex start, CellIndex end, Action<GridPath?, PathStatus> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (DeferAnswers && !IsDestroyed)
        {
            pending.Add(new Pending(start, end, callback, WeightingInfluence));
            return;
        }
        var status = Solve(start, end, WeightingInfluence, out var path);
        callback(path, status);
    }

    /// <summary>
    /// The index of the node whose centre is nearest to the world point (x and y), walls included; a point
    /// outside the grid gets the nearest edge node. Exact ties go to the lower y, then the lower x.
    /// The invalid index while the grid is not ready.
    /// </summary>
    public CellIndex NearestIndex(Vector3 world)
    {
        if (!IsReady || IsDestroyed) return CellIndex.Invalid;
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int id = 0; id < centres.Length; id++)
        {
            float dx = world.X - centres[id].X, dy = world.Y - centres[id].Y;
            float d = dx * dx + dy * dy;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = id;
            }
        }
        return new CellIndex(best % width, best / width);
    }

    /// <summary>The grid's per-frame work: answers the requests that were waiting.</summary>
    protected internal override void OnFrame()
    {
        if (pending.Count == 0) return;
        // Requests made by these callbacks wait for the next frame.
        (pending, answering) = (answering, pending);
        try
        {
            foreach (var r in answering)
            {
                if (IsDestroyed) break;
                var status = Solve(r.Start, r.End, r.Influence, out var path);
                try { r.Callback(path, status); }
                catch (Exception e) { HostLog.Error($"[PathGrid] path callback failed: {e}"); }
            }
        }
        finally { answering.Clear(); }
    }

    /// <summary>A destroyed grid answers nothing that was waiting and is no longer ready.</summary>
    protected internal override void OnDestroyed()
    {
        IsReady = false;
        pending.Clear();
    }

    private PathStatus Solve(CellIndex start, CellIndex end, float influence, out GridPath? path)
    {
        path = null;
        if (!IsReady || IsDestroyed) return PathStatus.GridNotReady;
        if (!IsInside(start) || !IsInside(end)) return PathStatus.InvalidIndex;
        if (start == end) return PathStatus.SameStartEnd;

        int from = start.Y * width + start.X, to = end.Y * width + end.X;
        // The start is where the mover already is; only the cells entered must be walkable.
        if (!walkable[to]) return PathStatus.PathNotFound;

        if (++stamp == int.MaxValue)
        {
            Array.Clear(seenStamp);
            Array.Clear(closedStamp);
            stamp = 1;
        }
        openCount = 0;
        int order = 0;
        int endX = end.X, endY = end.Y;

        cost[from] = 0;
        parent[from] = -1;
        seenStamp[from] = stamp;
        Push(from, Estimate(start.X, start.Y, endX, endY), Estimate(start.X, start.Y, endX, endY), order++);

        while (openCount > 0)
        {
            var top = Pop();
            int id = top.Node;
            if (closedStamp[id] == stamp) continue; // an older, dearer entry of a node already settled
            closedStamp[id] = stamp;
            if (id == to)
            {
                path = Trace(to);
                return PathStatus.PathFound;
            }
            int x = id % width, y = id / width;
            for (int k = 0; k < 4; k++)
            {
                int nx = x + StepX[k], ny = y + StepY[k];
                if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                int nid = ny * width + nx;
                if (!walkable[nid] || closedStamp[nid] == stamp) continue;
                double g = cost[id] + Flat(centres[id], centres[nid]) + (double)weighting[nid] * influence;
                if (seenStamp[nid] == stamp && g >= cost[nid]) continue;
                seenStamp[nid] = stamp;
                cost[nid] = g;
                parent[nid] = id;
                double h = Estimate(nx, ny, endX, endY);
                Push(nid, g + h, h, order++);
            }
        }
        return PathStatus.PathNotFound;
    }

    // The grid lies in the x-y plane; z only orders drawing.
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    private double Estimate(int x, int y, int endX, int endY) =>
        (double)minStep * (Math.Abs(endX - x) + Math.Abs(endY - y));

    private GridPath Trace(int to)
    {
        int count = 0;
        for (int id = to; id != -1; id = parent[id]) count++;
        var cells = new CellIndex[count];
        var points = new Vector3[count];
        int i = count;
        for (int id = to; id != -1; id = parent[id])
        {
            i--;
            cells[i] = new CellIndex(id % width, id / width);
            points[i] = centres[id];
        }
        return new GridPath(this, cells, points);
    }

    // ---- binary heap on (total, estimate, order) ----

    private static bool Before(in OpenEntry a, in OpenEntry b)
    {
        if (a.Total != b.Total) return a.Total < b.Total;
        if (a.Estimate != b.Estimate) return a.Estimate < b.Estimate;
        return a.Order < b.Order;
    }

    private void Push(int node, double total, double estimate, int order)
    {
        if (openCount == open.Length) Array.Resize(ref open, open.Length * 2);
        var e = new OpenEntry { Node = node, Total = total, Estimate = estimate, Order = order };
        int i = openCount++;
        while (i > 0)
        {
            int p = (i - 1) / 2;
            if (!Before(e, open[p])) break;
            open[i] = open[p];
            i = p;
        }
        open[i] = e;
    }

    private OpenEntry Pop()
    {
        var top = open[0];
        var last = open[--openCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= openCount) break;
            int c = l + 1 < openCount && Before(open[l + 1], open[l]) ? l + 1 : l;
            if (!Before(open[c], last)) break;
            open[i] = open[c];
            i = c;
        }
        if (openCount > 0) open[i] = last;
        return top;
    }
}
