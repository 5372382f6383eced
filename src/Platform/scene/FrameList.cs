namespace Tower.Platform;

/// <summary>
/// A list the frame walks once, over a copy: what the walk adds waits for the next frame, what it removes is
/// still visited and skipped by the caller. The copy is kept for the next frame, so walking makes no garbage.
/// </summary>
internal sealed class FrameList<T> where T : class
{
    private readonly Predicate<T> ended;
    private T[] scratch = Array.Empty<T>();

    /// <param name="ended">Whether an item is done; done items are dropped after each walk.</param>
    public FrameList(Predicate<T> ended) => this.ended = ended;

    public List<T> Items { get; } = new();

    /// <summary>Items not done.</summary>
    public int Live
    {
        get
        {
            int n = 0;
            foreach (var item in Items) if (!ended(item)) n++;
            return n;
        }
    }

    /// <summary>Calls <paramref name="each"/> for every item there was when the walk began, then drops the done ones.</summary>
    public void Walk(Action<T> each)
    {
        int n = Items.Count;
        if (n == 0) return;
        // A walk begun inside a walk gets a copy of its own.
        var list = scratch.Length >= n ? scratch : new T[Math.Max(n, scratch.Length * 2)];
        scratch = Array.Empty<T>();
        Items.CopyTo(list);
        try
        {
            for (int i = 0; i < n; i++) each(list[i]);
        }
        finally
        {
            Array.Clear(list, 0, n);
            scratch = list;
        }
        Items.RemoveAll(ended);
    }

    /// <summary>Removes every item that matches the key, at once (static delegates: no garbage per call).</summary>
    public void RemoveWhere<TKey>(Func<T, TKey, bool> match, TKey key, Action<T> onRemoved)
    {
        for (int i = Items.Count - 1; i >= 0; i--)
            if (match(Items[i], key))
            {
                onRemoved(Items[i]);
                Items.RemoveAt(i);
            }
    }
}
