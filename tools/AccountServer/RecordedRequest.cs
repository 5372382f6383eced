namespace Tower.AccountServer;

/// <summary>One request as the stand-in received it, for tests to look at.</summary>
public sealed record RecordedRequest(
    string Method,
    string Path,
    string Query,
    string? UserAgent,
    string? ContentType,
    IReadOnlyList<KeyValuePair<string, string>> Fields,
    IReadOnlyList<KeyValuePair<string, byte[]>> ByteParts,
    bool SignatureValid)
{
    /// <summary>The value of a text field, or null when it was not sent.</summary>
    public string? Field(string key)
    {
        foreach (var (k, v) in Fields)
            if (k == key) return v;
        return null;
    }

    public IEnumerable<string> Keys => Fields.Select(f => f.Key);
}
