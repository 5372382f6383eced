using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tower.AccountServer;

/// <summary>
/// A loopback stand-in for the account server: every path the game posts to, with plausible replies. It checks
/// each request's common fields and signature, records what it received, and can be told to refuse a path,
/// answer with an HTTP status, delay, break a reply, or hold replies and release them out of order. Pictures
/// are served by GET under "/pic/". Listens on 127.0.0.1 only.
/// </summary>
public sealed class AccountServerStandIn : IDisposable
{
    public const int BadSignatureCode = 1001;
    public const int MissingFieldCode = 1002;
    /// <summary>The "uid" and "sid" name no signed-in account.</summary>
    public const int NotSignedInCode = 3;
    public const string BadSignatureMsg = "签名错误";
    private const int MaxBodyBytes = 1024 * 1024;
    // Chinese stays readable in replies and logs of manual runs.
    private static readonly JsonSerializerOptions replyJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static readonly IReadOnlyList<string> Paths = new[]
    {
        "/api/appInit2", "/api/appLogin", "/api/accountDelete", "/api/idCardVerify", "/api/idCardVerifyRecord",
        "/api/useCdKey", "/api/storeList", "/api/storeBuy", "/api/storeOrder", "/api/storeOrderVerify",
        "/api/storeCheck", "/api/storeAdShow", "/api/reportAdStart", "/api/reportAdFinish",
    };

    /// <summary>Fields every request must carry besides "hash".</summary>
    public static readonly IReadOnlyList<string> CommonFields = new[] { "system", "version", "packageName", "channel", "_ts" };

    /// <summary>An 8×8 PNG, served as "/pic/rec.png" (the recommended game's icon).</summary>
    public static readonly byte[] StockPicture = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAgAAAAICAYAAADED76LAAAAJElEQVR42mM4YaPx/0QAEKcAcQUQ9wDxAiDeAsQnNP4zjAwFACRYnEEmYYqbAAAAAElFTkSuQmCC");

    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly object gate = new();
    private readonly AccountBook book = new();
    private readonly Dictionary<string, PathFault> faults = new();
    private readonly Dictionary<string, byte[]> pictures = new() { ["rec.png"] = StockPicture };
    private readonly List<RecordedRequest> requests = new();
    private readonly List<(string Path, TaskCompletionSource Release)> held = new();
    private readonly List<string> failures = new();

    /// <summary>"http://127.0.0.1:PORT", no trailing slash: the game appends "/api/…".</summary>
    public string BaseAddress { get; }
    public int Port { get; }

    /// <summary>One line per answered request (path and outcome, never the fields); for manual runs.</summary>
    public Action<string>? Log { get; set; }

    private AccountServerStandIn(int port)
    {
        Port = port;
        BaseAddress = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(BaseAddress + "/");
        listener.Start();
        book.PictureBase = BaseAddress;
        _ = AcceptLoop();
    }

    /// <summary>Starts listening; port 0 picks a free one.</summary>
    public static AccountServerStandIn Start(int port = 0)
    {
        if (port != 0) return new AccountServerStandIn(port);
        // A probed port may be taken before the listener binds it; try a few.
        for (int attempt = 0; ; attempt++)
        {
            try { return new AccountServerStandIn(FreePort()); }
            catch (HttpListenerException) when (attempt < 5) { }
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    // ---------------------------------------------------------------- control

    /// <summary>Refuse the path with this "code" and "msg" (a valid request still passes the signature check first).</summary>
    public void FailWith(string path, int code, string msg = "请求被拒绝") => Change(path, f => { f.Code = code; f.Msg = msg; });

    /// <summary>Answer the path with this HTTP status and an empty body.</summary>
    public void AnswerStatus(string path, int status) => Change(path, f => f.Status = status);

    /// <summary>Answer the path with a redirect: this 3xx status, an empty body and "Location" set to <paramref name="location"/>.</summary>
    public void RedirectReplies(string path, int status, string location) => Change(path, f =>
    {
        f.Status = status;
        f.Location = location;
    });

    public void DelayReplies(string path, TimeSpan delay) => Change(path, f => f.Delay = delay);

    public void BreakReplies(string path, BrokenReply kind) => Change(path, f => f.Broken = kind);

    /// <summary>Lays these fields (a JSON object) over the path's normal replies; nested objects merge.</summary>
    public void AddToReplies(string path, string jsonObject)
    {
        var extra = JsonNode.Parse(jsonObject) as JsonObject ?? throw new ArgumentException("not a JSON object", nameof(jsonObject));
        Change(path, f => f.Extra = extra);
    }

    /// <summary>Parks the path's replies until <see cref="Release"/>.</summary>
    public void HoldReplies(string path) => Change(path, f => f.Hold = true);

    /// <summary>Parks the path's replies until <paramref name="batch"/> of them wait, then sends them last first.</summary>
    public void ReverseReplies(string path, int batch)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(batch, 2);
        Change(path, f => f.ReverseBatch = batch);
    }

    /// <summary>Gems a new account starts with.</summary>
    public void GiveNewAccounts(int gems)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(gems);
        lock (gate) book.StartGems = gems;
    }

