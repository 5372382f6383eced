using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// Victory: the run's summary in "GameObject/attr", the version and mode in "GameObject/version", the
/// ending music, and one button that leaves for the title scene.
/// </summary>
public sealed class UIGameEnd : Component
{
    public const string TemplatePath = "Prefabs/UI/GameEnd";
    public const string AttrPath = "GameObject/attr";
    public const string VersionPath = "GameObject/version";

    /// <summary>Opens the victory screen under the UI root; null when it cannot be made.</summary>
    public static UIGameEnd? Open(Host host) => EndScreens.Open(host, TemplatePath)?.GetComponent<UIGameEnd>();

    /// <summary>Writes the run's summary (rich text) into "GameObject/attr".</summary>
    public void SetAttr(string summary)
    {
        var t = TextAt(AttrPath);
        if (t is null) Host.Log.Error($"[UI] {TemplatePath} has no {AttrPath}");
        else t.Content = summary;
    }

    /// <summary>Writes "GameObject/version" when the template has it; false when it has not.</summary>
    public bool SetVersion(string version)
    {
        var t = TextAt(VersionPath);
        if (t is null) return false;
        t.Content = version;
        return true;
    }

    public Text? TextAt(string path) => Transform.Find(path)?.Owner.GetComponent<Text>();

    protected override void OnStart()
    {
        UIManager.Instance?.ShowController(false);
        var sound = SoundManager.Instance;
        sound?.PlayBgMusic(sound.endBgMusic, 1f, true, false);
    }

    public void GameEnd() => EndScreens.Leave(Host);

    /// <summary>A dark veil with the panel "Bg" and, on it, "GameObject" holding "attr" and "version", and "Button".</summary>
    public static readonly Template Template = new("GameEnd", Build) { RectRoot = true };

    private static void Build(SceneObject root)
    {
        var bg = EndScreens.Panel(root, new Vector2(960, 1280), 0.8f);
        EndScreens.Title(bg, "恭喜通关", new Vector2(0, 530), EndScreens.Gold);
        // Looked up by path from the root, so the texts' holder sits directly under it, over the panel.
        var box = UiBuilder.Rect(root.Transform, "GameObject", new Vector2(860, 980), new Vector2(0, 0));
        var attr = UiBuilder.Label(box, "attr", new Vector2(820, 860), new Vector2(0, 40), "", 44);
        attr.RichText = true;
        attr.LineSpacing = 1.1f;
        var version = UiBuilder.Label(box, "version", new Vector2(820, 50), new Vector2(0, -450), "", 28);
        version.Color = UiBuilder.Faded;
        var screen = root.AddComponent<UIGameEnd>();
        UiBuilder.Button(bg, "Button", new Vector2(400, 110), new Vector2(0, -560), "返回").OnClick.AddListener(screen.GameEnd);
    }
}
