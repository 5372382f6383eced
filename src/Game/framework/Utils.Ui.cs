using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Framework;

public static partial class Utils
{
    /// <summary>The tint of a button that cannot be used yet.</summary>
    public static readonly Color GrayTint = new(0.4f, 0.4f, 0.4f, 0.8f);

    static partial void SetUiImageSprite(SceneObject go, Sprite? sprite)
    {
        var image = go.GetComponent<Image>();
        if (image is not null) image.Sprite = sprite;
    }

    /// <summary>Greys the button's resting, highlighted and selected colours; pressed and disabled stay.</summary>
    public static void ImageToGray(Button button) => SetRestingColours(button, GrayTint);

    /// <summary>Gives the button's resting, highlighted and selected colours back as white.</summary>
    public static void ImageToColored(Button button) => SetRestingColours(button, Color.White);

    private static void SetRestingColours(Button button, Color c)
    {
        var colours = button.Colors;
        colours.Normal = c;
        colours.Highlighted = c;
        colours.Selected = c;
        button.Colors = colours;
    }
}
