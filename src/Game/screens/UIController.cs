using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The on-screen direction pad (the UI root's child "Controller"). A held direction button sets the pair
/// (h, v) that the hero reads every fixed tick; a click on a direction moves the focus among a panel's
/// buttons, and a click on enter presses the focused one.
/// </summary>
public sealed class UIController : Component
{
    public Button? up, down, left, right, enter;
    private float _h;
    private float _v;
    /// <summary>Per-frame steps since the last press report.</summary>
    public int checkTime;

    /// <summary>Horizontal: 1 right, −1 left.</summary>
    public float h => _h;
    /// <summary>Vertical: 1 up, −1 down.</summary>
    public float v => _v;

    protected override void OnCreate()
    {
        Bind(up, OnUpPress);
        Bind(down, OnDownPress);
        Bind(left, OnLeftPress);
        Bind(right, OnRightPress);
    }

    private static void Bind(Button? button, Action press)
    {
        if (button?.Owner.GetComponent<ButtonLongPress>() is { } lp) lp.callback = press;
    }

    public void OnUpPress() => Press(0f, 1f);
    public void OnDownPress() => Press(0f, -1f);
    public void OnLeftPress() => Press(-1f, 0f);
    public void OnRightPress() => Press(1f, 0f);

    private void Press(float x, float y)
    {
        checkTime = 0;
        _h = x;
        _v = y;
    }

    // The direction holds through the step after the last report and clears on the one after that,
    // whichever runs first within a frame.
    protected override void OnFrame()
    {
        checkTime++;
        if (checkTime >= 2)
        {
            _h = 0f;
            _v = 0f;
        }
    }

    public void OnUpClick() => MoveFocus(MoveDirection.Up, up);
    public void OnDownClick() => MoveFocus(MoveDirection.Down, down);
    public void OnLeftClick() => MoveFocus(MoveDirection.Left, left);
    public void OnRightClick() => MoveFocus(MoveDirection.Right, right);

    private void MoveFocus(MoveDirection d, Button? own)
    {
        var selected = EventSystem.Current?.CurrentSelected;
        if (selected is null || (own is not null && selected == own.Owner)) return;
        var button = selected.GetComponent<Button>();
        if (button is null) return;
        button.FindSelectable(d)?.Select();
    }

    public void OnEnterClick()
    {
        var selected = EventSystem.Current?.CurrentSelected;
        if (selected is null || (enter is not null && selected == enter.Owner)) return;
        selected.GetComponent<Button>()?.OnClick.Invoke();
    }

    // ---------------------------------------------------------------- the pad's template

    public const float ButtonSize = 160f;
    /// <summary>Centre of the cross on the design screen, below the floor.</summary>
    public static readonly Vector2 CrossCentre = new(330f, 250f);
    public static readonly Vector2 EnterCentre = new(830f, 250f);

    /// <summary>Builds "Controller" under the UI root: four direction buttons in a cross and the enter button.</summary>
    public static UIController Build(Host host, Transform uiRoot)
    {
        var o = host.CreateObject<RectTransform>("Controller", uiRoot);
        // Switched on once its parts are in place, so the pad's creation finds the buttons' long presses.
        o.SetActive(false);
        var rt = (RectTransform)o.Transform;
        rt.Place(Vector2.Zero, new Vector2(Screen.DesignWidth, 520f), Vector2.Zero, Vector2.Zero);
        var pad = new PadParts(host, rt);
        var c = o.AddComponent<UIController>();
        c.up = pad.Direction("Up", "↑", CrossCentre + new Vector2(0, ButtonSize), c.OnUpClick);
        c.down = pad.Direction("Down", "↓", CrossCentre - new Vector2(0, ButtonSize), c.OnDownClick);
        c.left = pad.Direction("Left", "←", CrossCentre - new Vector2(ButtonSize, 0), c.OnLeftClick);
        c.right = pad.Direction("Right", "→", CrossCentre + new Vector2(ButtonSize, 0), c.OnRightClick);
        c.enter = pad.Button("Enter", "确定", EnterCentre, new Vector2(260f, ButtonSize));
        c.enter.OnClick.AddListener(c.OnEnterClick);
        o.SetActive(true);
        return c;
    }

    private sealed class PadParts(Host host, Transform parent)
    {
        private static readonly Color Face = new(0.24f, 0.22f, 0.34f, 0.9f);
        private static readonly Color Ink = new(1f, 0.88f, 0.45f);

        public Button Direction(string name, string arrow, Vector2 centre, Action click)
        {
            var b = Button(name, arrow, centre, new Vector2(ButtonSize - 14f, ButtonSize - 14f));
            b.Owner.AddComponent<ButtonLongPress>();
            b.OnClick.AddListener(click);
            return b;
        }

        public Button Button(string name, string label, Vector2 centre, Vector2 size)
        {
            var o = host.CreateObject<RectTransform>(name, parent);
            var rt = (RectTransform)o.Transform;
            rt.Place(Vector2.Zero, size, centre, new Vector2(0.5f, 0.5f));
            var img = o.AddComponent<Image>();
            img.Sprite = host.Resources.LoadSprite("Sprites/UI/button");
            img.Type = img.Sprite is { Border: (> 0, _, _, _) } ? ImageType.Sliced : ImageType.Simple;
            img.Color = Face;
            var b = o.AddComponent<Button>();
            // Pressing the pad leaves the focus where a panel put it.
            b.Navigation = Navigation.None;
            var t = host.CreateObject<RectTransform>("Text", rt);
            var trt = (RectTransform)t.Transform;
            trt.Stretch();
            var text = t.AddComponent<Text>();
            text.Content = label;
            text.FontSize = 72f;
            text.Alignment = Alignment.MiddleCenter;
            text.Color = Ink;
            text.RaycastTarget = false;
            return b;
        }
    }
}
