using System.Numerics;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Framework;

/// <summary>
/// A turning picture over a dimmed screen while the game waits on something; it closes itself when
/// its time runs out, counted in frame time. It holds a movement lock while it exists.
/// </summary>
public sealed class UILoading : Component
{
    public const string TemplatePath = "Prefabs/UI/Loading";

    /// <summary>Frame deltas are floats: ten seconds of them may add up to a hair under ten.</summary>
    private const double Slack = 1e-5;

    public Image? loadingImage;
    /// <summary>Degrees per second, clockwise on screen.</summary>
    public float rotateSpeed = 100;

    // Counted in double so a long wait at a high frame rate still ends in the frame its time is up.
    private double left;
    private bool _start;
    private readonly MoveLock moveLock = new();

    /// <summary>Seconds left.</summary>
    public float timeout
    {
        get => (float)left;
        set => left = value;
    }

    /// <summary>The countdown runs.</summary>
    public bool Started => _start;
    public bool HoldsLock => moveLock.Held;

    public void Show(float _timeout)
    {
        timeout = _timeout;
        _start = true;
    }

    protected override void OnStart() => moveLock.Take();

    protected override void OnFrame()
    {
        if (!_start) return;
        float dt = Host.Time.FrameDeltaTime;
        left -= dt;
        if (left <= Slack)
        {
            Close();
            return;
        }
        if (loadingImage is not null)
        {
            var t = loadingImage.Transform;
            t.LocalRotationZ = (t.LocalRotationZ - rotateSpeed * dt) % 360f;
        }
    }

    public void Close()
    {
        _start = false;
        Host.Destroy(Owner);
    }

    protected override void OnDestroyed() => moveLock.Release();

    /// <summary>A lightly dimmed screen with the turning "LoadingImage" and a line under it.</summary>
    public static readonly Template Template = new("Loading", Build) { RectRoot = true };

    private static void Build(SceneObject root)
    {
        UiBuilder.FillParent(root);
        UiBuilder.ScreenMask(root, 0.35f);
        var image = UiBuilder.Rect(root.Transform, "LoadingImage", new Vector2(120, 120), Vector2.Zero).Owner.AddComponent<Image>();
        image.Sprite = Spinner.Value;
        image.RaycastTarget = false;
        UiBuilder.Label(root.Transform, "Text", new Vector2(400, 50), new Vector2(0, -95), "加载中…", 34);
        root.AddComponent<UILoading>().loadingImage = image;
    }

    /// <summary>A ring of twelve dots, brightest at the head, fading behind it.</summary>
    private static readonly Lazy<Sprite> Spinner = new(() =>
    {
        const int n = 64, dots = 12;
        var px = new byte[n * n * 4];
        for (int i = 0; i < dots; i++)
        {
            // Counter-clockwise from the top, so a clockwise turn leads with the brightest dot.
            double a = Math.PI / 2 + i * 2 * Math.PI / dots;
            double cx = n / 2.0 + Math.Cos(a) * 23, cy = n / 2.0 - Math.Sin(a) * 23;
            double r = 5.5 - i * 0.25;
            byte alpha = (byte)(255 - i * 18);
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    double dx = x + 0.5 - cx, dy = y + 0.5 - cy;
                    if (dx * dx + dy * dy > r * r) continue;
                    int k = (y * n + x) * 4;
                    px[k] = 250; px[k + 1] = 214; px[k + 2] = 90; px[k + 3] = alpha;
                }
        }
        return new Sprite("loading_spinner", Texture.FromPixels(n, n, px), 0, 0, n, n, null, 32f);
    });
}
