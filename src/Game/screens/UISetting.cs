/*
 * Shows two volume sliders, applies their values to SoundManager while they move, and writes both
 * through SaveManager on closing. Build creates the controls and wires their events; OnStart then
 * loads the stored volumes into the sliders, sets up the focus and starts the opening motion. A
 * slider's change event leads to its handler, which updates the sound and the percent labels but
 * stores nothing. Close reads the sliders one last time, saves, runs the callback and destroys the
 * panel.
 */
using System.Globalization;
using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The settings panel: music and sound-effect volumes, heard at once while a slider moves and stored
/// together when the panel closes. It takes no movement lock: it opens over the pause menu, which keeps
/// its own, or over the title screen.
/// </summary>
public sealed class UISetting : Component
{
    public const string TemplatePath = "Prefabs/UI/Settings";
    public const string SaveFailedText = "设置保存失败";

    public Slider? musicVolumeSlide;
    public Slider? soundVolumeSlide;
    public SceneObject? giftCode;
    public Action? closeCallback;

    /// <summary>
    /// Kept so that Close can stop the motion if the panel is shut while it is still opening.
    /// </summary>
    private Tween? opening;
    private bool closing;

    /// <summary>Makes the panel under the UI root; null (logged) when it cannot be made.</summary>
    public static UISetting? Open(Action? closeCallback = null)
    {
        var panel = MenuPanels.Make<UISetting>(TemplatePath);
        if (panel is not null) panel.closeCallback = closeCallback;
        return panel;
    }

    protected override void OnCreate() => giftCode?.SetActive(false);

    protected override void OnStart()
    {
        // With no save manager, or no settings returned, both sliders start at the default volume.
        var stored = SaveManager.Instance?.LoadSetting()
            ?? new SaveSettingInfo { musicVolume = SaveManager.DefaultVolume, soundVolume = SaveManager.DefaultVolume };
        // The sound manager already plays at the stored volumes; only the sliders move here.
        musicVolumeSlide?.SetValueWithoutNotify(stored.musicVolume);
        soundVolumeSlide?.SetValueWithoutNotify(stored.soundVolume);
        // Needed because the sliders were set without raising their change events; the labels are
        // built empty and would stay so until a slider moved.
        RefreshPercent();
        var focus = Owner.GetComponent<HoldFocus>() ?? Owner.AddComponent<HoldFocus>();
        var group = new List<Selectable>();
        // The order matters: the first control present gets the initial selection, normally the
        // music slider. A missing control is left out.
        foreach (var s in new Selectable?[] { musicVolumeSlide, soundVolumeSlide, Owner.Find("Bg/CloseButton")?.GetComponent<Button>() })
            if (s is not null) group.Add(s);
        // No explicit grouping: a grouped slider would lose Left and Right, which move its value.
        focus.buttons = group;
        if (group.Count > 0)
        {
            UiSystem.For(Host).EventSystem?.SetSelected(group[0].Owner);
            focus.selectedButton = group[0].Owner;
        }
        opening = DialogMotion.Open(Owner.Find("Bg"));
    }

    public void OnMusicVolumeSlideChanged()
    {
        if (musicVolumeSlide is null) return;
        // Takes effect at once but is not written to the save; that waits for Close.
        if (SoundManager.Instance is { } sound) sound.GlobalMusicVolume = musicVolumeSlide.Value;
        RefreshPercent();
    }

    public void OnSoundVolumeSlideChanged()
    {
        if (soundVolumeSlide is null) return;
        if (SoundManager.Instance is { } sound) sound.GlobalSoundsVolume = soundVolumeSlide.Value;
        RefreshPercent();
    }

    private void RefreshPercent()
    {
        Percent(musicVolumeSlide);
        Percent(soundVolumeSlide);
    }

    /// <summary>
    /// Shows the slider's position within its range, not its raw value: 0.35 becomes "35%".
    /// MathF.Round sends exact halves to the even number, so 12.5 gives 12.
    /// </summary>
    private static void Percent(Slider? s)
    {
        if (s?.Owner.Find("Value")?.GetComponent<Text>() is { } t)
            t.Content = MathF.Round(s.NormalizedValue * 100).ToString(CultureInfo.InvariantCulture) + "%";
    }

    public void SetCloseCallback(Action? callback) => closeCallback = callback;

    public void Close()
    {
        if (closing) return;
        closing = true;
        // Read from the sliders, not from the sound manager, so the choice is kept even when there
        // is none. A missing slider stores the default volume.
        var info = new SaveSettingInfo
        {
            musicVolume = musicVolumeSlide?.Value ?? SaveManager.DefaultVolume,
            soundVolume = soundVolumeSlide?.Value ?? SaveManager.DefaultVolume,
        };
        // Comparing with true makes a missing save manager count as a failure too. The panel
        // closes either way, after the tip.
        if (SaveManager.Instance?.SaveSetting(info) != true) UIManager.Instance?.ShowTips(SaveFailedText, UISave.TipSeconds);
        closeCallback?.Invoke();
        // Stopped before the destroy below, so the motion does not go on working on a panel that
        // is gone.
        opening?.Kill();
        Host.Destroy(Owner);
    }

