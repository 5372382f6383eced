/*
 * Builds one button per save slot and turns clicks into saves, loads, renames and deletes through
 * SaveManager. Open makes the panel and calls InitButtons, which instantiates a row for each slot
 * and, through Show, stores the slot's name as the row's object name; the handlers read the slot
 * back from there. OnItemClick remembers the clicked row in lastSelectInfo, then acts at once or
 * opens the pop-up, whose buttons work on that remembered row. ShowPop hands HoldFocus the
 * pop-up's buttons and ClosePop hands it the rows again. Once closing is set, by Close or by a
 * load that goes ahead, further clicks do nothing.
 */
using System.Globalization;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The slot list: saves the run into a numbered slot, or loads any slot, and renames and deletes slots
/// through a pop-up. In the game scene it holds one movement lock from before its first frame until it
/// is destroyed; on the title screen it holds none.
/// </summary>
public sealed partial class UISave : Component
{
    public const string TemplatePath = "Prefabs/UI/Save";
    public const string FastSaveSlot = "fastsave";
    public const string SlotPrefix = "save";
    public const string LoadTitle = "读档";
    public const string SaveTitle = "存档";
    public const string LoadAction = "确认读档";
    public const string OverwriteAction = "覆盖存档";
    public const string MissingText = "存档不存在 ";
    public const string SystemSlotText = "系统存档，不可改名";
    public const string DeleteQuestion = "确认要删除该存档吗？";
    public const string NameTooLongText = "存档名最多26个字，未改名";
    public const string RenameFailedText = "改名失败";
    public const string DeleteFailedText = "删除失败";
    public const string EmptyText = "空存档";
    public const string DamagedText = "存档已损坏";
    public const string TimeFormat = "yyyy-MM-dd  HH:mm:ss";
    public const float TipSeconds = 3;
    public static readonly Color EasyColour = new(0f, 234f / 255f, 54f / 255f);

    public Text? title;
    /// <summary>
    /// The slot rows in display order. HoldFocus is given this same list, not a copy, whenever the
    /// rows have the focus.
    /// </summary>
    public readonly List<Selectable> buttons = new();
    public Button? cloneButton;
    /// <summary>
    /// The row clicked last. It outlives the pop-up, so ClosePop can put the selection back where
    /// the player was.
    /// </summary>
    public DelegateParamsInfo? lastSelectInfo;
    public SceneObject? popObject;
    public Button? popDoButton;
    public Button? popRenameButton;
    public Button? popDeleteButton;
    public Button? popCloseButton;
    public UISaveType type;
    /// <summary>
    /// Runs from Close alone; a load that goes ahead leaves for the game scene without calling it.
    /// </summary>
    public Action? closeCallback;

    /// <summary>What each slot row is built from; <see cref="cloneButton"/> is its instance in the template.</summary>
    public Template? rowTemplate;
    public ScrollView? list;

    private readonly MoveLock moveLock = new();
    /// <summary>
    /// The selection already dealt with, so the list scrolls once per change of selection and not
    /// on each frame, which would undo scrolling by hand.
    /// </summary>
    private SceneObject? lastScrolledTo;
    private bool closing;

    private HoldFocus Focus => Owner.GetComponent<HoldFocus>() ?? Owner.AddComponent<HoldFocus>();

    private static SaveManager? Saves => SaveManager.Instance;

    /// <summary>Makes the panel under the UI root and builds its list; null (logged) when it cannot be made.</summary>
    public static UISave? Open(UISaveType type, Action? closeCallback = null)
    {
        var panel = MenuPanels.Make<UISave>(TemplatePath);
        if (panel is null) return null;
        panel.closeCallback = closeCallback;
        panel.InitButtons(type);
        return panel;
    }

    protected override void OnStart()
    {
        moveLock.Take();
        UIManager.Instance?.ShowController(false);
    }

    protected override void OnDestroyed()
    {
        moveLock.Release();
        UIManager.Instance?.ShowController(true);
    }

    protected override void OnLateFrame()
    {
        // Keys move the selection down a list taller than the screen: keep the selected row in view.
        var selected = UiSystem.For(Host).EventSystem?.CurrentSelected;
        if (ReferenceEquals(selected, lastScrolledTo) || selected is null || list is null) return;
        lastScrolledTo = selected;
        // A selected pop-up button is remembered but does not scroll the list. Going from row to
        // pop-up and back therefore counts as a new selection and brings the row into view again.
        if (buttons.Exists(b => ReferenceEquals(b.Owner, selected)) && selected.Transform is RectTransform rt) list.ScrollTo(rt);
    }

