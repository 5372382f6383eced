/*
 * Paints the interface pictures in code and yields them one by one with their output paths. All is
 * a lazy iterator, so a picture is drawn only when the caller reaches it. Panel, Button, Frame and
 * Tab return canvases that Sliced wraps with one border width for all four sides; Icon wraps item
 * and symbol pictures, and Arrow and Title.Backdrop go out without a border. Later strokes
 * overwrite earlier ones, so the painters fill first, then outline, and those that cut corners do
 * it last.
 */
namespace Tower.ArtGen;

/// <summary>Panels, buttons, frames and icons of the screens, and the title backdrop.</summary>
public static class Ui
{
    public static IEnumerable<SpriteOut> All(Art a)
    {
        // The border has to enclose the corner studs, or stretching would distort them: they cover
        // the sixth and seventh pixels from each edge, inside 12 here and inside 8 for the
        // 32-pixel list rows.
        yield return Sliced("Sprites/UI/panel", Panel(a, 48, 'x', 'j', 'Y', 'y'), 12, "dialog and panel background");
        yield return Sliced("Sprites/UI/button", Button(a, false), 8, "");
        yield return Sliced("Sprites/UI/button_pressed", Button(a, true), 8, "");
        yield return Sliced("Sprites/UI/frame", Frame(a), 4, "thin frame, see-through inside");
        yield return Sliced("Sprites/UI/achievement/tap", Tab(a, true), 8, "selected tab");
        yield return Sliced("Sprites/UI/achievement/tap_grey", Tab(a, false), 8, "unselected tab");
        yield return Icon("Sprites/UI/achievement/achievement", a.Maps["ui:medal_gold"], a, "earned");
        yield return Icon("Sprites/UI/achievement/achievement_grey", a.Maps["ui:medal"], a, "not earned yet");
        // the gem store's tabs and its red list row
        yield return Sliced("UI2/frame/TabMenuFrame_n", Tab(a, true), 8, "gem store tab, selected");
        yield return Sliced("UI2/frame/TabMenuFrame_s", Tab(a, false), 8, "gem store tab, not selected");
        yield return Sliced("UI2/frame/ListFrame02_n_Red", Panel(a, 32, 'R', 'r', 'p', 'p'), 8, "gem store list row, red");
        yield return Sliced("UI2/frame/ListFrame02_n", Panel(a, 32, 'j', 'b', 'c', 'c'), 8, "gem store list row");

        yield return Icon("Sprites/UI/icon_hp", a.Maps["ui:heart"], a);
        // With swordFrom set, Icon ignores the picture, so the 1×1 crop only fills the parameter;
        // the number picks a frame of Sprites/item3.
        yield return Icon("Sprites/UI/icon_atk", a.Maps["items:key"].Crop(0, 0, 1, 1), a, swordFrom: 1);
        yield return Icon("Sprites/UI/icon_def", a.Maps["items:key"].Crop(0, 0, 1, 1), a, swordFrom: 5);
        yield return Icon("Sprites/UI/icon_gold", a.Maps["items:coin"], a);
        yield return Icon("Sprites/UI/icon_exp", a.Maps["ui:star"], a);
        yield return Icon("Sprites/UI/icon_level", a.Maps["ui:levelup"], a);
        yield return Icon("Sprites/UI/icon_key_yellow", a.Maps["items:key"], a);
        yield return Icon("Sprites/UI/icon_key_blue", a.Maps["items:key"].Recolour(a.P.Swap("y>b Y>B l>c")), a);
        yield return Icon("Sprites/UI/icon_key_red", a.Maps["items:key"].Recolour(a.P.Swap("y>r Y>R l>p")), a);
        yield return Icon("Sprites/UI/icon_poison", a.Maps["ui:poison"], a);
        yield return Icon("Sprites/UI/icon_weak", a.Maps["ui:weak"], a);
        yield return Icon("Sprites/UI/icon_gem", a.Maps["items:gem"], a);
        yield return Icon("Sprites/UI/icon_floor", a.Maps["ui:tower"], a);
        foreach (var (name, dir) in new[] { ("arrow_up", 0), ("arrow_right", 1), ("arrow_down", 2), ("arrow_left", 3) })
            yield return new SpriteOut { Path = "Sprites/UI/" + name, Frames = [Arrow(a, dir)], Note = "direction pad button" };
        yield return new SpriteOut { Path = "Sprites/UI/title_bg", Frames = [Title.Backdrop(a)], Note = "title backdrop: the tower at night" };
    }

    private static SpriteOut Sliced(string path, Canvas c, int border, string note) =>
        new() { Path = path, Frames = [c], Border = (border, border, border, border), Note = note };

    private static SpriteOut Icon(string path, Canvas pic, Art a, string note = "", int swordFrom = -1)
    {
        // First throws if no item sprite has this path, and its frames must reach index 5 for
        // icon_def.
        var c = swordFrom >= 0 ? Items.All(a).First(s => s.Path == "Sprites/item3").Frames[swordFrom] : Items.Place(a, pic);
        return new SpriteOut { Path = path, Frames = [c], Note = note.Length > 0 ? note : "icon" };
    }

