/*
 * Runs the HTTP service against real loopback servers and checks how each kind of ending is
 * reported: a reply, a time-out, an oversized body, a cancel, a redirect or a transport failure. A
 * test starts a server with Serve, sends through the service, and Run steps host frames until the
 * callback has delivered the HttpResult. Handlers run on pool threads while callbacks run inside a
 * frame on the test's thread, so a result is read only after a frame has passed. Servers and
 * blocked ports are collected in one list and released in Dispose.
 */
using System.Net;
using System.Text;
using System.Web;
using Tower.Platform.Net;

namespace Tower.Platform.Tests.Net;

public sealed class NetClientTests : IDisposable
{
    private const string Agent = "com.quenvale.tower_1.0.0";
    /// <summary>
    /// Bounds a hung test only. It must stay well above the client limits that the time-out cases
    /// set, or those would fail here first.
    /// </summary>
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(20);

    private readonly HeadlessRunner runner = HeadlessRunner.Create();
    private readonly HttpService service;
    private readonly List<IDisposable> servers = new();

    public NetClientTests()
    {
        service = runner.Host.CreateObject("Http").AddComponent<HttpService>();
        // The client's own time-outs: only the time-out cases below shorten them.
        service.Options = new NetClientOptions { UserAgent = Agent, MaxReplyBytes = ReplyLimit };
    }


    /// <summary>
    /// Deliberately above the picture Limit of 50,000: a picture of 50,001 bytes would fit this
    /// limit, so its refusal proves that the limit given with the call was applied.
    /// </summary>
    private const int ReplyLimit = 80_000;

    /// <summary>
    /// xUnit calls this after each case, passed or failed, so a failing assertion leaves no
    /// listener or filler socket open.
    /// </summary>
    public void Dispose()
    {
        runner.Host.DestroyImmediate(service.Owner);
        foreach (var s in servers) s.Dispose();
    }

    /// <summary>
    /// Registers the server for Dispose and also lets a handler find its own server through the
    /// list, to wait on Stopping.
    /// </summary>
    private LoopbackServer Serve(Func<HttpListenerContext, Task> handler)
    {
        var s = new LoopbackServer(handler);
        servers.Add(s);
        return s;
    }

    /// <summary>Steps host frames until the callback has run; results only ever arrive in a frame.</summary>
    private HttpResult Run(Func<Action<HttpResult>, HttpRequestHandle> send)
    {
        HttpResult? result = null;
        send(r => result = r);
        while (result is null)
        {
            // Blocks until the queue has something to deliver, then the frame below runs the
            // callback. The wait starts afresh on each pass, so a wake-up without a result just
            // loops.
            Assert.True(service.Queue.WaitForWork(patience), "no result in time");
            runner.Frame();
        }
        return result;
    }

    [Fact]
    public void A_form_post_carries_its_fields_and_user_agent_and_answers_on_the_main_thread()
    {
        string? method = null, contentType = null, agent = null, body = null;
        var server = Serve(async ctx =>
        {
            method = ctx.Request.HttpMethod;
            contentType = ctx.Request.ContentType;
            agent = ctx.Request.UserAgent;
            body = await new StreamReader(ctx.Request.InputStream, Encoding.UTF8).ReadToEndAsync();
            await LoopbackServer.Answer(ctx, 200, Encoding.UTF8.GetBytes("{\"code\": 0, \"msg\": \"成功\", \"data\": {\"uid\": 7}}"));
        });
        // The msg value breaks if it is not escaped: a raw "a&b=c" would parse as two fields, and
        // a raw "+" would come back as a space. The Chinese characters check the UTF-8 encoding.
        var fields = new List<KeyValuePair<string, string>>
        {
            new("_ts", "1767225600000"), new("msg", "a&b=c 勇士+"), new("uid", "7"), new("hash", "0123abcd"),
        };

        HttpResult? result = null;
        int callbackThread = 0;
        service.PostForm(server.BaseUrl + "api/appInit2", fields, r => { result = r; callbackThread = Environment.CurrentManagedThreadId; });
        Assert.True(service.Queue.WaitForWork(patience));
        Assert.Null(result); // finished, but waiting for the main thread's frame
        runner.Frame();

        Assert.NotNull(result);
        Assert.Equal(Environment.CurrentManagedThreadId, callbackThread);
        Assert.True(result.IsSuccess, result.ToString());
        Assert.Equal(("POST", "application/x-www-form-urlencoded", Agent), (method, contentType, agent));
        var sent = HttpUtility.ParseQueryString(body!);
        // Both comparisons are ordered, so the fields must arrive in the order they were given as
        // well as with the same values.
        Assert.Equal(fields.Select(f => f.Key), sent.AllKeys);
        Assert.Equal(fields.Select(f => f.Value), sent.AllKeys.Select(k => sent[k]));
        var json = result.Json();
        Assert.Equal((0, "成功", 7), (json.GetInt("code", -1), json.GetString("msg"), json["data"].GetInt("uid")));
    }