    public void SetCloseCallback(Action? callback) => closeCallback = callback;

    // ---------------------------------------------------------------- the list

    public void InitButtons(UISaveType _type)
    {
        // Call this once per panel: it appends to buttons without clearing it and adds a click
        // listener to each row in the list.
        type = _type;
        if (title is not null) title.Content = type == UISaveType.Load ? LoadTitle : SaveTitle;
        var names = new List<string>();
        // The automatic and quick slots can be loaded but not chosen as a target for saving. With
        // a count of 100, loading lists 102 rows and saving lists 100, from save1 to save100.
        if (type == UISaveType.Load)
        {
            names.Add(SaveManager.AutoSaveSlot);
            names.Add(FastSaveSlot);
        }
        int count = Saves?.maxSave ?? 100;
        for (int i = 1; i <= count; i++) names.Add(SlotPrefix + i.ToString(CultureInfo.InvariantCulture));

        // Rows go beside the template's sample row, so its parent must be read before that row is
        // destroyed below.
        var parent = cloneButton?.Transform.Parent ?? list?.Content ?? Transform;
        foreach (var name in names)
        {
            var row = rowTemplate is null ? null : Host.Instantiate(rowTemplate, System.Numerics.Vector3.Zero, parent).GetComponent<Button>();
            if (row is null)
            {
                Host.Log.Error("[UI] the save panel has no row template");
                // A missing template would fail for each remaining name too, so one log line is
                // enough; the steps below cope with an empty list.
                break;
            }
            buttons.Add(row);
            Show(row, name);
        }
        for (int i = 0; i < buttons.Count; i++)
        {
            // Declared inside the loop so that each listener keeps its own row. Capturing i
            // instead would give them all its final value, buttons.Count.
            var info = new DelegateParamsInfo(i, buttons[i].Owner);
            ((Button)buttons[i]).OnClick.AddListener(() => OnItemClick(info));
        }

        var focus = Focus;
        focus.buttons = buttons;
        focus.GroupButtons();
        if (buttons.Count > 0) Select(buttons[0].Owner);
        // The sample row was never added to buttons, so destroying it leaves the focus group
        // intact.
        if (cloneButton is not null) Host.Destroy(cloneButton.Owner);
        cloneButton = null;
    }

    /// <summary>The label of a slot that has no name of its own: "自动存档", "快速存档", or "#" and its number.</summary>
    public static string DefaultLabel(string name) => name switch
    {
        SaveManager.AutoSaveSlot => "自动存档",
        FastSaveSlot => "快速存档",
        _ => "#" + name.Replace(SlotPrefix, "", StringComparison.Ordinal),
    };

    /// <summary>Where a saved run stands: the entrance, a basement floor, an upper-area floor or a main-tower floor.</summary>
    public static string FloorLabel(int n)
    {
        // Zero is the entrance and the sign or size of n picks the area: -3 reads as basement 3,
        // 100 is still the main tower, and 101 is floor 1 of the upper area.
        string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        if (n == 0) return "主塔入口";
        if (n < 0) return "<color=green>地下" + N(-n) + "层</color>";
        if (n > 100) return "<color=purple>星阙" + N(n - 100) + "层</color>";
        return "<color=red>主塔" + N(n) + "层</color>";
    }

    public static string AttrLine(SaveInfo info) =>
        "血" + info.HP.ToString(CultureInfo.InvariantCulture)
        + "     攻" + info.ATK.ToString(CultureInfo.InvariantCulture)
        + "     防" + info.DEF.ToString(CultureInfo.InvariantCulture);

