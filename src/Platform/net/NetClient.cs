using System.Buffers;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Tower.Platform.Net;

public sealed class NetClientOptions
{
    /// <summary>How long making the connection may take; past it the request ends as ConnectionTimedOut.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>How long the whole request may take, connection and body included; past it, TimedOut.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(30);
    /// <summary>Sent with every request when set.</summary>
    public string? UserAgent { get; init; }
    /// <summary>The largest reply body read (16 MB): a larger one ends as TooLarge instead of filling memory.</summary>
    public long MaxReplyBytes { get; init; } = 16L * 1024 * 1024;
}

/// <summary>
/// HTTP over System.Net.Http for the game: form posts, GETs and picture downloads with a size limit; redirects are
/// never followed (a 3xx comes back as its status, like any other that is not 2xx). The work
/// runs in the background; every result is handed to <see cref="MainThreadQueue"/> and so reaches its callback on
/// the main thread, in the order the requests end. Nothing throws for a network failure: the result's state says it.
/// </summary>
public sealed class NetClient : IDisposable
{
    private readonly HttpClient http;
    private readonly MainThreadQueue queue;
    private readonly CancellationTokenSource shutdown = new();
    private string? userAgent;

    public TimeSpan ConnectTimeout { get; }
    public TimeSpan Timeout { get; }
    public long MaxReplyBytes { get; }

    /// <summary>Sent with every later request; null sends none.</summary>
    public string? UserAgent
    {
        get => userAgent;
        set
        {
            if (value is not null && value.Any(char.IsControl))
                throw new ArgumentException("a user agent cannot hold control characters", nameof(value));
            userAgent = value;
        }
    }

    public NetClient(MainThreadQueue queue, NetClientOptions? options = null)
    {
        this.queue = queue;
        options ??= new NetClientOptions();
        if (options.ConnectTimeout <= TimeSpan.Zero || options.Timeout <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(options), "time-outs must be positive");
        ConnectTimeout = options.ConnectTimeout;
        Timeout = options.Timeout;
        if (options.MaxReplyBytes <= 0) throw new ArgumentOutOfRangeException(nameof(options), "the reply limit must be positive");
        MaxReplyBytes = options.MaxReplyBytes;
        UserAgent = options.UserAgent;
        var handler = new SocketsHttpHandler
        {
            // The connect step is timed here rather than by the handler, so its expiry can be told from the overall one.
            ConnectTimeout = System.Threading.Timeout.InfiniteTimeSpan,
            ConnectCallback = ConnectAsync,
            // A redirect would re-send the whole request, a signed form and its session id among it, wherever the
            // reply points; a 3xx is handed back as the status it is.
            AllowAutoRedirect = false,
        };
        http = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    /// <summary>
    /// Posts the fields as application/x-www-form-urlencoded, in the order given. A reply body over
    /// <paramref name="maxBytes"/> (when given) ends the request as TooLarge.
    /// </summary>
    public HttpRequestHandle PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, Action<HttpResult>? onDone,
        long? maxBytes = null)
    {
        var list = fields.ToList();
        return Send(url, onDone, Limit(maxBytes), u => new HttpRequestMessage(HttpMethod.Post, u) { Content = new FormUrlEncodedContent(list) });
    }

    /// <summary>Posts text fields and raw byte parts as multipart/form-data, each in the order given.</summary>
    public HttpRequestHandle PostMultipart(string url, IEnumerable<KeyValuePair<string, string>> fields,
        IEnumerable<KeyValuePair<string, byte[]>> parts, Action<HttpResult>? onDone, long? maxBytes = null)
    {
        var texts = fields.ToList();
        var bytes = parts.ToList();
        return Send(url, onDone, Limit(maxBytes), u =>
        {
            var content = new MultipartFormDataContent();
            foreach (var (name, value) in texts) content.Add(new StringContent(value), name);
            foreach (var (name, value) in bytes)
            {
                var part = new ByteArrayContent(value);
                part.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
                content.Add(part, name, name);
            }
            return new HttpRequestMessage(HttpMethod.Post, u) { Content = content };
        });
    }

    public HttpRequestHandle Get(string url, Action<HttpResult>? onDone) =>
        Send(url, onDone, Limit(null), u => new HttpRequestMessage(HttpMethod.Get, u));