    [Fact]
    public void A_get_sends_the_user_agent_too()
    {
        string? agent = null;
        var server = Serve(ctx =>
        {
            agent = ctx.Request.UserAgent;
            return LoopbackServer.Answer(ctx, 200, "hello"u8.ToArray(), "text/plain");
        });
        var result = Run(done => service.Get(server.BaseUrl + "notice?x=1", done));
        Assert.Equal((HttpState.Completed, 200, "hello", Agent), (result.State, result.StatusCode, result.Text, agent));
    }

    public static TheoryData<string, HttpState> TimeOuts => new()
    {
        { "connect never completes", HttpState.ConnectionTimedOut },
        { "server never answers", HttpState.TimedOut },
        { "server stops half-way through the body", HttpState.TimedOut },
    };

    [Theory]
    [MemberData(nameof(TimeOuts))]
    public void The_connect_time_out_and_the_overall_time_out_are_told_apart(string server, HttpState expected)
    {
        string url;
        if (server == "connect never completes")
        {
            var port = new UnansweredConnectPort();
            servers.Add(port);
            url = $"http://127.0.0.1:{port.Port}/api/appLogin";
        }
        else
        {
            // The half-way case promises 1000 bytes and sends 10. The flush pushes them out, so
            // the client is already reading the body when the server stalls, and the overall limit
            // must still apply.
            bool halfBody = server.Contains("half-way");
            url = Serve(async ctx =>
            {
                if (halfBody)
                {
                    ctx.Response.ContentLength64 = 1000;
                    await ctx.Response.OutputStream.WriteAsync(new byte[10]);
                    await ctx.Response.OutputStream.FlushAsync();
                }
                // Holds the reply open until Dispose stops the server; the empty continuation
                // swallows the cancellation. The list is searched only when a request arrives,
                // after Serve has added this server.
                await Task.Delay(Timeout.Infinite, servers.OfType<LoopbackServer>().Last().Stopping).ContinueWith(_ => { });
            }).BaseUrl + "api/appLogin";
        }

        // Only these cases wait for a limit to pass, so only they get short ones.
        service.Options = new NetClientOptions
        {
            UserAgent = Agent,
            ConnectTimeout = TimeSpan.FromMilliseconds(300),
            Timeout = TimeSpan.FromMilliseconds(1500),
            MaxReplyBytes = ReplyLimit,
        };
        // A hanging connect meets the 300 ms limit well before the 1500 ms one, so it ends as
        // ConnectionTimedOut; once connected, a silent server can only run into the longer limit.
        var result = Run(done => service.PostForm(url, new Dictionary<string, string> { ["uid"] = "7" }, done));

        Assert.Equal(expected, result.State);
        Assert.False(result.IsSuccess);
        Assert.NotEmpty(result.ErrorMessage);
    }

    [Theory]
    [InlineData(500, "{\"error\": \"boom\"}")]
    [InlineData(404, "")]
    [InlineData(204, "")]
    [InlineData(201, "{}")]
    public void The_status_is_reported_with_its_code_and_body(int status, string body)
    {
        var server = Serve(ctx => LoopbackServer.Answer(ctx, status, Encoding.UTF8.GetBytes(body)));
        var result = Run(done => service.PostForm(server.BaseUrl + "api/storeList", new Dictionary<string, string>(), done));

        // Completed means that a reply arrived, whatever its status: a 404 is Completed, yet
        // IsSuccess is false.
        Assert.Equal(HttpState.Completed, result.State);
        Assert.Equal(status, result.StatusCode);
        Assert.Equal(status is >= 200 and <= 299, result.IsSuccess);
        Assert.Equal(body, result.Text);
    }

    [Fact]
    public void A_broken_json_body_parses_to_defaults_and_a_clear_error()
    {
        var server = Serve(ctx => LoopbackServer.Answer(ctx, 200, "{\"code\": 0, \"msg\": \"cut"u8.ToArray()));
        var result = Run(done => service.PostForm(server.BaseUrl + "api/appLogin", new Dictionary<string, string>(), done));

        // Success speaks for the transfer and the status only; damaged content shows up when Json
        // parses it.
        Assert.True(result.IsSuccess);
        var json = result.Json();
        Assert.False(json.IsValid);
        Assert.StartsWith("JSON parse error", json.Error);
        // The caller's default comes back for a number, and an empty string for text with no
        // default given, so reading a broken reply does not throw.
        Assert.Equal(-1, json.GetInt("code", -1));
        Assert.Equal("", json.GetString("msg"));
    }

    private const int Limit = 50_000;

