/*
 * Checks the Utils helpers that act on UI objects: greying and recolouring a button, and changing
 * the sprite of an image. Each test builds its own canvas, calls the helper, and then reads the
 * component back, including the parts that should have stayed as they were.
 */
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Framework;

public sealed class UtilsUiTests : GameTest
{
    /// <summary>
    /// The values differ from one another and from the greyed and coloured results, so a colour
    /// that was overwritten or swapped shows up.
    /// </summary>
    private static readonly ColorBlock Custom = new()
    {
        Normal = new Color(0.1f, 0.2f, 0.3f),
        Highlighted = new Color(0.2f, 0.3f, 0.4f),
        Pressed = new Color(0.3f, 0.4f, 0.5f),
        Selected = new Color(0.4f, 0.5f, 0.6f),
        Disabled = new Color(0.5f, 0.6f, 0.7f, 0.5f),
        ColorMultiplier = 1.5f,
        FadeDuration = 0.3f,
    };

    [Theory]
    [InlineData(true, 0.4f, 0.8f)]
    [InlineData(false, 1f, 1f)]
    public void Greying_changes_only_the_resting_highlighted_and_selected_colours(bool gray, float rgb, float alpha)
    {
        var button = Canvas.Create(Host).Owner.AddComponent<Button>();
        button.Colors = Custom;
        // ImageToColored sets plain white and does not bring back the button's earlier colours:
        // after it, Custom.Normal is gone. Pressed, disabled, multiplier and fade keep their
        // custom values either way.
        if (gray) Utils.ImageToGray(button); else Utils.ImageToColored(button);
        var c = button.Colors;
        var expected = new Color(rgb, rgb, rgb, alpha);
        Assert.Equal((expected, expected, expected), (c.Normal, c.Highlighted, c.Selected));
        Assert.Equal((Custom.Pressed, Custom.Disabled, Custom.ColorMultiplier, Custom.FadeDuration), (c.Pressed, c.Disabled, c.ColorMultiplier, c.FadeDuration));
    }

    [Fact]
    public void ChangeSprite_gives_a_UI_image_the_sprite_and_prefers_a_renderer_when_both_are_there()
    {
        var canvas = Canvas.Create(Host);
        var ui = Host.CreateObject<RectTransform>("icon", canvas.Transform);
        var image = ui.AddComponent<Image>();
        // The object has no sprite renderer, so the sprite goes to the Image.
        Utils.ChangeSprite(ui, "Sprites/UI/icon_hp");
        Assert.Equal("icon_hp", image.Sprite?.Name);
        Utils.ChangeSprite(ui, "Sprites/does-not-exist");
        Assert.Null(image.Sprite);

        var both = Host.CreateObject<RectTransform>("both", canvas.Transform);
        var img = both.AddComponent<Image>();
        var sr = both.AddComponent<SpriteRenderer>();
        Utils.ChangeSprite(both, Sprite.Solid);
        Assert.Same(Sprite.Solid, sr.Sprite);
        // The renderer took the sprite, and the Image beside it must stay untouched.
        Assert.Null(img.Sprite);
    }
}
