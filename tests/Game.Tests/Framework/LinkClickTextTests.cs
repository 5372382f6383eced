/*
 * Checks which links in a rich text label are passed on to the URL launcher. The fixture builds
 * its own host, because the launcher is chosen in the host options, and puts a label with one web
 * link and two links of other schemes on a canvas. Tests click a point found by PointOnLink and
 * compare the recorded addresses and the log.
 */
using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Framework;

public sealed class LinkClickTextTests : IDisposable
{
    /// <summary>
    /// Records the address instead of opening a browser, and reports success.
    /// </summary>
    private sealed class Launcher : IUrlLauncher
    {
        public readonly List<string> Opened = new();
        public bool Open(string absoluteUrl) { Opened.Add(absoluteUrl); return true; }
    }

    private readonly Launcher launcher = new();
    private readonly HeadlessRunner run;
    private readonly Text label;

    public LinkClickTextTests()
    {
        // The random folder name keeps runs from sharing data; Dispose deletes it.
        run = new HeadlessRunner(new Host(new HostOptions
        {
            ContentRoot = ContentLocator.Find(),
            DataDirectory = Path.Combine(Path.GetTempPath(), "tower-test-" + Guid.NewGuid().ToString("N")),
            LogToConsole = false,
            LogFile = false,
            UrlLauncher = launcher,
        }));
        var canvas = Canvas.Create(run.Host);
        label = UiBuilder.Label(canvas.Transform, "Privacy", new Vector2(1000, 100), Vector2.Zero,
            "<link=\"https://example.com/privacy\">隐私政策</link>　<link=\"javascript:alert(1)\">脚本</link>　<link=\"file:///etc/passwd\">文件</link>", 40);
        // The label has to take part in hit testing, or the clicks would pass it by.
        label.RaycastTarget = true;
        label.Owner.AddComponent<LinkClickText>();
        run.Frame();
    }

    public void Dispose()
    {
        // A folder that is locked or already gone must not fail a test, so these errors are
        // ignored.
        try { Directory.Delete(run.Host.Device.DataDirectory, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A point on the label's middle line over the link with that index.</summary>
    private Vector2 PointOnLink(int index)
    {
        var r = label.RectTransform!.WorldRect;
        // Walks from left to right in steps of 2 and returns the first hit, so it needs no
        // knowledge of the text layout.
        for (float x = r.X; x <= r.XMax; x += 2)
        {
            var p = new Vector2(x, r.Center.Y);
            if (label.FindLinkAt(p) == index) return p;
        }
        throw new InvalidOperationException($"no link {index} on the label");
    }

    [Fact]
    public void A_web_link_opens_in_the_browser()
    {
        run.Click(PointOnLink(0));
        Assert.Equal(new[] { "https://example.com/privacy" }, launcher.Opened);
        Assert.True(run.Host.Log.Contains("Click LinkIndex: 0"));
    }

    /// <summary>
    /// Index 1 is the script link and index 2 the file link; both clicks are logged, then refused
    /// with a warning.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_link_that_is_not_a_web_address_is_refused(int index)
    {
        run.Click(PointOnLink(index));
        Assert.Empty(launcher.Opened);
        Assert.True(run.Host.Log.Contains("Click LinkIndex: " + index));
        Assert.True(run.Host.Log.Contains("refused", LogLevel.Warning));
    }

    [Fact]
    public void A_click_beside_the_links_opens_nothing()
    {
        var r = label.RectTransform!.WorldRect;
        // Still on the label, 5 units inside its right edge, but past the text, so the click is
        // reported with index -1.
        run.Click(new Vector2(r.XMax - 5, r.Center.Y));
        Assert.Empty(launcher.Opened);
        Assert.True(run.Host.Log.Contains("Click LinkIndex: -1"));
    }
}
