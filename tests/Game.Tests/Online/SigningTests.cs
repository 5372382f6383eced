/*
 * Checks how HttpHelper signs a POST form, adds the common device fields and builds a GET query,
 * all without a server. Signing sorts the text fields, joins them as key=value pairs, hashes that
 * text and appends the hash as the last field. A GET query instead keeps the order of the form and
 * escapes its values. The expected texts and hashes are fixed, so any change in order, number
 * format or escaping shows up here.
 */
using Tower.Online;
using Tower.Platform;

namespace Tower.Game.Tests.Online;

public sealed class SigningTests
{
    // Each hash is the MD5 of its signing text, worked out apart from the game (md5sum of the UTF-8 bytes).
    public static TheoryData<Dictionary<string, object>, string, string> Forms => new()
    {
        // The worked example.
        { new() { ["_ts"] = "123", ["a"] = "x", ["b"] = 5 }, "_ts=123&a=x&b=5", "8f877161bb68bcc4e24d9204520adfd6" },
        // Entries put in out of order.
        {
            new() { ["version"] = "1.0.0", ["uid"] = 7, ["system"] = "Android", ["_ts"] = "1", ["packageName"] = "com.quenvale.tower", ["channel"] = "Quenvale" },
            "_ts=1&channel=Quenvale&packageName=com.quenvale.tower&system=Android&uid=7&version=1.0.0", "ded7f2a58c0daefc1ff7c9fb949d8a6f"
        },
        // By character code: 'B' (66) < '_' (95) < 'a' (97) < 'b' (98); a culture-aware sort would differ.
        { new() { ["b"] = "1", ["_a"] = "3", ["a"] = "4", ["B"] = "2" }, "B=2&_a=3&a=4&b=1", "b8cb80c3de83c51283d12d101531ec9f" },
        // Values are signed raw; the client escapes them on the wire.
        { new() { ["msg"] = "a&b=c 勇士+%20" }, "msg=a&b=c 勇士+%20", "8fed9c94d02afcb77e46cbdc99f20450" },
        { new() { ["revenue"] = 0.1, ["n"] = -3, ["big"] = 1e21, ["half"] = 12.5 }, "big=1E+21&half=12.5&n=-3&revenue=0.1", "e4e4481d43af856b282570a82e74a5fa" },
        { new() { ["sid"] = "", ["uid"] = 0 }, "sid=&uid=0", "2849bb485b6e52e5eae8341ed16b238a" },
        // Byte arrays travel as parts and are not signed.
        { new() { ["a"] = "x", ["avatar"] = new byte[] { 1, 2, 3 } }, "a=x", "7eabe5d00b83a98373c4654acf769b3f" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void A_form_is_signed_over_its_sorted_text_fields_and_the_hash_goes_last(Dictionary<string, object> form, string signed, string hash)
    {
        var data = HttpHelper.CreatePostData(form);

        // Compared before the hash, so a failure here points at sorting or formatting and one
        // further down at the hashing.
        Assert.Equal(signed, data.SigningText);
        var textKeys = form.Where(e => e.Value is not byte[]).Select(e => e.Key).Order(StringComparer.Ordinal);
        // The hash is appended after sorting. Sorted in with the others it would stand between
        // channel and packageName in the second form.
        Assert.Equal(textKeys.Append("hash"), data.Fields.Select(f => f.Key));
        Assert.Equal(("hash", hash), (data.Fields[^1].Key, data.Fields[^1].Value));
        // Byte arrays leave the field list altogether and turn up in Parts, in the order the form
        // gave them.
        Assert.Equal(form.Where(e => e.Value is byte[]).Select(e => e.Key), data.Parts.Select(p => p.Key));
    }

    /// <summary>
    /// Left is the host's platform name, right the system field sent for it. Only macOS differs: it
    /// is sent as iOS.
    /// </summary>
    public static TheoryData<string, string> Platforms => new()
    {
        { "Android", "Android" },
        { "iOS", "iOS" },
        { "macOS", "iOS" },
        { "Desktop", "Desktop" },
    };

    [Theory]
    [MemberData(nameof(Platforms))]
    public void Common_fields_come_from_the_device_and_only_fill_what_the_form_lacks(string platform, string system)
    {
        // Each case gets its own data directory under the temp path, named by a fresh Guid, so
        // cases do not share saved data.
        var host = new Host(new HostOptions
        {
            PlatformName = platform, ApplicationId = "com.quenvale.tower", Version = "2.3.4",
            LogToConsole = false, LogFile = false, DataDirectory = Path.Combine(Path.GetTempPath(), "tower-test-" + Guid.NewGuid().ToString("N")),
        });
        var bare = new Dictionary<string, object> { ["uid"] = 7 };
        // Lacks system but has its own channel and version, so one call shows both filling a gap
        // and leaving a value alone.
        var preset = new Dictionary<string, object> { ["channel"] = "Other", ["version"] = "9" };

        HttpHelper.AddCommonFields(bare, host.Device);
        HttpHelper.AddCommonFields(preset, host.Device);

        Assert.Equal(
            new Dictionary<string, object> { ["uid"] = 7, ["system"] = system, ["version"] = "2.3.4", ["packageName"] = "com.quenvale.tower", ["channel"] = "Quenvale" },
            bare);
        Assert.Equal(("Other", "9", system), (preset["channel"], preset["version"], preset["system"]));
        Assert.Equal("com.quenvale.tower_2.3.4", HttpHelper.UserAgent(host.Device));
    }

    [Fact]
    public void A_get_query_keeps_the_form_order_and_escapes_what_would_add_a_field()
    {
        // The keys are unsorted on purpose, since a query that was sorted like a signed form would
        // start with a. Unescaped, the value of a would add a field named admin, and its # would
        // end the query.
        var form = new Dictionary<string, object> { ["b"] = "1 2", ["a"] = "x&admin=1#", ["n"] = 5 };
        Assert.Equal("b=1%202&a=x%26admin%3D1%23&n=5", HttpHelper.CreateGetData(form));
        // A null form is allowed and gives an empty query.
        Assert.Equal("", HttpHelper.CreateGetData(null));
    }
}
