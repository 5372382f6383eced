/*
 * Turns a posted body into text fields and byte parts, with the parser chosen by the media type.
 * Null means the body could not be read as a form, while a missing content type or an empty body
 * gives a form with two empty lists. Both lists hold pairs in the order sent and keep repeated
 * keys, which Signature.IsValid needs in order to count the "hash" fields.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Tower.AccountServer;

/// <summary>Reads a posted form, URL-encoded or multipart, into its text fields and byte parts, in order.</summary>
internal static class FormReader
{
    public sealed record Form(List<KeyValuePair<string, string>> Fields, List<KeyValuePair<string, byte[]>> Parts);

    /// <summary>The form, or null when the body cannot be read as one.</summary>
    public static Form? Read(string? contentType, byte[] body)
    {
        if (string.IsNullOrEmpty(contentType) || body.Length == 0) return new Form(new(), new());
        if (!MediaTypeHeaderValue.TryParse(contentType, out var type)) return null;
        return type.MediaType switch
        {
            "application/x-www-form-urlencoded" => UrlEncoded(Encoding.UTF8.GetString(body)),
            "multipart/form-data" => Multipart(type, body),
            _ => null,
        };
    }

    private static Form UrlEncoded(string text)
    {
        var fields = new List<KeyValuePair<string, string>>();
        foreach (var pair in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the first '=' splits, so "a=b=c" gives key "a" and value "b=c", and a bare "a"
            // gets an empty value. Decoding comes after both splits, so an encoded '&' or '='
            // stays inside its key or value.
            int eq = pair.IndexOf('=');
            var key = eq < 0 ? pair : pair[..eq];
            var value = eq < 0 ? "" : pair[(eq + 1)..];
            fields.Add(new(WebUtility.UrlDecode(key), WebUtility.UrlDecode(value)));
        }
        return new Form(fields, new());
    }

    private static Form? Multipart(MediaTypeHeaderValue type, byte[] body)
    {
        var boundary = type.Parameters.FirstOrDefault(p => p.Name.Equals("boundary", StringComparison.OrdinalIgnoreCase))?.Value?.Trim('"');
        if (string.IsNullOrEmpty(boundary)) return null;
        var delimiter = Encoding.ASCII.GetBytes("--" + boundary);
        var form = new Form(new(), new());
        var span = body.AsSpan();
        int at = span.IndexOf(delimiter);
        if (at < 0) return null;
        while (true)
        {
            int start = at + delimiter.Length;
            // What follows a delimiter decides the step: "--" ends the form, a line break opens
            // another part, and anything else fails the whole read.
            if (span[start..].StartsWith("--"u8)) return form;
            if (!span[start..].StartsWith("\r\n"u8)) return null;
            start += 2;
            int next = span[start..].IndexOf(delimiter);
            if (next < 0) return null;
            // The part ends with the line break before the next delimiter.
            var part = span.Slice(start, next - 2);
            if (!AddPart(form, part)) return null;
            // The search for next began at start, so start is added back to get a position in the
            // whole body.
            at = start + next;
        }
    }

    private static bool AddPart(Form form, ReadOnlySpan<byte> part)
    {
        // The first blank line ends the headers; its four bytes are skipped below to reach the
        // content.
        int split = part.IndexOf("\r\n\r\n"u8);
        if (split < 0) return false;
        string? name = null;
        bool isFile = false;
        foreach (var line in Encoding.UTF8.GetString(part[..split]).Split("\r\n"))
        {
            int colon = line.IndexOf(':');
            if (colon < 0 || !line[..colon].Trim().Equals("Content-Disposition", StringComparison.OrdinalIgnoreCase)) continue;
            if (!ContentDispositionHeaderValue.TryParse(line[(colon + 1)..].Trim(), out var disposition)) return false;
            name = disposition.Name?.Trim('"');
            isFile = disposition.FileName is not null || disposition.FileNameStar is not null;
        }
        if (name is null) return false;
        var content = part[(split + 4)..];
        if (isFile) form.Parts.Add(new(name, content.ToArray()));
        else form.Fields.Add(new(name, Encoding.UTF8.GetString(content)));
        return true;
    }
}
