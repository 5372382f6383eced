using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The title scene: its own dialog layer, sound manager and save manager and no game manager. The UI root
/// holds the night backdrop, the title menu "StartMenu", the difficulty choice "SelectDifficult" and the
/// new game's story "Intro" (both hidden), and the version line "version".
/// </summary>
public static class StartScene
{
    public const string Name = "StartScene";
    public const string IntroName = "Intro";
    public static readonly Color Background = new(0.04f, 0.04f, 0.1f);

    public static void Register(Host host)
    {
        host.RegisterScene(Name, Build);
        var res = host.Resources;
        if (!res.HasTemplate(UIStartMenu.RecGamesIconPath)) res.RegisterTemplate(UIStartMenu.RecGamesIconPath, UIStartMenu.RecGamesIconTemplate);
        UIRecGames.Register(host);
    }

    public static void Build(Host host)
    {
        host.CreateObject("Main Camera").AddComponent<Camera>().Background = Background;
        host.CreateObject("SoundManager").AddComponent<SoundManager>().startBgMusic = host.Resources.LoadClip(Framework.GameSounds.TitleMusic);
        host.CreateObject("SaveManager").AddComponent<SaveManager>();
        Online.StatSDK.Place(host);

        var canvas = Canvas.Create(host, "UIRoot");
        canvas.Owner.AddComponent<UIManager>();
        var root = canvas.Transform;
        var backdrop = UiBuilder.Rect(root, "Background", Vector2.Zero, Vector2.Zero);
        backdrop.Stretch();
        var night = backdrop.Owner.AddComponent<Image>();
        night.Sprite = host.Resources.LoadSprite("Sprites/UI/title_bg");
        night.RaycastTarget = false;

        host.Instantiate(UIStartMenu.Template, Vector3.Zero, root);
        host.Instantiate(UISelectDifficult.Template, Vector3.Zero, root).SetActive(false);
        var intro = host.Instantiate(UIIntro.NewGameTemplate, Vector3.Zero, root);
        intro.Name = IntroName;
        intro.SetActive(false);

        var version = UiBuilder.Label(root, "version", new Vector2(400, 50), new Vector2(320, -925), "", 30, Alignment.MiddleRight);
        version.Color = UiBuilder.Faded;
    }
}
