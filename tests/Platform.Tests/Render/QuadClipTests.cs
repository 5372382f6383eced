/*
 * Checks QuadClip.Trim, which cuts an unturned quad to a clip and returns an outcome with the
 * pieces that are left, and QuadClip.Bounds, which sorts a turned quad by its corners. The fixed
 * cases go through a helper that leaves the vertical clip wide open and so pin down the horizontal
 * cuts by exact numbers. The random test calls Trim directly with cuts on both axes, then compares
 * the texel seen through the pieces with the one the uncut quad would show at each pixel centre.
 */
namespace Tower.Platform.Tests.Render;

/// <summary>Quads trimmed to a clip on the CPU show exactly the texels the clip would have let through, and nothing outside it.</summary>
public class QuadClipTests
{
    /// <summary>
    /// The vertical clip defaults to -1000..1000 around a quad 4 pixels high at y 0, so only the
    /// left and right edges can cut.
    /// </summary>
    private static (ClipOutcome Outcome, QuadPiece[] Pieces) Trim(int srcX, int srcW, float x, float originX, float scaleX, float clipLeft, float clipRight,
        int srcY = 0, int srcH = 4, float y = 0, float scaleY = 1, float clipTop = -1000, float clipBottom = 1000)
    {
        // Trim fills a buffer its caller owns and reports the count in n; entries past n are not
        // part of the answer.
        var pieces = new QuadPiece[QuadClip.MaxPieces];
        var outcome = QuadClip.Trim(srcX, srcY, srcW, srcH, x, y, originX, 0, scaleX, scaleY, clipLeft, clipTop, clipRight, clipBottom, pieces, out int n);
        return (outcome, pieces[..n]);
    }

    // An 8-texel-wide source at x 10 in its texture, 2 pixels a texel, its left edge at pixel 100 (so it covers 100..116).
    [Theory]
    [InlineData(90, 130, ClipOutcome.Inside, null)]
    [InlineData(116, 130, ClipOutcome.Outside, null)]                  // touching is not overlapping
    [InlineData(0, 100, ClipOutcome.Outside, null)]
    [InlineData(104, 130, ClipOutcome.Trimmed, "12+6@104+12")]          // on a texel's edge: one piece
    [InlineData(105, 130, ClipOutcome.Trimmed, "12+1@105+1 13+5@106+10")] // mid-texel: a sliver of the cut texel, then the rest
    [InlineData(105, 106, ClipOutcome.Trimmed, "12+1@105+1")]           // inside one texel
    [InlineData(103, 111, ClipOutcome.Trimmed, "11+1@103+1 12+3@104+6 15+1@110+1")]
    public void A_quad_across_an_edge_keeps_the_texels_that_show(float left, float right, ClipOutcome expected, string? pieces)
    {
        var (outcome, got) = Trim(10, 8, 100, 0, 2, left, right);
        Assert.Equal(expected, outcome);
        // A piece is written as source x + source width @ pixel x + pixel width. With the clip
        // 105..130 the cut falls inside texel 12, which covers 104..106: its right half is
        // 12+1@105+1, and the whole texels 13 to 17 are 13+5@106+10. A null in the data skips this
        // check.
        if (pieces is not null)
            Assert.Equal(pieces, string.Join(' ', got.Select(p => $"{p.SrcX}+{p.SrcW}@{p.X}+{p.W}")));
    }

    [Fact]
    public void A_mirrored_quad_keeps_its_texels_mirrored()
    {
        // Scale −2 with the pivot at 116: texel 0 lands at 114..116, texel 7 at 100..102.
        var (outcome, got) = Trim(10, 8, 116, 0, -2, 104, 130);
        Assert.Equal(ClipOutcome.Trimmed, outcome);
        var p = Assert.Single(got);
        // The clip at 104 drops texels 6 and 7, leaving source 10..15 over pixels 104..116.
        // Position and width stay positive and left-based; the mirroring is carried by FlipX
        // alone.
        Assert.Equal((10, 6, 104f, 12f, true), (p.SrcX, p.SrcW, p.X, p.W, p.FlipX));
    }

    /// <summary>The texel a pixel centre samples: through the quad as given, or through the pieces it was cut into.</summary>
    private static int Sampled(float centre, float a, float scale, int src) => src + (int)MathF.Floor((centre - a) / scale);

    /// <summary>
    /// Finds the piece that holds the centre and scales the place inside it to a source texel, or
    /// gives null if no piece covers it. For a flipped piece of 6 texels from 10 over 104..116,
    /// centre 104.5 gives k = 0 and so texel 15.
    /// </summary>
    private static int? Sampled(QuadPiece[] pieces, float cx, float cy, bool xAxis)
    {
        foreach (var p in pieces)
        {
            // Both ranges are half-open, so a centre on the seam of two pieces belongs to just one
            // of them.
            if (cx < p.X || cx >= p.X + p.W || cy < p.Y || cy >= p.Y + p.H) continue;
            float f = xAxis ? (cx - p.X) / p.W : (cy - p.Y) / p.H;
            int len = xAxis ? p.SrcW : p.SrcH;
            // Rounding can lift f * len to len at the far edge, so the index is held to the last
            // texel.
            int k = Math.Min(len - 1, (int)MathF.Floor(f * len));
            bool flip = xAxis ? p.FlipX : p.FlipY;
            return (xAxis ? p.SrcX : p.SrcY) + (flip ? len - 1 - k : k);
        }
        return null;
    }