    /// <summary>What an account holds now, as the server sees it; null when there is no such account.</summary>
    public int? GemsOf(int uid)
    {
        lock (gate) return book.GemsOf(uid);
    }

    /// <summary>Serves a picture (any bytes) at "/pic/" + name.</summary>
    public void PutPicture(string name, byte[] bytes)
    {
        lock (gate) pictures[name] = bytes;
    }

    /// <summary>Clears what the stand-in was told for one path, or for all; held replies are sent.</summary>
    public void Reset(string? path = null)
    {
        lock (gate)
        {
            if (path is null) faults.Clear();
            else faults.Remove(path);
        }
        foreach (var p in HeldPaths().Where(p => path is null || p == path).Distinct().ToList())
            while (HeldCount(p) > 0) Release(p);
    }

    public int HeldCount(string path)
    {
        lock (gate) return held.Count(h => h.Path == path);
    }

    /// <summary>Waits until this many replies of the path are parked; false when the time ran out first.</summary>
    public bool WaitForHeld(string path, int count, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (held.Count(h => h.Path == path) < count)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) return held.Count(h => h.Path == path) >= count;
            }
            return true;
        }
    }

    /// <summary>Sends the parked reply of the path that arrived <paramref name="index"/>-th among those still parked.</summary>
    public void Release(string path, int index = 0)
    {
        TaskCompletionSource release;
        lock (gate)
        {
            var waiting = held.Where(h => h.Path == path).ToList();
            if (index < 0 || index >= waiting.Count) throw new ArgumentOutOfRangeException(nameof(index), $"{waiting.Count} replies of {path} are held");
            release = waiting[index].Release;
            held.Remove(waiting[index]);
        }
        release.TrySetResult();
    }

    /// <summary>Requests whose answer failed inside the stand-in itself (each answered 500): a fault of the stand-in, never of the caller.</summary>
    public IReadOnlyList<string> Failures
    {
        get { lock (gate) return failures.ToList(); }
    }

    /// <summary>Every request received so far, in order of arrival.</summary>
    public IReadOnlyList<RecordedRequest> Requests
    {
        get { lock (gate) return requests.ToList(); }
    }

    public IReadOnlyList<RecordedRequest> RequestsTo(string path) => Requests.Where(r => r.Path == path).ToList();

    private void Change(string path, Action<PathFault> change)
    {
        lock (gate)
        {
            if (!faults.TryGetValue(path, out var f)) faults[path] = f = new PathFault();
            change(f);
        }
    }

    private List<string> HeldPaths()
    {
        lock (gate) return held.Select(h => h.Path).ToList();
    }

    // ---------------------------------------------------------------- serving

    private async Task AcceptLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Serve(ctx));
        }
    }

    private async Task Serve(HttpListenerContext ctx)
    {
        try
        {
            var (status, body, type, note, location) = await Answer(ctx.Request).ConfigureAwait(false);
            ctx.Response.StatusCode = status;
            if (location is not null) ctx.Response.RedirectLocation = location;
            ctx.Response.ContentType = type;
            ctx.Response.ContentLength64 = body.Length;
            await ctx.Response.OutputStream.WriteAsync(body, stopping.Token).ConfigureAwait(false);
            Log?.Invoke($"{ctx.Request.HttpMethod} {ctx.Request.Url?.AbsolutePath} -> {status} {note}");
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or IOException or ObjectDisposedException)
        {
            // The client gave up, or the stand-in is stopping.
        }
        catch (Exception e)
        {
            // A fault of the stand-in must not reach the caller as an empty success.
            var request = $"{ctx.Request.HttpMethod} {ctx.Request.Url?.AbsolutePath}";
            lock (gate) failures.Add($"{request}: {e}");
            Log?.Invoke($"{request} -> 500 the stand-in failed: {e.GetType().Name}");
            try { ctx.Response.StatusCode = 500; }
            catch (Exception late) when (late is InvalidOperationException or HttpListenerException or ObjectDisposedException) { }
        }
        finally
        {
            try { ctx.Response.Close(); } catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
        }
    }

    private async Task<(int Status, byte[] Body, string Type, string Note, string? Location)> Answer(HttpListenerRequest req)
    {
        var path = req.Url?.AbsolutePath ?? "/";
        var body = await ReadBody(req).ConfigureAwait(false);
        if (body is null) return Json(413, AccountBook.Refuse(413, "请求过大"), "body too large");

        FormReader.Form? form = req.HttpMethod == "POST" ? FormReader.Read(req.ContentType, body) : new FormReader.Form(new(), new());
        var fields = form?.Fields ?? new();
        bool signed = Signature.IsValid(fields);
        PathFault fault;
        lock (gate)
        {
            requests.Add(new RecordedRequest(req.HttpMethod, path, req.Url?.Query ?? "", req.UserAgent, req.ContentType,
                fields, form?.Parts ?? new(), signed));
            fault = faults.TryGetValue(path, out var f) ? f.Copy() : new PathFault();
        }

        if (fault.Delay > TimeSpan.Zero) await Task.Delay(fault.Delay, stopping.Token).ConfigureAwait(false);
        if (fault.Hold || fault.ReverseBatch > 0) await Park(path, fault.ReverseBatch).ConfigureAwait(false);
        if (fault.Status is { } st) return (st, Array.Empty<byte>(), "text/plain", "as told", fault.Location);
        if (fault.Broken == BrokenReply.Empty) return (200, Array.Empty<byte>(), "application/json", "empty body, as told", null);
        if (fault.Broken == BrokenReply.NotJson)
            return (200, Encoding.UTF8.GetBytes("<html>502 网关错误</html>"), "text/html", "broken body, as told", null);

        if (req.HttpMethod == "GET" && path.StartsWith("/pic/", StringComparison.Ordinal))
        {
            byte[]? picture;
            lock (gate) picture = pictures.GetValueOrDefault(path["/pic/".Length..]);
            return picture is null ? (404, Array.Empty<byte>(), "text/plain", "no such picture", null) : (200, picture, "image/png", "picture", null);
        }
        if (!Paths.Contains(path)) return Json(404, AccountBook.Refuse(404, "没有这个接口"), "unknown path");
        if (req.HttpMethod != "POST") return Json(405, AccountBook.Refuse(405, "只接受 POST"), "not a POST");
        if (form is null) return Json(400, AccountBook.Refuse(400, "表单无法读取"), "unreadable form");

        var missing = CommonFields.FirstOrDefault(k => string.IsNullOrEmpty(FieldOf(fields, k)));
        if (missing is not null) return Json(200, AccountBook.Refuse(MissingFieldCode, "缺少参数 " + missing), "missing " + missing);
        if (!FieldOf(fields, "_ts")!.All(char.IsAsciiDigit)) return Json(200, AccountBook.Refuse(MissingFieldCode, "参数错误 _ts"), "bad _ts");
        if (!signed) return Json(200, AccountBook.Refuse(BadSignatureCode, BadSignatureMsg), "bad signature");
        if (fault.Code is { } code) return Json(200, AccountBook.Refuse(code, fault.Msg), "refused as told");

        var values = new Dictionary<string, string>();
        foreach (var (k, v) in fields) values[k] = v;
        JsonObject reply;
        lock (gate) reply = book.Answer(path, values);
        if (fault.Extra is not null) Merge(reply, fault.Extra);
        return Json(200, reply, "code " + reply["code"]);
    }

    /// <summary>Waits until released: by the test, or, for a batch, when the batch is complete (last first).</summary>
    private Task Park(string path, int reverseBatch)
    {
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        List<TaskCompletionSource>? batch = null;
        lock (gate)
        {
            held.Add((path, release));
            var waiting = held.Where(h => h.Path == path).ToList();
            if (reverseBatch > 0 && waiting.Count >= reverseBatch)
            {
                batch = waiting.Select(h => h.Release).Reverse().ToList();
                held.RemoveAll(h => h.Path == path);
            }
            Monitor.PulseAll(gate);
        }
        if (batch is not null) _ = ReleaseInTurn(batch);
        return release.Task.WaitAsync(stopping.Token);
    }

    // Spaced a little so the replies also arrive in this order.
    private async Task ReleaseInTurn(List<TaskCompletionSource> batch)
    {
        foreach (var r in batch)
        {
            r.TrySetResult();
            await Task.Delay(50).ConfigureAwait(false);
        }
    }

    private static async Task<byte[]?> ReadBody(HttpListenerRequest req)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await req.InputStream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > MaxBodyBytes) return null;
        }
        return buffer.ToArray();
    }

    private static string? FieldOf(List<KeyValuePair<string, string>> fields, string key) =>
        fields.Where(f => f.Key == key).Select(f => f.Value).FirstOrDefault();

    private static (int, byte[], string, string, string?) Json(int status, JsonObject reply, string note) =>
        (status, Encoding.UTF8.GetBytes(reply.ToJsonString(replyJson)), "application/json; charset=utf-8", note, null);

    private static void Merge(JsonObject into, JsonObject extra)
    {
        foreach (var (key, value) in extra)
        {
            if (value is JsonObject o && into[key] is JsonObject existing) Merge(existing, o);
            else into[key] = value?.DeepClone();
        }
    }

    public void Dispose()
    {
        if (stopping.IsCancellationRequested) return;
        stopping.Cancel();
        List<TaskCompletionSource> parked;
        lock (gate)
        {
            parked = held.Select(h => h.Release).ToList();
            held.Clear();
        }
        foreach (var p in parked) p.TrySetCanceled();
        try { listener.Stop(); listener.Close(); }
        // The managed listener can trip over a connection it is still serving while it stops (a null inside it).
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or NullReferenceException) { }
    }
}
