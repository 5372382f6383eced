using System.Net;
using System.Net.Sockets;
using Tower.AccountServer;
using Tower.Online;
using Tower.Platform;
using Tower.Platform.Net;

namespace Tower.Game.Tests.Online;

public sealed class RequestTests : OnlineTest
{
    /// <summary>
    /// Hides System.IO.Path inside this class; file path helpers would need their full name here.
    /// </summary>
    private const string Path = "/api/appInit2";

    [Fact]
    public void A_post_reaches_the_server_signed_with_its_common_fields_and_user_agent_and_answers_in_a_frame()
    {
        var form = new Dictionary<string, object> { ["uid"] = 7 };
        string? reply = null;
        int thread = 0;

        HttpHelper.Request(Owner, Url(Path), MethodType.POST, form, r => { reply = (string)r; thread = Environment.CurrentManagedThreadId; }, DownloadHanlderType.kHttpTEXT);
        // Waiting only sees the reply queued. The callback has not run yet, hence the null check
        // before the frame and the real checks after it.
        Assert.True(Http.Queue.WaitForWork(Patience));
        Assert.Null(reply);
        Run.Frame();

        // The callback must run on the thread that steps the frame, not on a network thread,
        // because callers touch scene objects from it.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(0, JsonData.Parse(reply).GetInt("code", -1));
        var sent = Assert.Single(Server.Requests);
        Assert.True(sent.SignatureValid);
        // The signed fields go out in ordinal order, with "_ts" first because '_' sorts before the
        // lower-case letters, and the hash is added last. The next check takes six values and so
        // leaves the hash itself to SignatureValid.
        Assert.Equal(["_ts", "channel", "packageName", "system", "uid", "version", "hash"], sent.Keys);
        Assert.Equal(["1767225600000", "Quenvale", "com.quenvale.tower", "Desktop", "7", "1.0.0"], sent.Fields.Take(6).Select(f => f.Value));
        Assert.Equal("com.quenvale.tower_1.0.0", sent.UserAgent);
        // The caller's own map carries what was added.
        Assert.Equal("1767225600000", form["_ts"]);
        // The first check ties the service's options to the helper's constants, the second pins
        // the constants themselves, so changing either side alone fails here.
        Assert.Equal((HttpHelper.ConnectTimeout, HttpHelper.RequestTimeout), (Http.Options.ConnectTimeout, Http.Options.Timeout));
        Assert.Equal((TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(30)), (HttpHelper.ConnectTimeout, HttpHelper.RequestTimeout));
    }

    [Fact]
    public void A_byte_array_travels_as_a_multipart_part_outside_the_signature()
    {
        // Holds a zero, a byte above ASCII and a CR LF pair, which also ends lines in multipart
        // framing. Any text conversion or trimming on the way would change it.
        var picture = new byte[] { 0, 1, 2, 255, 13, 10 };
        Post("/api/reportAdFinish", new() { ["order_id"] = "o-1", ["shot"] = picture });

        var sent = Assert.Single(Server.Requests);
        Assert.StartsWith("multipart/form-data", sent.ContentType);
        // The signature still holds although a byte part travels along, so only the text fields
        // can have gone into it.
        Assert.True(sent.SignatureValid);
        Assert.Equal("o-1", sent.Field("order_id"));
        var part = Assert.Single(sent.ByteParts);
        Assert.Equal("shot", part.Key);
        Assert.Equal(picture, part.Value);
    }

