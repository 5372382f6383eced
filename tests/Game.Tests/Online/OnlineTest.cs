using Tower.Platform.Ui;
using Tower.Framework;
using Tower.AccountServer;
using Tower.Online;
using Tower.Platform;
using Tower.Platform.Net;

namespace Tower.Game.Tests.Online;

/// <summary>A stepped host with the account-server stand-in on loopback and a component that makes the requests.</summary>
public abstract class OnlineTest : GameTest
{
    protected static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    protected readonly AccountServerStandIn Server = AccountServerStandIn.Start();
    protected readonly Component Owner;

    protected OnlineTest() => Owner = Host.CreateObject("Caller").AddComponent<Caller>();

    protected HttpService Http => HttpHelper.Service(Host);

    protected string Url(string path) => Server.BaseAddress + path;

    /// <summary>A dialog layer in the scene that keeps the tips it is asked to show.</summary>
    protected TipsRecorder AddDialogLayer()
    {
        FrameworkSetup.Register(Host);
        return new TipsRecorder(Canvas.Create(Host).Owner.AddComponent<UIManager>());
    }

    /// <summary>Steps frames as results arrive until the condition holds; results only ever land in a frame.</summary>
    protected void FramesUntil(Func<bool> done)
    {
        while (!done()) NextResult();
    }

    /// <summary>
    /// Waits for the next result to arrive and lets a frame deliver it. Only for requests sent between frames: one sent
    /// inside a frame may be answered in that same frame (see <see cref="FramesUntilAnswered"/>).
    /// </summary>
    protected void NextResult()
    {
        Assert.True(Http.Queue.WaitForWork(Patience), $"nothing arrived in time ({Http.Unanswered} requests unanswered)");
        Run.Frame();
    }

    /// <summary>Steps frames until every request sent so far has reached its callback, however many frames that takes.</summary>
    protected void FramesUntilAnswered() => FramesUntil(() => Http.Unanswered == 0);

    /// <summary>Posts through the game's road and hands back the reply body.</summary>
    protected string Post(string path, Dictionary<string, object> form)
    {
        string? reply = null;
        HttpHelper.Request(Owner, Url(path), MethodType.POST, form, r => reply = (string)r, DownloadHanlderType.kHttpTEXT);
        FramesUntil(() => reply is not null || Host.Log.Contains("[HTTP] Error"));
        Assert.NotNull(reply);
        return reply;
    }

    protected bool LoggedError(string text) => Host.Log.Recent.Any(l => l.Level == LogLevel.Error && l.Text == text);

    public override void Dispose()
    {
        var failures = Server.Failures;
        Server.Dispose();
        PlatformKits.Reset();
        base.Dispose();
        // A fault inside the stand-in answers 500, which a test of a failure could take for its own.
        Assert.Empty(failures);
    }

    public sealed class Caller : Component;

    /// <summary>The tips the scene's dialog layer shows, newest first.</summary>
    public sealed class TipsRecorder(UIManager ui)
    {
        public List<string> Tips => ui.tipsList.Select(t => t.tipsText!.Content).ToList();
    }
}
