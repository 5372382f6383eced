using System.Globalization;
using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The damage label on one monster: the hit points that fighting it would cost the hero, coloured by how
/// the fight would end. The label object goes with its floor or its monster; its body <see cref="bg"/> is
/// drawn on the UI root (under the dialogs) at the screen point its monster gives it. The body is the
/// monster's own cell and the number sits along that cell's lower edge, so it never covers a neighbour.
/// </summary>
public sealed class UIMonsterCost : Component
{
    public const string TemplatePath = "Prefabs/UI/MonsterCost";
    public const string Unbeatable = "<color=red>不可战胜</color>";
    public static readonly Template Template = new("MonsterCost", Build);

    /// <summary>The label's body, the part moved on the screen.</summary>
    public SceneObject? bg;
    public Text? numText;
    // Found once and kept: looking the camera up for every label every frame walked the whole scene.
    private Camera? view;
    // The world point last given, so the label can follow the camera on its own.
    private Vector2? placedAt;

    public static void Register(Host host)
    {
        if (!host.Resources.HasTemplate(TemplatePath)) host.Resources.RegisterTemplate(TemplatePath, Template);
    }

    /// <summary>A cell's size on the design screen at the game camera's own size; the template is laid out for it.</summary>
    public static readonly float CellPixels = GameDefine.screenHeight / (2f * GameScene.CameraSize);
    /// <summary>The widest the number may be: the cell less a little air on each side.</summary>
    public static readonly float NumWidth = CellPixels - 6;
    private const float NumHeight = 32;

    private static void Build(SceneObject root)
    {
        var label = root.AddComponent<UIMonsterCost>();
        // The body is a UI rect the size of a cell; it moves onto the UI root when the label starts. Its pivot is the
        // point the monster gives, which lies CostLabelRise above the cell's centre, so the rect covers the cell.
        var body = root.Host.CreateObject<RectTransform>("bg", root.Transform);
        var cell = (RectTransform)body.Transform;
        cell.Place(new Vector2(0.5f, 0.5f), new Vector2(CellPixels, CellPixels), Vector2.Zero, new Vector2(0.5f, 0.5f + Monster.CostLabelRise));
        var text = UiBuilder.Label(body.Transform, "Num", new Vector2(NumWidth, NumHeight), Vector2.Zero, "", 26);
        // Along the cell's lower edge, drawn with a dark edge so it reads on any floor.
        text.RectTransform!.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        text.RectTransform.AnchoredPosition = new Vector2(0, 1);
        text.RichText = true;
        text.Bold = true;
        text.Outline = true;
        text.Color = Color.White;
        text.HorizontalOverflow = HorizontalWrap.Overflow;
        label.bg = body;
        label.numText = text;
    }

    /// <summary>The cost text: red when the fight would kill him, green for nothing, white otherwise.</summary>
    public static string Format(int num, int recover, int heroHp)
    {
        var n = num.ToString(CultureInfo.InvariantCulture);
        if (num != 0 && num >= heroHp) return "<color=red>" + n + "</color>";
        if (num < 0) return Unbeatable;
        var open = num == 0 ? "<color=green>" : "<color=white>";
        var suffix = recover > 0
            ? " <size=24><color=#44FF00>+" + recover.ToString(CultureInfo.InvariantCulture) + "</color></size>"
            : "";
        return open + n + "</color>" + suffix;
    }

    protected override void OnStart() => Lift();

    // Under a canvas the body draws; a label made where no UI root exists keeps it in place.
    private void Lift()
    {
        if (!bg.IsAlive() || bg.Transform.Parent != Transform) return;
        var canvas = UIManager.Instance?.GetComponent<Canvas>();
        if (canvas is null) return;
        bg.Transform.SetParent(canvas.Transform, worldPositionStays: true);
        // Below every dialog and the display.
        bg.Transform.SetAsFirstSibling();
        // A camera widened for a narrow screen shows smaller cells: the body keeps to its cell.
        if (Camera.Main is { } cam)
        {
            float k = cam.PixelsPerUnit / CellPixels;
            bg.Transform.LocalScale = new Vector3(k, k, 1f);
        }
        bg.SetActive(Owner.ActiveInHierarchy);
    }

    public void SetNum(int num, int recover)
    {
        if (numText is null) return;
        numText.Content = Format(num, recover, PlayerManager.Instance?.HP ?? 0);
        Fit();
    }

    /// <summary>A cost too wide for the cell ("不可战胜", a long number with its heal) is drawn smaller, never wider.</summary>
    private void Fit()
    {
        if (numText?.RectTransform is not { } rt) return;
        float w = numText.PreferredWidth;
        float k = w > NumWidth ? NumWidth / w : 1f;
        rt.LocalScale = new Vector3(k, k, 1f);
    }

    /// <summary>
    /// Puts the body at the design point the main camera shows the world point at. The monster calls it when it
    /// moves; when the camera moves the label places itself again at the same world point.
    /// </summary>
    public void UpdatePosition(Vector2 pos)
    {
        if (!bg.IsAlive()) return;
        Lift();
        placedAt = pos;
        if (!view.IsAlive() || !view.IsActiveAndEnabled) Watch(Camera.Main);
        if (view is null) return;
        bg.Transform.Position = new Vector3(view.WorldToViewport(pos), 0f);
    }

    private void Watch(Camera? camera)
    {
        if (view.IsAlive()) view.Transform.Moved -= OnViewMoved;
        view = camera;
        if (view is not null) view.Transform.Moved += OnViewMoved;
    }

    private void OnViewMoved(Transform _)
    {
        if (placedAt is { } p && !IsDestroyed) UpdatePosition(p);
    }

    protected override void OnEnabled()
    {
        if (bg.IsAlive() && bg.Transform.Parent != Transform) bg.SetActive(true);
    }

    protected override void OnDisabled()
    {
        if (bg.IsAlive() && bg.Transform.Parent != Transform) bg.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (view.IsAlive()) view.Transform.Moved -= OnViewMoved;
        view = null;
        // The body lives on the UI root: it goes with the label.
        if (bg.IsAlive() && bg.Transform.Parent != Transform) Host.Destroy(bg);
        bg = null;
    }
}
