using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Tower.Game;
using Tower.Platform;
using Tower.Platform.Net;

namespace Tower.Bench;

/// <summary>
/// The title screen with the server's update notice open: one frame and its draw list, for notices of several
/// shapes. A long notice should cost its layout once, not on every frame.
/// </summary>
[MemoryDiagnoser]
public class NoticeBenchmarks
{
    [Params("none", "plain 2000", "one word 2000", "lines 600", "one word 100000")]
    public string Notice { get; set; } = "";

    private HeadlessRunner runner = null!;

    /// <summary>The notice's text: none, ordinary sentences, one word without a break, short lines, or a hostile giant word.</summary>
    public static string Text(string shape) => shape switch
    {
        "none" => "",
        "plain 2000" => Repeat("新版本已经发布，请前往更新。", 2000),
        "one word 2000" => new string('W', 2000),
        "lines 600" => string.Join("\n", Enumerable.Range(1, 600).Select(i => "第" + i + "行")),
        "one word 100000" => new string('W', 100_000),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    private static string Repeat(string s, int length)
    {
        var sb = new StringBuilder(length + s.Length);
        while (sb.Length < length) sb.Append(s);
        return sb.ToString(0, length);
    }

    [GlobalSetup]
    public void Setup()
    {
        runner = HeadlessRunner.Create(ContentLocator.Find());
        var host = runner.Host;
        GameSettings.Current = new GameSettings();
        GameSetup.Register(host);
        host.Screen.SetWindowSize(540, 960);
        host.LoadSceneNow(StartScene.Name);
        runner.Frames(5);
        var menu = host.FindComponent<UIStartMenu>()!;
        if (Notice != "none") menu.ConfigInitCallback(JsonData.From(new JsonObject { ["updateTips"] = Text(Notice) }));
        // The notice's opening motion is over; what is measured is the settled frame.
        runner.Frames(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(runner.Host.Device.DataDirectory, true); } catch (IOException) { }
    }

    [Benchmark(Description = "title with the update notice: one frame and its draw list")]
    public int NoticeFrame()
    {
        runner.Host.MakeCurrent();
        runner.Frame();
        return runner.Host.Render.Build().Count;
    }
}