    /// <summary>
    /// Each row holds the failure to stage, the start of the expected log line and the exact tip. A
    /// refused connection and a non-web address share one outcome on purpose.
    /// </summary>
    public static TheoryData<string, string, string> Failures => new()
    {
        { "status 500", "[HTTP] Error, code: 500", "服务器异常, Code: 500" },
        { "no answer in time", "[HTTP] Error, TimedOut: /api/appInit2", "服务器异常, 请求超时" },
        { "connection refused", "[HTTP] Error, Error: /api/appInit2", "服务器异常, 无法连接服务器" },
        { "not a web address", "[HTTP] Error, Error: /api/appInit2", "服务器异常, 无法连接服务器" },
        { "reply too large", "[HTTP] Error, TooLarge: /api/appInit2", "服务器异常, 服务器回复过大" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_post_is_logged_and_tipped_and_never_calls_back(string failure, string log, string tip)
    {
        // Must exist before the request fails, since the tip is shown in whatever dialog layer the
        // scene has at that moment.
        var tips = AddDialogLayer();
        var url = Url(Path);
        switch (failure)
        {
            case "status 500": Server.AnswerStatus(Path, 500); break;
            case "no answer in time":
                // Only this row waits for a time-out; the others run with the game's own.
                Http.Options = new NetClientOptions { ConnectTimeout = TimeSpan.FromSeconds(2), Timeout = TimeSpan.FromMilliseconds(300) };
                // The 5 second delay is far longer than the 300 ms time-out set above, so the
                // client gives up first.
                Server.DelayReplies(Path, TimeSpan.FromSeconds(5));
                break;
            case "connection refused": url = $"http://127.0.0.1:{ClosedPort()}{Path}"; break;
            case "not a web address": url = "ftp://127.0.0.1" + Path; break;
            // The padding alone is one byte per character and as long as the limit, so with the
            // JSON around it the reply is over the limit whatever value MaxReplyBytes has.
            case "reply too large": Server.AddToReplies(Path, "{\"pad\":\"" + new string('x', (int)HttpHelper.MaxReplyBytes) + "\"}"); break;
        }
        bool called = false;

        HttpHelper.Request(Owner, url, MethodType.POST, new() { ["uid"] = 7 }, _ => called = true, DownloadHanlderType.kHttpTEXT);
        // Waits on the log, as no callback is expected. The three frames after it give a wrongly
        // queued callback the chance to show itself.
        FramesUntil(() => Host.Log.Contains("[HTTP] Error"));
        Run.Frames(3);

        Assert.False(called);
        Assert.Contains(Host.Log.Recent, l => l.Level == LogLevel.Error && l.Text.StartsWith(log, StringComparison.Ordinal));
        Assert.Equal([tip], tips.Tips);
    }

    [Fact]
    public void Without_a_dialog_layer_a_failure_leaves_only_the_log_line()
    {
        // No AddDialogLayer call here: the failure has nowhere to show a tip and must still end in
        // a log line without throwing in the frame.
        Server.AnswerStatus(Path, 503);
        bool called = false;
        HttpHelper.Request(Owner, Url(Path), MethodType.POST, new() { ["uid"] = 7 }, _ => called = true, DownloadHanlderType.kHttpTEXT);
        FramesUntil(() => Host.Log.Contains("[HTTP] Error"));
        Run.Frames(3);

        Assert.False(called);
        Assert.True(LoggedError("[HTTP] Error, code: 503"));
    }

    [Fact]
    public void The_log_names_paths_and_states_but_never_a_form_value()
    {
        // The forced 500 makes the client write about this request, which is when form values
        // could slip into the log.
        Server.AnswerStatus("/api/idCardVerify", 500);
        HttpHelper.Request(Owner, Url("/api/idCardVerify"), MethodType.POST,
            new() { ["idCardName"] = "张三丰", ["idCard"] = "110101199001011234", ["sid"] = "s3cr3t-session" }, null, DownloadHanlderType.kHttpTEXT);
        FramesUntil(() => Host.Log.Contains("[HTTP] Error"));

        // Proves that the request was logged at all; otherwise the check below would pass on an
        // empty log. The session value is searched by its beginning only, so a shortened print is
        // caught too.
        Assert.Contains(Host.Log.Recent, l => l.Text.Contains("/api/idCardVerify"));
        Assert.DoesNotContain(Host.Log.Recent, l => l.Text.Contains("张三丰") || l.Text.Contains("110101199001011234") || l.Text.Contains("s3cr3t"));
    }

    /// <summary>
    /// The first column picks the staging in the switch, the second is the exact text expected. A
    /// refusal by code is still a delivered reply here, not a transport failure.
    /// </summary>
    public static TheoryData<string, string> Bodies => new()
    {
        { "refused by code", "{\"code\":7,\"msg\":\"魔晶不足\"}" },
        { "not JSON", "<html>502 网关错误</html>" },
        { "empty", "" },
        { "status 204", "" },
    };

    /// <summary>Any 2xx body goes to the caller as it came; reading it is the caller's business.</summary>
    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_reply_in_200_to_299_reaches_the_callback_as_text_whatever_it_holds(string reply, string body)
    {
        var tips = AddDialogLayer();
        switch (reply)
        {
            case "refused by code": Server.FailWith(Path, 7, "魔晶不足"); break;
            case "not JSON": Server.BreakReplies(Path, BrokenReply.NotJson); break;
            case "empty": Server.BreakReplies(Path, BrokenReply.Empty); break;
            case "status 204": Server.AnswerStatus(Path, 204); break;
        }

        // Post waits for a reply that is not null, so a reply without a body still ends the wait.
        Assert.Equal(body, Post(Path, new() { ["uid"] = 7 }));
        Assert.Empty(tips.Tips);
        Assert.False(Host.Log.Contains("[HTTP] Error"));
    }

    [Theory]
    [InlineData("released by the test")]
    [InlineData("released last first by the server")]
    public void Callbacks_run_in_the_order_the_replies_arrive(string how)
    {
        const string path = "/api/storeList";
        if (how == "released by the test") Server.HoldReplies(path);
        else Server.ReverseReplies(path, 2);
        var order = new List<string>();

        HttpHelper.Request(Owner, Url(path), MethodType.POST, new() { ["device_id"] = "first" }, _ => order.Add("first"), DownloadHanlderType.kHttpTEXT);
        Assert.True(Server.WaitForHeld(path, 1, Patience)); // so the two arrive in this order
        HttpHelper.Request(Owner, Url(path), MethodType.POST, new() { ["device_id"] = "second" }, _ => order.Add("second"), DownloadHanlderType.kHttpTEXT);
        if (how == "released by the test")
        {
            Assert.True(Server.WaitForHeld(path, 2, Patience));
            // Index 1 is the second request. Waiting for its callback before releasing index 0
            // fixes the arrival order; released together, the two replies could arrive either way
            // round.
            Server.Release(path, 1);
            FramesUntil(() => order.Count == 1);
            Server.Release(path, 0);
        }
        FramesUntil(() => order.Count == 2);

        Assert.Equal(["second", "first"], order);
    }

    /// <summary>
    /// The first column is also the reason quoted word for word in the expected log line, so a
    /// changed message must be changed here too.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object>?> Unsendable => new()
    {
        { "no form", null },
        { "the form already holds \"_ts\"", new() { ["_ts"] = "1", ["uid"] = 7 } },
        { "the form already holds \"hash\"", new() { ["hash"] = "x", ["uid"] = 7 } },
        { "the form field \"sid\" has no value", new() { ["uid"] = 7, ["sid"] = null! } },
    };

    [Theory]
    [MemberData(nameof(Unsendable))]
    public void A_form_that_cannot_be_signed_is_logged_and_nothing_is_sent(string why, Dictionary<string, object>? form)
    {
        // A copy, because signing adds fields to the caller's own map. Comparing it afterwards
        // shows that a refused form gets no half-finished additions such as "_ts".
        var before = form is null ? null : new Dictionary<string, object>(form);
        bool called = false;
        HttpHelper.Request(Owner, Url(Path), MethodType.POST, form, _ => called = true, DownloadHanlderType.kHttpTEXT);
        Run.Frames(2);

        Assert.False(called);
        Assert.True(LoggedError($"[HTTP] Error, {Path}: {why}; nothing sent"), why);
        Assert.Equal(0, Http.Queue.Pending);
        Assert.Equal(before, form);
        Assert.Empty(Server.Requests);
    }

    // ---------------------------------------------------------------- GET

    public static TheoryData<string, string> Queries => new()
    {
        { "/pic/rec.png", "?b=1%202&a=x%26y" },
        { "/pic/rec.png?v=3", "?v=3&b=1%202&a=x%26y" },
    };

    /// <summary>
    /// The second path already has a query, so the form is joined with '&amp;' instead of '?'.
    /// Values are escaped (space to %20, '&amp;' to %26) and b stays before a, unlike the sorted
    /// fields of a POST.
    /// </summary>
    [Theory]
    [MemberData(nameof(Queries))]
    public void A_get_appends_the_form_as_a_query_in_its_own_order_unsigned(string path, string query)
    {
        byte[]? body = null;
        HttpHelper.Request(Owner, Url(path), MethodType.GET, new() { ["b"] = "1 2", ["a"] = "x&y" }, r => body = (byte[])r, DownloadHanlderType.kHttpBYTE);
        FramesUntil(() => body is not null);

        Assert.Equal(AccountServerStandIn.StockPicture, body);
        // The query is compared whole, so an added "_ts", common field or hash would fail the
        // test.
        var sent = Assert.Single(Server.Requests);
        Assert.Equal(("GET", query), (sent.Method, sent.Query));
    }

    [Fact]
    public void A_get_gives_text_or_bytes_by_type_calls_back_after_a_failure_and_refuses_other_types()
    {
        Server.PutPicture("note.txt", "公告"u8.ToArray());
        var got = new List<object>();
        HttpHelper.Request(Owner, Url("/pic/note.txt"), MethodType.GET, null, got.Add, DownloadHanlderType.kHttpTEXT);
        FramesUntil(() => got.Count == 1);
        // A failed GET still calls back, here with an empty byte array, so a caller waiting for a
        // picture is not left hanging. A failed POST does not call back.
        HttpHelper.Request(Owner, Url("/pic/missing.png"), MethodType.GET, null, got.Add, DownloadHanlderType.kHttpBYTE);
        FramesUntil(() => got.Count == 2);
        // "JSON" is neither of the two known types: it gives an error line and no callback, so the
        // list stays at two.
        HttpHelper.Request(Owner, Url("/pic/note.txt"), MethodType.GET, null, got.Add, "JSON");
        FramesUntil(() => Host.Log.Contains("你不能这样子哦..."));

        Assert.Equal("公告", got[0]);
        Assert.Equal(Array.Empty<byte>(), got[1]);
        Assert.Equal(2, got.Count);
        Assert.True(LoggedError("Request Error: HTTP 404"));
        Assert.True(LoggedError("你不能这样子哦..."));
    }

    /// <summary>
    /// Port 0 lets the system pick a free port; once the listener stops, nothing listens there and
    /// a connection is refused.
    /// </summary>
    private static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        // Read while the listener is running, since only then does LocalEndpoint hold the port
        // that was picked instead of 0.
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
