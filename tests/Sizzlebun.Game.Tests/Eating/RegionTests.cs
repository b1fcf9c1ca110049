/*
 * Compares the region operations of EatingPaint with Reference, a slow walk that works out the
 * expected pixels and marks. The main theory takes its settings from Settings and its pictures and
 * masks from Noisy, then for each click asks Reference first and calls the real operation through
 * Run second, since Run changes the buffers that Reference reads. The remaining tests pin single
 * rules on tiny canvases whose results can be counted by hand.
 */
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Game.Eating;

namespace Sizzlebun.Game.Tests.Eating;

/// <summary>
/// The eight region operations, checked against a plain transcription of the neighbour-by-neighbour
/// queue walk they must match, on small pictures full of edge cases, plus the named cases.
/// </summary>
public class RegionTests
{
    private static readonly Color32 White = Color32.White;
    private static readonly Color32 Blue = new(0, 0, 255, 255);

    /// <summary>
    /// The first four operations paint the canvas, the last four just build lock marks. Settings
    /// picks up new values by itself, but Run has no default case, so a value without a case there
    /// would call nothing.
    /// </summary>
    public enum Op
    {
        FloodFill,
        FloodFillWithTreshold,
        FloodFillMaskOnly,
        FloodFillMaskOnlyWithThreshold,
        LockAreaFill,
        LockAreaFillMaskOnly,
        LockMaskFillWithThreshold,
        LockAreaFillWithThresholdMaskOnly,
    }

    private static void Run(EatingPaint p, Op op, int x, int y)
    {
        switch (op)
        {
            case Op.FloodFill: p.FloodFill(x, y); break;
            case Op.FloodFillWithTreshold: p.FloodFillWithTreshold(x, y); break;
            case Op.FloodFillMaskOnly: p.FloodFillMaskOnly(x, y); break;
            case Op.FloodFillMaskOnlyWithThreshold: p.FloodFillMaskOnlyWithThreshold(x, y); break;
            case Op.LockAreaFill: p.LockAreaFill(x, y); break;
            case Op.LockAreaFillMaskOnly: p.LockAreaFillMaskOnly(x, y); break;
            case Op.LockMaskFillWithThreshold: p.LockMaskFillWithThreshold(x, y); break;
            case Op.LockAreaFillWithThresholdMaskOnly: p.LockAreaFillWithThresholdMaskOnly(x, y); break;
        }
    }

    // The walk exactly as the queue algorithm states it, on copies of the buffers.
    private static (byte[] Pixels, byte[]? Marks) Reference(Op op, byte[] pixels, byte[] mask, byte[]? marks, int w, int h, int x, int y, Color32 paint, byte threshold, bool onBlack)
    {
        // The walk paints into this copy. The mask is only read and the marks are replaced by a
        // new array, so the caller's buffers stay as they were.
        pixels = (byte[])pixels.Clone();
        var maskOnly = op is Op.FloodFillMaskOnly or Op.FloodFillMaskOnlyWithThreshold or Op.LockAreaFillMaskOnly or Op.LockAreaFillWithThresholdMaskOnly;
        // For operations that compare on the canvas this is the same array as the painted copy, so
        // pixels painted earlier in the walk are seen in their new colour.
        var cmp = maskOnly ? mask : pixels;
        var paints = op is Op.FloodFill or Op.FloodFillWithTreshold or Op.FloodFillMaskOnly or Op.FloodFillMaskOnlyWithThreshold;
        // FloodFill can do without marks: a painted pixel no longer equals the seed, and a seed
        // that already has the paint colour is refused below. The others may still match what they
        // have painted, or do not paint what they compare, and need marks to end.
        var usesMarks = op != Op.FloodFill;
        var si = (x + y * w) * 4;
        // Copied out because the walk may paint over the seed pixel while its old colour is still
        // needed.
        byte[] s = [cmp[si], cmp[si + 1], cmp[si + 2], cmp[si + 3]];
        byte[] pc = [paint.R, paint.G, paint.B, paint.A];
        // Black with alpha 0 does not count as black here.
        var blackSeed = s[3] != 0 && s[0] == 0 && s[1] == 0 && s[2] == 0;
        var seedIsPaint = s.SequenceEqual(pc);
        // The refusal rules differ. The two canvas fills reject a black seed or one already in the
        // paint colour, the exact mask fill rejects a transparent mask seed, and the mask fill
        // with a threshold rejects a mask seed that is not transparent. The lock builders reject
        // black alone. Allowing black lifts each of these except the paint colour test.
        var refused = op switch
        {
            Op.FloodFill or Op.FloodFillWithTreshold => (blackSeed && !onBlack) || seedIsPaint,
            Op.FloodFillMaskOnly => s[3] == 0 && !onBlack,
            Op.FloodFillMaskOnlyWithThreshold => (s[3] != 0 && !onBlack) || seedIsPaint,
            _ => blackSeed && !onBlack,
        };
        // A refused click hands back the earlier marks untouched, while an accepted one starts
        // from an empty array further down.
        if (refused) return (pixels, marks);
        // Inclusive, and worked out in int so the difference may be negative: with threshold 10,
        // 240 is near 250 and 239 is not.
        bool Near(byte a, byte b) => Math.Abs(a - b) <= threshold;
        // Takes a byte offset and judges each channel by itself. Where seed or paint may match,
        // one pixel can take some channels from the one and some from the other.
        bool Test(int q)
        {
            for (var c = 0; c < 4; c++)
            {
                var n = cmp[q + c];
                var ok = op switch
                {
                    Op.FloodFill or Op.FloodFillMaskOnly => n == s[c],
                    Op.FloodFillWithTreshold or Op.FloodFillMaskOnlyWithThreshold or Op.LockAreaFillWithThresholdMaskOnly => Near(n, s[c]),
                    Op.LockAreaFill or Op.LockAreaFillMaskOnly => n == s[c] || n == pc[c],
                    _ => Near(n, s[c]) || Near(n, pc[c]),
                };
                if (!ok) return false;
            }
            return true;
        }
        if (usesMarks) marks = new byte[w * h * 4];
        var qx = new Queue<int>();
        var qy = new Queue<int>();
        qx.Enqueue(x);
        qy.Enqueue(y);
        // The seed is queued without being painted or marked. It gets both when a matching
        // neighbour looks back at it, so a seed with no matching neighbour stays unchanged.
        while (qx.Count > 0)
        {
            int cx = qx.Dequeue(), cy = qy.Dequeue();
            foreach (var (nx, ny, on) in new[] { (cx, cy - 1, cy - 1 >= 0), (cx + 1, cy, cx + 1 < w), (cx - 1, cy, cx - 1 >= 0), (cx, cy + 1, cy + 1 < h) })
            {
                // Must come before the offset is used: x + 1 at the right edge would otherwise
                // land on the first pixel of the next row.
                if (!on) continue;
                var q = (nx + ny * w) * 4;
                if (usesMarks && marks![q] != 0) continue;
                if (!Test(q)) continue;
                qx.Enqueue(nx);
                qy.Enqueue(ny);
                if (paints) for (var c = 0; c < 4; c++) pixels[q + c] = pc[c];
                // Just the first of the pixel's four bytes is set. The test compares whole arrays,
                // so the other three must stay 0.
                if (usesMarks) marks![q] = 1;
            }
        }
        return (pixels, marks);
    }

