using Tower.AccountServer;
using Tower.Framework;
using Tower.Online;
using Tower.Platform;
using Tower.Platform.Net;

namespace Tower.Game.Tests.Online;

/// <summary>What a hostile or broken account server can make the game do, and what it can make the log say.</summary>
public sealed class HostileServerTests : AccountTest
{
    private const string Path = InitConfigs.Path;
    private const string Forged = "v1\n12:00:00.000 ERROR forged\u0000\u001b[2J";

    private readonly AccountServerStandIn other = AccountServerStandIn.Start();
    private readonly FakeAdKit kit = new();

    public HostileServerTests()
    {
        PlatformKits.Ads = _ => kit;
        Http.Options = new NetClientOptions { ConnectTimeout = TimeSpan.FromSeconds(5), Timeout = TimeSpan.FromSeconds(5) };
    }

    public override void Dispose()
    {
        other.Dispose();
        base.Dispose();
    }

    public static TheoryData<string, string> Replies => new()
    {
        // the hostile reply, what the log holds
        { "307 to itself", "[HTTP] Error, code: 307" },
        { "302 to another host", "[HTTP] Error, code: 302" },
        { "308 to another host", "[HTTP] Error, code: 308" },
        { "a placement id with a forged line", "[ADSDK] VIDEO ID: v1\\n12:00:00.000 ERROR forged\\u0000\\u001b[2J" },
        { "an empty reply", "[InitConfigs] the server sent an empty reply; nothing is applied" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_hostile_reply_changes_only_what_it_may_and_every_log_line_stays_one_line(string hostile, string logged)
    {
        AdSDKManager.Instance.Init();
        (G.uid, G.sid, G.GEM) = (12, "session-x", 30);
        int status = hostile.StartsWith("3", StringComparison.Ordinal) ? int.Parse(hostile[..3]) : 0;
        switch (hostile)
        {
            case "307 to itself": Server.RedirectReplies(Path, status, Url(Path)); break;
            case "302 to another host" or "308 to another host": Server.RedirectReplies(Path, status, other.BaseAddress + Path); break;
            case "a placement id with a forged line": Server.AddToReplies(Path, "{\"configs\":{\"toponVideoId\":" + System.Text.Json.JsonSerializer.Serialize(Forged) + "}}"); break;
            case "an empty reply": Server.BreakReplies(Path, BrokenReply.Empty); break;
        }
        JsonData? configs = null;

        Configs.DoInit(c => configs = c);
        NextResult();
        Run.Frames(3);

        Assert.Single(Server.RequestsTo(Path));
        Assert.Empty(other.Requests);
        if (status > 0)
        {
            // Nothing is sent again, to the same host or another: the redirect is a server error like any other.
            Assert.Null(configs);
            Assert.Equal(["服务器异常, Code: " + status], Tips);
            Assert.Equal((12, "session-x", 30), (G.uid, G.sid, G.GEM));
        }
        else if (hostile == "an empty reply")
        {
            Assert.Null(configs);
            Assert.Equal((12, 30), (G.uid, G.GEM));
        }
        else
        {
            // The id is taken and kept as it came; on a later start, offline, it is read back and logged the same way.
            Assert.Equal(Forged, AdSDKManager.AD_VIDEO);
            AdSDKManager.AD_VIDEO = "rewarded-video";
            Host.CreateObject("Save again").AddComponent<SaveManager>().LoadConfig();
            Assert.Equal(Forged, AdSDKManager.AD_VIDEO);
            AdSDKManager.Instance.Preload();
            Assert.Equal(2, Host.Log.Recent.Count(l => l.Text == logged));
        }
        Assert.Contains(Host.Log.Recent, l => l.Text == logged || l.Text.StartsWith(logged, StringComparison.Ordinal));
        Assert.DoesNotContain(Host.Log.Recent, l => l.Text.Any(char.IsControl));
    }

    [Fact]
    public void Long_server_texts_are_cut_before_they_are_laid_out()
    {
        var notice = ConfigNotices.From(JsonData.Parse("{\"updateTips\":\"" + new string('W', 100_000) + "\",\"tips\":\"短\"}"));
        Assert.Equal(ServerText.NoticeLength, notice.UpdateTips.Length);
        Assert.EndsWith("…", notice.UpdateTips);
        Assert.Equal("短", notice.Tips);

        // A pair of characters is never split where the text is cut.
        Assert.Equal(new string('名', 38) + "…", ServerText.Name(new string('名', 38) + "😀😀"));
        Assert.Equal(new string('名', 39) + "…", ServerText.Name(new string('名', 39) + "😀😀"));

        // Shown, the long notice is laid out once, not on every frame.
        var box = UIManager.Instance!.Alert(notice.UpdateTips, null, false)!;
        Run.Frames(2);
        var layout = box.contentText!.Layout;
        Run.Frames(30);
        Assert.Same(layout, box.contentText.Layout);
    }
}
