using System.Numerics;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Framework;

/// <summary>
/// The alert (OK only) and the confirm box (OK and Cancel). It holds a movement lock while it exists.
/// Return or Space presses OK, Escape cancels a confirm box. Once its close has begun it answers
/// neither buttons nor keys.
/// </summary>
public sealed class UIConfirmBox : Component
{
    public const string TemplatePath = "Prefabs/UI/ConfirmBox";
    public const string AlertType = "Alert";
    public const string ConfirmType = "Confirm";
    /// <summary>How far the confirm box moves its buttons apart from the template's middle.</summary>
    public const float ButtonSpread = 220;

    public Text? contentText;
    public Button? okButton;
    public Button? cancelButton;
    public Action? okCallback;
    public Action? cancelCallback;
    /// <summary>The box closes itself after OK.</summary>
    public bool autoClose = true;
    public string type = "";

    private readonly MoveLock moveLock = new();
    private Tween? opening;
    private bool closing;

    public bool IsClosing => closing;
    public bool HoldsLock => moveLock.Held;

    public void Alert(string content, Action? ok_callback, bool auto_close)
    {
        type = AlertType;
        SetContent(content);
        okCallback = ok_callback;
        autoClose = auto_close;
        Open();
    }

    public void Confirm(string content, Action? ok_callback, Action? cancel_callback = null)
    {
        type = ConfirmType;
        SetContent(content);
        okCallback = ok_callback;
        cancelCallback = cancel_callback;
        Open();
        Shift(okButton, -ButtonSpread);
        Shift(cancelButton, ButtonSpread);
        cancelButton?.Owner.SetActive(true);
    }

    private const float TextHeight = 190, PanelHeight = 400, MaxTextHeight = 1300;

    /// <summary>
    /// A long message (a server notice) grows the panel downwards and upwards up to most of the screen,
    /// and what still does not fit is cut at the panel's edge instead of running over the buttons.
    /// </summary>
    private void SetContent(string content)
    {
        if (contentText is null) return;
        contentText.Content = content;
        float grow = Math.Clamp(contentText.PreferredHeight, TextHeight, MaxTextHeight) - TextHeight;
        contentText.VerticalOverflow = VerticalWrap.Truncate;
        if (grow <= 0) return;
        if (contentText.RectTransform is not { } textRect) return;
        // The panel grows evenly about its centre: the text keeps its centre, the buttons go down with the lower edge.
        textRect.SizeDelta = new Vector2(textRect.SizeDelta.X, TextHeight + grow);
        if (textRect.Parent is RectTransform panel) UiBuilder.Resize(panel, new Vector2(panel.SizeDelta.X, PanelHeight + grow));
        foreach (var b in new[] { okButton, cancelButton })
            if (b?.RectTransform is { } r) r.AnchoredPosition -= new Vector2(0, grow / 2);
    }

    private static void Shift(Button? b, float dx)
    {
        if (b is null) return;
        var p = b.Transform.LocalPosition;
        b.Transform.LocalPosition = p with { X = p.X + dx };
    }

    private void Open() => opening = DialogMotion.Open(Owner.Find("Bg"));

    protected override void OnStart() => moveLock.Take();

    protected override void OnFrame()
    {
        if (closing) return;
        if (type == ConfirmType && Shortcut.Up(Key.Escape)) OnClickCancel();
        if (Shortcut.Up(Key.Space) || Shortcut.Up(Key.Return)) OnClickOk();
    }

    public void OnClickOk()
    {
        if (closing) return;
        okCallback?.Invoke();
        if (autoClose) Close(false);
    }

    public void OnClickCancel()
    {
        if (closing) return;
        cancelCallback?.Invoke();
        Close(false);
    }

    /// <summary>Shrinks the box away and destroys it shortly after; without force only a box that closes itself.</summary>
    public void Close(bool force = false)
    {
        if (closing || !(force || autoClose)) return;
        closing = true;
        DialogMotion.Shrink(Owner.Find("Bg"), opening);
        CallLater(nameof(DestroyBox), DialogMotion.DestroyDelay);
    }

    public void DestroyBox() => Host.Destroy(Owner);

    protected override void OnDestroyed() => moveLock.Release();

    /// <summary>A dimmed screen with a panel "Bg": the message, "OkButton" and "CancelButton" (off until a confirm).</summary>
    public static readonly Template Template = new("ConfirmBox", Build) { RectRoot = true };

    private static void Build(SceneObject root)
    {
        var bg = UiBuilder.VeiledPanel(root, new Vector2(880, 400), 0.5f);
        var text = UiBuilder.Label(bg, "Text", new Vector2(770, 190), new Vector2(0, 55), "", 44);
        var ok = UiBuilder.Button(bg, "OkButton", new Vector2(340, 100), new Vector2(0, -115), "确定");
        var cancel = UiBuilder.Button(bg, "CancelButton", new Vector2(340, 100), new Vector2(0, -115), "取消");
        cancel.Owner.SetActive(false);
        var box = root.AddComponent<UIConfirmBox>();
        box.contentText = text;
        box.okButton = ok;
        box.cancelButton = cancel;
        ok.OnClick.AddListener(box.OnClickOk);
        cancel.OnClick.AddListener(box.OnClickCancel);
    }
}
