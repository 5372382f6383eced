using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tower.Desktop;
using Tower.Platform;
using Color = Microsoft.Xna.Framework.Color;
using Texture = Tower.Platform.Texture;

namespace Tower.FrameCompare;

/// <summary>
/// The best a plain MonoGame app can do with the same picture: the recorded list is turned into its quads once,
/// from one atlas of pictures and glyphs, and every frame is a clear and those quads in one sprite batch, with
/// nothing allocated and nothing else to do.
/// </summary>
public sealed class AtlasBareGame : ReferenceGame
{
    private readonly RasterizerState noCull = new() { CullMode = CullMode.None };
    private SpriteBatch batch = null!;
    private DrawListRenderer baker = null!;
    private BatchQuad[] quads = Array.Empty<BatchQuad>();
    private Color letterbox;

    public AtlasBareGame(RecordedList list, int frames, int width, int height, bool uncapped)
        : base(list, frames, width, height, uncapped, "Tower (bare, one atlas)")
    {
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        var content = Path.GetDirectoryName(Path.GetDirectoryName(list.FontFile))!;
        baker = new DrawListRenderer(GraphicsDevice, list.FontFile, content);
        var pp = GraphicsDevice.PresentationParameters;
        var screen = new Screen();
        screen.SetWindowSize(pp.BackBufferWidth, pp.BackBufferHeight);
        quads = baker.Record(list.ToDrawList(), screen, out int leftOut).ToArray();
        if (leftOut > 0) Console.Error.WriteLine($"{leftOut} off-screen view(s) could not be drawn in place and are left out");
        int pages = quads.Select(q => q.Texture).Distinct().Count();
        if (pages > 1) Console.Error.WriteLine($"the frame draws from {pages} textures, not one");
        var lb = list.Letterbox;
        letterbox = new Color(lb[0], lb[1], lb[2], 1f);
    }

    protected override void DrawFrame()
    {
        GraphicsDevice.Clear(letterbox);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, noCull);
        var q = quads;
        for (int i = 0; i < q.Length; i++)
        {
            ref readonly var d = ref q[i];
            batch.Draw(d.Texture, d.Position, d.Source, d.Color, d.Rotation, d.Origin, d.Scale, d.Effects, 0f);
        }
        batch.End();
    }

    protected override void UnloadContent()
    {
        baker.Dispose();
        batch.Dispose();
        noCull.Dispose();
    }
}