    [Fact]
    public void Every_pixel_inside_the_clip_samples_the_texel_it_did_and_none_outside_is_drawn()
    {
        // The fixed seed makes a failing round repeatable, and its number is in the message.
        var random = new Random(7);
        Span<QuadPiece> buffer = stackalloc QuadPiece[QuadClip.MaxPieces];
        for (int round = 0; round < 300; round++)
        {
            int sw = random.Next(1, 9), sh = random.Next(1, 9), sx = random.Next(0, 50), sy = random.Next(0, 50);
            // The size of the scale runs from 0.5 to 6 in quarter steps, so the divisions by kx
            // and ky below cannot meet zero. The sign mirrors the quad.
            float kx = (random.Next(2) == 0 ? 1 : -1) * (0.25f + random.Next(1, 24) / 4f);
            float ky = (random.Next(2) == 0 ? 1 : -1) * (0.25f + random.Next(1, 24) / 4f);
            float x = random.Next(0, 60) + random.Next(4) / 4f, y = random.Next(0, 60) + random.Next(4) / 4f;
            float ox = random.Next(0, sw + 1), oy = random.Next(0, sh + 1);
            // Clip edges are whole pixels at least one apart, so the loops below visit just the
            // pixels whose centres lie in the clip.
            int cl = random.Next(0, 70), ct = random.Next(0, 70), cr = cl + random.Next(1, 50), cb = ct + random.Next(1, 50);
            var outcome = QuadClip.Trim(sx, sy, sw, sh, x, y, ox, oy, kx, ky, cl, ct, cr, cb, buffer, out int n);
            var pieces = buffer[..n].ToArray();
            float ax = x - ox * kx, ay = y - oy * ky;
            // With a negative scale the far edge comes first, so the covered range is put in order
            // here.
            float x0 = MathF.Min(ax, ax + sw * kx), x1 = MathF.Max(ax, ax + sw * kx);
            float y0 = MathF.Min(ay, ay + sh * ky), y1 = MathF.Max(ay, ay + sh * ky);
            string what = $"round {round}: {outcome}";
            foreach (var p in pieces)
                Assert.True(p.X >= cl - 1e-3f && p.X + p.W <= cr + 1e-3f && p.Y >= ct - 1e-3f && p.Y + p.H <= cb + 1e-3f, $"{what}: {p} leaves the clip");
            for (int py = ct; py < cb; py++)
                for (int px = cl; px < cr; px++)
                {
                    float cx = px + 0.5f, cy = py + 0.5f;
                    bool covered = cx >= x0 && cx < x1 && cy >= y0 && cy < y1;
                    // These outcomes are not judged by pieces. Outside must leave no covered pixel
                    // in the clip, and Inside is checked against the clip's edges after the loops.
                    if (outcome == ClipOutcome.Inside || outcome == ClipOutcome.Outside)
                    {
                        Assert.True(outcome == ClipOutcome.Inside || !covered, $"{what}: pixel {px},{py} of the quad was dropped");
                        continue;
                    }
                    var u = Sampled(pieces, cx, cy, xAxis: true);
                    if (!covered)
                    {
                        Assert.Null(u);
                        continue;
                    }
                    // A centre right on a texel's edge could show either neighbour: not a fault either way.
                    float fu = (cx - ax) / kx, fv = (cy - ay) / ky;
                    if (MathF.Abs(fu - MathF.Round(fu)) < 1e-4f || MathF.Abs(fv - MathF.Round(fv)) < 1e-4f) continue;
                    Assert.True(u == Sampled(cx, ax, kx, sx), $"{what}: pixel {px},{py} shows texel column {u}, not {Sampled(cx, ax, kx, sx)}");
                    var v = Sampled(pieces, cx, cy, xAxis: false);
                    Assert.True(v == Sampled(cy, ay, ky, sy), $"{what}: pixel {px},{py} shows texel row {v}, not {Sampled(cy, ay, ky, sy)}");
                }
            if (outcome == ClipOutcome.Inside) Assert.True(x0 >= cl && x1 <= cr && y0 >= ct && y1 <= cb, what);
        }
    }

    /// <summary>
    /// For a 10 by 10 quad with its pivot in the middle at (50, 50), a turn of 0.785 puts the
    /// corners about 7.07 away, so it spans roughly 42.9 to 57.1. A left edge at 48 crosses that
    /// span and one at 200 lies beyond it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 100, ClipOutcome.Inside)]
    [InlineData(0.785f, 0, 100, ClipOutcome.Inside)]
    [InlineData(0.785f, 48, 100, ClipOutcome.Trimmed)]   // a turned quad across an edge: the scissor's case
    [InlineData(0.785f, 200, 300, ClipOutcome.Outside)]
    public void A_turned_quad_is_inside_outside_or_across_by_its_corners(float rotation, float left, float right, ClipOutcome expected) =>
        Assert.Equal(expected, QuadClip.Bounds(50, 50, 5, 5, 10, 10, 1, 1, rotation, left, 0, right, 100));
}
