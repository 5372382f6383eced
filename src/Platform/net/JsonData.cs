using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tower.Platform.Net;

/// <summary>
/// A forgiving view of a JSON reply. Walking into a missing key, a wrong kind or a broken body never throws:
/// typed getters then return the fallback, and <see cref="Error"/> says why the body did not parse. Numbers sent
/// as text and texts sent as numbers are read either way, since servers are loose about that.
/// JSON null reads as absent.
/// </summary>
public readonly struct JsonData
{
    private readonly JsonNode? node;
    private readonly string? error;

    private JsonData(JsonNode? node, string? error)
    {
        this.node = node;
        this.error = error;
    }

    private static readonly JsonDocumentOptions parseOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static JsonData Parse(string? text) =>
        string.IsNullOrWhiteSpace(text) ? new JsonData(null, "empty body") : Parse(Encoding.UTF8.GetBytes(text));

    public static JsonData Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        if (utf8.IsEmpty || utf8.IndexOfAnyExcept(" \t\r\n"u8) < 0) return new JsonData(null, "empty body");
        try
        {
            var root = JsonNode.Parse(utf8, documentOptions: parseOptions);
            // Objects are built lazily; walk the tree now so a duplicate key fails here and not in a getter.
            Touch(root);
            return new JsonData(root, null);
        }
        catch (JsonException e)
        {
            return new JsonData(null, "JSON parse error: " + e.Message);
        }
        catch (ArgumentException e)
        {
            return new JsonData(null, "JSON parse error: " + e.Message);
        }
    }

    /// <summary>Wraps a node built elsewhere.</summary>
    public static JsonData From(JsonNode? node) => new(node, null);

    /// <summary>False when the body did not parse.</summary>
    public bool IsValid => error is null;

    /// <summary>Why the body did not parse; null when it did.</summary>
    public string? Error => error;

    /// <summary>There is a non-null value here.</summary>
    public bool Exists => node is not null;

    public JsonValueKind Kind => node?.GetValueKind() ?? JsonValueKind.Undefined;

    public JsonNode? Node => node;

    /// <summary>A member of an object; absent for anything else. A parse error travels along.</summary>
    public JsonData this[string key] =>
        node is JsonObject o && o.TryGetPropertyValue(key, out var v) ? new JsonData(v, null) : new JsonData(null, error);

    /// <summary>An element of an array; absent when out of range.</summary>
    public JsonData this[int index] =>
        node is JsonArray a && index >= 0 && index < a.Count ? new JsonData(a[index], null) : new JsonData(null, error);

    public bool Has(string key) => this[key].Exists;

    /// <summary>Elements of an array or members of an object.</summary>
    public int Count => node switch { JsonArray a => a.Count, JsonObject o => o.Count, _ => 0 };

    public IEnumerable<JsonData> Items =>
        node is JsonArray a ? a.Select(n => new JsonData(n, null)) : Enumerable.Empty<JsonData>();

    public IEnumerable<KeyValuePair<string, JsonData>> Members =>
        node is JsonObject o ? o.Select(p => new KeyValuePair<string, JsonData>(p.Key, new JsonData(p.Value, null))) : Enumerable.Empty<KeyValuePair<string, JsonData>>();

    // ---- this value ----

    public string AsString(string fallback = "")
    {
        if (node is not JsonValue v) return fallback;
        return v.GetValueKind() switch
        {
            JsonValueKind.String => v.GetValue<string>(),
            JsonValueKind.Number => v.ToJsonString(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => fallback,
        };
    }

    public long AsLong(long fallback = 0) => TryLong(out var l) ? l : fallback;

    public int AsInt(int fallback = 0) => TryLong(out var l) && l is >= int.MinValue and <= int.MaxValue ? (int)l : fallback;

    private bool TryLong(out long value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        double d;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                if (v.TryGetValue(out value)) return true;
                if (!v.TryGetValue(out d)) return false;
                break;
            case JsonValueKind.String:
                var s = v.GetValue<string>().Trim();
                if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
                if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return false;
                break;
            default:
                return false;
        }
        // 7.0 is 7; 7.5 is no integer. The bounds are exact powers of two, so the cast cannot overflow.
        if (!double.IsFinite(d) || Math.Floor(d) != d || d < -9.2233720368547758e18 || d >= 9.2233720368547758e18) return false;
        value = (long)d;
        return true;
    }

    public double AsDouble(double fallback = 0)
    {
        if (node is not JsonValue v) return fallback;
        return v.GetValueKind() switch
        {
            JsonValueKind.Number when v.TryGetValue(out double d) => d,
            JsonValueKind.String when double.TryParse(v.GetValue<string>().Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) => d,
            _ => fallback,
        };
    }

    /// <summary>true/false, a number (non-zero is true), or the texts "true", "false", "1", "0".</summary>
    public bool AsBool(bool fallback = false)
    {
        if (node is not JsonValue v) return fallback;
        switch (v.GetValueKind())
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Number: return v.TryGetValue(out double d) ? d != 0 : fallback;
            case JsonValueKind.String:
                var s = v.GetValue<string>().Trim();
                if (s == "1" || s.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
                if (s == "0" || s.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
                return fallback;
            default:
                return fallback;
        }
    }

    // ---- members by key ----

    public string GetString(string key, string fallback = "") => this[key].AsString(fallback);
    public int GetInt(string key, int fallback = 0) => this[key].AsInt(fallback);
    public long GetLong(string key, long fallback = 0) => this[key].AsLong(fallback);
    public double GetDouble(string key, double fallback = 0) => this[key].AsDouble(fallback);
    public bool GetBool(string key, bool fallback = false) => this[key].AsBool(fallback);

    public string ToJson() => node?.ToJsonString() ?? "null";

    public override string ToString() => error is not null ? "(invalid: " + error + ")" : ToJson();

    private static void Touch(JsonNode? n)
    {
        switch (n)
        {
            case JsonObject o:
                foreach (var p in o) Touch(p.Value);
                break;
            case JsonArray a:
                foreach (var e in a) Touch(e);
                break;
        }
    }
}
