using Tower.Demo;
using Tower.Platform;

namespace Tower.Desktop.Tests;

/// <summary>
/// Where the demo scene's things should land in a window of a given size, from the same draw list
/// the window executes, built on the headless host.
/// </summary>
public sealed class DemoLayout
{
    public required Screen Screen { get; init; }
    public required DrawCommand Title { get; init; }
    public required IReadOnlyList<DrawCommand> Blocks { get; init; }
    public required (int R, int G, int B) Background { get; init; }
    public required (int R, int G, int B) Letterbox { get; init; }

    public static DemoLayout For(int windowWidth, int windowHeight) => HeadlessScene.Exclusive(() =>
    {
        var runner = HeadlessScene.Create();
        var host = runner.Host;
        Assert.True(host.LoadSceneNow(Tower.Demo.HostDemoScene.Name));
        host.Screen.SetWindowSize(windowWidth, windowHeight);
        runner.Frame();
        var list = host.Render.Build().Commands;
        return new DemoLayout
        {
            Screen = host.Screen,
            Title = list.Single(c => c.Kind == DrawKind.Text && c.Text == HostDemoScene.Line),
            Blocks = list.Where(c => c.Kind == DrawKind.Sprite).ToList(),
            Background = Bytes(list.First(c => c.Kind == DrawKind.Clear).Color),
            Letterbox = Bytes(host.Render.Letterbox),
        };
    });

    public static (int R, int G, int B) Bytes(Color c) =>
        ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));
}
