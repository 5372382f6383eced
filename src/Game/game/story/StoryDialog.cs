using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Story;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// Where story blocks speak: a box at the bottom of the screen with the speaker's name and the line,
/// and a column of choices for menus. A tap, Return or Space moves a line on.
/// </summary>
public sealed class StoryDialog : Component, ISayView, IMenuView, IPointerClickHandler
{
    public const string ObjectName = "StoryDialog";
    private static readonly Vector2 BoxSize = new(1000, 420);
    private static readonly Vector2 BoxCentre = new(0, -690);
    private const float OptionHeight = 110;

    private Text speaker = null!;
    private Text line = null!;
    private Text more = null!;
    private RectTransform options = null!;
    private Action? onSaid;
    private Action<int>? onChosen;
    private int shownFrame = -1;
    // Keys already held when the line showed (the one that chose a menu option): their release is not a new press.
    private readonly HashSet<Key> heldAtOpen = new();
    private static readonly Key[] NextKeys = { Key.Return, Key.Space };

    /// <summary>Builds the dialog under the UI root, hidden until a block speaks.</summary>
    public static StoryDialog Build(Transform uiRoot)
    {
        var root = uiRoot.Host.CreateObject<RectTransform>(ObjectName, uiRoot);
        UiBuilder.FillParent(root);
        // Catches taps anywhere while a line is shown, so they never reach the floor.
        UiBuilder.ScreenMask(root, 0f);
        var box = UiBuilder.Rect(root.Transform, "Bg", BoxSize, BoxCentre);
        UiBuilder.Skin(box, UiBuilder.PanelSprite).RaycastTarget = false;
        var d = root.AddComponent<StoryDialog>();
        d.speaker = UiBuilder.Label(box, "Speaker", new Vector2(900, 70), new Vector2(0, 150), "", 44, Alignment.MiddleLeft);
        d.speaker.Color = new Color(1f, 0.84f, 0.35f);
        d.speaker.Bold = true;
        d.line = UiBuilder.Label(box, "Line", new Vector2(900, 250), new Vector2(0, -25), "", 42, Alignment.UpperLeft);
        d.more = UiBuilder.Label(box, "More", new Vector2(60, 50), new Vector2(440, -170), "▼", 34);
        d.options = UiBuilder.Rect(root.Transform, "Options", new Vector2(900, 10), new Vector2(0, -160));
        root.SetActive(false);
        return d;
    }

    public void Say(string character, string text, Action onDone)
    {
        ClearOptions();
        speaker.Content = character;
        line.Content = text;
        more.Owner.SetActive(true);
        onSaid = onDone;
        onChosen = null;
        Open();
    }

    public void Show(IReadOnlyList<string> choices, Action<int> chosen)
    {
        ClearOptions();
        more.Owner.SetActive(false);
        onSaid = null;
        onChosen = chosen;
        float top = (choices.Count - 1) * OptionHeight / 2f;
        SceneObject? first = null;
        for (int i = 0; i < choices.Count; i++)
        {
            var b = UiBuilder.Button(options, "Option" + i, new Vector2(900, OptionHeight - 16), new Vector2(0, top - i * OptionHeight), choices[i]);
            var index = i;
            b.OnClick.AddListener(() => Choose(index));
            first ??= b.Owner;
        }
        Open();
        EventSystem.Current?.SetSelected(first);
    }

    public void Close()
    {
        onSaid = null;
        onChosen = null;
        ClearOptions();
        Owner.SetActive(false);
    }

    private void Open()
    {
        Owner.SetActive(true);
        Transform.SetAsLastSibling();
        shownFrame = Host.Time.FrameCount;
        heldAtOpen.Clear();
        foreach (var k in NextKeys)
            if (Host.Input.GetKey(k) || Host.Input.GetKeyUp(k)) heldAtOpen.Add(k);
    }

    /// <summary>A tap on the screen moves a spoken line on; menus wait for a choice.</summary>
    public void OnPointerClick(PointerEventData e) => Next();

    protected override void OnFrame()
    {
        bool next = false;
        foreach (var k in NextKeys)
        {
            if (Host.Input.GetKeyDown(k)) heldAtOpen.Remove(k);
            if (!Shortcut.Up(k)) continue;
            if (!heldAtOpen.Remove(k)) next = true;
        }
        if (next && onSaid is not null) Next();
    }

    private void Next()
    {
        // The key or tap that opened this line does not also close it.
        if (onSaid is null || Host.Time.FrameCount == shownFrame) return;
        var done = onSaid;
        onSaid = null;
        Owner.SetActive(false);
        done();
    }

    private void Choose(int index)
    {
        if (onChosen is null) return;
        var chosen = onChosen;
        Close();
        chosen(index);
    }

    private void ClearOptions()
    {
        for (int i = options.ChildCount - 1; i >= 0; i--) Host.DestroyImmediate(options.GetChild(i).Owner);
    }
}
