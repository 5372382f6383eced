/*
 * Lays out the save and load panel in code and hands its pieces to the UISave component. Build
 * adds that component early, then stores the title, list, row template and pop-up buttons in its
 * fields and binds the clicks to its methods, so the rest of the class works through those fields.
 * BuildRow makes one slot row with its texts blank, and Build places one such row in the list,
 * switched off. The object names given here are the handles by which a row's parts can be found.
 */
using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The slot list's template: a panel with the title, a scrolling column of slot rows and a back button,
/// and the pop-up of a slot's actions over it.
/// </summary>
public sealed partial class UISave
{
    /// <summary>
    /// BuildRow's offsets count from the row's centre, so the row spans -450 to 450 across and -85
    /// to 85 up; changing this size does not move or resize the texts inside.
    /// </summary>
    public static readonly Vector2 RowSize = new(900, 170);
    /// <summary>Rows are light, so the floor labels' green, purple and red read on them.</summary>
    public static readonly Color RowFill = new(0.86f, 0.82f, 0.7f);
    public static readonly Color RowInk = new(0.17f, 0.13f, 0.2f);
    private static readonly Color ModeChip = new(0.1f, 0.11f, 0.2f);

    public static readonly Template Template = new("Save", Build) { RectRoot = true };

    /// <summary>One slot: "Name", "FloorNum", "Attr", "Mode" (on a dark chip), "Time", and "NoSave" for an empty slot.</summary>
    public static readonly Template RowTemplate = new("SaveRow", BuildRow) { RectRoot = true };

    public static void Register(Host host)
    {
        // Only the panel is registered by path; the row template is passed to Instantiate as an
        // object and needs no entry.
        if (!host.Resources.HasTemplate(TemplatePath)) host.Resources.RegisterTemplate(TemplatePath, Template);
    }

    private static void Build(SceneObject root)
    {
        var bg = EndScreens.Panel(root, new Vector2(1000, 1800), 0.6f);
        var panel = root.AddComponent<UISave>();
        panel.title = UiBuilder.Heading(bg, "Title", new Vector2(600, 90), new Vector2(0, 805), "", 56);

        var list = MenuPanels.List(bg, new Vector2(940, 1450), new Vector2(0, 20), 14);
        panel.list = list;
        panel.rowTemplate = RowTemplate;
        panel.cloneButton = root.Host.Instantiate(RowTemplate, Vector3.Zero, list.Content!).GetComponent<Button>();
        // Kept inactive so this blank row does not show up as a slot.
        panel.cloneButton!.Owner.SetActive(false);

        var back = BackButton.Mark(UiBuilder.Button(bg, "CloseButton", new Vector2(360, 112), new Vector2(0, -800), "返 回"));
        back.OnClick.AddListener(panel.Close);

        // The pop-up covers the list, so a tap outside its buttons reaches no row.
        var pop = root.Host.CreateObject<RectTransform>("Pop", root.Transform);
        ((RectTransform)pop.Transform).Stretch();
        UiBuilder.ScreenMask(pop, 0.5f);
        var popBg = UiBuilder.Rect(pop.Transform, "Bg", new Vector2(640, 720), Vector2.Zero);
        UiBuilder.Skin(popBg, UiBuilder.PanelSprite);
        var size = new Vector2(480, 112);
        // The four buttons step down by 150 and are 112 tall, which leaves 38 between neighbours
        // and 80 above the first inside the 720 high panel.
        panel.popDoButton = UiBuilder.Button(popBg, "DoButton", size, new Vector2(0, 224), LoadAction);
        panel.popRenameButton = UiBuilder.Button(popBg, "RenameButton", size, new Vector2(0, 74), "改 名");
        panel.popDeleteButton = UiBuilder.Button(popBg, "DeleteButton", size, new Vector2(0, -76), "删 除");
        panel.popCloseButton = BackButton.Mark(UiBuilder.Button(popBg, "CloseButton", size, new Vector2(0, -226), "关 闭"));
        panel.popDoButton.OnClick.AddListener(panel.OnDoButtonClick);
        panel.popRenameButton.OnClick.AddListener(panel.OnRenameButtonClick);
        panel.popDeleteButton.OnClick.AddListener(panel.OnDeleteButtonClick);
        panel.popCloseButton.OnClick.AddListener(panel.OnClosePopButtonClick);
        // Switched off once its buttons are wired, so the panel starts with the list uncovered.
        pop.SetActive(false);
        panel.popObject = pop;
    }

