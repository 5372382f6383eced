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

    public HttpRequestHandle PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, Action<HttpResult>? onDone,
        long? maxBytes = null) =>
        Client.PostForm(url, fields, onDone, maxBytes);

    public HttpRequestHandle PostMultipart(string url, IEnumerable<KeyValuePair<string, string>> fields,
        IEnumerable<KeyValuePair<string, byte[]>> parts, Action<HttpResult>? onDone, long? maxBytes = null) =>
        Client.PostMultipart(url, fields, parts, onDone, maxBytes);

    public HttpRequestHandle Get(string url, Action<HttpResult>? onDone) => Client.Get(url, onDone);

    public HttpRequestHandle GetPicture(string url, long maxBytes, Action<HttpResult>? onDone) => Client.GetPicture(url, maxBytes, onDone);

    protected internal override void OnFrame() => Queue.Drain();

    protected internal override void OnDestroyed()
    {
        client?.Dispose();
        client = null;
    }
}
