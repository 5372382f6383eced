/*
 * Steps a scene in a host without a window, at a fixed 1/60 second per frame, then flattens the
 * draw list built after the last step into a RecordedList. Texture references become small ids,
 * which BareGame uses to find the textures it loads. The host's data folder is temporary and its
 * removal is attempted even when the capture throws.
 */
using Tower.Platform;

namespace Tower.FrameCompare;

/// <summary>Runs a scene headless, as the window would, and records the draw list of one settled frame.</summary>
public static class Capture
{
    public static RecordedList Record(string scene, int frames, int width, int height)
    {
        var data = Path.Combine(Path.GetTempPath(), "tower-capture-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new Host(new HostOptions { DataDirectory = data, LogToConsole = false, LogFile = false });
            GameSetup.Register(host);
            if (!host.HasScene(scene)) throw new ArgumentException($"unknown scene: {scene}");
            // Set before the scene loads, so no frame is stepped at another window size.
            host.Screen.SetWindowSize(width, height);
            host.LoadSceneNow(scene);
            for (int i = 0; i < frames; i++) host.Step(1f / 60f);
            return FromDrawList(host, host.Render.Build());
        }
        finally
        {
            try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static RecordedList FromDrawList(Host host, DrawList list)
    {
        var rec = new RecordedList
        {
            FontFile = Path.Combine(host.Resources.ContentRoot, "fonts", "wqy-microhei.ttf"),
            Letterbox = new[] { host.Render.Letterbox.R, host.Render.Letterbox.G, host.Render.Letterbox.B, host.Render.Letterbox.A },
        };
        // Compared by object identity: two Texture objects with the same content still get
        // separate ids.
        var ids = new Dictionary<Texture, int>(ReferenceEqualityComparer.Instance);
        int TextureId(Texture? t)
        {
            if (t is null) return -1;
            if (ids.TryGetValue(t, out var id)) return id;
            // Ids count up from 0 in order of first use, so an id is also the texture's index in
            // rec.Textures.
            id = ids.Count;
            ids[t] = id;
            // The order of the tests decides the kind: a render target is recorded without
            // content, and pixels in memory win over a file path.
            rec.Textures.Add(t.IsRenderTarget ? new RecordedTexture(id, "target", t.Width, t.Height, null, null)
                : t.Pixels is not null ? new RecordedTexture(id, "pixels", t.Width, t.Height, null, t.Pixels)
                : new RecordedTexture(id, "file", t.Width, t.Height, t.FilePath, null));
            return id;
        }
        foreach (var c in list.Commands)
        {
            // The kind is carried over by number, so RecordedKind must keep the same values as
            // DrawKind. Only Sprite and BeginTarget register a texture; the other kinds store -1.
            rec.Commands.Add(new RecordedCommand
            {
                Kind = (RecordedKind)(int)c.Kind, Texture = c.Kind is DrawKind.Sprite or DrawKind.BeginTarget ? TextureId(c.Texture) : -1,
                SrcX = c.SrcX, SrcY = c.SrcY, SrcW = c.SrcW, SrcH = c.SrcH,
                X = c.Position.X, Y = c.Position.Y, OriginX = c.Origin.X, OriginY = c.Origin.Y, ScaleX = c.Scale.X, ScaleY = c.Scale.Y,
                Rotation = c.Rotation, R = c.Color.R, G = c.Color.G, B = c.Color.B, A = c.Color.A,
                FlipX = c.FlipX, FlipY = c.FlipY, Outline = c.Outline, Bold = c.Bold, Text = c.Text, FontSize = c.FontSize, Align = (int)c.Align,
                RectX = c.RectX, RectY = c.RectY, RectW = c.RectW, RectH = c.RectH,
            });
        }
        return rec;
    }
}
