using Tower.Demo;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Desktop.Tests;

/// <summary>Where the dialog demo's boxes land in a window of a given size, from the headless host after a second.</summary>
public sealed class DialogDemoLayout
{
    private readonly Host host;

    private DialogDemoLayout(Host host) => this.host = host;

    public static DialogDemoLayout For(int windowWidth, int windowHeight) => HeadlessScene.Exclusive(() =>
    {
        var runner = HeadlessScene.Create();
        Assert.True(runner.Host.LoadSceneNow(DialogDemoScene.Name));
        runner.Host.Screen.SetWindowSize(windowWidth, windowHeight);
        runner.Frames(60);
        return new DialogDemoLayout(runner.Host);
    });

    public UIConfirmBox Confirm => host.FindComponents<UIConfirmBox>().Single(b => b.type == UIConfirmBox.ConfirmType);
    public UIInputBox Input => host.FindComponents<UIInputBox>().Single();
    public UITips ImportantTip => host.FindComponents<UITips>().Single(t => t.tipsText!.FontSize == 54);

    /// <summary>A rectangle in window pixels: left, top, right, bottom.</summary>
    public (int X0, int Y0, int X1, int Y1) Box(Component c) => HeadlessScene.Exclusive(host, () => HeadlessScene.WindowBox(host, (RectTransform)c.Transform));

    public (int X0, int Y0, int X1, int Y1) Box(SceneObject o) => Box(o.Transform);

    /// <summary>The middle colour of a picture of the game's art (the inside of a panel, the face of a button).</summary>
    public static (int R, int G, int B) ArtColour(string spritePath)
    {
        var pic = Picture.Load(Path.Combine(ContentLocator.Find(), spritePath + ".png"));
        var (r, g, b, _) = pic[pic.Width / 2, pic.Height / 2];
        return (r, g, b);
    }
}
