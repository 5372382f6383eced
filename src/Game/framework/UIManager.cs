using System.Numerics;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Framework;

/// <summary>
/// The UI root of a scene: screens and panels are made under it, and it offers the common dialogs
/// (stacked tips, alert, confirm box, input box, loading spinner) and switches the direction pad
/// "Controller" and the story mask "Mask".
/// </summary>
public sealed class UIManager : Component
{
    private static UIManager? _instance;

    /// <summary>The UI root of the current scene (the most recently made one).</summary>
    public static UIManager? Instance => _instance.IsAlive() && _instance.Host == Host.CurrentOrNull ? _instance : null;

    /// <summary>Tips on screen, the newest first.</summary>
    public readonly List<UITips> tipsList = new();
    /// <summary>The spinner last made by <see cref="Loading"/>.</summary>
    public UILoading? loading;

    protected override void OnCreate()
    {
        _instance = this;
        // The shortcut guard must run from the first frame, before any key reaches a text field.
        _ = ShortcutGuard.Instance;
    }

    /// <summary>Escape is the desktop's back gesture: the topmost panel's close or back button, as if clicked.</summary>
    protected override void OnFrame()
    {
        if (Shortcut.Up(Key.Escape)) BackButton.PressTopmost(Host);
    }

    private T? Make<T>(string templatePath) where T : Component
    {
        var o = Host.Instantiate(templatePath, Vector3.Zero, Transform);
        if (o is null) return null;
        var c = o.GetComponent<T>();
        if (c is null)
        {
            Host.Log.Error($"[UI] {templatePath} has no {typeof(T).Name}");
            Host.Destroy(o);
        }
        return c;
    }

    public void ShowTips(string content, float timeout = 3, bool important = false)
    {
        var tip = Make<UITips>(UITips.TemplatePath);
        if (tip is null) return;
        tipsList.Insert(0, tip);
        tip.Show(content, () => tipsList.Remove(tip), timeout, important);
        for (int i = 0; i < tipsList.Count; i++) tipsList[i].Move(i + 1);
    }

    public UIConfirmBox? Alert(string content, Action? ok_callback = null, bool autoClose = true)
    {
        var box = Make<UIConfirmBox>(UIConfirmBox.TemplatePath);
        box?.Alert(content, ok_callback, autoClose);
        return box;
    }

    public UIConfirmBox? Confirm(string content, Action? ok_callback = null)
    {
        var box = Make<UIConfirmBox>(UIConfirmBox.TemplatePath);
        box?.Confirm(content, ok_callback, null);
        return box;
    }

    /// <summary>The input box; <paramref name="maxLength"/> above 0 caps the text (in 16-bit units) as the player types.</summary>
    public void InputBox(string content, UIInputBox.OkCallback? ok_callback = null, Action? cancel_callback = null, int maxLength = 0)
    {
        Make<UIInputBox>(UIInputBox.TemplatePath)?.Show(content, ok_callback, cancel_callback, maxLength);
    }

    public void ShowController(bool show) => Transform.Find("Controller")?.Owner.SetActive(show);

    public void ShowMainMask(bool show = true) => Transform.Find("Mask")?.Owner.SetActive(show);

    /// <summary>Shows the spinner for at most <paramref name="timeout"/> seconds, closing one already shown.</summary>
    public void Loading(float timeout = 10)
    {
        closeLoading();
        loading = Make<UILoading>(UILoading.TemplatePath);
        loading?.Show(timeout);
    }

    public void closeLoading()
    {
        if (loading.IsAlive()) loading.Close();
    }
}
