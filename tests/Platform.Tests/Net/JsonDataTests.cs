/*
 * Checks how JsonData reads loosely typed replies, and what it does with bodies that do not parse.
 * One shared document is parsed once, and a table of labelled lambdas runs its getters against it,
 * so a new reading rule is covered by adding a row. Broken bodies are parsed one by one: the
 * result must still be an object whose getters return their fallbacks.
 */
using Tower.Platform.Net;

namespace Tower.Platform.Tests.Net;

public sealed class JsonDataTests
{
    /// <summary>
    /// The comma after the last member belongs to the check, since the document must be valid with
    /// it. The value of "big" is 2^53 + 1, which a double would round to 9007199254740992, so
    /// reading it back exactly shows that no digit is lost on the way to long.
    /// </summary>
    private static readonly JsonData reply = JsonData.Parse("""
        {
          "code": "0", "whole": 7.0, "half": 7.5, "huge": 1e30, "big": 9007199254740993,
          "id": 123456, "text": " 42 ", "one": 1, "yes": "true", "maybe": "sometimes", "nothing": null,
          "list": [1, "2", {"k": "v"}], "user": {"uid": 7, "name": "勇士"},
        }
        """);

    public static TheoryData<string, Func<JsonData, object>, object> Reads => new()
    {
        { "number sent as text", j => j.GetInt("code", -1), 0 },
        { "whole real as int", j => j.GetInt("whole", -1), 7 },
        { "fraction is no int", j => j.GetInt("half", -1), -1 },
        { "out of range for int", j => j.GetInt("big", -1), -1 },
        { "long keeps every digit", j => j.GetLong("big", -1), 9007199254740993L },
        { "out of range for long", j => j.GetLong("huge", -1), -1L },
        { "real", j => j.GetDouble("half"), 7.5 },
        { "padded text as int", j => j.GetInt("text"), 42 },
        { "number as text", j => j.GetString("id"), "123456" },
        { "number as bool", j => j.GetBool("one"), true },
        { "text as bool", j => j.GetBool("yes"), true },
        { "unclear text keeps the fallback", j => j.GetBool("maybe", true), true },
        { "null reads as absent", j => j.GetString("nothing", "none"), "none" },
        { "null is not there", j => j.Has("nothing"), false },
        { "object is no text", j => j.GetString("user", "d"), "d" },
        { "array element", j => j["list"][1].AsInt(), 2 },
        { "array out of range", j => j["list"][9].Exists, false },
        { "object in array", j => j["list"][2].GetString("k"), "v" },
        { "nested", j => j["user"].GetString("name"), "勇士" },
        { "missing all the way down", j => j["no"]["such"][3].GetInt("x", 9), 9 },
        { "counts", j => (j["list"].Count, j["user"].Count, j["code"].Count), (3, 2, 0) },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Typed_getters_read_loosely_typed_replies(string what, Func<JsonData, object> read, object expected)
    {
        Assert.True(reply.IsValid, reply.Error);
        // Equals compares boxed values, so the type has to match as well: a GetLong row needs -1L,
        // because a boxed int -1 is not equal to it.
        Assert.True(Equals(expected, read(reply)), $"{what}: got {read(reply)}");
    }

    [Theory]
    [InlineData("", "empty body")]
    [InlineData("  \r\n", "empty body")]
    [InlineData("{\"code\": 0,", "JSON parse error")]
    [InlineData("<html>502</html>", "JSON parse error")]
    [InlineData("[1, 2", "JSON parse error")]
    [InlineData("{\"code\": 0, \"code\": 1}", "JSON parse error")]
    public void A_broken_body_gives_defaults_and_says_why(string body, string error)
    {
        var json = JsonData.Parse(body);
        Assert.False(json.IsValid);
        Assert.StartsWith(error, json.Error);
        Assert.Equal(-1, json.GetInt("code", -1));
        Assert.Equal(-1, json["data"]["user"].GetInt("uid", -1));
        // A child looked up in a broken document carries the parent's error, so the cause is still
        // readable after a chain of indexers.
        Assert.Equal(json.Error, json["data"].Error);
        Assert.Empty(json.Items);
    }
}