    private static void BuildRow(SceneObject root)
    {
        var rt = (RectTransform)root.Transform;
        rt.Place(new Vector2(0.5f, 0.5f), RowSize, Vector2.Zero);
        var fill = root.AddComponent<Image>();
        fill.Color = RowFill;
        var button = root.AddComponent<Button>();
        // The button's state colours act on the fill, not on the frame or the texts.
        button.TargetGraphic = fill;
        button.Colors = new ColorBlock
        {
            Normal = Color.White,
            Highlighted = new Color(1f, 0.95f, 0.85f),
            Pressed = new Color(0.9f, 0.8f, 0.62f),
            Selected = new Color(1f, 0.8f, 0.45f),
            Disabled = new Color(0.6f, 0.6f, 0.6f),
            ColorMultiplier = 1,
            FadeDuration = 0.08f,
        };
        // The frame lies over the fill and takes no pointer hits, leaving presses to the fill
        // beneath.
        UiBuilder.Skin(rt, UiBuilder.FrameSprite).RaycastTarget = false;

        // Typed by the player: shown as it was typed, markup and all, and cut to one line.
        var name = Ink(rt, "Name", new Vector2(840, 50), new Vector2(0, 48), 34, Alignment.MiddleLeft);
        name.RichText = false;
        name.Bold = true;
        name.VerticalOverflow = VerticalWrap.Truncate;
        Ink(rt, "FloorNum", new Vector2(420, 46), new Vector2(-210, 0), 34, Alignment.MiddleLeft).Bold = true;
        var chip = UiBuilder.Rect(rt, "ModeChip", new Vector2(190, 46), new Vector2(315, 0));
        chip.Owner.AddComponent<Image>().Color = ModeChip;
        // Made after the chip so it draws on top, and not through Ink, whose dark colour would be
        // lost on the dark chip. Label and chip are siblings, so hiding one leaves the other
        // showing.
        var mode = UiBuilder.Label(rt, "Mode", new Vector2(190, 46), new Vector2(315, 0), "", 30);
        mode.Bold = true;
        // Attr spans -420 to 50 and Time 50 to 420: they share the bottom line and meet without
        // overlapping, so widening one means narrowing the other.
        Ink(rt, "Attr", new Vector2(470, 44), new Vector2(-185, -50), 30, Alignment.MiddleLeft);
        Ink(rt, "Time", new Vector2(370, 44), new Vector2(235, -50), 28, Alignment.MiddleRight);
        // Reaches from -70 to 20, over the two lower lines, while Name starts at 23 and stays
        // readable above it.
        var empty = UiBuilder.Rect(rt, "NoSave", new Vector2(840, 90), new Vector2(0, -25));
        var text = UiBuilder.Label(empty, "Text", new Vector2(840, 90), Vector2.Zero, EmptyText, 36);
        text.Color = new Color(0.45f, 0.42f, 0.4f);
        empty.Owner.SetActive(false);
    }

    /// <summary>
    /// A row label in the dark ink that suits the light fill; its text starts empty.
    /// </summary>
    private static Text Ink(RectTransform row, string name, Vector2 size, Vector2 at, float fontSize, Alignment alignment)
    {
        var t = UiBuilder.Label(row, name, size, at, "", fontSize, alignment);
        t.Color = RowInk;
        return t;
    }
}
