namespace Tower.ArtGen;

/// <summary>
/// Draws a picture laid out on a smaller grid onto a bigger canvas: every coordinate and size is
/// multiplied by <see cref="Zoom"/>, and lines keep a stroke of about one design pixel.
/// </summary>
public sealed class ZoomCanvas(Canvas target, float zoom)
{
    public Canvas Target { get; } = target;
    public float Zoom { get; } = zoom;

    private int Z(float v) => (int)MathF.Round(v * Zoom);

    /// <summary>One design pixel.</summary>
    public uint this[int x, int y] { set => Fill(x, y, 1, 1, value); }

    public void Fill(int x, int y, int w, int h, uint c)
    {
        int x0 = Z(x), y0 = Z(y);
        Target.Fill(x0, y0, Math.Max(1, Z(x + w) - x0), Math.Max(1, Z(y + h) - y0), c);
    }

    public void HLine(int x0, int x1, int y, uint c) => Fill(x0, y, x1 - x0 + 1, 1, c);

    public void VLine(int x, int y0, int y1, uint c) => Fill(x, y0, 1, y1 - y0 + 1, c);

    public void Line(int x0, int y0, int x1, int y1, uint c)
    {
        int stroke = Math.Max(1, (int)MathF.Round(Zoom));
        for (int dy = 0; dy < stroke; dy++)
            for (int dx = 0; dx < stroke; dx++)
                Target.Line(Z(x0) + dx, Z(y0) + dy, Z(x1) + dx, Z(y1) + dy, c);
    }

    public void Ellipse(float cx, float cy, float rx, float ry, uint c) => Target.Ellipse(cx * Zoom, cy * Zoom, rx * Zoom, ry * Zoom, c);

    public void ShadedEllipse(float cx, float cy, float rx, float ry, uint light, uint mid, uint dark) =>
        Target.ShadedEllipse(cx * Zoom, cy * Zoom, rx * Zoom, ry * Zoom, light, mid, dark);

    public void Polygon(uint c, params (float x, float y)[] pts) => Target.Polygon(c, pts.Select(p => (p.x * Zoom, p.y * Zoom)).ToArray());
}
