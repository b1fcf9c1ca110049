/*
 * Checks which canvas pixels EatingPaint changes, first by calling its drawing methods directly
 * and then by feeding mouse and touch input through frames. Small builds a little white canvas
 * with plain blue paint for the direct calls, and Eating builds a larger one set up for bites.
 * Both start white, so PixelsNot(White) lists what was painted, row by row. A custom brush has to
 * be loaded with ReadCurrentCustomBrush before a stamp has any effect.
 */
using System.Numerics;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Input;
using Sizzlebun.Engine.Tweens;
using Sizzlebun.Game.Eating;

namespace Sizzlebun.Game.Tests.Eating;

/// <summary>Stamps, lines and the two pointer paths.</summary>
public class StrokeTests
{
    private static readonly Color32 White = Color32.White;
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    private static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>
    /// The configure action runs before the component joins the scene, for settings needed at
    /// creation. The colour settings below come after the first frame and override it, so a test
    /// that wants other paint changes rig.Paint afterwards.
    /// </summary>
    private static CanvasRig Small(int w = 32, int h = 32, Action<EatingPaint>? configure = null)
    {
        var rig = new CanvasRig(configure, CanvasRig.Filled(w, h, White));
        rig.Paint.useAdditiveColors = false;
        rig.Paint.paintColor = Blue;
        return rig;
    }

    private static readonly Color32 BrushColour = new(10, 20, 30, 255);

    /// <summary>
    /// A brush of <paramref name="w"/> × <paramref name="h"/> opaque pixels, with the listed ones
    /// transparent but coloured, as a painted brush's edges are: only alpha says what is brush.
    /// </summary>
    private static Texture Brush(int w, int h, params (int X, int Y)[] holes)
    {
        var t = CanvasRig.Filled(w, h, BrushColour);
        foreach (var (x, y) in holes) t.SetPixel(x, y, new Color32(200, 100, 50, 0));
        return t;
    }

    /// <summary>
    /// A cell is painted when dx² + dy² &lt; radius². For radius 2 the corner (1, 1) gives 2 &lt; 4
    /// and is in, while (2, 0) gives 4 and is out, leaving 3 × 3 = 9. For radius 3 the corner (2,
    /// 2) gives 8 &lt; 9, so 5 × 5 = 25.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 9)]
    [InlineData(3, 25)]
    public void A_circle_paints_the_cells_strictly_inside_its_radius(int radius, int count)
    {
        using var rig = Small();
        rig.Paint.brushSize = radius;
        rig.Paint.DrawCircle(10, 10);
        var painted = rig.PixelsNot(White);
        Assert.Equal(count, painted.Count);
        Assert.All(painted, p => Assert.True((p.X - 10) * (p.X - 10) + (p.Y - 10) * (p.Y - 10) < radius * radius));
        // The expected cells run along x within each y, the order in which PixelsNot scans.
        if (radius == 2) Assert.Equal([.. from y in new[] { 9, 10, 11 } from x in new[] { 9, 10, 11 } select (x, y)], painted);
    }

    [Fact]
    public void A_circle_at_the_edge_is_clipped_to_the_canvas()
    {
        using var rig = Small(8, 8);
        // Even the far corner is inside: 7² + 7² = 98 < 400, so the whole canvas must turn blue
        // without a write outside it.
        rig.Paint.brushSize = 20;
        rig.Paint.DrawCircle(0, 0);
        Assert.Empty(rig.PixelsNot(Blue));
    }

