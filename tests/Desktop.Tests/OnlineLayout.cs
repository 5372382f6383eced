using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Net;
using Tower.Platform.Sdk;
using Tower.Platform.Ui;

namespace Tower.Desktop.Tests;

/// <summary>Where the online screens' controls land in a window of a given size, from the same screens on a headless host.</summary>
public sealed class OnlineLayout
{
    private readonly HeadlessRunner runner;
    private Host host => runner.Host;

    private OnlineLayout(HeadlessRunner runner) => this.runner = runner;

    /// <summary>The layout with a copy of <paramref name="data"/>, so the title shows the same buttons.</summary>
    public static OnlineLayout For(int width, int height, string data) => HeadlessScene.Exclusive(() =>
    {
        var copy = Path.Combine(Path.GetTempPath(), "tower-layout-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        foreach (var f in Directory.GetFiles(data)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        var runner = HeadlessScene.Create(copy);
        runner.Host.Screen.SetWindowSize(width, height);
        return new OnlineLayout(runner);
    });

    private (int X, int Y) Centre(SceneObject? o)
    {
        Assert.True(o is not null, "no such object");
        Canvas.ForceUpdateCanvases(host);
        var p = host.Screen.DesignToWindow(((RectTransform)o!.Transform).WorldRect.Center);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    /// <summary>A control of a scene, by its path from a root.</summary>
    public (int X, int Y) InScene(string scene, string path) => HeadlessScene.Exclusive(host, () =>
    {
        Assert.True(host.LoadSceneNow(scene));
        // The first frame settles what the scene's start shows and hides.
        runner.Frame();
        return Centre(host.Find(path));
    });

    /// <summary>A control of a screen made from its template under the UI root, by its path inside the screen.</summary>
    public (int X, int Y) InScreen(string template, string path, Action<SceneObject>? fill = null) => HeadlessScene.Exclusive(host, () =>
    {
        host.LoadSceneNow(Tower.Game.StartScene.Name);
        var screen = host.Instantiate(template, Vector3.Zero, UIManager.Instance!.Transform)!;
        fill?.Invoke(screen);
        return Centre(screen.Find(path));
    });

    /// <summary>A part of a screen as a box in window pixels: left, top, right, bottom.</summary>
    public (int X0, int Y0, int X1, int Y1) ScreenBox(string template, string path) => HeadlessScene.Exclusive(host, () =>
    {
        host.LoadSceneNow(Tower.Game.GameScene.Name);
        runner.Frame();
        var o = host.Instantiate(template, Vector3.Zero, UIManager.Instance!.Transform)!.Find(path)!;
        runner.Seconds(0.5f);
        var r = ((RectTransform)o.Transform).WorldRect;
        var a = host.Screen.DesignToWindow(new Vector2(r.X, r.YMax));
        var b = host.Screen.DesignToWindow(new Vector2(r.XMax, r.Y));
        return ((int)a.X, (int)a.Y, (int)b.X, (int)b.Y);
    });

    /// <summary>A control of the kits' nickname screen.</summary>
    public (int X, int Y) InNicknameScreen(string path) => HeadlessScene.Exclusive(host, () =>
    {
        var dialog = KitNicknameDialog.Open(host, "", _ => { });
        return Centre(dialog.Owner.Find(path));
    });

    /// <summary>The price button of the store's first row when the list holds one gem item.</summary>
    public (int X, int Y) FirstStoreRow(string stage) => InScreen(Tower.Game.UIStore.TemplatePath, "Bg/NormalScroll/Viewport/Content/row_0/priceButton", s =>
    {
        var store = s.GetComponent<Tower.Game.UIStore>()!;
        store.stage = stage;
        store.StoreGetListCallback(JsonData.Parse("{\"gem\":[{\"id\":1,\"price\":1,\"desc\":\"\",\"stage\":\"" + stage + "\",\"effectType\":\"\"}]}"), "");
    });
}
