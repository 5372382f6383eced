/*
 * Carries one frame's draw commands through a line-based text file, so that a frame captured in
 * one program can be drawn by another. Write and Read mirror each other: the first word of a line
 * names what it holds and the rest are fields in a fixed order, so a change to one needs the same
 * change in the other. Textures are listed apart from the commands, which refer to them by id.
 * ToDrawList turns a list back into the platform's own commands, with one texture object per id.
 */
using System.Globalization;
using System.Text;

namespace Tower.FrameCompare;

/// <summary>
/// The order matters: ToDrawList casts these numbers straight to the platform's DrawKind, so each
/// member must keep the value of its counterpart there.
/// </summary>
public enum RecordedKind { Clear, Sprite, Text, PushClip, PopClip, BeginTarget, EndTarget }

/// <summary>A texture a recorded list draws with: a PNG file, pixels made in code, or a render target.</summary>
public sealed record RecordedTexture(int Id, string Kind, int Width, int Height, string? File, byte[]? Pixels);

/// <summary>One recorded draw command, in the host's terms: design pixels, origin bottom left, y up.</summary>
public struct RecordedCommand
{
    public RecordedKind Kind;
    /// <summary>
    /// The id of an entry in Textures, not its position. ToDrawList takes a negative id as no
    /// texture; any other id must be in the list or the lookup throws.
    /// </summary>
    public int Texture;
    public int SrcX, SrcY, SrcW, SrcH;
    public float X, Y, OriginX, OriginY, ScaleX, ScaleY, Rotation;
    public float R, G, B, A;
    public bool FlipX, FlipY, Outline, Bold;
    /// <summary>
    /// A null text is written as an empty one, so it comes back from Read as "" and not as null.
    /// </summary>
    public string? Text;
    public float FontSize;
    public int Align;
    public float RectX, RectY, RectW, RectH;
}

/// <summary>
/// A frame's draw list as a small text file, so the bare app can draw it without the game: a header, the
/// textures, then one line per command. Texts travel in base64.
/// </summary>
public sealed class RecordedList
{
    /// <summary>
    /// Read compares the whole first line with this, so changing it makes the files already written
    /// unreadable. Change it when the meaning or order of fields changes.
    /// </summary>
    public const string Header = "tower-draw-list 1";

    public string FontFile { get; set; } = "";
    /// <summary>
    /// Read takes exactly four numbers from the line, so the array must hold at least four; further
    /// ones would be written but not read back.
    /// </summary>
    public float[] Letterbox { get; set; } = { 0, 0, 0, 1 };
    public List<RecordedTexture> Textures { get; } = new();
    public List<RecordedCommand> Commands { get; } = new();