    /// <summary>A slot file's time stamp (UTC) as the player's clock reads it.</summary>
    public static string TimeLabel(DateTime utc) =>
        DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToLocalTime().ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>(Re)draws the row of slot <paramref name="name"/> from its file.</summary>
    public void Show(Button saveButton, string name)
    {
        var label = DefaultLabel(name);
        // The object name is the slot's key for saving, loading, renaming and deleting. Changing
        // it, or showing the player's label here instead, would point those actions at another
        // slot.
        saveButton.Owner.Name = name;
        var info = Saves?.LoadSaveFileInfo(name);
        if (info is null)
        {
            // The empty floor text is what makes SetOneButton draw the row as unsaved; the
            // difficulty passed here is hidden along with the other details.
            SetOneButton(saveButton, label, "", "", "", AchievementManager.Classic);
            // A file that is there but cannot be read says so, rather than passing for an empty slot.
            bool damaged = Saves?.Exists(name) ?? false;
            if (RowText(saveButton, "NoSave/Text") is { } t) t.Content = damaged ? DamagedText : EmptyText;
            return;
        }
        // A name given by the player replaces the default label, such as "#5" for save5; an empty
        // one leaves the default in place.
        if (!string.IsNullOrEmpty(info.saveName)) label = info.saveName;
        SetOneButton(saveButton, label, FloorLabel(info.floorNum), AttrLine(info), TimeLabel(info.timestamp), info.difficult);
    }

    public void SetOneButton(Button saveButton, string name, string floorNum, string attr, string time, string difficut)
    {
        Set(saveButton, "Name", name);
        var mode = RowText(saveButton, "Mode");
        if (mode is not null)
        {
            // Any value other than "easy", null included, is shown as classic.
            bool easy = difficut == "easy";
            mode.Content = easy ? "简单模式" : "经典模式";
            mode.Color = easy ? EasyColour : Color.White;
        }
        // The floor text doubles as the flag for a filled slot: FloorLabel returns text for any
        // number, so an empty string can stand for no save.
        bool saved = !string.IsNullOrEmpty(floorNum);
        Set(saveButton, "FloorNum", floorNum);
        Set(saveButton, "Attr", attr);
        Set(saveButton, "Time", time);
        foreach (var part in new[] { "FloorNum", "Attr", "ModeChip", "Mode", "Time" }) saveButton.Owner.Find(part)?.SetActive(saved);
        saveButton.Owner.Find("NoSave")?.SetActive(!saved);
    }

    private static Text? RowText(Button row, string path) => row.Owner.Find(path)?.GetComponent<Text>();

    private static void Set(Button row, string path, string content)
    {
        if (RowText(row, path) is { } t) t.Content = content;
    }

    // ---------------------------------------------------------------- rows and the pop-up

    private Button? LastRow => lastSelectInfo?.obj is { } o && o.IsAlive() ? o.GetComponent<Button>() : null;

    /// <summary>
    /// Null before the first click and once the remembered row has been destroyed, which the
    /// pop-up's handlers take as nothing to do.
    /// </summary>
    private string? LastSlot => LastRow?.Owner.Name;

    /// <summary>
    /// Loading a slot with a file, or saving over one, asks through the pop-up first. Loading an
    /// empty slot gives a tip, and saving into an empty slot happens at once. A damaged file counts
    /// as existing, so it gets the pop-up too.
    /// </summary>
    public void OnItemClick(DelegateParamsInfo info)
    {
        if (closing || info.obj is not { } o || !o.IsAlive()) return;
        lastSelectInfo = info;
        var slot = o.Name;
        bool exists = Saves?.Exists(slot) ?? false;
        if (type == UISaveType.Load)
        {
            if (exists) ShowPop(LoadAction);
            else Tip(MissingText);
            return;
        }
        if (!exists) DoSave(o.GetComponent<Button>()!);
        else ShowPop(OverwriteAction);
    }

    public void ShowPop(string action)
    {
        popObject?.SetActive(true);
        var group = new List<Selectable>();
        foreach (var b in new[] { popDoButton, popRenameButton, popCloseButton })
            if (b is not null) group.Add(b);
        var focus = Focus;
        // A separate list, so the rows in buttons are left untouched and ClosePop can hand them
        // back.
        focus.buttons = group;
        focus.GroupButtons();
        if (popDoButton is not null)
        {
            Select(popDoButton.Owner);
            if (popDoButton.Owner.Find("Text")?.GetComponent<Text>() is { } t) t.Content = action;
        }
    }

    public void ClosePop()
    {
        popObject?.SetActive(false);
        var focus = Focus;
        focus.buttons = buttons;
        focus.GroupButtons();
        // Falls back to the first row when the remembered one is gone, and selects nothing in an
        // empty list.
        var row = LastRow?.Owner ?? (buttons.Count > 0 ? buttons[0].Owner : null);
        if (row is not null) Select(row);
    }

