using System.Numerics;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Framework;

/// <summary>
/// A box with a one-line text field, OK and Cancel. It has no keyboard shortcuts and takes no
/// movement lock. Once its close has begun it answers nothing more and the field lets the keyboard go.
/// </summary>
public sealed class UIInputBox : Component
{
    public const string TemplatePath = "Prefabs/UI/InputBox";

    public delegate void OkCallback(string text);

    public InputField? contentText;
    public Button? okButton;
    public Button? cancelButton;
    public OkCallback? okCallback;
    public Action? cancelCallback;

    private Tween? opening;
    private bool closing;

    public bool IsClosing => closing;

    /// <summary>Opens with the content as the field's text and the keyboard in the field; a length above 0 caps the text.</summary>
    public void Show(string content, OkCallback? _okCallback, Action? _cancelCallback, int maxLength = 0)
    {
        opening = DialogMotion.Open(Owner.Find("Bg"));
        okCallback = _okCallback;
        cancelCallback = _cancelCallback;
        if (contentText is null) return;
        contentText.CharacterLimit = Math.Max(0, maxLength);
        contentText.Text = content;
        contentText.ActivateInputField();
    }

    public void OnClickOk()
    {
        if (closing) return;
        okCallback?.Invoke(contentText?.Text ?? "");
        Close();
    }

    public void OnClickCancel()
    {
        if (closing) return;
        cancelCallback?.Invoke();
        Close();
    }

    public void Close()
    {
        if (closing) return;
        closing = true;
        if (contentText is not null)
        {
            contentText.DeactivateInputField();
            contentText.Interactable = false;
        }
        DialogMotion.Shrink(Owner.Find("Bg"), opening);
        CallLater(nameof(DestroyBox), DialogMotion.DestroyDelay);
    }

    public void DestroyBox() => Host.Destroy(Owner);

    /// <summary>A dimmed screen with a panel "Bg": a heading, "InputField", "OkButton" and "CancelButton".</summary>
    public static readonly Template Template = new("InputBox", Build) { RectRoot = true };

    private static void Build(SceneObject root)
    {
        var bg = UiBuilder.VeiledPanel(root, new Vector2(880, 460), 0.5f);
        UiBuilder.Heading(bg, "Title", new Vector2(770, 80), new Vector2(0, 150), "请输入", 44);
        var field = UiBuilder.Field(bg, "InputField", new Vector2(760, 100), new Vector2(0, 40), "点击这里输入");
        var ok = UiBuilder.Button(bg, "OkButton", new Vector2(340, 100), new Vector2(-UIConfirmBox.ButtonSpread, -130), "确定");
        var cancel = BackButton.Mark(UiBuilder.Button(bg, "CancelButton", new Vector2(340, 100), new Vector2(UIConfirmBox.ButtonSpread, -130), "取消"));
        var box = root.AddComponent<UIInputBox>();
        box.contentText = field;
        box.okButton = ok;
        box.cancelButton = cancel;
        ok.OnClick.AddListener(box.OnClickOk);
        cancel.OnClick.AddListener(box.OnClickCancel);
    }
}
