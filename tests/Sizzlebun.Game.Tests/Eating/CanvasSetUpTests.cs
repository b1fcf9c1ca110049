/*
 * Checks the canvas through the state that set-up leaves behind. Each test builds a CanvasRig,
 * whose constructor runs the test's configure action before the component joins the scene and then
 * runs one frame, so the first set-up is over when the rig is returned. Settings changed after
 * that are followed by InitializeEverything where a test needs a second set-up. Results are read
 * from the byte buffer, the texture in the material, the captured log lines and the generated
 * mesh.
 */
using System.Numerics;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Physics;

namespace Sizzlebun.Game.Tests.Eating;

/// <summary>Set-up of the canvas from the scene's settings, clearing, undo and output.</summary>
public class CanvasSetUpTests
{
    private static readonly Color32 White = Color32.White;
    private static readonly Color32 Red = new(255, 0, 0, 255);

    [Theory]
    [InlineData(1024, -32f, -32f)]
    [InlineData(2048, -64f, -128f)]
    public void The_size_adjustment_scales_with_the_screen_on_every_set_up(int screenHeight, float afterFirst, float afterSecond)
    {
        // The adjustment is multiplied by height / 1024 at each set-up, and the result is kept for
        // the next one. At height 2048 the factor is 2, so -32 becomes -64 and then -128, and the
        // width goes from 1536 to 1472. At 1024 the factor is 1 and nothing moves.
        using var rig = new CanvasRig(screenWidth: 1600, screenHeight: screenHeight);
        Assert.Equal(new Vector2(afterFirst, 0), rig.Paint.canvasSizeAdjust);
        Assert.Equal((int)(1600 + afterFirst), rig.Paint.texWidth);
        Assert.Equal(screenHeight, rig.Paint.texHeight);

        // Without a picture in the material the size comes from the screen and the adjustment.
        rig.Material.MainTexture = null;
        rig.Paint.InitializeEverything();
        Assert.Equal(new Vector2(afterSecond, 0), rig.Paint.canvasSizeAdjust);
        Assert.Equal((int)(1600 + afterSecond), rig.Paint.texWidth);
        Assert.Equal(rig.Paint.texWidth * screenHeight * 4, rig.Paint.pixels!.Length);
    }

    [Fact]
    public void An_empty_material_gives_a_clear_colour_canvas_of_the_screen_size_in_the_material()
    {
        using var rig = new CanvasRig();
        Assert.False(rig.Paint.usingClearingImage);
        // 32 × 540 / 1024 is 16.875, so the width is 943.125, cut to 943 by the cast.
        Assert.Equal((int)(960 - 32 * 540 / 1024f), rig.Paint.texWidth);
        Assert.Equal(540, rig.Paint.texHeight);
        Assert.Empty(rig.PixelsNot(White));
        Assert.Same(rig.Paint.tex, rig.Material.MainTexture);
        Assert.Equal(rig.Paint.pixels, rig.Paint.tex!.Pixels);
        Assert.Equal(FilterMode.Point, rig.Paint.tex.Filter);
    }

    [Fact]
    public void A_picture_on_the_material_becomes_the_canvas_and_its_clear_image()
    {
        var picture = CanvasRig.Filled(40, 30, Red);
        // Four different channel values, with a partial alpha, so that swapped channels or a lost
        // alpha would show in the byte comparisons below.
        picture.SetPixel(3, 4, new Color32(1, 2, 3, 4));
        using var rig = new CanvasRig(p => p.drawMode = Sizzlebun.Game.Eating.DrawMode1.Default, picture);
        var paint = rig.Paint;
        Assert.True(paint.usingClearingImage);
        Assert.Equal((40, 30), (paint.texWidth, paint.texHeight));
        Assert.Equal(picture.Pixels, paint.pixels);
        // The material ends up with the canvas's own texture, so painting and uploading do not go
        // through the caller's picture.
        Assert.NotSame(picture, rig.Material.MainTexture);
        Assert.Same(paint.tex, rig.Material.MainTexture);

        paint.brushSize = 5;
        // With blending off the circle replaces pixels outright, which makes sure the buffer
        // differs from the picture before it is cleared.
        paint.useAdditiveColors = false;
        paint.paintColor = new Color32(0, 0, 255, 255);
        paint.DrawCircle(20, 15);
        Assert.NotEqual(picture.Pixels, paint.pixels);
        paint.ClearImage();
        Assert.Equal(picture.Pixels, paint.pixels);
        Assert.Equal(picture.Pixels, paint.tex!.Pixels);
    }

