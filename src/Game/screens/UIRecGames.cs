/*
 * Shows a veiled panel with two link buttons and a quit button. Register has to run for the host
 * before Open, which makes the panel from the template's path. Build adds the component and binds
 * the buttons to its handlers. Both links go through Follow and leave the panel standing, while
 * quit tells the opener and then destroys it.
 */
using System.Numerics;
using Tower.Framework;
using Tower.Online;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>Links to the store pages of two other games of ours; quit runs the opener's close callback and goes.</summary>
public sealed class UIRecGames : Component
{
    public const string TemplatePath = "Prefabs/UI/RecGames";

    public Action? closeCallback;

    public static void Register(Host host)
    {
        if (!host.Resources.HasTemplate(TemplatePath)) host.Resources.RegisterTemplate(TemplatePath, Template);
    }

    /// <summary>Makes the panel under <paramref name="parent"/>; none (logged by the host) without its template.</summary>
    public static UIRecGames? Open(Host host, Transform? parent) =>
        host.Instantiate(TemplatePath, Vector3.Zero, parent)?.GetComponent<UIRecGames>();

    public void OnZarnmaxClick() => Follow("recGames_zarnmax", GameSettings.Current.RecommendedGamePage1);

    public void OnZarnaltClick() => Follow("recGames_zarnalt", GameSettings.Current.RecommendedGamePage2);

    /// <summary>
    /// The event is skipped when there is no StatSDK instance, but the page opens all the same.
    /// </summary>
    private void Follow(string eventName, string page)
    {
        StatSDK.Instance?.Event(eventName);
        Host.Device.OpenUrl(page);
    }

    public void OnQuitClick()
    {
        // Runs before the destroy call, so the opener acts while the panel still exists; an
        // exception thrown here would leave the panel on screen.
        closeCallback?.Invoke();
        Host.Destroy(Owner);
    }

    /// <summary>
    /// Replaces the callback already set instead of adding to it; null means quit only destroys the
    /// panel.
    /// </summary>
    public void SetCloseCallback(Action? _closeCallback) => closeCallback = _closeCallback;

    public static readonly Template Template = new("RecGames", Build) { RectRoot = true };

    private static void Build(SceneObject root)
    {
        var bg = UiBuilder.VeiledPanel(root, new Vector2(860, 820), 0.6f);
        UiBuilder.Heading(bg, "Title", new Vector2(760, 100), new Vector2(0, 300), "更多游戏", 60);
        var panel = root.AddComponent<UIRecGames>();
        UiBuilder.Button(bg, "ZarnmaxButton", new Vector2(600, 120), new Vector2(0, 120), "勇者之塔 2").OnClick.AddListener(panel.OnZarnmaxClick);
        UiBuilder.Button(bg, "ZarnaltButton", new Vector2(600, 120), new Vector2(0, -40), "星之迷宫").OnClick.AddListener(panel.OnZarnaltClick);
        BackButton.Mark(UiBuilder.Button(bg, "QuitButton", new Vector2(400, 110), new Vector2(0, -280), "返回")).OnClick.AddListener(panel.OnQuitClick);
    }
}
