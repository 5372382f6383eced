using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Story;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The tower game's scene: the camera over the floor, the UI root with the direction pad and the story
/// mask, and the managers of the run. The game manager starts the run before the first frame.
/// </summary>
public static class GameScene
{
    public const string Name = "GameScene";

    /// <summary>Half the visible height: 11 cells fill 1056 of the 1080 design pixels across.</summary>
    public const float CameraSize = 10f;
    /// <summary>The floor (world x −5 to 6, y −4 to 7) sits above the pad.</summary>
    public static readonly Vector3 CameraPosition = new(0.5f, 0.6f, -10f);
    public static readonly Color Background = new(0.06f, 0.06f, 0.1f);

    public static void Register(Host host) => host.RegisterScene(Name, Build);

    public static void Build(Host host)
    {
        var cam = host.CreateObject("Main Camera");
        cam.Transform.LocalPosition = CameraPosition;
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.Background = Background;
        cam.AddComponent<GameCamera>();

        var canvas = Canvas.Create(host, "UIRoot");
        var ui = canvas.Owner.AddComponent<UIManager>();
        // Tap markers and other effects at world points, under every panel.
        WorldLayer.Create(canvas);
        UIController.Build(host, canvas.Transform);
        UIMain.Create(canvas.Transform);
        BuildMask(host, canvas.Transform);
        var dialog = StoryDialog.Build(canvas.Transform);

        host.CreateObject("MapManager").AddComponent<MapManager>();
        var sound = host.CreateObject("SoundManager").AddComponent<SoundManager>();
        sound.startBgMusic = host.Resources.LoadClip(GameSounds.TitleMusic);
        sound.endBgMusic = host.Resources.LoadClip(GameSounds.EndingMusic);

        var story = host.CreateObject("StoryInterfaceManager");
        var flowchart = story.AddComponent<Flowchart>();
        var bridge = story.AddComponent<StoryInterfaceManager>();
        bridge.flowChat = flowchart;
        bridge.uIManager = ui;
        flowchart.SayView = dialog;
        flowchart.MenuView = dialog;
        host.CreateObject("SaveManager").AddComponent<SaveManager>().flowchart = flowchart;

        host.CreateObject("BagManager").AddComponent<BagManager>();
        host.CreateObject("PlayerManager").AddComponent<PlayerManager>();
        var fight = host.CreateObject("BattleManager").AddComponent<BattleManager>();
        fight.uiManager = ui;
        fight.attackAudio = host.Resources.LoadClip(GameSounds.Hit);
        host.CreateObject("NotepadManager").AddComponent<NotepadManager>();
        host.CreateObject("ShopManager").AddComponent<ShopManager>();
        host.CreateObject("GameManager").AddComponent<GameManager>();
        // Started here directly (tests, --scene), the scene still has its analytics.
        Online.StatSDK.Place(host);
    }

    /// <summary>"Mask": covers the screen while a story block runs; hidden until then.</summary>
    private static void BuildMask(Host host, Transform root)
    {
        var o = host.CreateObject<RectTransform>("Mask", root);
        ((RectTransform)o.Transform).Stretch();
        var img = o.AddComponent<Image>();
        img.Color = new Color(0f, 0f, 0f, 0.35f);
        o.SetActive(false);
    }
}