    // Few colours, some near each other, black, transparent and the paint colour, so regions touch in every way.
    private static Texture Noisy(int w, int h, int seed)
    {
        // The second colour is 5 away from white, so threshold 10 joins them and threshold 0 does
        // not. Others share single channels with white or with the blue paint, which exercises the
        // matching by channel.
        Color32[] palette = [White, new(250, 250, 250, 255), Color32.Black, new(0, 0, 0, 0), Blue, new(255, 0, 255, 255), new(200, 10, 250, 255)];
        var random = new Random(seed);
        var t = new Texture(w, h);
        // About one pixel in four is random. The rest form blocks 3 wide and 4 high, alternating
        // white with the palette colour at seed % 7, so seed 2 gives black blocks and seed 0 plain
        // white.
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                t.SetPixel(x, y, random.Next(4) == 0 ? palette[random.Next(palette.Length)] : (x / 3 + y / 4) % 2 == 0 ? White : palette[seed % palette.Length]);
        return t;
    }

    public static TheoryData<Op, byte, bool> Settings()
    {
        // 8 operations × 3 thresholds × 2 black settings give 48 rows. Threshold 0 means an exact
        // match and 255 accepts any value.
        var data = new TheoryData<Op, byte, bool>();
        foreach (var op in Enum.GetValues<Op>())
            foreach (var threshold in new byte[] { 0, 10, 255 })
                foreach (var onBlack in new[] { true, false })
                    data.Add(op, threshold, onBlack);
        return data;
    }

    [Theory]
    [MemberData(nameof(Settings))]
    public void Every_operation_gives_exactly_the_pixels_and_marks_of_the_queue_walk(Op op, byte threshold, bool onBlack)
    {
        for (var seed = 0; seed < 6; seed++)
        {
            // Small pictures for edge cases, larger ones for winding regions that the spans must follow.
            var (w, h) = seed < 3 ? (23, 17) : (61, 47);
            var picture = Noisy(w, h, seed);
            var mask = Noisy(w, h, seed + 100);
            using var rig = new CanvasRig(p => { p.useMaskImage = true; p.maskTex = mask; p.useLockArea = true; }, picture);
            var paint = rig.Paint;
            paint.paintColor = Blue;
            paint.paintThreshold = threshold;
            paint.canDrawOnBlack = onBlack;
            var random = new Random(seed);
            for (var k = 0; k < 12; k++)
            {
                var x = random.Next(w);
                var y = random.Next(h);
                // Worked out before Run changes the buffers. The twelve clicks share one canvas,
                // so later ones start on painted pixels and on marks left by earlier ones.
                var expected = Reference(op, paint.pixels!, paint.maskPixels!, paint.lockMaskPixels, w, h, x, y, Blue, threshold, onBlack);
                Run(paint, op, x, y);
                Assert.Equal(expected.Pixels, paint.pixels);
                Assert.Equal(expected.Marks, paint.lockMaskPixels);
            }
        }
    }

