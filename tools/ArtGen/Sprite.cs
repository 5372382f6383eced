using System.Globalization;
using System.Text;

namespace Tower.ArtGen;

/// <summary>
/// One output picture: frames of equal size laid out in rows of <see cref="Columns"/>, written as
/// content/&lt;Path&gt;.png with a ".sheet" beside it when it needs slicing, a pivot or a border.
/// </summary>
public sealed class SpriteOut
{
    public required string Path { get; init; }
    public required List<Canvas> Frames { get; init; }
    public int Columns { get; init; }
    /// <summary>0..1 from the frame's bottom left; null keeps the centre.</summary>
    public (float X, float Y)? Pivot { get; init; }
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public (int L, int B, int R, int T)? Border { get; init; }
    /// <summary>A line for the manifest.</summary>
    public string Note { get; init; } = "";

    public int FrameWidth => Frames[0].Width;
    public int FrameHeight => Frames[0].Height;

    public Canvas Compose()
    {
        int cols = Columns > 0 ? Columns : Frames.Count;
        int rows = (Frames.Count + cols - 1) / cols;
        var sheet = new Canvas(cols * FrameWidth, rows * FrameHeight);
        for (int i = 0; i < Frames.Count; i++)
        {
            var f = Frames[i];
            if (f.Width != FrameWidth || f.Height != FrameHeight)
                throw new InvalidOperationException($"{Path}: frame {i} is {f.Width}×{f.Height}, not {FrameWidth}×{FrameHeight}");
            sheet.Blit(f, i % cols * FrameWidth, i / cols * FrameHeight);
        }
        return sheet;
    }

    /// <summary>The ".sheet" text, or null when the whole picture is one centred sprite.</summary>
    public string? SheetText()
    {
        var sb = new StringBuilder();
        static string F(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);
        if (Pivot is { } p) sb.Append($"pivot {F(p.X)} {F(p.Y)}\n");
        if (Border is { } b) sb.Append($"border {b.L} {b.B} {b.R} {b.T}\n");
        if (Frames.Count > 1) sb.Append($"grid {FrameWidth} {FrameHeight}\n");
        return sb.Length == 0 ? null : sb.ToString();
    }
}
