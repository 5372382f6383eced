/*
 * Checks UISetting by opening it directly, over a running game or on the title, and moving its
 * sliders by key, by pointer or by assignment. Each test starts a scene first, because
 * OpenSettings needs one to open the panel in. A changed volume has to reach Host.Audio at once,
 * but the setting file may appear only once Close has run, so the tests look at the store on both
 * sides of that call.
 */
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Screens;

/// <summary>The settings panel: sliders from the stored volumes, heard at once, stored together on closing.</summary>
public sealed class SettingsPanelTests : MenuPanelTest
{
    private UISetting OpenSettings(Action? back = null)
    {
        var panel = UISetting.Open(back);
        Assert.NotNull(panel);
        Settle();
        return panel!;
    }

    [Theory]
    [InlineData(null, null, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0.3f, 0.8f, 0.3f, 0.8f)]
    public void The_sliders_start_at_the_stored_volumes(float? music, float? sound, float musicSlider, float soundSlider)
    {
        StartGame();
        // The row with nulls saves nothing and so expects the 0.5 defaults. The row with 0 and 1
        // shows that a stored zero is not taken for a missing value.
        if (music is { } m && sound is { } s) Assert.True(Saves.SaveSetting(new SaveSettingInfo { musicVolume = m, soundVolume = s }));
        var panel = OpenSettings();

        Assert.Equal(musicSlider, panel.musicVolumeSlide!.Value, 3);
        Assert.Equal(soundSlider, panel.soundVolumeSlide!.Value, 3);
        Assert.False(panel.giftCode!.ActiveSelf);
    }

    [Fact]
    public void A_moved_slider_is_heard_at_once_and_both_volumes_are_stored_together_on_closing()
    {
        StartGame();
        var panel = OpenSettings();
        Assert.Same(panel.musicVolumeSlide!.Owner, Selected);

        // Both sliders start at 0.5 and a key press is worth 0.1. Right takes the music to 0.6,
        // Down moves the selection to the sound slider, and two presses of Left bring that to 0.3.
        Run.Tap(Key.Right);
        Run.Tap(Key.Down);
        Run.Tap(Key.Left);
        Run.Tap(Key.Left);
        Assert.Equal(0.6f, Host.Audio.MusicVolume, 3);
        Assert.Equal(0.3f, Host.Audio.SoundVolume, 3);
        Assert.False(Saves.Store.FileExists(new Platform.Storage.SaveFileSettings(SaveManager.SettingFile)).Value);

        panel.Close();
        // Read before another frame runs, so the volumes must be written within Close itself; the
        // panel only has to be gone a frame later.
        var stored = Saves.LoadSetting();
        // Tuples compare floats exactly, so both are rounded first to remove the error left by
        // adding steps of 0.1.
        Assert.Equal((0.6f, 0.3f), (MathF.Round(stored.musicVolume, 3), MathF.Round(stored.soundVolume, 3)));
        Run.Frame();
        Assert.False(panel.IsAlive());
    }

    [Fact]
    public void Dragging_the_music_handle_is_heard_and_shown_at_every_step_and_stored_only_on_closing()
    {
        StartGame();
        var panel = OpenSettings();
        var slider = panel.musicVolumeSlide!;
        // The handle's parent is the track that shares are measured on: 0.7 of its width from the
        // left edge must give a volume of 0.7.
        var area = ((RectTransform)slider.HandleRect!.Parent!).WorldRect;
        var percent = slider.Owner.Find("Value")!.GetComponent<Text>()!;
        Run.PointAt(slider.HandleRect.WorldRect.Center);
        Host.Input.SetPointerButton(true);
        Run.Frame();

        foreach (var share in new[] { 0.7f, 0.9f, 0.25f })
        {
            // The pointer stays 30 units off the track's centre line, so the drag must go on by
            // its horizontal position alone.
            Run.PointAt(new System.Numerics.Vector2(area.X + share * area.Width, area.Center.Y + 30));
            Run.Frame();
            Assert.Equal(share, Host.Audio.MusicVolume, 2);
            Assert.Equal(MathF.Round(share * 100) + "%", percent.Content);
        }
        Assert.False(Saves.Store.FileExists(new Platform.Storage.SaveFileSettings(SaveManager.SettingFile)).Value);
        Host.Input.SetPointerButton(false);
        Run.Frame();

        panel.Close();
        Assert.Equal(0.25f, Saves.LoadSetting().musicVolume, 2);
        Assert.Equal(0.5f, Saves.LoadSetting().soundVolume, 3);
    }

    [Fact]
    public void The_panel_takes_no_lock_and_leaves_the_pad_alone()
    {
        StartGame();
        var panel = OpenSettings();
        Assert.Equal(0, Locks);
        Assert.True(PadShown);
        panel.Close();
        Run.Frame();
        Assert.Equal(0, Locks);
        Assert.True(PadShown);
    }

    [Fact]
    public void On_the_title_screen_closing_hands_back_to_the_opener_once()
    {
        StartTitle();
        int back = 0;
        var panel = OpenSettings(() => back++);
        panel.musicVolumeSlide!.Value = 0.9f;
        // The button closes the panel and the second Close comes on top of it, yet the callback
        // may run only once.
        Click(ButtonAt(panel, "Bg/CloseButton"));
        panel.Close();

        Assert.Equal(1, back);
        Assert.Equal(0.9f, SaveManager.Instance!.LoadSetting().musicVolume, 3);
        Assert.False(ErrorsLogged);
    }

    [Fact]
    public void Volumes_the_disk_refuses_to_store_are_reported_with_a_tip()
    {
        StartGame();
        // A directory with the setting file's name makes the write fail.
        Directory.CreateDirectory(Path.Combine(DataDirectory, SaveManager.SettingFile));
        OpenSettings().Close();
        Assert.Equal(new[] { UISetting.SaveFailedText }, Tips);
    }
}