    private static CanvasRig Plain(Texture picture) => new(null, picture);

    [Fact]
    public void Fill_of_a_uniform_canvas_paints_all_of_it_and_a_seed_already_painted_or_alone_changes_nothing()
    {
        using var rig = Plain(CanvasRig.Filled(9, 7, White));
        rig.Paint.paintColor = Blue;
        rig.Paint.FloodFill(4, 3);
        Assert.Empty(rig.PixelsNot(Blue));

        rig.Paint.FloodFill(0, 0);
        Assert.Empty(rig.PixelsNot(Blue));

        var island = CanvasRig.Filled(5, 5, White);
        // Red 9 keeps this pixel from counting as black, so the fill is not refused for its
        // colour. It changes nothing because no neighbour matches.
        island.SetPixel(2, 2, Color32.Black with { R = 9 });
        using var lone = Plain(island);
        lone.Paint.paintColor = Blue;
        lone.Paint.FloodFill(2, 2);
        Assert.Equal(island.Pixels, lone.Paint.pixels);
    }

    [Theory]
    [InlineData(0, 0, 0, 255, false, false)]
    [InlineData(0, 0, 0, 0, false, true)]
    [InlineData(0, 0, 0, 255, true, true)]
    public void Black_seeds_are_refused_unless_allowed_or_transparent(byte r, byte g, byte b, byte a, bool onBlack, bool fills)
    {
        using var rig = Plain(CanvasRig.Filled(4, 4, new Color32(r, g, b, a)));
        rig.Paint.paintColor = Blue;
        rig.Paint.canDrawOnBlack = onBlack;
        rig.Paint.FloodFill(1, 1);
        Assert.Equal(fills, rig.PixelsNot(Blue).Count == 0);
    }

    [Fact]
    public void A_threshold_that_takes_in_the_paint_colour_still_ends()
    {
        // With threshold 255 painted pixels still match the seed, so colour cannot stop the walk.
        // The marks let each of the 600 pixels in once.
        using var rig = Plain(CanvasRig.Filled(30, 20, new Color32(0, 0, 200, 255)));
        rig.Paint.paintColor = Blue;
        rig.Paint.paintThreshold = 255;
        rig.Paint.FloodFillWithTreshold(3, 3);
        Assert.Empty(rig.PixelsNot(Blue));
    }

    [Fact]
    public void A_lock_builder_takes_pixels_matching_seed_or_paint_channel_by_channel_and_corners_do_not_connect()
    {
        var picture = CanvasRig.Filled(4, 3, new Color32(50, 50, 50, 255));
        var seed = new Color32(200, 100, 30, 255);
        picture.SetPixel(0, 0, seed);
        // Red and blue come from the seed and green from the paint, so the pixel matches neither
        // colour as a whole but passes by channel. The background fails on red, as 50 is neither
        // 200 nor 0.
        picture.SetPixel(1, 0, new Color32(200, 0, 30, 255)); // seed R, paint G, seed B, paint A
        picture.SetPixel(2, 1, seed); // touches (1, 0) only at a corner
        using var rig = Plain(picture);
        rig.Paint.paintColor = Blue;
        rig.Paint.LockAreaFill(0, 0);
        var marks = rig.Paint.lockMaskPixels!;
        // The seed is marked on the way back from (1, 0). Marks use four bytes per pixel, so index
        // 4 is that neighbour.
        Assert.Equal(1, marks[0]);
        Assert.Equal(1, marks[4]);
        Assert.Equal(0, marks[(2 + 1 * 4) * 4]);
    }

    [Fact]
    public void The_mask_only_fill_decides_on_the_mask_and_paints_the_canvas()
    {
        var mask = CanvasRig.Filled(6, 4, new Color32(1, 1, 1, 255));
        // Column 3 splits the mask while the canvas is plain white, so only the mask can stop the
        // fill. That leaves 3 columns × 4 rows, 12 pixels.
        for (var y = 0; y < 4; y++) mask.SetPixel(3, y, new Color32(9, 9, 9, 255));
        using var rig = new CanvasRig(p => { p.useMaskImage = true; p.maskTex = mask; }, CanvasRig.Filled(6, 4, White));
        rig.Paint.paintColor = Blue;
        rig.Paint.FloodFillMaskOnly(0, 0);
        Assert.All(rig.PixelsNot(White), p => Assert.True(p.X < 3));
        Assert.Equal(12, rig.PixelsNot(White).Count);
    }
}
