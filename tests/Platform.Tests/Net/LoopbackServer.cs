using System.Net;
using System.Net.Sockets;

namespace Tower.Platform.Tests.Net;

/// <summary>An HTTP server on 127.0.0.1 at a free port, answering through the handler the test gives.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Func<HttpListenerContext, Task> handler;
    private readonly CancellationTokenSource stop = new();

    public string BaseUrl { get; }

    /// <summary>Released when the server stops, for handlers that must never answer.</summary>
    public CancellationToken Stopping => stop.Token;

    public LoopbackServer(Func<HttpListenerContext, Task> handler)
    {
        this.handler = handler;
        // A port is free between these two steps unless something grabs it; retry once if so.
        for (int attempt = 0; ; attempt++)
        {
            var port = FreePort();
            BaseUrl = $"http://127.0.0.1:{port}/";
            listener.Prefixes.Clear();
            listener.Prefixes.Add(BaseUrl);
            try { listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 3) { }
        }
        _ = AcceptLoop();
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                try { await handler(ctx); }
                catch (Exception) { }
                finally
                {
                    try { ctx.Response.Close(); } catch (Exception) { }
                }
            });
        }
    }

    public static async Task Answer(HttpListenerContext ctx, int status, byte[] body, string contentType = "application/json")
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = contentType;
        ctx.Response.ContentLength64 = body.Length;
        await ctx.Response.OutputStream.WriteAsync(body);
    }

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Stop(); listener.Close(); }
        catch (Exception) { }
    }
}

/// <summary>
/// A loopback port where connecting never completes: the listener's accept queue is full and never drained,
/// so the kernel drops further connection attempts.
/// </summary>
public sealed class UnansweredConnectPort : IDisposable
{
    private readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly List<Socket> fillers = new();

    public int Port { get; }

    public UnansweredConnectPort()
    {
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);
        Port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        // Fill the queue: connect until an attempt no longer completes.
        for (int i = 0; i < 8; i++)
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            using var cts = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));
            try
            {
                s.ConnectAsync(new IPEndPoint(IPAddress.Loopback, Port), cts.Token).AsTask().Wait();
                fillers.Add(s);
            }
            catch (AggregateException)
            {
                s.Dispose();
                return;
            }
        }
        throw new InvalidOperationException("the accept queue never filled");
    }

    public void Dispose()
    {
        foreach (var s in fillers) s.Dispose();
        listener.Dispose();
    }
}
