using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Framework;

/// <summary>A scene with a UI root and the dialog templates; a game manager only where a test adds one.</summary>
public abstract class DialogTest : GameTest
{
    protected readonly UIManager Ui;

    protected DialogTest()
    {
        FrameworkSetup.Register(Host);
        Ui = Canvas.Create(Host).Owner.AddComponent<UIManager>();
    }

    protected GameManager AddGameManager() => Host.CreateObject("GameManager").AddComponent<GameManager>();

    protected static Vector2 Centre(Component c) => ((RectTransform)c.Transform).WorldRect.Center;

    protected static Vector3 ScaleOfBox(Component dialog) => dialog.Owner.Find("Bg")!.Transform.LocalScale;

    protected List<UIConfirmBox> Boxes() => Host.FindComponents<UIConfirmBox>();

    protected bool LoggedErrors => Host.Log.Recent.Any(l => l.Level == LogLevel.Error);
}
