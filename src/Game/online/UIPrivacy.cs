using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Storage;
using Tower.Platform.Ui;

namespace Tower.Online;

/// <summary>
/// The privacy screen of the first scene. It hands over to <see cref="nextScene"/> as soon as it is made;
/// its confirm button records the player's agreement, its cancel button says why the game needs it.
/// </summary>
public sealed class UIPrivacy : Component
{
    public const string ConfirmKey = "ConfirmPrivacy";
    public const string CancelText = "需要同意服务协议和隐私协议，才能进入游戏";

    public string nextScene = "StartScene";
    public Button? confirmButton;
    public Button? cancelButton;

    protected override void OnCreate() => NextScene();

    public void NextScene() => Host.LoadScene(nextScene);

    public void OnClickConfirm()
    {
        var r = new Preferences(SaveStore.ForHost(Host)).SetInt(ConfirmKey, 1);
        if (!r.Ok) Host.Log.Warning($"[Privacy] the agreement was not recorded: {r.Message}");
        NextScene();
    }

    public void OnClickCancel() => UIManager.Instance?.Alert(CancelText, null, true);

    /// <summary>The agreement's text on a panel with the confirm and cancel buttons.</summary>
    public static readonly Template Template = new("Privacy", Build) { RectRoot = true };

    private static void Build(SceneObject root)
    {
        var bg = UiBuilder.VeiledPanel(root, new Vector2(880, 760), 0.6f);
        UiBuilder.Heading(bg, "Title", new Vector2(800, 100), new Vector2(0, 280), "服务协议和隐私协议", 52);
        UiBuilder.Label(bg, "Text", new Vector2(780, 360), new Vector2(0, 40),
            "欢迎来到塔中！\n进入游戏前，请阅读并同意服务协议和隐私协议。我们只在本机保存你的存档与设置。", 40);
        var privacy = root.AddComponent<UIPrivacy>();
        privacy.confirmButton = UiBuilder.Button(bg, "ConfirmButton", new Vector2(320, 100), new Vector2(-190, -260), "同意");
        privacy.cancelButton = UiBuilder.Button(bg, "CancelButton", new Vector2(320, 100), new Vector2(190, -260), "不同意");
        privacy.confirmButton.OnClick.AddListener(privacy.OnClickConfirm);
        privacy.cancelButton.OnClick.AddListener(privacy.OnClickCancel);
    }
}