    /// <summary>
    /// Repeat calls change nothing, since a template already registered under the path is kept.
    /// </summary>
    public static void Register(Host host)
    {
        if (!host.Resources.HasTemplate(TemplatePath)) host.Resources.RegisterTemplate(TemplatePath, Template);
    }

    /// <summary>A screen dimmed as the save list and the achievements dim it, with the panel "Bg": the two sliders, the hidden gift-code entry and a back button.</summary>
    public static readonly Template Template = new("Settings", Build) { RectRoot = true };

    private static void Build(SceneObject root)
    {
        var bg = EndScreens.Panel(root, new Vector2(880, 740), 0.6f);
        UiBuilder.Heading(bg, "Title", new Vector2(600, 90), new Vector2(0, 290), "设 置", 56);
        var panel = root.AddComponent<UISetting>();
        panel.musicVolumeSlide = VolumeSlider(bg, "MusicVolume", "音乐", 150);
        panel.soundVolumeSlide = VolumeSlider(bg, "SoundVolume", "音效", -10);
        // The event's value is dropped because the handlers read the slider themselves. The slider
        // fields are filled just above, before any event can need them.
        panel.musicVolumeSlide.OnValueChanged.AddListener(_ => panel.OnMusicVolumeSlideChanged());
        panel.soundVolumeSlide.OnValueChanged.AddListener(_ => panel.OnSoundVolumeSlideChanged());

        var gift = UiBuilder.Rect(bg, "GiftCode", new Vector2(760, 100), new Vector2(0, -150));
        UiBuilder.Field(gift, "InputField", new Vector2(760, 100), Vector2.Zero, "请输入兑换码");
        panel.giftCode = gift.Owner;

        // OnStart looks this button up as "Bg/CloseButton" to add it to the focus group, so a new
        // name here must be changed there too.
        var back = BackButton.Mark(UiBuilder.Button(bg, "CloseButton", new Vector2(360, 112), new Vector2(0, -260), "返 回"));
        back.OnClick.AddListener(panel.Close);
    }

    /// <summary>A caption, a track with its fill and handle, and the value in percent ("Value").</summary>
    private static Slider VolumeSlider(RectTransform parent, string name, string caption, float y)
    {
        // Caption and track are both placed from y: 150 puts the caption at 200 and the track's
        // centre at 130.
        UiBuilder.Label(parent, name + "Caption", new Vector2(140, 60), new Vector2(-330, y + 50), caption, 40, Alignment.MiddleLeft);
        var track = UiBuilder.Rect(parent, name, new Vector2(660, 44), new Vector2(0, y - 20));
        var trackImage = track.Owner.AddComponent<Image>();
        trackImage.Color = UiBuilder.Slot;
        UiBuilder.Skin(track, UiBuilder.FrameSprite).RaycastTarget = false;
        var slider = track.Owner.AddComponent<Slider>();
        var fillArea = UiBuilder.Rect(track, "Fill Area", new Vector2(644, 28), Vector2.Zero);
        var fill = UiBuilder.Rect(fillArea, "Fill", Vector2.Zero, Vector2.Zero);
        fill.Stretch();
        var fillImage = fill.Owner.AddComponent<Image>();
        fillImage.Color = new Color(0.35f, 0.72f, 0.45f);
        fillImage.RaycastTarget = false;
        // Inset 20 at both ends of the 660 wide track. The handle is 36 wide, so centred on an end
        // of this area it reaches 18 further and stays 2 inside the track.
        var handleArea = UiBuilder.Rect(track, "Handle Area", new Vector2(620, 44), Vector2.Zero);
        var handle = UiBuilder.Rect(handleArea, "Handle", Vector2.Zero, Vector2.Zero);
        var handleImage = handle.Owner.AddComponent<Image>();
        handleImage.Color = EndScreens.Gold;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        handle.Pivot = new Vector2(0.5f, 0.5f);
        handle.SizeDelta = new Vector2(36, 64);
        // The state colours below act on the handle, so its change of tint is what shows which
        // slider is selected.
        slider.TargetGraphic = handleImage;
        slider.Colors = new ColorBlock
        {
            Normal = Color.White,
            Highlighted = Color.White,
            Pressed = new Color(0.85f, 0.85f, 0.85f),
            Selected = new Color(1f, 0.6f, 0.3f),
            Disabled = Color.White,
            ColorMultiplier = 1,
            FadeDuration = 0.08f,
        };
        // Percent finds this label by the name "Value" under the slider's own object, so it has to
        // stay a child of the track.
        var value = UiBuilder.Label(track, "Value", new Vector2(160, 60), new Vector2(250, 70), "", 36, Alignment.MiddleRight);
        value.Color = EndScreens.Gold;
        return slider;
    }
}
