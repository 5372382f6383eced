using System.Numerics;
using StbImageSharp;
using Tower.Framework;
using Tower.Game.Content;
using Tower.Platform;

namespace Tower.FloorPreview;

/// <summary>
/// Draws a floor as the game builds it: the ground and wall layers, every entity's first frame in sorting
/// order, the cell grid with its numbers, and a frame round entities that show nothing (step triggers)
/// or start hidden.
/// </summary>
internal sealed class FloorRenderer(Host host, int scale)
{
    private const int Cell = 32;
    private readonly Dictionary<string, Image?> images = new();

    private int CellPx => Cell * scale;
    private int Margin => 8 * scale;

    public Canvas Render(SceneObject floor)
    {
        int size = GameDefine.MaxX * CellPx;
        var canvas = new Canvas(Margin + size, size + Margin);
        canvas.Fill(24, 24, 32);

        var items = new List<(int Order, int Seq, Action Draw)>();
        int seq = 0;
        foreach (var o in Walk(floor))
        {
            foreach (var tm in o.GetComponents<Tilemap>())
                items.Add((tm.SortingOrder, seq++, () =>
                {
                    foreach (var (cell, sprite) in tm.Tiles.OrderByDescending(t => t.Cell.y).ThenBy(t => t.Cell.x))
                        DrawSprite(canvas, sprite, tm.GetCellCenterWorld(cell), false, false, Color.White);
                }));
            if (o.GetComponent<SpriteRenderer>() is { Sprite: { } s } sr)
            {
                var hidden = !o.ActiveSelf;
                items.Add((sr.SortingOrder, seq++, () =>
                    DrawSprite(canvas, s, o.Transform.Position, sr.FlipX, sr.FlipY, hidden ? sr.Color.WithAlpha(sr.Color.A * 0.4f) : sr.Color)));
            }
        }
        foreach (var (_, _, draw) in items.OrderBy(i => i.Order).ThenBy(i => i.Seq)) draw();

        // Entities without a picture, or switched off, get a frame so the designer sees them.
        foreach (var group in ContentLibrary.Groups)
        {
            var g = floor.Find(group);
            if (g is null) continue;
            foreach (var child in g.Transform.Children.Select(c => c.Owner))
            {
                bool invisible = child.GetComponent<SpriteRenderer>()?.Sprite is null;
                if (!invisible && child.ActiveSelf) continue;
                var (x, y) = ToPixel(child.Transform.Position);
                int inset = 2 * scale;
                canvas.Frame(x - CellPx / 2 + inset, y - CellPx / 2 + inset, CellPx - 2 * inset, CellPx - 2 * inset, scale,
                    invisible ? 1f : 0.6f, invisible ? 0.3f : 0.9f, invisible ? 1f : 1f, 0.9f);
            }
        }

        DrawGrid(canvas);
        return canvas;
    }

    private static IEnumerable<SceneObject> Walk(SceneObject o)
    {
        yield return o;
        foreach (var c in o.Transform.Children)
            foreach (var d in Walk(c.Owner)) yield return d;
    }

    /// <summary>Canvas pixel of a world point: the floor's cells span world x −5..6 and y −4..7 when it stands at (0, 3).</summary>
    private (int X, int Y) ToPixel(Vector3 world)
    {
        var leftX = Utils.GridToXY(new Vector2Int(0, 0)).X - 0.5f;
        var topY = Utils.GridToXY(new Vector2Int(0, GameDefine.MaxY - 1)).Y + 0.5f;
        return (Margin + (int)MathF.Round((world.X - leftX) * CellPx), (int)MathF.Round((topY - world.Y) * CellPx));
    }

    private void DrawSprite(Canvas canvas, Sprite s, Vector3 world, bool flipX, bool flipY, Color tint)
    {
        var img = Load(s.Texture);
        if (img is null) return;
        float k = scale * Cell / s.PixelsPerUnit;
        var (px, py) = ToPixel(world);
        // The pivot (from the sprite's bottom left) lands on the object's position.
        int left = px - (int)MathF.Round(s.Pivot.X * s.Width * k);
        int top = py - (int)MathF.Round((1 - s.Pivot.Y) * s.Height * k);
        canvas.Blit(img, s.X, s.Y, s.Width, s.Height, left, top, k, flipX, flipY, tint.R, tint.G, tint.B, tint.A);
    }

    private Image? Load(Texture t)
    {
        if (t.Pixels is not null) return new Image(t.Width, t.Height, t.Pixels);
        if (t.FilePath is null) return null;
        if (images.TryGetValue(t.FilePath, out var cached)) return cached;
        Image? img = null;
        try
        {
            using var f = File.OpenRead(t.FilePath);
            var r = ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha);
            img = new Image(r.Width, r.Height, r.Data);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
        {
            host.Log.Error($"cannot read {t.FilePath}: {e.Message}");
        }
        images[t.FilePath] = img;
        return img;
    }

    private void DrawGrid(Canvas canvas)
    {
        int size = GameDefine.MaxX * CellPx;
        for (int i = 0; i <= GameDefine.MaxX; i++)
        {
            canvas.Rect(Margin + i * CellPx, 0, 1, size, 1, 1, 1, 0.25f);
            canvas.Rect(Margin, i * CellPx, size, 1, 1, 1, 1, 0.25f);
        }
        // Column numbers along the bottom, row numbers up the left (row 0 at the bottom).
        int px = Math.Max(1, scale);
        for (int x = 0; x < GameDefine.MaxX; x++)
            canvas.Number(x, Margin + x * CellPx + (CellPx - Canvas.NumberWidth(x, px)) / 2, size + (Margin - 5 * px) / 2, px, 0.8f, 0.8f, 0.8f);
        for (int y = 0; y < GameDefine.MaxY; y++)
            canvas.Number(y, (Margin - Canvas.NumberWidth(y, px)) / 2, (GameDefine.MaxY - 1 - y) * CellPx + (CellPx - 5 * px) / 2, px, 0.8f, 0.8f, 0.8f);
    }
}
