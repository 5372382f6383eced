using System.Numerics;
using Tower.Platform.Ui;

namespace Tower.Platform.Sdk;

/// <summary>
/// The desktop sign-in stand-ins' own screen: the player types a nickname and signs in, or cancels. The
/// answer goes to the kit once; the screen then goes.
/// </summary>
public sealed class KitNicknameDialog : Component
{
    public const string ObjectName = "KitNicknameDialog";
    public const int MaxNickname = 16;
    public const string EmptyNameHint = "昵称不能为空";

    public InputField? nameField;
    public Button? okButton;
    public Button? cancelButton;
    public Text? hintText;
    private Action<string?>? answer;

    /// <summary>Opens the screen; <paramref name="done"/> gets the nickname, or null when the player cancelled.</summary>
    public static KitNicknameDialog Open(Host host, string title, Action<string?> done)
    {
        var screen = KitOverlay.Screen(host, ObjectName, KitOverlay.Mask);
        var sheet = KitOverlay.Box(screen, "Sheet", new Vector2(860, 620), new Vector2(0, 80), KitOverlay.Sheet);
        KitOverlay.Label(sheet, "Title", new Vector2(780, 90), new Vector2(0, 220), title, 50, KitOverlay.InkDark);
        KitOverlay.Label(sheet, "Note", new Vector2(780, 60), new Vector2(0, 140), "桌面版登录演示：输入昵称即可登录", 32, KitOverlay.Muted);
        var field = KitOverlay.Field(sheet, "Nickname", new Vector2(700, 110), new Vector2(0, 20), "请输入昵称");
        field.CharacterLimit = MaxNickname;
        var hint = KitOverlay.Label(sheet, "Hint", new Vector2(700, 50), new Vector2(0, -70), "", 30, new Color(0.8f, 0.2f, 0.2f));
        var ok = KitOverlay.Button(sheet, "OkButton", new Vector2(300, 110), new Vector2(170, -200), "登录", KitOverlay.Accent, Color.White);
        var cancel = BackButton.Mark(KitOverlay.Button(sheet, "CancelButton", new Vector2(300, 110), new Vector2(-170, -200), "取消",
            new Color(0.86f, 0.86f, 0.87f), KitOverlay.InkDark));

        var dialog = screen.Owner.AddComponent<KitNicknameDialog>();
        dialog.nameField = field;
        dialog.okButton = ok;
        dialog.cancelButton = cancel;
        dialog.hintText = hint;
        dialog.answer = done;
        ok.OnClick.AddListener(dialog.OnClickOk);
        cancel.OnClick.AddListener(dialog.OnClickCancel);
        field.OnSubmitted.AddListener(_ => dialog.OnClickOk());
        // The hint answers an empty name; once one is typed it has nothing more to say.
        field.OnValueChanged.AddListener(text => { if (text.Trim().Length > 0) hint.Content = ""; });
        field.ActivateInputField();
        return dialog;
    }

    public void OnClickOk()
    {
        var name = (nameField?.Text ?? "").Trim();
        if (name.Length == 0)
        {
            if (hintText is not null) hintText.Content = EmptyNameHint;
            return;
        }
        Finish(name);
    }

    public void OnClickCancel() => Finish(null);

    private void Finish(string? nickname)
    {
        var a = answer;
        answer = null;
        if (a is null) return;
        nameField?.DeactivateInputField();
        Host.Destroy(Owner);
        a(nickname);
    }

    /// <summary>A screen closed by a scene change or a test still answers: as a cancel.</summary>
    protected internal override void OnDestroyed() => Finish(null);
}
