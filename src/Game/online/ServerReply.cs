using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tower.Framework;
using Tower.Platform.Net;

namespace Tower.Online;

/// <summary>Reading the account server's reply envelope, and what of a reply may reach the log.</summary>
public static class ServerReply
{
    /// <summary>Keys whose values never reach the log: session ids, account ids, tokens, gift codes, identity data and people's names.</summary>
    private static readonly HashSet<string> secretKeys = new(StringComparer.OrdinalIgnoreCase)
    {
        "sid", "openid", "unionid", "platform_openid", "platform_unionid", "token", "idCard", "idCardName", "receipt", "cdkey",
        "nickname", "userName", "loginName",
    };

    /// <summary>How an account id or a session id stands in a log line.</summary>
    public const string Masked = "***";

    /// <summary>The verified name comes back as a top-level "name"; deeper, "name" names games and items.</summary>
    private const string TopLevelName = "name";

    private static readonly JsonSerializerOptions logJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// The reply as an object with a readable integer "code"; false with the reason when it is not one.
    /// </summary>
    public static bool TryRead(string? text, out JsonData reply, out int code, out string why)
    {
        reply = JsonData.Parse(text);
        code = 0;
        if (!reply.IsValid)
        {
            why = reply.Error!;
            return false;
        }
        if (reply.Node is not JsonObject)
        {
            why = "the reply is not an object";
            return false;
        }
        var c = reply["code"];
        long value = c.AsLong(long.MinValue);
        if (!c.Exists || value == long.MinValue || value is < int.MinValue or > int.MaxValue)
        {
            why = "the reply has no readable \"code\"";
            return false;
        }
        code = (int)value;
        why = "";
        return true;
    }

    /// <summary>
    /// A reply as it may be logged: JSON with the values of secret keys masked at any depth; anything else
    /// only by its length, since nobody knows what it holds.
    /// </summary>
    public static string ForLog(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var parsed = JsonData.Parse(text);
        if (!parsed.IsValid || parsed.Node is null) return $"(not JSON, {text.Length} characters)";
        var copy = parsed.Node.DeepClone();
        Mask(copy);
        if (copy is JsonObject top && top[TopLevelName] is not null) top[TopLevelName] = Masked;
        return copy.ToJsonString(logJson);
    }

    private static void Mask(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var key in o.Select(p => p.Key).ToList())
                {
                    // A secret is a value; an object under such a key (a label's text) is looked into.
                    if (secretKeys.Contains(key) && o[key] is JsonValue) o[key] = Masked;
                    else Mask(o[key]);
                }
                break;
            case JsonArray a:
                foreach (var e in a) Mask(e);
                break;
        }
    }

    /// <summary>
    /// A picture or sprite path sent by the server: only a resource name of our own shape, folders and a
    /// name of letters, digits, '_' and '-', never rooted and never climbing out with "..".
    /// </summary>
    public static bool IsResourceName(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 200) return false;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) return false;
            foreach (var c in part)
                if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return false;
        }
        return true;
    }

    /// <summary>Appends each privilege of <paramref name="list"/> in order, unless already held; removes nothing.</summary>
    public static void MergePrivileges(GlobalData g, JsonData list)
    {
        foreach (var item in list.Items)
        {
            var key = item.AsString();
            if (!g.privilege.Contains(key)) g.privilege.Add(key);
        }
    }

    public static bool TryBool(JsonData v, out bool value)
    {
        // Read as loosely as the rest of the reply (1/0, "true"); unreadable when the fallback shows through.
        value = v.AsBool(false);
        return value == v.AsBool(true);
    }

    public static bool TryInt(JsonData v, out int value)
    {
        long l = v.AsLong(long.MinValue);
        value = 0;
        if (v.Node is not JsonValue || l == long.MinValue || l is < int.MinValue or > int.MaxValue) return false;
        value = (int)l;
        return true;
    }
}
