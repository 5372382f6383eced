using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>The panels of the pause menu, which the title screen opens too: their templates and what they share.</summary>
public static class MenuPanels
{
    public static void Register(Host host)
    {
        UIMenu.Register(host);
        UISave.Register(host);
        UISetting.Register(host);
        UIAchievement.Register(host);
    }

    /// <summary>Makes a panel from its template under the UI root; null (logged) when there is no root or template.</summary>
    public static T? Make<T>(string templatePath) where T : Component
    {
        var ui = UIManager.Instance;
        return ui?.Host.Instantiate(templatePath, Vector3.Zero, ui.Transform)?.GetComponent<T>();
    }

    /// <summary>A framed, scrolling column "List" whose rows stack from the top of its content.</summary>
    public static ScrollView List(RectTransform parent, Vector2 size, Vector2 centre, float spacing)
    {
        var box = UiBuilder.Rect(parent, "List", size, centre);
        box.Owner.AddComponent<Image>().Color = UiBuilder.Slot;
        var list = ScrollView.Create(box.Owner);
        list.Viewport!.Stretch(8, 8, 8, 8);
        var rows = list.Content!.Owner.AddComponent<VerticalLayoutGroup>();
        rows.Padding = Padding.All(12);
        rows.Spacing = spacing;
        rows.ChildAlignment = Alignment.UpperCenter;
        list.Content.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        UiBuilder.Skin(box, UiBuilder.FrameSprite).RaycastTarget = false;
        return list;
    }
}
