using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>The bad ending: the princess was false. Its one button leaves for the title scene.</summary>
public sealed class UIGameEndNotGood : Component
{
    public const string TemplatePath = "Prefabs/UI/GameEndNotGood";

    protected override void OnStart() => UIManager.Instance?.ShowController(false);

    public void GameOver() => EndScreens.Leave(Host);

    /// <summary>A black veil with the panel "Bg": the title, the ending's text and the button "Button".</summary>
    public static readonly Template Template = new("GameEndNotGood", Build) { RectRoot = true };

    private static void Build(SceneObject root)
    {
        var bg = EndScreens.Panel(root, new Vector2(920, 820), 0.85f);
        EndScreens.Title(bg, "结局：假公主", new Vector2(0, 280), EndScreens.Blood);
        UiBuilder.Label(bg, "Text", new Vector2(780, 360), new Vector2(0, 30),
            "你救下的并不是真正的公主。\n\n塔顶的魔王仍在等待，\n真相还藏在塔的深处。", 44);
        var screen = root.AddComponent<UIGameEndNotGood>();
        UiBuilder.Button(bg, "Button", new Vector2(400, 110), new Vector2(0, -290), "返回").OnClick.AddListener(screen.GameOver);
    }
}