    [Fact]
    public void Undo_restores_one_snapshot_only_when_enabled()
    {
        var picture = CanvasRig.Filled(20, 20, White);
        using var rig = new CanvasRig(null, picture);
        var paint = rig.Paint;
        paint.brushSize = 3;
        paint.useAdditiveColors = false;
        paint.DrawCircle(10, 10);
        var painted = (byte[])paint.pixels!.Clone();
        // Undo has not been switched on, so this call must leave the circle in place.
        paint.DoUndo();
        Assert.Equal(painted, paint.pixels);

        paint.undoEnabled = true;
        paint.InitializeEverything(); // an undo buffer comes with set-up
        // A clone, because undo may write into the live array, and comparing that array with
        // itself would prove nothing.
        var snapshot = (byte[])paint.pixels!.Clone();
        paint.DrawCircle(5, 5);
        paint.DoUndo();
        Assert.Equal(snapshot, paint.pixels);
        // There is one snapshot and not a history: a second undo gives the same pixels again and
        // steps no further back.
        paint.DoUndo();
        Assert.Equal(snapshot, paint.pixels);
        Assert.Equal(snapshot, paint.tex!.Pixels);

        paint.undoEnabled = false; // the snapshot is still there, but undo is off
        paint.DrawCircle(15, 15);
        var again = (byte[])paint.pixels!.Clone();
        paint.DoUndo();
        Assert.Equal(again, paint.pixels);
    }

    [Fact]
    public void The_texture_is_uploaded_only_in_frames_that_painted_and_once_however_many_stamps()
    {
        using var rig = new CanvasRig(null, CanvasRig.Filled(32, 32, White));
        var paint = rig.Paint;
        var tex = paint.tex!;
        // Read after the rig's first frame, so uploads made during set-up are not counted.
        var version = tex.Version;
        rig.Host.RunFrames(3);
        Assert.Equal(version, tex.Version);

        paint.brushSize = 2;
        paint.DrawCircle(5, 5);
        paint.DrawCircle(20, 20);
        // The stamps come from direct calls and not from the pointer, so the test itself raises
        // the flag that asks the next frame for an upload. Two stamps and one flag must raise the
        // version by one, and the frame after that must not raise it again.
        paint.textureNeedsUpdate = true;
        rig.Host.RunFrame();
        Assert.Equal(version + 1, tex.Version);
        Assert.Equal(paint.pixels, tex.Pixels);
        rig.Host.RunFrame();
        Assert.Equal(version + 1, tex.Version);
    }

    [Fact]
    public void The_canvas_as_a_texture_is_its_buffer_byte_for_byte()
    {
        // Width and height differ, so a copy with its sides swapped would fail.
        var picture = CanvasRig.Filled(24, 12, White);
        using var rig = new CanvasRig(null, picture);
        rig.Paint.useAdditiveColors = false;
        rig.Paint.brushSize = 4;
        rig.Paint.DrawCircle(6, 6);
        var copy = rig.Paint.GetCanvasAsTexture();
        Assert.NotSame(rig.Paint.tex, copy);
        Assert.Equal((24, 12), (copy.Width, copy.Height));
        Assert.Equal(rig.Paint.pixels, copy.Pixels);
    }

    [Fact]
    public void The_first_update_sets_the_brush_to_twice_the_screen_height_and_set_brush_size_logs_unclamped()
    {
        using var rig = new CanvasRig(screenHeight: 540);
        // 2 × 540, set by the frame that the rig runs. Tests that need another brush size
        // therefore set it after the rig is built.
        Assert.Equal(1080, rig.Paint.brushSize);
        rig.Paint.SetBrushSize(0);
        Assert.Equal(0, rig.Paint.brushSize);
        Assert.Contains((LogLevel.Info, "0"), rig.Lines);
    }

