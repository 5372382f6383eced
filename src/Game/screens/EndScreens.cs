using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// What the three end screens share: their templates, the way they open under the UI root, and the
/// way their button leaves the finished run.
/// </summary>
public static class EndScreens
{
    /// <summary>Where the end screens' button goes.</summary>
    public const string TitleScene = StartScene.Name;

    public static readonly Color Gold = UiBuilder.Gold;
    public static readonly Color Blood = new(0.9f, 0.22f, 0.2f);

    public static void Register(Host host)
    {
        host.Resources.RegisterTemplate(UIGameOver.TemplatePath, UIGameOver.Template);
        host.Resources.RegisterTemplate(UIGameEndNotGood.TemplatePath, UIGameEndNotGood.Template);
        host.Resources.RegisterTemplate(UIGameEnd.TemplatePath, UIGameEnd.Template);
    }

    /// <summary>Makes an end screen at the UI root's origin; null (logged by the host) when it cannot be made.</summary>
    public static SceneObject? Open(Host host, string templatePath)
    {
        var root = UIManager.Instance?.Transform;
        if (root is null) host.Log.Warning($"[UI] no UI root for {templatePath}");
        return host.Instantiate(templatePath, Vector3.Zero, root);
    }

    /// <summary>Leaves the finished run for the title scene; nothing is saved on the way.</summary>
    public static void Leave(Host host) => host.LoadScene(TitleScene);

    /// <summary>The screen's root: a dark veil over the whole screen that catches every tap, and its panel "Bg".</summary>
    internal static RectTransform Panel(SceneObject root, Vector2 size, float veil) => UiBuilder.VeiledPanel(root, size, veil);

    internal static Text Title(Transform parent, string content, Vector2 centre, Color color)
    {
        var t = UiBuilder.Label(parent, "Title", new Vector2(800, 130), centre, content, 96);
        t.Color = color;
        t.Bold = true;
        return t;
    }
}
