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

    /// <summary>
    /// Shows <paramref name="content"/> on one line of the label's width: a text too long for it ends in "…" at
    /// the last character that still fits, so it never runs past the label's edges.
    /// </summary>
    public static void FitOneLine(Text label, string content)
    {
        label.Content = content;
        var width = label.RectTransform?.Rect.Width ?? float.PositiveInfinity;
        if (label.PreferredWidth <= width) return;
        // Whole characters only: an emoji or a combined letter is never cut in half.
        var ends = new List<int>();
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(content);
        while (e.MoveNext()) ends.Add(e.ElementIndex);
        int lo = 0, hi = ends.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            label.Content = content[..ends[mid]] + "…";
            if (label.PreferredWidth <= width) lo = mid;
            else hi = mid - 1;
        }
        label.Content = content[..ends[lo]] + "…";
    }

    private static void SetRestingColours(Button button, Color c)
    {
        var colours = button.Colors;
        colours.Normal = c;
        colours.Highlighted = c;
        colours.Selected = c;
        button.Colors = colours;
    }
}
