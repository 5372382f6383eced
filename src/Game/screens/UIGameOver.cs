using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>Defeat: the run is over; its one button leaves for the title scene. The hero stays locked.</summary>
public sealed class UIGameOver : Component
{
    public const string TemplatePath = "Prefabs/UI/GameOver";

    protected override void OnStart() => UIManager.Instance?.ShowController(false);

    public void GameOver() => EndScreens.Leave(Host);

    /// <summary>A dark veil with the panel "Bg": the title, a line of comfort and the button "Button".</summary>
    public static readonly Template Template = new("GameOver", Build) { RectRoot = true };

    private static void Build(SceneObject root)
    {
        var bg = EndScreens.Panel(root, new Vector2(880, 640), 0.75f);
        EndScreens.Title(bg, "游戏结束", new Vector2(0, 180), EndScreens.Blood);
        UiBuilder.Label(bg, "Text", new Vector2(760, 160), new Vector2(0, 10), "勇者倒下了……\n整理行装，再来一次吧", 44);
        var screen = root.AddComponent<UIGameOver>();
        UiBuilder.Button(bg, "Button", new Vector2(400, 110), new Vector2(0, -195), "返回").OnClick.AddListener(screen.GameOver);
    }
}
