using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The help panel: its pages are the direct children whose names begin with "Menu", one shown at a time;
/// the first child shows at opening. It hides the pad while open and, in the game scene, holds the hero.
/// </summary>
public sealed partial class UIHelp : Component
{
    public const string TemplatePath = "Prefabs/UI/Help";
    public const string PagePrefix = "Menu";
    /// <summary>The tab buttons sit under this child, each named after its page.</summary>
    public const string TabsName = "Tabs";

    private readonly MoveLock moveLock = new();
    // What had the keyboard before the panel took it, given back when it goes.
    private SceneObject? selectedBefore;

    public bool HoldsLock => moveLock.Held;

    public static void Register(Host host)
    {
        if (!host.Resources.HasTemplate(TemplatePath)) host.Resources.RegisterTemplate(TemplatePath, Template);
    }

    /// <summary>Makes the panel under the UI root; none (logged by the host) when the template is missing.</summary>
    public static UIHelp? Open(Host host, UIManager? ui) =>
        host.Instantiate(TemplatePath, Vector3.Zero, ui?.Transform)?.GetComponent<UIHelp>();

    private static bool IsPage(Transform child) => child.Owner.Name.StartsWith(PagePrefix, StringComparison.Ordinal);

    protected override void OnStart()
    {
        foreach (var child in Transform.Children)
            if (IsPage(child)) child.Owner.SetActive(false);
        if (Transform.ChildCount > 0)
        {
            var first = Transform.GetChild(0).Owner;
            first.SetActive(true);
            MarkTab(first.Name);
        }
        UIManager.Instance?.ShowController(false);
        moveLock.Take();
        var events = UiSystem.For(Host).EventSystem;
        selectedBefore = events?.CurrentSelected;
        if (Transform.Find(TabsName)?.Owner.GetComponentsInChildren<Button>().FirstOrDefault() is { } tab) events?.SetSelected(tab.Owner);
    }

    /// <summary>Shows the page named (or at the path) <paramref name="menu"/> and hides the other pages.</summary>
    public void ShowMenu(string menu)
    {
        var page = Transform.Find(menu);
        if (page is null)
        {
            Host.Log.Error(menu + " Not Exists");
            return;
        }
        foreach (var child in Transform.Children)
            if (IsPage(child) && child.Owner.Name != menu) child.Owner.SetActive(false);
        page.Owner.SetActive(true);
        MarkTab(menu);
    }

    public void Close() => Host.Destroy(Owner);

    protected override void OnDestroyed()
    {
        UIManager.Instance?.ShowController(true);
        moveLock.Release();
        if (selectedBefore.IsAlive() && selectedBefore.ActiveInHierarchy) UiSystem.For(Host).EventSystem?.SetSelected(selectedBefore);
    }

    /// <summary>Greys every tab but the shown page's, so the player sees where he is.</summary>
    private void MarkTab(string menu)
    {
        var tabs = Transform.Find(TabsName);
        if (tabs is null) return;
        foreach (var tab in tabs.Children)
        {
            if (tab.Owner.GetComponent<Button>() is not { } b) continue;
            if (tab.Owner.Name == menu) Utils.ImageToColored(b);
            else Utils.ImageToGray(b);
        }
    }
}
