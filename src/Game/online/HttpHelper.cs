using System.Globalization;
using System.Text;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Net;
using Tower.Platform.Storage;

namespace Tower.Online;

/// <summary>
/// The game's one road to the network: signed form posts to the account server, a plain GET, and pictures
/// through a file cache. Results reach their callbacks on the main thread, through the host's
/// <see cref="HttpService"/>. A failed post never reaches its callback: it is logged and shown as a tip.
/// Forms may hold a session id or identity numbers, so only paths and states are ever logged.
/// </summary>
public static class HttpHelper
{
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(30);
    /// <summary>A picture body larger than this is a failed download.</summary>
    public const long MaxPictureBytes = 4 * 1024 * 1024;
    /// <summary>A reply body larger than this is refused unread: no reply of the account server comes near it.</summary>
    public const long MaxReplyBytes = 1024 * 1024;
    /// <summary>Folder of the picture cache in the data directory.</summary>
    public const string CacheFolder = "picCaches";
    public const float TipSeconds = 3f;
    private const string ServiceObjectName = "HttpService";

    // ---------------------------------------------------------------- requests

    /// <summary>
    /// POST: adds the common fields and "_ts" to <paramref name="form"/>, signs it and posts it; the callback
    /// gets the reply body as text, and only for a status from 200 to 299. GET: appends the form as a query
    /// and calls back with the body as text or bytes by <paramref name="responseType"/>, after a failure too.
    /// </summary>
    public static void Request(Component owner, string url, MethodType method, Dictionary<string, object>? form,
        Action<object>? callback, string responseType)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!owner.IsAlive())
        {
            HostLog.Error("[HTTP] Error, the requesting component is gone; nothing sent");
            return;
        }
        switch (method)
        {
            case MethodType.POST: Post(owner.Host, url, form, callback); break;
            case MethodType.GET: Get(owner, url, form, callback, responseType); break;
        }
    }

    private static void Post(Host host, string url, Dictionary<string, object>? form, Action<object>? callback)
    {
        var path = PathOf(url);
        var refusal = CheckForm(form);
        if (refusal is not null)
        {
            host.Log.Error($"[HTTP] Error, {path}: {refusal}; nothing sent");
            return;
        }
        AddCommonFields(form!, host.Device);
        form!["_ts"] = Utils.GetTimeStamp();
        var data = CreatePostData(form);

        var service = Service(host);
        service.Client.UserAgent = UserAgent(host.Device);
        Action<HttpResult> done = r => OnPostDone(host, path, r, callback);
        if (data.Parts.Count == 0) service.PostForm(url, data.Fields, done, MaxReplyBytes);
        else service.PostMultipart(url, data.Fields, data.Parts, done, MaxReplyBytes);
    }

    /// <summary>Why the form cannot be sent, or null when it can.</summary>
    private static string? CheckForm(Dictionary<string, object>? form)
    {
        if (form is null) return "no form";
        foreach (var (key, value) in form)
            if (value is null) return $"the form field \"{key}\" has no value";
        if (form.ContainsKey("_ts")) return "the form already holds \"_ts\"";
        // The signature goes last as its own field; a second one would be sent beside it.
        if (form.ContainsKey("hash")) return "the form already holds \"hash\"";
        return null;
    }

    private static void OnPostDone(Host host, string path, HttpResult r, Action<object>? callback)
    {
        if (r.State != HttpState.Completed)
        {
            host.Log.Error($"[HTTP] Error, {r.State}: {path} ({r.ErrorMessage})");
            ShowTip(host, "服务器异常, " + Describe(r.State));
            return;
        }
        if (r.StatusCode is >= 200 and <= 299)
        {
            callback?.Invoke(r.Text);
            return;
        }
        host.Log.Error("[HTTP] Error, code: " + r.StatusCode.ToString(CultureInfo.InvariantCulture));
        host.Log.Info($"[HTTP] {path} answered {r.StatusCode}");
        ShowTip(host, "服务器异常, Code: " + r.StatusCode.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>What went wrong with a request, for the player.</summary>
    public static string Describe(HttpState state) => state switch
    {
        HttpState.ConnectionTimedOut => "连接超时",
        HttpState.TimedOut => "请求超时",
        HttpState.Aborted => "请求已取消",
        HttpState.TooLarge => "服务器回复过大",
        _ => "无法连接服务器",
    };

    private static void Get(Component owner, string url, Dictionary<string, object>? form, Action<object>? callback, string responseType)
    {
        var host = owner.Host;
        var address = url + (url.Contains('?') ? "&" : "?") + CreateGetData(form);
        Service(host).Get(address, r =>
        {
            // The request belongs to its owner, as a routine would: gone with it.
            if (!owner.IsAlive()) return;
            if (!r.IsSuccess)
                host.Log.Error("Request Error: " + (r.State == HttpState.Completed ? "HTTP " + r.StatusCode : r.ErrorMessage));
            switch (responseType)
            {
                case DownloadHanlderType.kHttpTEXT: callback?.Invoke(r.Text); break;
                case DownloadHanlderType.kHttpBYTE: callback?.Invoke(r.Body); break;
                default: host.Log.Error("你不能这样子哦..."); break;
            }
        });
    }

    // ---------------------------------------------------------------- fields and signature

    /// <summary>"system", "version", "packageName" and "channel", each only when the form lacks it.</summary>
    internal static void AddCommonFields(Dictionary<string, object> form, DeviceInfo device)
    {
        form.TryAdd("system", SystemName(device.PlatformName));
        form.TryAdd("version", device.Version);
        form.TryAdd("packageName", device.ApplicationId);
        form.TryAdd("channel", GameDefine.channel);
    }

    /// <summary>The name the account server knows the running platform by.</summary>
    internal static string SystemName(string platformName) => platformName switch
    {
        "Android" => "Android",
        "iOS" or "macOS" => "iOS",
        _ => platformName,
    };

    internal static string UserAgent(DeviceInfo device) => device.ApplicationId + "_" + device.Version;

    /// <summary>What a post sends: text fields in key order with "hash" last, raw byte parts, and the signed text.</summary>
    internal sealed record PostData(
        List<KeyValuePair<string, string>> Fields,
        List<KeyValuePair<string, byte[]>> Parts,
        string SigningText);

    /// <summary>
    /// Orders the entries by key (by character code), turns each value but byte arrays into text once, and
    /// signs "key=value" pairs joined by "&amp;" with MD5. Byte arrays travel as parts and are not signed.
    /// </summary>
    internal static PostData CreatePostData(IReadOnlyDictionary<string, object> form)
    {
        var fields = new List<KeyValuePair<string, string>>(form.Count + 1);
        var parts = new List<KeyValuePair<string, byte[]>>();
        var signing = new StringBuilder();
        foreach (var (key, value) in form.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            if (value is byte[] bytes)
            {
                parts.Add(new(key, bytes));
                continue;
            }
            var text = TextForm(value);
            if (signing.Length > 0) signing.Append('&');
            signing.Append(key).Append('=').Append(text);
            fields.Add(new(key, text));
        }
        if (fields.Count == 0 && parts.Count == 0) return new PostData(fields, parts, "");
        var signed = signing.ToString();
        fields.Add(new("hash", Utils.MD5Encrypt(signed)));
        return new PostData(fields, parts, signed);
    }

    /// <summary>A value as it is signed and sent: texts unchanged, numbers in the invariant culture's general form.</summary>
    internal static string TextForm(object value) => value switch
    {
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>The form as a query in its own order, keys and values escaped so that none can add a field.</summary>
    internal static string CreateGetData(Dictionary<string, object>? form)
    {
        if (form is null || form.Count == 0) return "";
        var query = new StringBuilder();
        foreach (var (key, value) in form)
        {
            if (query.Length > 0) query.Append('&');
            query.Append(Uri.EscapeDataString(key)).Append('=').Append(Uri.EscapeDataString(value is null ? "" : TextForm(value)));
        }
        return query.ToString();
    }

    // ---------------------------------------------------------------- pictures

    /// <summary>
    /// A picture by address: from the cache at once when it holds it, else downloaded (at most
    /// <see cref="MaxPictureBytes"/>, PNG only), cached and handed over a frame or more later. A failed
    /// download calls back with null and is not cached.
    /// </summary>
    public static void GetTexture(Component owner, string url, Action<Texture?>? callback, string imageType)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!owner.IsAlive())
        {
            HostLog.Error("[GetTexture] Error, the requesting component is gone; nothing fetched");
            return;
        }
        var host = owner.Host;
        if (!DeviceInfo.IsWebAddress(url))
        {
            host.Log.Error("[GetTexture] Error, not an http or https address; nothing fetched");
            callback?.Invoke(null);
            return;
        }
        var store = SaveStore.ForHost(host);
        GetCachePath(store);
        var file = GetCacheFilename(url, imageType);
        if (store.FileExists(file).ValueOr(false))
        {
            var cached = store.LoadPicture(file);
            if (cached.Ok)
            {
                host.Log.Info("[GetTexture] From Cahe: " + url);
                callback?.Invoke(cached.Value!.ToTexture());
                return;
            }
            host.Log.Warning($"[GetTexture] the cached copy is unreadable, downloading again: {cached.Message}");
        }

        host.Log.Info("[GetTexture] " + url);
        Service(host).GetPicture(url, MaxPictureBytes, r =>
        {
            if (!owner.IsAlive()) return;
            var picture = DownloadedPicture(host, url, r);
            var texture = CacheImage(host, store, url, picture, imageType);
            callback?.Invoke(texture);
        });
    }

    /// <summary>The PNG bytes of a finished download, or null when it failed or is no picture.</summary>
    private static byte[]? DownloadedPicture(Host host, string url, HttpResult r)
    {
        if (!r.IsSuccess)
        {
            var why = r.State == HttpState.Completed ? "code: " + r.StatusCode : r.State + " (" + r.ErrorMessage + ")";
            host.Log.Warning($"[GetTexture] Error, {why}: {url}");
            return null;
        }
        if (!PngHeader.TryReadSize(r.Body, out _, out _))
        {
            host.Log.Warning("[GetTexture] Error, the body is not a PNG picture: " + url);
            return null;
        }
        return r.Body;
    }

    /// <summary>
    /// Writes the picture into the cache and hands back its texture; null when there is none to hand. A
    /// picture that cannot be written is still handed over, from memory.
    /// </summary>
    private static Texture? CacheImage(Host host, SaveStore store, string url, byte[]? png, string imageType)
    {
        if (png is null) return null;
        var file = GetCacheFilename(url, imageType);
        host.Log.Info("[GetTexture] caching " + Path.Combine(store.RootDirectory, file));
        var saved = store.SavePicture(file, png);
        if (!saved.Ok)
        {
            host.Log.Error("[GetTexture] Error, the picture could not be cached: " + saved.Message);
            return Texture.FromPng(png);
        }
        var loaded = store.LoadPicture(file);
        return loaded.Ok ? loaded.Value!.ToTexture() : Texture.FromPng(png);
    }

    /// <summary>The cache file of an address, relative to the data directory.</summary>
    internal static string GetCacheFilename(string url, string imageType) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}.{2}", CacheFolder, Utils.MD5Encrypt(url), imageType);

    /// <summary>The cache folder, made when missing.</summary>
    private static string GetCachePath(SaveStore store)
    {
        store.CreateFolder(CacheFolder);
        return Path.Combine(store.RootDirectory, CacheFolder);
    }

    // ---------------------------------------------------------------- the client

    /// <summary>
    /// The host's HTTP service, made on first use with the request time-outs on an object kept across loads.
    /// Tests and tools may replace its options.
    /// </summary>
    public static HttpService Service(Host host)
    {
        var service = host.FindComponent<HttpService>();
        if (service.IsAlive()) return service;
        var go = host.CreateObject(ServiceObjectName);
        host.KeepAcrossLoads(go);
        service = go.AddComponent<HttpService>();
        service.Options = new NetClientOptions { ConnectTimeout = ConnectTimeout, Timeout = RequestTimeout };
        return service;
    }

    private static void ShowTip(Host host, string text) => UIManager.Instance?.ShowTips(text, TipSeconds);

    /// <summary>The path of an address, for the log; a form's values never travel in it.</summary>
    private static string PathOf(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.AbsolutePath : "(not an address)";
}