    /// <summary>
    /// "R" writes a float so that it parses back to the same value, and the invariant culture keeps
    /// the decimal sign a point on every machine: 0.5 never becomes "0,5".
    /// </summary>
    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    private static float P(string s) => float.Parse(s, CultureInfo.InvariantCulture);
    private static int I(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    public void Write(string path)
    {
        var b = new StringBuilder();
        b.AppendLine(Header);
        // Base64 keeps a path in one field: Read splits at spaces, and "my font.ttf" written
        // plainly would arrive as two fields.
        b.AppendLine("font " + Convert.ToBase64String(Encoding.UTF8.GetBytes(FontFile)));
        b.AppendLine("letterbox " + string.Join(' ', Letterbox.Select(F)));
        foreach (var t in Textures)
        {
            b.Append("tex ").Append(t.Id).Append(' ').Append(t.Kind).Append(' ').Append(t.Width).Append(' ').Append(t.Height);
            // The file path and the pixels share the sixth field, and Read decides by Kind how to
            // decode it. So a "file" texture must have File, a "pixels" texture Pixels, and a
            // "target" needs neither.
            if (t.File is not null) b.Append(' ').Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(t.File)));
            if (t.Pixels is not null) b.Append(' ').Append(Convert.ToBase64String(t.Pixels));
            b.AppendLine();
        }
        foreach (var c in Commands)
        {
            var colour = $"{F(c.R)} {F(c.G)} {F(c.B)} {F(c.A)}";
            // Only the fields that belong to the kind are written; whatever else the command holds
            // is lost, such as a RectX set on a sprite. A new kind needs its own arm, since the
            // last one writes "end" for everything not named above it.
            b.AppendLine(c.Kind switch
            {
                RecordedKind.Clear => $"clear {colour} {F(c.RectX)} {F(c.RectY)} {F(c.RectW)} {F(c.RectH)}",
                RecordedKind.Sprite => $"sprite {c.Texture} {c.SrcX} {c.SrcY} {c.SrcW} {c.SrcH} {F(c.X)} {F(c.Y)} {F(c.OriginX)} {F(c.OriginY)} " +
                                       $"{F(c.ScaleX)} {F(c.ScaleY)} {F(c.Rotation)} {colour} {(c.FlipX ? 1 : 0)} {(c.FlipY ? 1 : 0)}",
                RecordedKind.Text => $"text {F(c.X)} {F(c.Y)} {F(c.FontSize)} {colour} {c.Align} {(c.Outline ? 1 : 0)} {(c.Bold ? 1 : 0)} " +
                                     Convert.ToBase64String(Encoding.UTF8.GetBytes(c.Text ?? "")),
                RecordedKind.PushClip => $"push {F(c.RectX)} {F(c.RectY)} {F(c.RectW)} {F(c.RectH)}",
                RecordedKind.PopClip => "pop",
                RecordedKind.BeginTarget => $"begin {c.Texture}",
                _ => "end",
            });
        }
        File.WriteAllText(path, b.ToString());
    }

    /// <summary>The list as host draw commands again, with textures standing for the recorded ones.</summary>
    public Tower.Platform.DrawList ToDrawList()
    {
        // One object per id, so the target that a "begin" draws into is the same texture that a
        // later sprite draws from. A duplicate id throws here. A single opaque white pixel becomes
        // the platform's own White instead of a new texture.
        var textures = Textures.ToDictionary(t => t.Id, t => t.Kind switch
        {
            "target" => Tower.Platform.Texture.RenderTarget(t.Width, t.Height),
            "pixels" when t.Width == 1 && t.Height == 1 && t.Pixels is [255, 255, 255, 255] => Tower.Platform.Texture.White,
            "pixels" => Tower.Platform.Texture.FromPixels(t.Width, t.Height, t.Pixels!),
            _ => Tower.Platform.Texture.FromFile(t.File!, t.Width, t.Height),
        });
        var list = new Tower.Platform.DrawList();
        foreach (var c in Commands)
        {
            // Kind and Align go over by number, so both enums have to agree with the platform's in
            // value, not just in name.
            list.Add(new Tower.Platform.DrawCommand
            {
                Kind = (Tower.Platform.DrawKind)(int)c.Kind, Texture = c.Texture >= 0 ? textures[c.Texture] : null,
                SrcX = c.SrcX, SrcY = c.SrcY, SrcW = c.SrcW, SrcH = c.SrcH,
                Position = new System.Numerics.Vector2(c.X, c.Y), Origin = new System.Numerics.Vector2(c.OriginX, c.OriginY),
                Scale = new System.Numerics.Vector2(c.ScaleX, c.ScaleY), Rotation = c.Rotation, Color = new Tower.Platform.Color(c.R, c.G, c.B, c.A),
                FlipX = c.FlipX, FlipY = c.FlipY, Outline = c.Outline, Bold = c.Bold, Text = c.Text, FontSize = c.FontSize,
                Align = (Tower.Platform.TextAlign)c.Align, RectX = c.RectX, RectY = c.RectY, RectW = c.RectW, RectH = c.RectH,
            });
        }
        return list;
    }

    /// <summary>
    /// Rebuilds the list in file order, which is also the drawing order. A wrong header or an
    /// unknown first word throws InvalidDataException; a line with too few fields or a malformed
    /// number throws from the indexing or parsing.
    /// </summary>
    public static RecordedList Read(string path)
    {
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0 || lines[0] != Header) throw new InvalidDataException($"{path} is not a recorded draw list");
        var list = new RecordedList();
        for (int n = 1; n < lines.Length; n++)
        {
            // Empty fields are kept, so an index is always the position Write gave the field. An
            // empty text leaves a trailing space, which becomes an empty w[11].
            var w = lines[n].Split(' ');
            switch (w[0])
            {
                case "font": list.FontFile = Encoding.UTF8.GetString(Convert.FromBase64String(w[1])); break;
                case "letterbox": list.Letterbox = w[1..5].Select(P).ToArray(); break;
                case "tex":
                    // A "target" line ends after the height, so w[5] is touched only for the two
                    // kinds that write it.
                    list.Textures.Add(new RecordedTexture(I(w[1]), w[2], I(w[3]), I(w[4]),
                        w[2] == "file" ? Encoding.UTF8.GetString(Convert.FromBase64String(w[5])) : null,
                        w[2] == "pixels" ? Convert.FromBase64String(w[5]) : null));
                    break;
                case "clear":
                    list.Commands.Add(new RecordedCommand
                    {
                        Kind = RecordedKind.Clear, R = P(w[1]), G = P(w[2]), B = P(w[3]), A = P(w[4]),
                        RectX = P(w[5]), RectY = P(w[6]), RectW = P(w[7]), RectH = P(w[8]),
                    });
                    break;
                case "sprite":
                    list.Commands.Add(new RecordedCommand
                    {
                        Kind = RecordedKind.Sprite, Texture = I(w[1]), SrcX = I(w[2]), SrcY = I(w[3]), SrcW = I(w[4]), SrcH = I(w[5]),
                        X = P(w[6]), Y = P(w[7]), OriginX = P(w[8]), OriginY = P(w[9]), ScaleX = P(w[10]), ScaleY = P(w[11]),
                        Rotation = P(w[12]), R = P(w[13]), G = P(w[14]), B = P(w[15]), A = P(w[16]), FlipX = w[17] == "1", FlipY = w[18] == "1",
                    });
                    break;
                case "text":
                    // The length check accepts a line whose trailing space was trimmed away: with
                    // no twelfth field the text is empty.
                    list.Commands.Add(new RecordedCommand
                    {
                        Kind = RecordedKind.Text, X = P(w[1]), Y = P(w[2]), FontSize = P(w[3]), R = P(w[4]), G = P(w[5]), B = P(w[6]), A = P(w[7]),
                        Align = I(w[8]), Outline = w[9] == "1", Bold = w[10] == "1",
                        Text = Encoding.UTF8.GetString(Convert.FromBase64String(w.Length > 11 ? w[11] : "")),
                    });
                    break;
                case "push":
                    list.Commands.Add(new RecordedCommand { Kind = RecordedKind.PushClip, RectX = P(w[1]), RectY = P(w[2]), RectW = P(w[3]), RectH = P(w[4]) });
                    break;
                case "pop": list.Commands.Add(new RecordedCommand { Kind = RecordedKind.PopClip }); break;
                case "begin": list.Commands.Add(new RecordedCommand { Kind = RecordedKind.BeginTarget, Texture = I(w[1]) }); break;
                case "end": list.Commands.Add(new RecordedCommand { Kind = RecordedKind.EndTarget }); break;
                // A blank line ends up here too, since splitting it gives one empty word. The
                // index starts at 0 and the message counts from 1, hence n + 1.
                default: throw new InvalidDataException($"{path}:{n + 1}: unknown line '{w[0]}'");
            }
        }
        return list;
    }
}
