using System.Globalization;
using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// Numbered pages shown one at a time ("Bg/Dialog1" to "Bg/Dialog" + <see cref="maxIndex"/>). Each page's
/// button turns to the next page; the button of page <see cref="endIndex"/> runs the opener's
/// <see cref="callback"/> instead. The screen never closes itself and leaves the lock and the pad to its
/// opener.
/// </summary>
public sealed partial class UIIntro : Component
{
    public const string TemplatePath = "Prefabs/UI/Intro";
    public const string PagePrefix = "Bg/Dialog";
    /// <summary>The profession pages of the heads-up display and the story.</summary>
    public const int SagePage = 3, TyrantPage = 4, BravePage = 5;

    public Action? callback;
    public int startIndex = 1;
    public int endIndex = 5;
    public int maxIndex = 5;

    public static void Register(Host host)
    {
        if (!host.Resources.HasTemplate(TemplatePath)) host.Resources.RegisterTemplate(TemplatePath, Template);
    }

    /// <summary>Page <paramref name="n"/>, or none when the template has no such page.</summary>
    public SceneObject? Page(int n) => n < 1 ? null : Owner.Find(PagePrefix + n.ToString(CultureInfo.InvariantCulture));

    /// <summary>Shows page <paramref name="start"/> alone; a positive <paramref name="end"/> becomes the last page.</summary>
    public void ShowIndex(int start, int end)
    {
        if (end > 0) endIndex = end;
        for (int i = 1; i <= maxIndex; i++) Page(i)?.SetActive(i == start);
        SelectButton(Page(start));
    }

    /// <summary>The button of page <paramref name="num"/>: the callback on the last page, else the next page.</summary>
    public void Next(int num)
    {
        if (num == endIndex)
        {
            if (callback is null) Host.Log.Warning($"[UI] {Name}: the last page was pressed but nobody waits for it");
            callback?.Invoke();
            return;
        }
        var here = Page(num);
        var next = Page(num + 1);
        if (here is null || next is null) return;
        here.SetActive(false);
        next.SetActive(true);
        SelectButton(next);
    }

    public void SetCallback(Action? _callback) => callback = _callback;

    // Switched on with a page already up (the title's story), that page's button takes the keyboard.
    protected override void OnEnabled()
    {
        for (int i = 1; i <= maxIndex; i++)
            if (Page(i) is { ActiveSelf: true } page)
            {
                SelectButton(page);
                return;
            }
    }

    /// <summary>The shown page's button takes the keyboard, so Return turns the page.</summary>
    private void SelectButton(SceneObject? page)
    {
        var button = page?.GetComponentsInChildren<Button>(true).FirstOrDefault();
        if (button is not null) UiSystem.For(Host).EventSystem?.SetSelected(button.Owner);
    }

    /// <summary>
    /// Opens the profession pages from <paramref name="start"/> to <paramref name="end"/> under the UI root for a
    /// holder in the game scene: the hero is locked and the pad hidden until the last page is pressed, which
    /// gives back this opening's own lock (once, however often it is pressed), shows the pad and removes the pages.
    /// </summary>
    public static UIIntro? OpenHeld(Host host, UIManager? ui, int start, int end)
    {
        var o = host.Instantiate(TemplatePath, Vector3.Zero, ui?.Transform);
        var intro = o?.GetComponent<UIIntro>();
        if (intro is null)
        {
            host.Log.Error($"[UI] {TemplatePath} cannot be opened");
            if (o is not null) host.Destroy(o);
            return null;
        }
        var moveLock = new MoveLock();
        intro.callback = () =>
        {
            moveLock.Release();
            if (ui.IsAlive()) ui.ShowController(true);
            host.Destroy(intro.Owner);
        };
        intro.ShowIndex(start, end);
        moveLock.Take();
        ui?.ShowController(false);
        return intro;
    }
}