    /// <summary>A framed panel: dark outline, a gold trim, an inner shadow line, studs in the corners.</summary>
    public static Canvas Panel(Art a, int size, char fill, char inner, char trim, char trimLight)
    {
        var c = new Canvas(size, size);
        c.FillAll(a[fill]);
        c.Box(0, 0, size, size, a['0']);
        c.Box(1, 1, size - 2, size - 2, a[trim]);
        // Light falls from the top left: only these two sides get trimLight, and they stop one
        // pixel short of the ring's corners.
        c.HLine(2, size - 3, 1, a[trimLight]); c.VLine(1, 2, size - 3, a[trimLight]);
        c.Box(2, 2, size - 4, size - 4, a['0']);
        c.Box(3, 3, size - 6, size - 6, a[inner]);
        if (size >= 32)
            foreach (var (x, y) in new[] { (5, 5), (size - 7, 5), (5, size - 7), (size - 7, size - 7) })
            {
                c.Fill(x, y, 2, 2, a[trim]); c[x, y] = a[trimLight];
            }
        // the corners are cut so the panel reads as rounded
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) }) c[x, y] = Canvas.Clear;
        return c;
    }

    private static Canvas Button(Art a, bool pressed)
    {
        const int w = 48, h = 24;
        var c = new Canvas(w, h);
        int top = pressed ? 2 : 0;
        // the lip below the face; pressing sinks the face onto it
        c.Fill(1, 3, w - 2, h - 3, a['B']);
        // The face is 18 rows high in both states, rows 1 to 18 raised and 3 to 20 pressed, so
        // pressing moves it without resizing it. The dark line below goes from row 20 to 21, and
        // the lip under that line shrinks from two rows to one.
        c.Fill(1, top + 1, w - 2, h - 4 - (pressed ? 0 : 0) - top + (pressed ? 2 : 0) - 2, pressed ? a['B'] : a['b']);
        if (!pressed)
        {
            c.HLine(2, w - 3, top + 1, a['c']);
            c.HLine(2, w - 3, top + 2, Canvas.Mix(a['b'], a['c'], 0.5f));
        }
        else c.HLine(2, w - 3, top + 1, a['b']);
        c.Box(0, top, w, h - top, a['0']);
        c.HLine(1, w - 2, h - 4 + (pressed ? 1 : 0), a['0']);
        if (pressed) c.Fill(0, 0, w, top, Canvas.Clear);
        foreach (var (x, y) in new[] { (0, top), (w - 1, top), (0, h - 1), (w - 1, h - 1) }) c[x, y] = Canvas.Clear;
        return c;
    }

    /// <summary>
    /// The three rings take pixels 0 to 2 on each side, within the border of 4; the middle 10×10 is
    /// left unpainted.
    /// </summary>
    private static Canvas Frame(Art a)
    {
        var c = new Canvas(16, 16);
        c.Box(0, 0, 16, 16, a['0']);
        c.Box(1, 1, 14, 14, a['y']);
        c.HLine(2, 13, 1, a['l']);
        c.Box(2, 2, 12, 12, a['0']);
        return c;
    }

    private static Canvas Tab(Art a, bool on)
    {
        const int w = 48, h = 32;
        var c = new Canvas(w, h);
        char fill = on ? 'b' : '2', light = on ? 'c' : '3', trim = on ? 'y' : '4';
        c.Fill(1, 1, w - 2, h - 1, a[fill]);
        c.HLine(2, w - 3, 2, a[light]);
        // One row taller than the canvas, so the bottom edge falls outside and the tab stays open
        // at its foot; this counts on Box clipping to the canvas.
        c.Box(0, 0, w, h + 1, a['0']);
        c.HLine(1, w - 2, 1, a[trim]);
        c.VLine(1, 1, h - 1, a[trim]); c.VLine(w - 2, 1, h - 1, a[trim]);
        c[0, 0] = Canvas.Clear; c[w - 1, 0] = Canvas.Clear;
        return c;
    }

    /// <summary>A round pad button with an arrow; 0 up, 1 right, 2 down, 3 left.</summary>
    private static Canvas Arrow(Art a, int dir)
    {
        const int s = 32;
        var c = new Canvas(s, s);
        c.Ellipse(16, 17, 14, 14, a['1']);
        c.ShadedEllipse(16, 16, 14, 14, a['4'], a['3'], a['2']);
        c.Ring(16, 16, 12.5f, 14, a['2']);
        // The arrow gets a canvas of its own so that turning it leaves the button's shading in
        // place. Its highlight turns with it, while the outline is added afterwards.
        var tri = new Canvas(s, s);
        tri.Polygon(a['5'], (16, 7), (25, 19), (19, 19), (19, 25), (13, 25), (13, 19), (7, 19));
        tri.HLine(14, 17, 8, a['W']);
        for (int r = 0; r < dir; r++) tri = Rotate(tri);
        c.Blit(tri.Outlined(a['1']), 0, 0);
        return c.Outlined(a.Outline);
    }

    /// <summary>
    /// Turns a quarter clockwise by sending (x, y) to (Height - 1 - y, x). The arrow's tip at (16,
    /// 7) lands at (24, 16), pointing right. Width and height swap, so the picture need not be
    /// square.
    /// </summary>
    private static Canvas Rotate(Canvas c)
    {
        var r = new Canvas(c.Height, c.Width);
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++) r[c.Height - 1 - y, x] = c[x, y];
        return r;
    }
}
