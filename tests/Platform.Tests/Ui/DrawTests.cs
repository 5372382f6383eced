/*
 * Checks the draw commands made from a UI tree and a world, reading them as data instead of
 * pixels. DrawTests covers sliced sprites, paint order and fading; WorldLayerAndViewTests covers
 * world objects shown on a canvas and a view rendered into a texture. Each test builds its own
 * UiKit, runs frames where time or state must move on, and then inspects the list from Commands or
 * Draw. Positions have y pointing up, while source rows count from the top of the texture, so the
 * two run in opposite directions.
 */
using System.Numerics;
using Tower.Platform.Ui;

namespace Tower.Platform.Tests.Ui;

public class DrawTests
{
    [Fact]
    public void A_sliced_panel_keeps_its_borders_and_stretches_the_middle()
    {
        var kit = new UiKit();
        var tex = Texture.FromPixels(30, 30, new byte[30 * 30 * 4]);
        // The border is given as left 5, bottom 6, right 7, top 8.
        var sprite = new Sprite("frame", tex, 0, 0, 30, 30, border: (5, 6, 7, 8));
        var img = kit.Panel("Panel", 100, 200, 300, 100);
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        var quads = kit.Commands(DrawKind.Sprite);
        // The pieces run row by row from the lower left, so index 0 is the lower-left corner, 4
        // the middle and 8 the upper-right corner.
        Assert.Equal(9, quads.Count);
        // Lower-left corner: the sprite's bottom-left 5×6 texels at its own size.
        var ll = quads[0];
        Assert.Equal((0, 24, 5, 6), (ll.SrcX, ll.SrcY, ll.SrcW, ll.SrcH));
        // A panel quad is placed by its upper-left corner: the bottom edge 200 plus the height 6
        // gives 206. Source row 24 is 30 - 6, counted from the top.
        Assert.Equal(new Vector2(100, 206), ll.Position);
        Assert.Equal(Vector2.One, ll.Scale);
        // Middle: texels 5..23 × 8..24 stretched over 288×86.
        var mid = quads[4];
        Assert.Equal((5, 8, 18, 16), (mid.SrcX, mid.SrcY, mid.SrcW, mid.SrcH));
        // The left edge is 100 + 5 and the top edge 300 - 8. The size left between the borders is
        // 300 - 5 - 7 = 288 by 100 - 6 - 8 = 86.
        Assert.Equal(new Vector2(105, 292), mid.Position);
        Assert.Equal(new Vector2(288f / 18, 86f / 16), mid.Scale);
        // Upper-right corner.
        var ur = quads[8];
        Assert.Equal((23, 0, 7, 8), (ur.SrcX, ur.SrcY, ur.SrcW, ur.SrcH));
        // The right edge 400 less the border 7 gives 393; the top edge is 300.
        Assert.Equal(new Vector2(393, 300), ur.Position);
        // Only the middle piece goes, so 9 quads become 8.
        img.FillCenter = false;
        Assert.Equal(8, kit.Commands(DrawKind.Sprite).Count);
    }

    [Fact]
    public void Siblings_draw_in_order_and_canvases_by_sort_order()
    {
        var kit = new UiKit();
        kit.Panel("A", 0, 0, 10, 10, color: Color.Red);
        var b = kit.Panel("B", 0, 0, 10, 10, color: Color.Green);
        var top = Canvas.Create(kit.Host, "Top", sortOrder: 5);
        kit.Panel("C", 0, 0, 10, 10, top.Transform, Color.Blue);
        var back = Canvas.Create(kit.Host, "Back", sortOrder: -1);
        kit.Panel("D", 0, 0, 10, 10, back.Transform, Color.Yellow);
        // B was added after A and would paint over it; as first sibling it is painted before A.
        b.Transform.SetAsFirstSibling();
        var colors = kit.Commands(DrawKind.Sprite).Select(c => c.Color).ToList();
        // Later commands paint over earlier ones. The canvas at -1 comes first although it was
        // made last, the kit's own canvas follows with B and A, and the canvas at 5 ends the list.
        Assert.Equal(new[] { Color.Yellow, Color.Green, Color.Red, Color.Blue }, colors);
    }

    [Fact]
    public void Images_fade_through_their_alpha_and_the_ui_follows_the_world()
    {
        var kit = new UiKit();
        var cam = kit.Host.CreateObject("Cam").AddComponent<Camera>();
        var world = kit.Host.CreateObject("Block").AddComponent<SpriteRenderer>();
        world.Sprite = Sprite.Solid;
        var img = kit.Panel("Tip", 0, 0, 100, 100);
        kit.Host.Tweens.Fade(img, 0, 1f, Ease.Linear);
        kit.Runner.Seconds(0.5f);
        var cmds = kit.Draw().Commands;
        // The scale tells the two quads apart: the 100 by 100 panel is drawn at scale (100, 100),
        // the world block at another.
        int worldAt = cmds.ToList().FindIndex(c => c.Kind == DrawKind.Sprite && c.Texture == Texture.White && c.Scale != new Vector2(100, 100));
        int uiAt = cmds.ToList().FindIndex(c => c.Kind == DrawKind.Sprite && c.Scale == new Vector2(100, 100));
        // FindIndex gives -1 for a missing quad, and this fails for either one: the first test
        // catches the block, the second the panel.
        Assert.True(worldAt >= 0 && uiAt > worldAt);
        Assert.Equal(0.5f, cmds[uiAt].Color.A, 1);
        // Together 1.1 seconds, past the end of the one-second fade. At alpha 0 the image must
        // give no command at all.
        kit.Runner.Seconds(0.6f);
        Assert.DoesNotContain(kit.Draw().Commands, c => c.Kind == DrawKind.Sprite && c.Scale == new Vector2(100, 100));
        _ = cam;
    }
}