    /// <summary>
    /// Each row holds a label, the settings to apply before creation, the material's name, a log
    /// level, and the texts expected at that level in order. Some rows lean on defaults: mouse
    /// input and joined strokes are already on, so switching on touch or switching off the
    /// generated mesh is enough to cause the warning.
    /// </summary>
    public static TheoryData<string, Action<Sizzlebun.Game.Eating.EatingPaint>, string, LogLevel, string[]> Problems => new()
    {
        { "mouse and touch", p => p.enableTouch = true, "Canvas", LogLevel.Warning, ["You have enabled both Mouse & Touch, that can cause problems. Also UI hiding won't work.."] },
        { "own mesh with strokes joined", p => p.createCanvasMesh = false, "Canvas", LogLevel.Warning, ["Custom mesh used, but connectBrushStokes is enabled, it can cause problems on the mesh borders wrapping", "Mesh or MeshFilter is missing, won't be able to see the canvas object"] },
        { "own mesh without collider", p => { p.createCanvasMesh = false; p.connectBrushStokes = false; }, "Canvas", LogLevel.Error, ["MeshCollider is missing, won't be able to raycast to canvas object"] },
        { "mask without picture", p => p.useMaskImage = true, "Canvas", LogLevel.Warning, ["maskImage is not assigned. Setting 'useMaskImage' to false"] },
        { "mask on an alpha material", p => { p.useMaskImage = true; p.maskTex = new Texture(4, 4); }, "CanvasWithAlpha (Instance)", LogLevel.Warning, ["CanvasWithAlpha and CanvasDefault materials do not support using MaskImage (layer). Disabling 'useMaskImage'", "CanvasWithAlpha and CanvasDefault materials do not support using MaskImage (layer). Disabling 'useMaskLayerOnly'"] },
        { "material without the property", p => p.targetTexture = "_PaintTex", "Canvas", LogLevel.Error, ["Fatal error: Current shader doesn't have a property: '_PaintTex'"] },
        { "empty pattern slot", p => p.customPatterns = [null], "Canvas", LogLevel.Error, ["Problem: No custom patterns assigned on Canvas"] },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void Set_up_problems_are_logged_with_their_texts_and_set_up_carries_on(string _, Action<Sizzlebun.Game.Eating.EatingPaint> configure, string material, LogLevel level, string[] texts)
    {
        using var rig = new CanvasRig(configure, materialName: material);
        // The log is shared by the whole process, so lines are narrowed to texts known from the
        // table and to the row's level. Order and repeats still count, and a text belonging to
        // another row at the same level makes the test fail.
        var canvasTexts = Problems.SelectMany(row => (string[])row[4]).ToHashSet();
        Assert.Equal(texts, rig.Lines.Where(l => l.Level == level && canvasTexts.Contains(l.Text)).Select(l => l.Text));
        Assert.NotNull(rig.Paint.pixels);
        Assert.True(rig.Paint.texWidth > 0 && rig.Paint.texHeight > 0);
    }

    [Fact]
    public void An_unusable_mask_leaves_the_screen_derived_size_and_drops_mask_settings()
    {
        using var rig = new CanvasRig();
        // The rig was set up under an accepted name, so the rename takes effect at the
        // InitializeEverything call below. The height must then stay 540 and not become the mask's
        // 8.
        rig.Material.Name = "CanvasDefault";
        rig.Paint.useMaskImage = true;
        rig.Paint.useMaskLayerOnly = true;
        rig.Paint.maskTex = new Texture(8, 8);
        rig.Paint.InitializeEverything();
        Assert.False(rig.Paint.useMaskImage);
        Assert.False(rig.Paint.useMaskLayerOnly);
        Assert.Null(rig.Paint.maskTex);
        Assert.Equal(540, rig.Paint.texHeight);
    }

    [Fact]
    public void A_usable_mask_sets_the_canvas_size_and_the_mask_property()
    {
        var mask = CanvasRig.Filled(16, 8, Red);
        // No picture is given here, so the 16 × 8 size can come from the mask alone.
        using var rig = new CanvasRig(p => { p.useMaskImage = true; p.maskTex = mask; });
        Assert.Equal((16, 8), (rig.Paint.texWidth, rig.Paint.texHeight));
        Assert.Same(mask, rig.Material.GetTexture("_MaskTex"));
        Assert.Equal(mask.Pixels, rig.Paint.maskPixels);
    }

    [Fact]
    public void A_pattern_is_read_column_by_column_and_an_empty_slot_keeps_the_previous_one()
    {
        // Pixel (x, y) is stored at (x × height + y) × 4. With height 3, (1, 0) starts at byte 12
        // and (0, 2) at byte 8, where row order would give 4 and 16. Unequal sides keep the two
        // layouts apart.
        var pattern = new Texture(2, 3);
        pattern.SetPixel(1, 0, new Color32(9, 9, 9, 9));
        pattern.SetPixel(0, 2, new Color32(7, 7, 7, 7));
        using var rig = new CanvasRig(p => p.customPatterns = [pattern, null]);
        var bytes = rig.Paint.patternBrushBytes!;
        Assert.Equal(9, bytes[(1 * 3 + 0) * 4]);
        Assert.Equal(7, bytes[(0 * 3 + 2) * 4]);
        // Slot 1 is empty, so reading it must leave the very same array in place, not an equal
        // copy.
        rig.Paint.selectedPattern = 1;
        rig.Paint.ReadCurrentCustomPattern();
        Assert.Same(bytes, rig.Paint.patternBrushBytes);
    }

    [Fact]
    public void The_generated_quad_covers_the_screen_less_the_adjustment_and_takes_rays()
    {
        using var rig = new CanvasRig();
        var mesh = rig.Renderer.Mesh!;
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.Triangles);
        Assert.All(mesh.Tangents, t => Assert.Equal(new Vector4(1, 0, 0, -1), t));
        // Vertex 2 belongs to both triangles and is the corner at the top right. Projected back to
        // the screen it must land at 943.125 by 540.
        var right = rig.Camera.WorldToScreenPoint(mesh.Vertices[2]);
        Assert.Equal(960 - 32 * 540 / 1024f, right.X, 2);
        Assert.Equal(540, right.Y, 2);
        Assert.True(rig.Scene.Raycast(rig.Camera.ScreenPointToRay(new Vector2(100, 50)), out var hit, layerMask: 1 << CanvasRig.CanvasLayer));
        // Texture coordinates run from 0 to 1, so multiplying by the canvas size turns the hit
        // back into a pixel. It should match the screen point, because the quad covers the screen
        // one to one from the lower left corner.
        Assert.Equal(100, hit.TextureCoord.X * rig.Paint.texWidth, 0);
        Assert.Equal(50, hit.TextureCoord.Y * rig.Paint.texHeight, 0);
    }
}