    /// <summary>
    /// A GET for a picture whose body may not exceed <paramref name="maxBytes"/>: a larger declared length is refused
    /// before the body is read, and no more than the limit plus one byte is ever read.
    /// </summary>
    public HttpRequestHandle GetPicture(string url, long maxBytes, Action<HttpResult>? onDone)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        return Send(url, onDone, Limit(maxBytes), u => new HttpRequestMessage(HttpMethod.Get, u));
    }

    /// <summary>The caller's limit, never above the client's own for every reply.</summary>
    private long Limit(long? maxBytes)
    {
        if (maxBytes is { } m) ArgumentOutOfRangeException.ThrowIfNegative(m);
        return Math.Min(maxBytes ?? MaxReplyBytes, MaxReplyBytes);
    }

    private HttpRequestHandle Send(string url, Action<HttpResult>? onDone, long? limit, Func<Uri, HttpRequestMessage> make)
    {
        var handle = new HttpRequestHandle(shutdown.Token);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            handle.Finish();
            Deliver(onDone, new HttpResult(url, HttpState.Error, 0, null, "not an http or https address"));
            return handle;
        }
        var request = make(uri);
        if (userAgent is not null) request.Headers.TryAddWithoutValidation("User-Agent", userAgent);
        _ = RunAsync(url, request, limit, handle, onDone);
        return handle;
    }

    private async Task RunAsync(string url, HttpRequestMessage request, long? limit, HttpRequestHandle handle, Action<HttpResult>? onDone)
    {
        using var overall = new CancellationTokenSource(Timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(overall.Token, handle.Token);
        HttpResult result;
        try
        {
            using (request)
            using (var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false))
            {
                int status = (int)response.StatusCode;
                if (limit is not null && response.Content.Headers.ContentLength > limit)
                    result = new HttpResult(url, HttpState.TooLarge, status, null,
                        $"body of {response.Content.Headers.ContentLength} bytes is over the limit of {limit}");
                else
                {
                    await using var stream = await response.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);
                    var body = await ReadBodyAsync(stream, limit, linked.Token).ConfigureAwait(false);
                    result = body is null
                        ? new HttpResult(url, HttpState.TooLarge, status, null, $"body is over the limit of {limit} bytes")
                        : new HttpResult(url, HttpState.Completed, status, body, null);
                }
            }
        }
        catch (Exception e) when (Find<ConnectTimeoutException>(e) is { } ct)
        {
            result = new HttpResult(url, HttpState.ConnectionTimedOut, 0, null, ct.Message);
        }
        catch (OperationCanceledException) when (overall.IsCancellationRequested && !handle.Token.IsCancellationRequested)
        {
            result = new HttpResult(url, HttpState.TimedOut, 0, null, $"no answer within {Timeout.TotalSeconds:0.###} s");
        }
        catch (OperationCanceledException) when (handle.Token.IsCancellationRequested)
        {
            result = new HttpResult(url, HttpState.Aborted, 0, null, "cancelled");
        }
        catch (Exception e)
        {
            result = new HttpResult(url, HttpState.Error, 0, null, Describe(e));
        }
        handle.Finish();
        Deliver(onDone, result);
    }

    private void Deliver(Action<HttpResult>? onDone, HttpResult result)
    {
        if (onDone is not null) queue.Post(() => onDone(result));
    }

    /// <summary>The body, or null when it runs past the limit; reads at most limit + 1 bytes.</summary>
    private static async Task<byte[]?> ReadBodyAsync(Stream stream, long? limit, CancellationToken token)
    {
        long cap = limit is null ? long.MaxValue : limit.Value + 1;
        var buffer = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            using var body = new MemoryStream();
            while (body.Length < cap)
            {
                int want = (int)Math.Min(buffer.Length, cap - body.Length);
                int n = await stream.ReadAsync(buffer.AsMemory(0, want), token).ConfigureAwait(false);
                if (n == 0) break;
                body.Write(buffer, 0, n);
            }
            return limit is not null && body.Length > limit ? null : body.ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        using var connect = CancellationTokenSource.CreateLinkedTokenSource(token);
        connect.CancelAfter(ConnectTimeout);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, connect.Token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            socket.Dispose();
            throw new ConnectTimeoutException(
                $"no connection to {context.DnsEndPoint.Host}:{context.DnsEndPoint.Port} within {ConnectTimeout.TotalSeconds:0.###} s");
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static T? Find<T>(Exception? e) where T : Exception
    {
        for (; e is not null; e = e.InnerException)
            if (e is T t) return t;
        return null;
    }

    private static string Describe(Exception e)
    {
        var parts = new List<string>();
        for (var x = e; x is not null; x = x.InnerException) parts.Add(x.Message);
        return string.Join(" <- ", parts.Distinct());
    }

    /// <summary>Stops every request in flight; their results still reach the queue as Aborted.</summary>
    public void Dispose()
    {
        if (shutdown.IsCancellationRequested) return;
        shutdown.Cancel();
        http.Dispose();
    }

    private sealed class ConnectTimeoutException(string message) : Exception(message);
}

/// <summary>Lets the caller give up on a request; its result then arrives as Aborted.</summary>
public sealed class HttpRequestHandle
{
    private readonly CancellationTokenSource cts;
    private int finished;

    internal HttpRequestHandle(CancellationToken shutdown) => cts = CancellationTokenSource.CreateLinkedTokenSource(shutdown);

    internal CancellationToken Token => cts.Token;

    /// <summary>Nothing happens once the request has ended.</summary>
    public void Cancel()
    {
        if (Volatile.Read(ref finished) != 0) return;
        try { cts.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    // Frees the link to the client's shutdown token, which would otherwise grow with every request.
    internal void Finish()
    {
        if (Interlocked.Exchange(ref finished, 1) == 0) cts.Dispose();
    }
}