    /// <summary>
    /// Sets the selection in the event system and in HoldFocus together, so that the two agree on
    /// the current object.
    /// </summary>
    private void Select(SceneObject o)
    {
        UiSystem.For(Host).EventSystem?.SetSelected(o);
        Focus.selectedButton = o;
    }

    public void OnDoButtonClick()
    {
        if (closing || LastRow is not { } row) return;
        if (type == UISaveType.Load) DoLoad(row);
        else DoSave(row);
    }

    public void DoSave(Button row)
    {
        var slot = row.Owner.Name;
        // A write the disk refused must not pass for a save.
        if (Saves is not { } saves || !saves.SaveFile(slot)) Tip(SaveManager.SaveFailedText);
        // Redrawn after a failure as well, so the row shows what the slot's file now holds.
        Show(row, slot);
        // Also reached when an empty slot was saved without a pop-up; then it just regroups the
        // rows and selects this one again.
        ClosePop();
    }

    public void DoLoad(Button row)
    {
        var slot = row.Owner.Name;
        var saves = Saves;
        // Stops just for a slot that has a file and still fails to load; any other outcome goes on
        // to the game scene.
        if (saves is not null && !saves.LoadFile(slot) && saves.Exists(slot))
        {
            // There but unreadable: the run in progress stays as it is, and the player is told.
            Tip(saves.Problem ?? SaveManager.DamagedSlotText);
            Show(row, slot);
            ClosePop();
            return;
        }
        // Set before the scene change so that another click in the meantime cannot start a second
        // load or save.
        closing = true;
        EventManager.Instance.CleanUp();
        Host.LoadScene(GameScene.Name);
    }

    public void OnRenameButtonClick()
    {
        if (closing || LastSlot is not { } slot) return;
        if (slot is SaveManager.AutoSaveSlot or FastSaveSlot)
        {
            Tip(SystemSlotText);
            return;
        }
        var ui = UIManager.Instance;
        if (ui is null) return;
        // HoldFocus is off while the input box is up, and both callbacks turn it on again. This
        // comes after the null check because without a box no callback would do so.
        Focus.Enabled = false;
        // Capped as the player types: a name the slot would refuse is never typed, so nothing typed is lost.
        ui.InputBox(Saves?.GetSaveName(slot) ?? "", OnInputBoxCallback, OnInputBoxCancel, SaveManager.MaxNameLength);
    }

    public void OnInputBoxCancel()
    {
        // The panel may have been destroyed while the box was open, and Focus needs a living
        // Owner.
        if (this.IsAlive()) Focus.Enabled = true;
    }

    public void OnInputBoxCallback(string text)
    {
        if (!this.IsAlive() || closing) return;
        // Turned on before the row check, so the keys work again even when the row has gone.
        Focus.Enabled = true;
        if (LastRow is not { } row) return;
        var slot = row.Owner.Name;
        text ??= "";
        // Length counts UTF-16 units, so a character outside the basic plane counts as two. A
        // refused rename gives a tip just when the slot has a file; an empty slot has nothing to
        // rename.
        if (text.Length > SaveManager.MaxNameLength) Tip(NameTooLongText);
        else if (Saves is { } saves && !saves.Rename(slot, text) && saves.Exists(slot)) Tip(RenameFailedText);
        Show(row, slot);
        ClosePop();
    }

    public void OnDeleteButtonClick()
    {
        if (closing || LastSlot is null) return;
        UIManager.Instance?.Confirm(DeleteQuestion, OnDeleteConfirmed);
    }

    public void OnDeleteConfirmed()
    {
        // Checked afresh because the panel, or the row, may have gone while the question was open.
        if (!this.IsAlive() || closing || LastRow is not { } row) return;
        var slot = row.Owner.Name;
        if (Saves is { } saves && !saves.Delete(slot)) Tip(DeleteFailedText);
        Show(row, slot);
        ClosePop();
    }

    public void OnClosePopButtonClick()
    {
        if (closing) return;
        ClosePop();
    }

    public void Close()
    {
        if (closing) return;
        // Set before the callback, so a callback that calls Close again returns at once. The panel
        // still exists while the callback runs.
        closing = true;
        closeCallback?.Invoke();
        Host.Destroy(Owner);
    }

    private static void Tip(string text) => UIManager.Instance?.ShowTips(text, TipSeconds, false);
}
