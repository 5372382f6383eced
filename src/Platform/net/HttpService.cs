namespace Tower.Platform.Net;

/// <summary>
/// The game's door to HTTP: a component that owns a <see cref="NetClient"/> and runs finished requests'
/// callbacks in its per-frame step, so game code never sees a background thread. Put one on an object kept
/// across loads. Destroying it stops the requests in flight and drops their callbacks.
/// </summary>
public sealed class HttpService : Component
{
    private NetClient? client;
    private MainThreadQueue? queue;
    private NetClientOptions options = new();
    private int unanswered;

    public MainThreadQueue Queue => queue ??= new MainThreadQueue(Host.Log);

    /// <summary>Time-outs and user agent for the client; takes effect for requests made after it is set.</summary>
    public NetClientOptions Options
    {
        get => options;
        set
        {
            options = value ?? throw new ArgumentNullException(nameof(value));
            client?.Dispose();
            client = null;
        }
    }

    public NetClient Client
    {
        get
        {
            if (destroyed) throw new InvalidOperationException("the HTTP service was destroyed");
            return client ??= new NetClient(Queue, options);
        }
    }

    /// <summary>
    /// Requests made here whose result has not reached its callback yet. A reply can land in the very frame that
    /// sent its request, so tools and tests wait on this rather than on a next result.
    /// </summary>
    public int Unanswered => Volatile.Read(ref unanswered);

    public HttpRequestHandle PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, Action<HttpResult>? onDone,
        long? maxBytes = null) =>
        Client.PostForm(url, fields, Counted(onDone), maxBytes);

    public HttpRequestHandle PostMultipart(string url, IEnumerable<KeyValuePair<string, string>> fields,
        IEnumerable<KeyValuePair<string, byte[]>> parts, Action<HttpResult>? onDone, long? maxBytes = null) =>
        Client.PostMultipart(url, fields, parts, Counted(onDone), maxBytes);

    public HttpRequestHandle Get(string url, Action<HttpResult>? onDone) => Client.Get(url, Counted(onDone));

    public HttpRequestHandle GetPicture(string url, long maxBytes, Action<HttpResult>? onDone) =>
        Client.GetPicture(url, maxBytes, Counted(onDone));

    private Action<HttpResult> Counted(Action<HttpResult>? onDone)
    {
        Interlocked.Increment(ref unanswered);
        return r =>
        {
            Interlocked.Decrement(ref unanswered);
            onDone?.Invoke(r);
        };
    }

    protected internal override void OnFrame() => Queue.Drain();

    protected internal override void OnDestroyed()
    {
        client?.Dispose();
        client = null;
    }
}