    [Theory]
    [InlineData("declared over the limit", Limit + 1, true, HttpState.TooLarge, "picture")]
    [InlineData("undeclared over the limit", Limit + 1, false, HttpState.TooLarge, "picture")]
    [InlineData("endless undeclared body", -1, false, HttpState.TooLarge, "picture")]
    [InlineData("declared at the limit", Limit, true, HttpState.Completed, "picture")]
    [InlineData("undeclared at the limit", Limit, false, HttpState.Completed, "picture")]
    // Every other reply has a limit of its own.
    [InlineData("declared over the reply limit", ReplyLimit + 1, true, HttpState.TooLarge, "post")]
    [InlineData("endless undeclared reply", -1, false, HttpState.TooLarge, "get")]
    [InlineData("reply at the limit", ReplyLimit, false, HttpState.Completed, "post")]
    public void A_body_over_the_size_limit_is_refused(string why, int size, bool declared, HttpState expected, string kind)
    {
        // A negative size means an endless body. A declared length lets the client refuse from the
        // header, while a chunked reply gives no size in advance and has to be counted as it
        // arrives.
        var server = Serve(async ctx =>
        {
            ctx.Response.ContentType = "image/png";
            if (declared) ctx.Response.ContentLength64 = size;
            else ctx.Response.SendChunked = true;
            // The last write is cut to fit: 50,001 bytes go out as six chunks of 8192 and one of
            // 849, so the cases sit exactly at the limit or one byte over it.
            var chunk = new byte[8192];
            Array.Fill(chunk, (byte)0x5A);
            // An endless body only stops when the client hangs up.
            for (long sent = 0; size < 0 || sent < size; sent += chunk.Length)
                await ctx.Response.OutputStream.WriteAsync(chunk.AsMemory(0, (int)(size < 0 ? chunk.Length : Math.Min(chunk.Length, size - sent))));
        });

        // Only GetPicture takes a limit with the call; the other two fall under MaxReplyBytes from
        // the options.
        var result = Run(done => kind switch
        {
            "picture" => service.GetPicture(server.BaseUrl + "icon.png", Limit, done),
            "post" => service.PostForm(server.BaseUrl + "api/storeList", new Dictionary<string, string>(), done),
            _ => service.Get(server.BaseUrl + "notice", done),
        });

        Assert.True(expected == result.State, $"{why}: {result}");
        // The status survives a refusal, but the partial body does not: a TooLarge result has zero
        // bytes.
        Assert.Equal(200, result.StatusCode);
        Assert.Equal(expected == HttpState.Completed ? size : 0, result.Body.Length);
    }

    [Fact]
    public void A_cancelled_request_ends_as_aborted()
    {
        var server = Serve(ctx => Task.Delay(Timeout.Infinite, servers.OfType<LoopbackServer>().Single().Stopping).ContinueWith(_ => { }));
        var result = Run(done =>
        {
            // Cancelled before any frame has run. The callback must still come, or Run would fail
            // with "no result in time".
            var handle = service.Get(server.BaseUrl, done);
            handle.Cancel();
            return handle;
        });
        Assert.Equal(HttpState.Aborted, result.State);
    }

    [Theory]
    [InlineData(301, "post")]
    [InlineData(302, "get")]
    [InlineData(307, "post")]
    [InlineData(308, "picture")]
    public void A_redirect_comes_back_as_its_status_and_nothing_is_sent_again(int status, string method)
    {
        // Counted on the server's pool threads and read on the test's thread, hence Interlocked
        // and Volatile.
        int hits = 0;
        var server = Serve(async ctx =>
        {
            Interlocked.Increment(ref hits);
            // Back to itself: a client that followed would ask again and again.
            ctx.Response.RedirectLocation = ctx.Request.Url!.AbsoluteUri;
            await LoopbackServer.Answer(ctx, status, Array.Empty<byte>());
        });
        var url = server.BaseUrl + "api/appInit2";
        // Under HTTP, 307 and 308 ask for the same method and body again, so following one would
        // send the sid field a second time.
        var result = Run(done => method switch
        {
            "post" => service.PostForm(url, [new("sid", "secret-session")], done),
            "get" => service.Get(url, done),
            _ => service.GetPicture(url, 1024, done),
        });
        Assert.Equal((HttpState.Completed, status, false), (result.State, result.StatusCode, result.IsSuccess));
        Assert.Equal(1, Volatile.Read(ref hits));
    }

    [Theory]
    [InlineData("closed port")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("not an address")]
    public void Transport_failures_end_as_errors(string url)
    {
        // Bound but never listening: the port refuses every connection, and no other server can take it meanwhile.
        using var closed = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        // "closed port" is only a marker, replaced by a real address here; the other two strings
        // go to the client as they are.
        if (url == "closed port")
        {
            closed.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            url = $"http://127.0.0.1:{((IPEndPoint)closed.LocalEndPoint!).Port}/";
        }
        // Even an unusable address must be reported through the callback; an exception thrown from
        // Get would fail the test.
        var result = Run(done => service.Get(url, done));
        Assert.Equal(HttpState.Error, result.State);
        // No reply was received, so there is no status to report and it stays 0.
        Assert.Equal(0, result.StatusCode);
        Assert.NotEmpty(result.ErrorMessage);
    }
}