public class WorldLayerAndViewTests
{
    [Fact]
    public void Effects_in_the_world_layer_sit_at_their_world_position_and_draw_once()
    {
        var kit = new UiKit();
        var cam = kit.Host.CreateObject("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = 9.6f;                        // 100 design units a world unit
        cam.Transform.Position = new Vector3(1, 2, -10);
        var layer = WorldLayer.Create(kit.Canvas);
        var fx = kit.Host.CreateObject("Click", layer.Transform);
        fx.AddComponent<SpriteRenderer>().Sprite = Sprite.Solid;
        fx.Transform.Position = new Vector3(0, 0, 0);
        kit.Runner.Frame();
        fx.Transform.LocalPosition = new Vector3(3, 4, 0);  // world (3, 4)
        var sprites = kit.Commands(DrawKind.Sprite);
        // The sprite hangs under a canvas and is also a world renderer, so a second quad would
        // mean that both passes drew it.
        var s = Assert.Single(sprites);
        // World (3, 4) is 2 units right of and 2 above the camera at (1, 2). At 100 design units
        // each that is 200 from the canvas centre: 540 + 200 and 960 + 200.
        Assert.Equal(740f, s.Position.X, 2);
        Assert.Equal(1160f, s.Position.Y, 2);
        Assert.Equal(100f, s.Scale.X, 2);
        // An effect label there does not stop a tap on the floor.
        var label = kit.Host.CreateObject<RectTransform>("Cost", layer.Transform).AddComponent<Image>();
        ((RectTransform)label.Transform).Size = new Vector2(1, 1);
        label.Transform.LocalPosition = new Vector3(3, 4, 0);
        // The pointer is put exactly on the label's position, so a miss cannot explain the false
        // result below.
        kit.Runner.PointAt(new Vector2(740, 1160));
        kit.Runner.Frame();
        Assert.False(kit.Events.IsPointerOverUi);
        // The conversion must agree with the place where the sprite was drawn for the same world
        // point.
        var d = Canvas.WorldToDesign(new Vector2(3, 4))!.Value;
        Assert.Equal(740f, d.X, 2);
        Assert.Equal(1160f, d.Y, 2);
    }

    [Fact]
    public void An_offscreen_view_renders_a_world_rectangle_into_the_image_it_shows()
    {
        var kit = new UiKit();
        kit.Host.CreateObject("Main Camera").AddComponent<Camera>();
        var floor = kit.Host.CreateObject("Snapshoot_Floor_7").AddComponent<SpriteRenderer>();
        floor.Sprite = Sprite.Solid;
        // Far from the origin, so the block is expected only in the view that is aimed at it.
        floor.Transform.Position = new Vector3(-1000, -1000, 0);
        var preview = kit.Rect("Snapshot", 100, 100, 440, 440);
        var view = preview.Owner.AddComponent<OffscreenView>();
        // The arguments are the centre, the size in world units and the texture's edge in texels;
        // 352 / 11 gives 32 texels a unit.
        view.Show(new Vector2(-1000, -997), new Vector2(11, 11), 352);
        var cmds = kit.Draw().Commands.ToList();
        int begin = cmds.FindIndex(c => c.Kind == DrawKind.BeginTarget);
        int end = cmds.FindIndex(c => c.Kind == DrawKind.EndTarget);
        Assert.True(begin >= 0 && end > begin);
        Assert.Same(view.Texture, cmds[begin].Texture);
        Assert.Equal((352, 352), (view.Texture!.Width, view.Texture.Height));
        // Inside the target: the floor block, 32 texels a world unit, 3 units below the centre.
        var block = cmds.Skip(begin).Take(end - begin).Single(c => c.Kind == DrawKind.Sprite);
        Assert.Equal(new Vector2(176, 176 - 96), block.Position);
        // On the canvas: the texture stretched over the preview's rectangle.
        var shown = cmds.Skip(end).Single(c => c.Kind == DrawKind.Sprite && c.Texture == view.Texture);
        // The upper-left corner of the preview: x 100 and y 100 + 440. The scale is 440 / 352 =
        // 1.25.
        Assert.Equal(new Vector2(100, 540), shown.Position);
        Assert.Equal(new Vector2(440f / 352, 440f / 352), shown.Scale);
        // The camera goes with the view.
        var camObject = view.Camera!.Owner;
        // The camera's object is fetched beforehand, so it can still be asked whether it is alive
        // once the preview is gone.
        kit.Host.Destroy(preview.Owner);
        kit.Runner.Frame();
        Assert.False(camObject.IsAlive());
        Assert.DoesNotContain(kit.Draw().Commands, c => c.Kind == DrawKind.BeginTarget);
    }
}