    /// <summary>
    /// The weight is paint alpha / 255 × 0.5. Opaque black over white gives 255 × 0.5 = 127.5, cut
    /// to 127. Alpha 200 gives a weight of about 0.392 and so 155, and alpha 0 leaves the pixel
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 255, 255, 255, 255)]
    [InlineData(0, 0, 0, 255, 127, 127, 127, 255)]
    [InlineData(0, 0, 0, 200, 155, 155, 155, 255)]
    public void Additive_circles_blend_colour_by_paint_alpha_and_alpha_only_for_opaque_paint(byte r, byte g, byte b, byte a, byte er, byte eg, byte eb, byte ea)
    {
        using var rig = Small();
        rig.Paint.useAdditiveColors = true;
        rig.Paint.brushAlphaStrength = 0.5f;
        rig.Paint.paintColor = new Color32(r, g, b, a);
        rig.Paint.brushSize = 1;
        rig.Paint.DrawCircle(4, 4);
        Assert.Equal(new Color32(er, eg, eb, ea), rig.Pixel(4, 4));
    }

    [Fact]
    public void The_eating_bite_makes_every_pixel_under_the_brush_shape_transparent()
    {
        // With brush alpha and additive colours both off, a stamp clears pixels and ignores the
        // blue paint. The 4 × 4 brush has two holes, so 16 - 2 = 14 pixels change.
        using var rig = Small(configure: p => { p.customBrushes = [Brush(4, 4, (0, 0), (3, 3))]; p.useCustomBrushAlpha = false; });
        rig.Paint.ReadCurrentCustomBrush();
        rig.Paint.DrawCustomBrush(10, 10); // left and top = 10 − 2
        var changed = rig.PixelsNot(White);
        Assert.Equal(14, changed.Count);
        Assert.All(changed, p => Assert.Equal(Clear, rig.Pixel(p.X, p.Y)));
        // The stamp covers 8 to 11 both ways, so the holes (0, 0) and (3, 3) fall on (8, 8) and
        // (11, 11) and keep the canvas white.
        Assert.Equal(White, rig.Pixel(8, 8));
        Assert.Equal(White, rig.Pixel(11, 11));
        Assert.Equal(Clear, rig.Pixel(9, 8));
    }

    /// <summary>
    /// The stamp's corner is the position minus half the brush, 5 here, then clamped. At 31 that is
    /// 26, pushed back to 32 - 10 = 22; at (-5, 3) it is (-10, -2), which becomes (0, 1).
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1)]       // the top clamp stops at row 1, not 0
    [InlineData(31, 31, 22, 22)]   // pushed back inside at the far edges
    [InlineData(-5, 3, 0, 1)]
    [InlineData(15, 15, 10, 10)]
    public void A_brush_stamp_is_placed_inside_the_canvas(int px, int py, int left, int bottom)
    {
        using var rig = Small(configure: p => { p.customBrushes = [Brush(10, 10)]; p.useCustomBrushAlpha = true; });
        rig.Paint.ReadCurrentCustomBrush();
        rig.Paint.DrawCustomBrush(px, py);
        var changed = rig.PixelsNot(White);
        // All 100 pixels are there, so the stamp is moved inside whole and not cut off at the
        // edge.
        Assert.Equal(100, changed.Count);
        Assert.Equal((left, bottom), (changed.Min(p => p.X), changed.Min(p => p.Y)));
        Assert.Equal(BrushColour, rig.Pixel(left, bottom));
    }

    [Fact]
    public void A_brush_larger_than_the_canvas_is_clipped_and_no_brush_draws_nothing()
    {
        // Assigning customBrushes does not load the brush, so the first stamp below has no pixels
        // to draw.
        using var rig = Small(8, 6, p => { p.customBrushes = [Brush(12, 12)]; p.useCustomBrushAlpha = false; });
        rig.Paint.DrawCustomBrush(4, 3); // before the brush is read
        Assert.Empty(rig.PixelsNot(White));
        rig.Paint.ReadCurrentCustomBrush();
        rig.Paint.DrawCustomBrush(4, 3);
        Assert.Equal(8 * 5, rig.PixelsNot(White).Count); // rows 1 to 5: the top clamp keeps row 0
    }

    /// <summary>
    /// Brush red 10 over white 255 shows the three cases. Mixing by 0.5 gives 132.5, cut to 132; a
    /// weight of 0.51 gives 255 - 245 × 0.51 = 130.05, so 130; a weight of 127.5 is limited to 1
    /// and gives 10. The black paint lends its alpha to the first case, never its colour.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0.5f, 255, 132, 137, 142, 255)] // mix by paint alpha
    [InlineData(true, true, 0.002f, 255, 130, 135, 140, 255)] // weight 0.002 × 255 = 0.51
    [InlineData(true, true, 0.5f, 255, 10, 20, 30, 255)]      // saturated weight: a copy
    public void Additive_brushes_blend_as_their_settings_say(bool brushAlpha, bool additive, float strength, byte paintAlpha, byte r, byte g, byte b, byte a)
    {
        using var rig = Small(configure: p => { p.customBrushes = [Brush(2, 2)]; p.useCustomBrushAlpha = brushAlpha; });
        rig.Paint.useAdditiveColors = additive;
        rig.Paint.brushAlphaStrength = strength;
        rig.Paint.paintColor = new Color32(0, 0, 0, paintAlpha);
        rig.Paint.ReadCurrentCustomBrush();
        rig.Paint.DrawCustomBrush(10, 10);
        // A 2 × 2 brush stamped at 10 begins at 9.
        Assert.Equal(new Color32(r, g, b, a), rig.Pixel(9, 9));
    }

    /// <summary>
    /// The first stamp falls half a brush after the start, and the next ones half a brush plus one
    /// apart. Size 24 gives 12, then 12 + 13 = 25, and 38 would pass the end at 30. Size 1 halves
    /// to 0, so each point is stamped, the start included.
    /// </summary>
    [Theory]
    [InlineData(24, 30, new[] { 12, 25 })]
    [InlineData(4, 10, new[] { 2, 5, 8 })]
    [InlineData(2, 6, new[] { 1, 3, 5 })]
    [InlineData(1, 3, new[] { 0, 1, 2, 3 })]
    public void Line_stamps_fall_every_half_brush_plus_one_point_after_the_start(int brushSize, int length, int[] stamps)
    {
        // A one-pixel brush turns each stamp into one pixel whose x is its position, while
        // brushSize sets the spacing alone.
        using var rig = Small(40, 20, p => { p.customBrushes = [Brush(1, 1)]; p.useCustomBrushAlpha = false; });
        rig.Paint.ReadCurrentCustomBrush();
        rig.Paint.brushSize = brushSize;
        // The fractions are dropped before stepping: 0.7 starts at 0, and length + 0.9 ends at
        // length.
        rig.Paint.DrawLineWithBrush(new Vector2(0.7f, 5), new Vector2(length + 0.9f, 5));
        Assert.Equal(stamps, rig.PixelsNot(White).Select(p => p.X));
    }

    [Fact]
    public void A_pattern_tiles_the_canvas_from_its_corner_and_does_nothing_additively()
    {
        var pattern = new Texture(2, 2);
        pattern.SetPixel(0, 0, new Color32(1, 1, 1, 255));
        pattern.SetPixel(1, 0, new Color32(2, 2, 2, 255));
        pattern.SetPixel(0, 1, new Color32(3, 3, 3, 255));
        pattern.SetPixel(1, 1, new Color32(4, 4, 4, 255));
        using var rig = Small(configure: p => p.customPatterns = [pattern]);
        rig.Paint.brushSize = 3;
        // The additive call comes first, while the canvas is still white, so its lack of effect
        // can be seen.
        rig.Paint.useAdditiveColors = true;
        rig.Paint.DrawPatternCircle(10, 10);
        Assert.Empty(rig.PixelsNot(White));
        rig.Paint.useAdditiveColors = false;
        rig.Paint.DrawPatternCircle(10, 10);
        // The pattern pixel is the canvas position modulo 2, whatever the circle's centre: (10,
        // 10) takes (0, 0), (11, 10) takes (1, 0) and (9, 9) takes (1, 1).
        Assert.Equal(new Color32(1, 1, 1, 255), rig.Pixel(10, 10));
        Assert.Equal(new Color32(2, 2, 2, 255), rig.Pixel(11, 10));
        Assert.Equal(new Color32(3, 3, 3, 255), rig.Pixel(10, 11));
        Assert.Equal(new Color32(4, 4, 4, 255), rig.Pixel(9, 9));
    }

    [Fact]
    public void Points_write_the_paint_colour_and_ignore_positions_off_the_canvas()
    {
        using var rig = Small(4, 4);
        rig.Paint.DrawPoint(1, 2);
        // This overload takes a byte index, four bytes a pixel: 12 is pixel (3, 0).
        rig.Paint.DrawPoint((3 + 0 * 4) * 4);
        // x is checked by itself: as a plain index, (4, 0) would be pixel 4 and land on (0, 1) in
        // the next row.
        rig.Paint.DrawPoint(4, 0);
        rig.Paint.DrawPoint(-1, 0);
        // The buffer has 4 × 4 × 4 = 64 bytes, so 64 is the first index past its end.
        rig.Paint.DrawPoint(64);
        Assert.Equal([(3, 0), (1, 2)], rig.PixelsNot(White));
    }

    [Fact]
    public void A_locked_region_restricts_circles_but_not_the_brush()
    {
        var picture = CanvasRig.Filled(20, 10, White);
        // A black column at x = 10 splits the picture into two regions, so a fill from the left
        // cannot reach the right.
        for (var y = 0; y < 10; y++) picture.SetPixel(10, y, Color32.Black);
        using var rig = new CanvasRig(p => { p.useLockArea = true; p.customBrushes = [Brush(6, 6)]; p.useCustomBrushAlpha = false; }, picture);
        var paint = rig.Paint;
        paint.useAdditiveColors = false;
        paint.paintColor = Blue;
        paint.brushSize = 4;
        // Until an area is locked in, a circle has nowhere to paint; the black column is the only
        // thing that is not white.
        paint.DrawCircle(5, 5);
        Assert.DoesNotContain(rig.PixelsNot(White), p => p.X != 10); // nothing locked in yet
        paint.LockAreaFill(5, 5);
        // Centred on the column with radius 4, the circle reaches both sides, but just the part
        // left of it belongs to the locked area.
        paint.DrawCircle(10, 5);
        var blue = rig.PixelsNot(White).Where(p => rig.Pixel(p.X, p.Y) == Blue).ToList();
        Assert.NotEmpty(blue);
        Assert.All(blue, p => Assert.True(p.X < 10));
        paint.ReadCurrentCustomBrush();
        // The 6 × 6 stamp covers x from 9 to 14, so it clears the column and pixels beyond it,
        // outside the locked area.
        paint.DrawCustomBrush(12, 5);
        Assert.Equal(Clear, rig.Pixel(13, 5));
        Assert.Equal(Clear, rig.Pixel(10, 5));
    }

    // ---- pointer paths -----------------------------------------------------------------------

    private static CanvasRig Eating(Action<EatingPaint>? extra = null)
    {
        var popup = new Sizzlebun.Engine.Core.SceneObject[1];
        // No picture is passed, so this canvas is far larger than those of Small, and a pointer
        // position in window pixels lands on the canvas pixel with the same numbers.
        var rig = new CanvasRig(p =>
        {
            p.drawMode = DrawMode1.CustomBrush;
            p.customBrushes = [Brush(6, 6)];
            p.useCustomBrushAlpha = false;
            p.useAdditiveColors = false;
            // Runs last, so a test can replace the settings above, such as the draw mode.
            extra?.Invoke(p);
        });
        rig.Paint.ReadCurrentCustomBrush();
        var o = rig.Scene.CreateObject("Hint");
        // Starts with a delay of one second and does not play by itself, so a delay of 0 and a
        // reversed direction later can be traced to the press.
        o.AddBehaviour(new ScaleTween { From = Vector3.Zero, To = Vector3.One, Duration = 0.2f, Delay = 1f, PlayOnEnable = false });
        rig.Paint.popup = o;
        return rig;
    }

    /// <summary>
    /// One bite clears 6 × 6 = 36 pixels. The count is right only while the bites do not overlap,
    /// so the tests keep their positions well apart.
    /// </summary>
    private static int Bites(CanvasRig rig) => rig.PixelsNot(White).Count / 36;

    [Fact]
    public void A_press_bites_once_plays_and_shrinks_the_hint_and_a_held_drag_bites_no_more()
    {
        using var rig = Eating();
        var input = rig.Host.Input;
        var tween = rig.Paint.popup!.GetBehaviour<ScaleTween>()!;
        input.MovePointer(new Vector2(100, 100));
        input.PressButton(0);
        rig.Host.RunFrame();
        Assert.Equal(1, Bites(rig));
        Assert.Equal(Clear, rig.Pixel(100, 100));
        // The working pixels have also reached the texture that is shown.
        Assert.Equal(rig.Paint.pixels, rig.Paint.tex!.Pixels);
        Assert.Equal(0, tween.Delay);
        Assert.False(tween.PlaysForward);
        // The bite switches painting off, which is why the drag below leaves no marks.
        Assert.False(rig.Paint.isPaintEnable);

        input.MovePointer(new Vector2(300, 200));
        rig.Host.RunFrames(3);
        Assert.Equal(1, Bites(rig));

        input.ReleaseButton(0);
        // The release needs a frame of its own: it allows painting again, and only then does the
        // next press bite.
        rig.Host.RunFrame();
        input.PressButton(0);
        rig.Host.RunFrame();
        Assert.Equal(2, Bites(rig));
        Assert.Equal(Clear, rig.Pixel(300, 200));
    }

    [Fact]
    public void A_bite_uploads_only_the_box_its_brush_painted_and_a_fill_the_whole_canvas()
    {
        using var rig = Eating();
        var input = rig.Host.Input;
        var tex = rig.Paint.tex!;
        var uploaded = tex.Version;
        // Clears the pending changes, so the box read below comes from the bite alone.
        tex.ChangesUploaded(); // as a host does once the canvas is on its device
        input.MovePointer(new Vector2(100, 100));
        input.PressButton(0);
        rig.Host.RunFrame();
        var bitten = rig.PixelsNot(White);
        // One bite raises the version by exactly one, which lets the later check use uploaded + 1
        // as the state before the fill.
        Assert.Equal(uploaded + 1, tex.Version);
        Assert.True(tex.ChangedSince(uploaded, out var texels));
        Assert.Equal((bitten.Min(p => p.X), bitten.Min(p => p.Y), 6, 6), texels);

        // A fill cannot say where it painted: the whole canvas goes up, also beside a point that can.
        tex.ChangesUploaded();
        input.ReleaseButton(0);
        rig.Host.RunFrame();
        rig.Paint.drawMode = DrawMode1.FloodFill;
        rig.Paint.paintColor = Blue;
        // Leaves a known one-pixel box pending, which the fill has to widen to the whole canvas.
        rig.Paint.DrawPoint(1, 1);
        input.MovePointer(new Vector2(300, 200));
        input.PressButton(0);
        rig.Host.RunFrame();
        Assert.NotEqual(White, rig.Pixel(0, 0));
        // False means that no box can be given, so the host has to upload the whole texture.
        Assert.False(tex.ChangedSince(uploaded + 1, out _));
    }

    [Fact]
    public void A_press_off_the_canvas_paints_every_frame_once_the_pointer_moves_onto_it()
    {
        // With strokes connected, stamps would also fall between the positions and spoil the
        // count.
        using var rig = Eating(p => p.connectBrushStokes = false);
        var input = rig.Host.Input;
        input.MovePointer(new Vector2(955, 100)); // the strip right of the canvas
        input.PressButton(0);
        rig.Host.RunFrame();
        Assert.Equal(0, Bites(rig));
        // A press that misses the canvas makes no bite, so it does not switch painting off, and
        // the held pointer then paints in each frame.
        Assert.True(rig.Paint.isPaintEnable);
        foreach (var x in new[] { 100, 200, 300 })
        {
            input.MovePointer(new Vector2(x, 100));
            rig.Host.RunFrame();
        }
        Assert.Equal(3, Bites(rig));
        Assert.True(rig.Paint.isPaintEnable);
    }

    [Fact]
    public void Fill_mode_under_a_still_pointer_fills_once()
    {
        // The fill covers the canvas, which has a single colour, so each check can ask for no
        // other colour at all.
        using var rig = Eating(p => p.drawMode = DrawMode1.FloodFill);
        rig.Paint.paintColor = Blue;
        var input = rig.Host.Input;
        input.MovePointer(new Vector2(50, 50));
        input.PressButton(0);
        rig.Host.RunFrame();
        Assert.Empty(rig.PixelsNot(Blue));
        // Still held and painting allowed again, with another colour: the unmoved pointer fills no more.
        rig.Paint.isPaintEnable = true;
        rig.Paint.paintColor = White;
        rig.Host.RunFrame();
        Assert.Empty(rig.PixelsNot(Blue));
        // Moving by ten pixels is enough for a second fill, now in white.
        input.MovePointer(new Vector2(60, 50));
        rig.Host.RunFrame();
        Assert.Empty(rig.PixelsNot(White));
    }

    [Fact]
    public void Two_fingers_paint_two_strokes_and_fingers_past_the_slots_are_ignored()
    {
        using var rig = Eating(p => { p.enableMouse = false; p.enableTouch = true; p.connectBrushStokes = false; });
        var input = rig.Host.Input;
        input.ReportTouch(0, new Vector2(100, 100), TouchPhase.Began);
        input.ReportTouch(1, new Vector2(400, 300), TouchPhase.Began);
        // The finger's number lies past the slots kept for strokes, so it must be passed over
        // without an error or a bite.
        input.ReportTouch(25, new Vector2(700, 300), TouchPhase.Began);
        rig.Host.RunFrame();
        Assert.Equal(2, Bites(rig));
        Assert.Equal(Clear, rig.Pixel(100, 100));
        Assert.Equal(Clear, rig.Pixel(400, 300));
        Assert.Equal(White, rig.Pixel(700, 300));
        input.ReportTouch(0, new Vector2(200, 100), TouchPhase.Moved);
        // The resting finger adds nothing, so the moved one brings the count from 2 to 3.
        input.ReportTouch(1, new Vector2(400, 300), TouchPhase.Stationary);
        rig.Host.RunFrame();
        Assert.Equal(3, Bites(rig));
        // The slot of finger 0 keeps the position before the move, within one pixel.
        Assert.Equal(new Vector2(100, 100), rig.Paint.pixelUVOlds[0], new Vector2Comparer(1));
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
