using Tower.Framework;
using Tower.Game;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Desktop.Tests;

/// <summary>
/// Where the title scene's parts land in a window of a given size, from a headless host with the same scene
/// (no run in progress): the menu, and the difficulty choice, the story and the help shown over it.
/// </summary>
public sealed class TitleLayout
{
    private readonly Host host;
    private readonly SceneObject root;

    private TitleLayout(Host host, SceneObject root)
    {
        this.host = host;
        this.root = root;
    }

    public static TitleLayout For(int windowWidth, int windowHeight) => HeadlessScene.Exclusive(() =>
    {
        var runner = HeadlessScene.Open(StartScene.Name, windowWidth, windowHeight, 2);
        var root = UIManager.Instance!.Owner;
        // Shown only to be measured: none of them moves the menu's column.
        root.Find(UISelectDifficult.ObjectName)!.SetActive(true);
        root.Find(StartScene.IntroName)!.SetActive(true);
        UIHelp.Open(runner.Host, UIManager.Instance);
        runner.Frames(2);
        return new TitleLayout(runner.Host, root);
    });

    /// <summary>The box of an object under the UI root ("StartMenu/Buttons/PlayButton"), in window pixels: left, top, right, bottom.</summary>
    public (int X0, int Y0, int X1, int Y1) Box(string path) => HeadlessScene.Exclusive(host, () =>
    {
        var o = root.Find(path);
        Assert.True(o is not null, $"the title scene has no {path}");
        return HeadlessScene.WindowBox(host, (RectTransform)o!.Transform);
    });

    public (int X, int Y) Centre(string path)
    {
        var (x0, y0, x1, y1) = Box(path);
        return ((x0 + x1) / 2, (y0 + y1) / 2);
    }

    /// <summary>The help panel's path below the UI root.</summary>
    public const string Help = "Help";

    /// <summary>The colour a label is drawn in.</summary>
    public (int R, int G, int B) ColourOf(string path) => DemoLayout.Bytes(root.Find(path)!.GetComponent<Text>()!.Color);
}
