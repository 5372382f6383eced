using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Demo;

/// <summary>
/// The dialog layer on one screen over a small floor: an alert, a confirm box, three stacked tips
/// (the newest an important one), the loading spinner and an input box holding Chinese text.
/// The boxes are moved apart so that all of them show at once.
/// </summary>
public static class DialogDemoScene
{
    public const string Name = "DialogDemo";

    public const string AlertText = "欢迎来到高塔！\n小心楼上的怪物。";
    public const string ConfirmText = "确定花费 <color=#F8E920>50 金币</color> 购买红宝石吗？";
    public const string InputText = "勇者的存档一";

    // Where each box's middle goes, as offsets from the screen's middle.
    public const float AlertShift = 750, ConfirmShift = 340, LoadingShift = 70, InputShift = -680;

    public static void Register(Host host) => host.RegisterScene(Name, Build);

    public static void Build(Host host)
    {
        var cam = host.CreateObject("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = 10;
        cam.Background = new Color(0.07f, 0.07f, 0.12f);
        BuildFloor(host);

        var canvas = Canvas.Create(host, "UIRoot");
        canvas.Owner.AddComponent<UIManager>();
        canvas.Owner.AddComponent<Opener>();
    }

    /// <summary>Ground inside a ring of walls, the hero and a slime.</summary>
    private static void BuildFloor(Host host)
    {
        var res = host.Resources;
        var ground = res.LoadSprite("Sprites/Tiles/ground");
        var wall = res.LoadSprite("Sprites/Tiles/wall");
        var floor = host.CreateObject("Floor");
        for (int y = 0; y < 11; y++)
            for (int x = 0; x < 11; x++)
            {
                bool edge = x == 0 || y == 0 || x == 10 || y == 10;
                var cell = host.CreateObject($"Cell_{x}_{y}", floor.Transform);
                cell.AddComponent<SpriteRenderer>().Sprite = edge ? wall : ground;
                cell.Transform.LocalPosition = new Vector3(x - 5, y - 5, 0);
            }
        Figure(host, floor, "Hero", "Sprites/PLAYER", 0, new Vector3(0, -3, 0));
        Figure(host, floor, "Slime", "Sprites/Monsters/slime_green", 0, new Vector3(2, 2, 0));
    }

    private static void Figure(Host host, SceneObject floor, string name, string sprite, int frame, Vector3 at)
    {
        var o = host.CreateObject(name, floor.Transform);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = host.Resources.LoadSprite(sprite, frame);
        sr.SortingOrder = 1;
        o.Transform.LocalPosition = at;
    }

    /// <summary>Opens every dialog on the first frame.</summary>
    public sealed class Opener : Component
    {
        private const float TipSeconds = 60;

        protected override void OnStart()
        {
            var ui = GetComponent<UIManager>();
            if (ui is null) return;
            Place(ui.Alert(AlertText), AlertShift, keepMask: true);
            Place(ui.Confirm(ConfirmText), ConfirmShift);
            ui.Loading();
            Place(ui.loading, LoadingShift);
            ui.InputBox(InputText);
            Place(Owner.GetComponentsInChildren<UIInputBox>().LastOrDefault(), InputShift);
            // Long-lived, so a screenshot of a slow machine's first second still shows them.
            ui.ShowTips("获得 <color=#F8E920>黄钥匙</color> ×1", TipSeconds);
            ui.ShowTips("攻击力 +10", TipSeconds);
            ui.ShowTips("获得成就：初出茅庐", TipSeconds, important: true);
        }

        /// <summary>Moves a dialog's contents; one mask is enough to dim the floor.</summary>
        private static void Place(Component? dialog, float dy, bool keepMask = false)
        {
            if (dialog is null) return;
            foreach (var child in dialog.Transform.Children.ToArray())
                child.LocalPosition += new Vector3(0, dy, 0);
            if (!keepMask && dialog.GetComponent<Image>() is { } mask) mask.Enabled = false;
        }
    }
}
