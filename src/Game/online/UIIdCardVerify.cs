using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Online;

/// <summary>
/// The game's own identity screen: name and identity-card number go to the account server. It offers no
/// way past it but a verification. In the game scene it opens with the dialogs' motion and holds a
/// movement lock; on the title it simply shows.
/// </summary>
public sealed class UIIdCardVerify : Component
{
    public const string TemplatePath = "Prefabs/UI/IdCardVerify";
    public const string BadInputText = "请填写正确的名字和身份证信息";
    public const string VerifiedText = "实名验证成功";
    /// <summary>Seconds after a commit before another is taken.</summary>
    public const float CommitGuard = 2f;

    public Button? commitButton;
    public InputField? nameInput;
    public InputField? idCardInput;
    public Action? closeCallback;
    public bool waiting;

    private readonly MoveLock moveLock = new();
    private Tween? opening;
    private bool closing;

    public bool HoldsLock => moveLock.Held;

    protected override void OnStart()
    {
        if (Game.GameManager.Instance is null) return;
        moveLock.Take();
        Show();
    }

    public void Show() => opening = DialogMotion.Open(Owner.Find("Bg"));

    public void SetCloseCallback(Action? _closeCallback) => closeCallback = _closeCallback;

    public void OnClickCommit()
    {
        if (closing) return;
        var name = (nameInput?.Text ?? "").Trim();
        var number = (idCardInput?.Text ?? "").Trim();
        if (name.Length < 2 || number.Length <= 10)
        {
            UIManager.Instance?.ShowTips(BadInputText, 3);
            return;
        }
        if (waiting) return;
        waiting = true;
        CallLater(nameof(ClearWaiting), CommitGuard);
        SelfSDK.Instance.IdCardVerify(name, number, 1, () =>
        {
            UIManager.Instance?.ShowTips(VerifiedText, 3);
            if (this.IsAlive()) Close();
        }, null);
    }

    public void ClearWaiting() => waiting = false;

    public void Close()
    {
        if (closing) return;
        closing = true;
        closeCallback?.Invoke();
        DialogMotion.Shrink(Owner.Find("Bg"), opening);
        CallLater(nameof(DestroyDialog), DialogMotion.DestroyDelay);
    }

    public void DestroyDialog() => Host.Destroy(Owner);

    protected override void OnDestroyed() => moveLock.Release();

    public static void Register(Host host)
    {
        if (!host.Resources.HasTemplate(TemplatePath)) host.Resources.RegisterTemplate(TemplatePath, Template);
    }

    /// <summary>A dimmed screen with "Bg": the title, a note, the name and number fields and the commit button.</summary>
    public static readonly Template Template = new("IdCardVerify", Build) { RectRoot = true };

    private static void Build(SceneObject root)
    {
        var bg = UiBuilder.VeiledPanel(root, new Vector2(900, 900), 0.6f);
        UiBuilder.Heading(bg, "Title", new Vector2(800, 90), new Vector2(0, 340), "实名认证", 52);
        var note = UiBuilder.Label(bg, "Note", new Vector2(780, 200), new Vector2(0, 190),
            "根据国家相关规定，游戏用户须进行实名认证。信息仅用于防沉迷验证。", 34);
        note.Color = UiBuilder.Faded;
        var name = UiBuilder.Field(bg, "NameInput", new Vector2(760, 110), new Vector2(0, 20), "真实姓名");
        name.CharacterLimit = 20;
        var number = UiBuilder.Field(bg, "IdCardInput", new Vector2(760, 110), new Vector2(0, -120), "身份证号码");
        number.CharacterLimit = 18;
        var commit = UiBuilder.Button(bg, "CommitButton", new Vector2(380, 110), new Vector2(0, -300), "提交");
        var dialog = root.AddComponent<UIIdCardVerify>();
        dialog.nameInput = name;
        dialog.idCardInput = number;
        dialog.commitButton = commit;
        commit.OnClick.AddListener(dialog.OnClickCommit);
    }
}
