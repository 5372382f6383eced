using System.Security.Cryptography;
using System.Text;

namespace Tower.AccountServer;

/// <summary>The request signature as the account server checks it.</summary>
public static class Signature
{
    /// <summary>Every text field but "hash", sorted by key (by character code), as key=value joined by "&amp;".</summary>
    public static string SigningText(IEnumerable<KeyValuePair<string, string>> fields) =>
        string.Join("&", fields.Where(f => f.Key != "hash").OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => f.Key + "=" + f.Value));

    public static string Hash(IEnumerable<KeyValuePair<string, string>> fields) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(SigningText(fields))));

    /// <summary>Exactly one "hash" field, and it matches the others.</summary>
    public static bool IsValid(IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var hashes = fields.Where(f => f.Key == "hash").ToList();
        return hashes.Count == 1 && hashes[0].Value == Hash(fields);
    }
}
