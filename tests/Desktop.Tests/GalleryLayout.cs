/*
 * Loads the widget gallery in a headless host to tell tests where its parts land in a window of a
 * given size. For builds the host and runs two frames; the instance keeps it, so later calls look
 * objects up by path. Box re-enters HeadlessScene.Exclusive with that host, which makes it current
 * again before reading.
 */
using Tower.Demo;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Desktop.Tests;

/// <summary>Where the widget gallery's parts land in a window of a given size, from the headless host.</summary>
public sealed class GalleryLayout
{
    private readonly Host host;

    public Screen Screen => host.Screen;

    private GalleryLayout(Host host) => this.host = host;

    public static GalleryLayout For(int windowWidth, int windowHeight) => HeadlessScene.Exclusive(() =>
    {
        var runner = HeadlessScene.Create();
        Assert.True(runner.Host.LoadSceneNow(UiGalleryScene.Name));
        runner.Host.Screen.SetWindowSize(windowWidth, windowHeight);
        runner.Frames(2);
        return new GalleryLayout(runner.Host);
    });

    /// <summary>An object's rectangle in window pixels: left, top, right, bottom.</summary>
    public (int X0, int Y0, int X1, int Y1) Box(string path) => HeadlessScene.Exclusive(host, () =>
    {
        var o = host.Find(path);
        Assert.True(o is not null, $"the gallery has no {path}");
        return HeadlessScene.WindowBox(host, (RectTransform)o!.Transform);
    });

    public (int X, int Y) Centre(string path)
    {
        var (x0, y0, x1, y1) = Box(path);
        return ((x0 + x1) / 2, (y0 + y1) / 2);
    }

    /// <summary>
    /// Looks up the colour for the state asked, whatever state the headless button is in now.
    /// </summary>
    public (int R, int G, int B) ButtonColour(string path, SelectionState state) =>
        DemoLayout.Bytes(host.Find(path)!.GetComponent<Button>()!.Colors.For(state));

    public (int R, int G, int B) TextColour(string path) => DemoLayout.Bytes(host.Find(path)!.GetComponent<Text>()!.Color);
}
