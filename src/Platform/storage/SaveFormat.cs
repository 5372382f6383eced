/*
 * Turns save values into file bytes and back, in the clear or encrypted. Parse reads the outer
 * document, tells from its fields whether it is sealed, and if so has SaveCipher open the data
 * before it reads the values inside; the failures it foresees come back as a StoreResult instead
 * of an exception. Serialize goes the other way and can take the Contents of an earlier Parse, to
 * use its salt and iteration count again. That spares a slow key derivation, because SaveCipher
 * caches keys by password, salt and count.
 */
using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tower.Platform.Storage;

/// <summary>
/// The bytes of a save file. In the clear it is a readable JSON document,
/// <c>{"format": "tower-save/1", "values": {key: value, …}}</c>; encrypted, the values object is sealed and
/// the document holds the cipher's header and the sealed bytes in base64 instead of "values".
/// </summary>
internal static class SaveFormat
{
    public const string FormatTag = "tower-save/1";

    // Texts stay readable (Chinese slot names) in a file that no browser ever renders.
    private static readonly JavaScriptEncoder encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    /// <summary>How values turn into JSON: public fields as well as properties, and NaN or infinite reals kept.</summary>
    public static readonly JsonSerializerOptions ValueOptions = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = encoder,
    };

    /// <summary>
    /// Matches "format" in the file to Format, and so on. The naming policy covers properties only,
    /// so the callers' own keys in the values dictionary keep their spelling.
    /// </summary>
    private static readonly JsonSerializerOptions envelopeOptions = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>
    /// For writing the encrypted document: null properties are left out, so no "values" entry
    /// appears beside the sealed data.
    /// </summary>
    private static readonly JsonSerializerOptions sealedOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Encoder = encoder,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>
    /// One shape serves both documents: a plain file fills Format and Values, an encrypted one
    /// Format and the cipher fields. What a file lacks stays null, or 0 for Iterations, so Parse
    /// has to check before use.
    /// </summary>
    private sealed class Envelope
    {
        public string? Format { get; set; }
        public Dictionary<string, JsonElement>? Values { get; set; }
        public string? Cipher { get; set; }
        public string? Kdf { get; set; }
        public int Iterations { get; set; }
        public string? Salt { get; set; }
        public string? Nonce { get; set; }
        public string? Tag { get; set; }
        public string? Data { get; set; }
    }

    /// <summary>A file's values, and for an encrypted file what its next write may reuse.</summary>
    public sealed class Contents
    {
        public Dictionary<string, JsonElement> Values { get; }
        /// <summary>
        /// Salt and Iterations are set only when the file was decrypted; for a plain file they are
        /// null, and Serialize then has a new salt drawn.
        /// </summary>
        public byte[]? Salt { get; }
        public int? Iterations { get; }

        public Contents(Dictionary<string, JsonElement> values, byte[]? salt = null, int? iterations = null)
        {
            Values = values;
            Salt = salt;
            Iterations = iterations;
        }
    }

    public static StoreResult<Contents> Parse(byte[] bytes, string shown, string? password, SaveCipher cipher)
    {
        ReadOnlySpan<byte> span = bytes;
        // Skips a UTF-8 byte order mark, three bytes that the JSON reader would reject as broken
        // JSON.
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        if (span.IsEmpty) return Corrupt(shown, "it is empty");
        Envelope? env;
        try { env = JsonSerializer.Deserialize<Envelope>(span, envelopeOptions); }
        catch (JsonException e) { return Corrupt(shown, "its JSON is broken (" + e.Message + ")"); }
        if (env is null || env.Format != FormatTag) return Corrupt(shown, "it is not a save file");

        // Either field is enough, so a sealed document that lost one of them still takes the
        // encrypted path and is not read as plain.
        bool encrypted = env.Data is not null || env.Cipher is not null;
        if (!encrypted)
        {
            if (env.Values is null) return Corrupt(shown, "it holds no values");
            if (password is not null)
                return StoreResult<Contents>.Fail(StoreError.NotEncrypted, $"save file \"{shown}\" is not encrypted, but a password was given");
            return StoreResult<Contents>.Success(new Contents(env.Values));
        }

        if (password is null)
            return StoreResult<Contents>.Fail(StoreError.PasswordRequired, $"save file \"{shown}\" is encrypted and needs a password");
        if (env.Cipher != SaveCipher.CipherName || env.Kdf != SaveCipher.KdfName)
            return Corrupt(shown, $"its cipher \"{env.Cipher}\" / \"{env.Kdf}\" is unknown");
        // The count comes from the file, so it is checked before any key is derived from it: 1,000
        // and 10,000,000 pass, while 999 or a missing count, read as 0, is refused.
        if (env.Iterations is < SaveCipher.MinIterations or > SaveCipher.MaxIterations)
            return Corrupt(shown, $"its iteration count {env.Iterations} is out of range");
        SaveCipher.Sealed sealedData;
        try
        {
            // Text that is not base64 throws FormatException here, and Open throws the same for a
            // nonce or tag of the wrong length; both end as damage in the catch below.
            sealedData = new SaveCipher.Sealed(env.Iterations,
                Convert.FromBase64String(env.Salt ?? ""), Convert.FromBase64String(env.Nonce ?? ""),
                Convert.FromBase64String(env.Tag ?? ""), Convert.FromBase64String(env.Data ?? ""));
            if (sealedData.Salt.Length == 0) return Corrupt(shown, "it has no salt");
            var plain = cipher.Open(sealedData, password);
            if (plain is null)
                return StoreResult<Contents>.Fail(StoreError.WrongPassword,
                    $"save file \"{shown}\" did not decrypt: wrong password, or the file was altered");
            var values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(plain, envelopeOptions);
            // Null comes only from the JSON literal null. An empty object gives an empty
            // dictionary, which is a valid file without settings.
            if (values is null) return Corrupt(shown, "its sealed values are empty");
            return StoreResult<Contents>.Success(new Contents(values, sealedData.Salt, sealedData.Iterations));
        }
        catch (FormatException e) { return Corrupt(shown, "its encrypted envelope is broken (" + e.Message + ")"); }
        catch (JsonException e) { return Corrupt(shown, "its sealed values are broken (" + e.Message + ")"); }
    }

    /// <summary>The file's bytes; <paramref name="previous"/> lends its salt when the password stays the same.</summary>
    public static byte[] Serialize(Dictionary<string, JsonElement> values, string? password, SaveCipher cipher, Contents? previous)
    {
        if (password is null)
        {
            var buffer = new ArrayBufferWriter<byte>();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = encoder }))
            {
                w.WriteStartObject();
                w.WriteString("format", FormatTag);
                w.WritePropertyName("values");
                WriteValues(w, values);
                w.WriteEndObject();
            }
            // Read only after the using block, since disposing the writer flushes its last bytes
            // into the buffer.
            return buffer.WrittenSpan.ToArray();
        }

        // Only the values object is sealed. The format tag and cipher header stay readable,
        // because Parse needs them before it can derive the key.
        var plain = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(plain, new JsonWriterOptions { Encoder = encoder }))
            WriteValues(w, values);
        // Keep the salt only when the old file was opened with this very password and is as strong as asked.
        bool reuse = previous?.Salt is not null && previous.Iterations >= cipher.Iterations;
        // With cipher.Iterations at 200,000, an old file at 300,000 keeps its salt and count,
        // while one at 100,000 gets a new salt and 200,000. Passing null leaves the choice to
        // Seal, which draws a new nonce either way.
        var s = cipher.Seal(plain.WrittenSpan, password, reuse ? previous!.Salt : null, reuse ? previous!.Iterations : null);
        var env = new Envelope
        {
            Format = FormatTag,
            Cipher = SaveCipher.CipherName,
            Kdf = SaveCipher.KdfName,
            Iterations = s.Iterations,
            Salt = Convert.ToBase64String(s.Salt),
            Nonce = Convert.ToBase64String(s.Nonce),
            Tag = Convert.ToBase64String(s.Tag),
            Data = Convert.ToBase64String(s.Data),
        };
        return JsonSerializer.SerializeToUtf8Bytes(env, sealedOptions);
    }

    private static void WriteValues(Utf8JsonWriter w, Dictionary<string, JsonElement> values)
    {
        w.WriteStartObject();
        foreach (var (key, value) in values)
        {
            w.WritePropertyName(key);
            // Elements are written back with the kind they were read with, so entries the caller
            // did not touch survive a rewrite, whatever they hold.
            value.WriteTo(w);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Different kinds of damage share one error code; only the message tells them apart.
    /// </summary>
    private static StoreResult<Contents> Corrupt(string shown, string why) =>
        StoreResult<Contents>.Fail(StoreError.Corrupt, $"save file \"{shown}\" is damaged: {why}");
}
