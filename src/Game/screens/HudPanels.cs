using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The panels that the heads-up display and the bag open in the game scene: their templates, and the
/// frame, close button and keyboard focus they share.
/// </summary>
public static class HudPanels
{
    public static void Register(Host host)
    {
        host.Resources.RegisterTemplate(UIQuickShop.TemplatePath, UIQuickShop.Template);
        host.Resources.RegisterTemplate(UIGift.TemplatePath, UIGift.Template);
        host.Resources.RegisterTemplate(UIFly.TemplatePath, UIFly.Template);
        host.Resources.RegisterTemplate(UIHandbook.TemplatePath, UIHandbook.Template);
        host.Resources.RegisterTemplate(UINotepad.TemplatePath, UINotepad.Template);
    }

    /// <summary>The veiled panel "Bg" with its "Title" along the top.</summary>
    public static RectTransform Frame(SceneObject root, Vector2 size, string title, float veil = 0.6f)
    {
        var bg = UiBuilder.VeiledPanel(root, size, veil);
        UiBuilder.Heading(bg, "Title", new Vector2(size.X - 100, 80), new Vector2(0, size.Y / 2 - 90), title, 52);
        return bg;
    }

    /// <summary>The veil and the panel's picture of a panel made by <see cref="Frame"/>.</summary>
    public static (Image? Veil, Image? Skin) FrameImages(SceneObject root, RectTransform bg) =>
        (root.GetComponent<Image>(), bg.Owner.Find("Skin")?.GetComponent<Image>());

    /// <summary>The close button at the foot of a panel.</summary>
    public static Button CloseButton(RectTransform bg, Action close)
    {
        var b = UiBuilder.Button(bg, "CloseButton", new Vector2(360, 100), new Vector2(0, -bg.Size.Y / 2 + 90), "关闭");
        b.OnClick.AddListener(close);
        return BackButton.Mark(b);
    }

    /// <summary>Up and down walk the panel's buttons; the first is selected and held.</summary>
    public static void FocusFirst(Component panel, List<Selectable> buttons)
    {
        var focus = panel.GetComponent<HoldFocus>() ?? panel.AddComponent<HoldFocus>();
        focus.buttons = buttons;
        focus.GroupButtons();
        if (buttons.Count == 0) return;
        UiSystem.For(panel.Host).EventSystem?.SetSelected(buttons[0].Owner);
        focus.selectedButton = buttons[0].Owner;
    }
}
