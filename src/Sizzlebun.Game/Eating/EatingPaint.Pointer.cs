/*
 * Turns mouse and touch input into changes of the canvas bytes in pixels. MousePaint and
 * TouchPaint cast a ray from the paint camera, scale the hit's texture coordinate to canvas pixels
 * and hand the position to Stamp, which picks the operation for drawMode; Line then bridges two
 * positions that lie more than brushSize apart. CastPointerRay leaves its result in the shared
 * field hit, so hit is read straight after a successful cast. Custom brush stamps need
 * ReadCurrentCustomBrush to have filled the brush fields first, and without brush bytes they draw
 * nothing. Brush stamps report the rectangle they touch through Painted, fills report the whole
 * canvas.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Sizzlebun.Engine.Input;
using Sizzlebun.Engine.Physics;
using Sizzlebun.Engine.Tweens;
using Sizzlebun.Game.Shell;

namespace Sizzlebun.Game.Eating;

/// <summary>The pointer paths, the stamps and lines, and the loading of the brush image.</summary>
public partial class EatingPaint
{
    // Two canvas positions closer than this (squared, single precision) count as the same.
    private const float SamePositionSquared = 0.00001f * 0.00001f;

    // The canvas is the world beneath every layer: it hears only the presses and keys that no
    // ad, check, banner or question of ours took (the screen's own controls share theirs).
    public void MousePaint()
    {
        var input = Input;
        var layers = Scene.InputLayers;
        if (layers.KeyDown(Key.U)) DoUndo();
        var pressed = layers.PointerDown;

        if (pressed && isPaintEnable)
        {
            // The snapshot must come before the first stamp of the press, or it would already
            // contain the bite.
            if (undoEnabled && undoPixels != null && pixels != null) pixels.CopyTo(undoPixels, 0);
            if (useLockArea)
            {
                // The locked region is seeded under the pointer itself, without the paint offset
                // that the stamp gets. A miss ends the call, so nothing is stamped and
                // isPaintEnable stays as it is.
                if (!CastPointerRay(input.MousePosition)) return;
                CreateAreaLockMask(CanvasX(hit.TextureCoord.X), CanvasY(hit.TextureCoord.Y));
            }
        }

        // A press that lands clears isPaintEnable further down, so holding on adds no more stamps
        // until the release. A press that missed leaves it set, and the held pointer then stamps
        // on each call that hits.
        if (layers.PointerHeld && isPaintEnable)
        {
            var p = input.MousePosition + new Vector2(paintErazerOffset.X, paintErazerOffset.Y);
            if (!CastPointerRay(p))
            {
                wentOutside = true;
                return;
            }
            pixelUVOld = pixelUV;
            // Positions are kept in canvas pixels, not 0 to 1: on a 512 wide canvas a coordinate
            // of 0.5 becomes 256.
            pixelUV = new Vector2(hit.TextureCoord.X * texWidth, hit.TextureCoord.Y * texHeight);
            if (wentOutside)
            {
                // Back on the canvas after a miss, the old position is dropped, so no line is
                // drawn from where the pointer left to where it came in.
                pixelUVOld = pixelUV;
                wentOutside = false;
            }
            // A fill is repeated only when the pointer has moved, as a second fill from the same
            // spot is costly; the brushes stamp regardless.
            if (drawMode != DrawMode1.FloodFill || Vector2.DistanceSquared(pixelUV, pixelUVOld) >= SamePositionSquared)
                Stamp((int)pixelUV.X, (int)pixelUV.Y);
            textureNeedsUpdate = true;
        }

        if (pressed && isPaintEnable)
        {
            Singleton<SoundManager>.Instance?.PlayEatingSound();
            ShowCrumbs(input.MousePosition);
            if (popup?.GetBehaviour<ScaleTween>() is { } shrink)
            {
                shrink.Delay = 0;
                shrink.PlayBackward();
            }
            // Cleared only after the stamp above, which needs it set. Moving the old position up
            // as well keeps the stroke check below from joining this bite to the one of the
            // previous press.
            isPaintEnable = false;
            pixelUVOld = pixelUV;
        }

        // This check also runs on calls that stamped nothing, so the old position has to catch up
        // after the line, or the same line would be drawn again on the next call.
        if (connectBrushStokes && Vector2.Distance(pixelUVOld, pixelUV) > brushSize)
        {
            Line(pixelUVOld, pixelUV);
            textureNeedsUpdate = true;
            pixelUVOld = pixelUV;
        }

        // Re-arms the next press. It stands last so that a release seen in the same call as the
        // press still lets that press stamp once.
        if (layers.PointerUp || !layers.PointerHeld) isPaintEnable = true;
    }

    /// <summary>
    /// Each finger has its own slot of previous and current position, indexed by finger id, so
    /// strokes of several fingers are not joined to each other. There is no isPaintEnable gate
    /// here: a finger stamps when it lands and on each move that hits.
    /// </summary>
    public void TouchPaint()
    {
        var input = Input;
        for (var i = 0; i < input.TouchCount; i++)
        {
            touch = input.GetTouch(i);
            var f = touch.FingerId;
            if (!Scene.InputLayers.IsScreenTouch(f)) continue;
            // Fingers beyond the slots are not tracked at all.
            if ((uint)f >= (uint)pixelUVs.Length) continue;
            var began = touch.Phase == TouchPhase.Began;

            if (began)
            {
                if (undoEnabled && undoPixels != null && pixels != null) pixels.CopyTo(undoPixels, 0);
                if (useLockArea)
                {
                    if (!CastPointerRay(touch.Position))
                    {
                        wentOutside = true;
                        return;
                    }
                    pixelUVs[f] = new Vector2(hit.TextureCoord.X * texWidth, hit.TextureCoord.Y * texHeight);
                    if (wentOutside)
                    {
                        pixelUVOlds[f] = pixelUVs[f];
                        wentOutside = false;
                    }
                    CreateAreaLockMask(CanvasX(hit.TextureCoord.X), CanvasY(hit.TextureCoord.Y));
                }
            }

            // A resting finger adds no stamps. On a miss both positions stay as they were.
            if ((began || touch.Phase == TouchPhase.Moved) && CastPointerRay(touch.Position))
            {
                pixelUVOlds[f] = pixelUVs[f];
                pixelUVs[f] = new Vector2(hit.TextureCoord.X * texWidth, hit.TextureCoord.Y * texHeight);
                Stamp((int)pixelUVs[f].X, (int)pixelUVs[f].Y);
                textureNeedsUpdate = true;
            }

            // A slot still holds the last position of an earlier touch with the same id; levelling
            // the two keeps a new touch from being joined to it.
            if (began) pixelUVOlds[f] = pixelUVs[f];

            if (connectBrushStokes && Vector2.Distance(pixelUVOlds[f], pixelUVs[f]) > brushSize)
            {
                Line(pixelUVOlds[f], pixelUVs[f]);
                textureNeedsUpdate = true;
                pixelUVOlds[f] = pixelUVs[f];
            }
        }
    }

    /// <summary>
    /// Returns whether the screen point lies over something in paintLayerMask, at any distance,
    /// with the details in hit. A missing or destroyed camera counts as a miss.
    /// </summary>
    private bool CastPointerRay(Vector2 screen)
    {
        var camera = paintCamera;
        if (camera == null || camera.SceneObject.IsDestroyed) return false;
        return Scene.Raycast(camera.ScreenPointToRay(screen), out hit, float.PositiveInfinity, paintLayerMask);
    }

    // A texture coordinate of exactly 1 would fall one pixel outside; seeds take the last column or row.
    private int CanvasX(float u) => Math.Clamp((int)(u * texWidth), 0, Math.Max(0, texWidth - 1));
    private int CanvasY(float v) => Math.Clamp((int)(v * texHeight), 0, Math.Max(0, texHeight - 1));

    private void Stamp(int x, int y)
    {
        switch (drawMode)
        {
            case DrawMode1.Default:
                DrawCircle(x, y);
                break;
            case DrawMode1.CustomBrush:
                DrawCustomBrush(x, y);
                break;
            case DrawMode1.FloodFill:
                // A coordinate of exactly 1 gives 512 on a 512 wide canvas, and the fills ignore a
                // seed outside the canvas, so it is pulled back to 511. The brushes clip for
                // themselves and need no clamp.
                x = Math.Clamp(x, 0, Math.Max(0, texWidth - 1));
                y = Math.Clamp(y, 0, Math.Max(0, texHeight - 1));
                if (useThreshold)
                {
                    if (useMaskLayerOnly) FloodFillMaskOnlyWithThreshold(x, y);
                    else FloodFillWithTreshold(x, y);
                }
                else if (useMaskLayerOnly) FloodFillMaskOnly(x, y);
                else FloodFill(x, y);
                // The fills do not call Painted, so the whole canvas is reported here, even when
                // the fill returned early.
                PaintedAll();
                break;
            case DrawMode1.Pattern:
                DrawPatternCircle(x, y);
                break;
        }
    }

    /// <summary>
    /// Fills have no case here: two fill positions are never connected.
    /// </summary>
    private void Line(Vector2 start, Vector2 end)
    {
        switch (drawMode)
        {
            case DrawMode1.Pattern:
                DrawLineWithPattern(start, end);
                break;
            case DrawMode1.CustomBrush:
                DrawLineWithBrush(start, end);
                break;
            case DrawMode1.Default:
                DrawLine(start, end);
                break;
        }
    }

    /// <summary>
    /// Moves a towards b by t, held to 0 to 1, and cuts the fraction off: Mix(0, 255, 0.5) is 127.
    /// Small upward steps can therefore stall, as Mix(10, 11, 0.5) stays at 10.
    /// </summary>
    private static byte Mix(byte a, byte b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return (byte)(a + (b - a) * t);
    }

    /// <summary>Stamp of the circular brush of radius <see cref="brushSize"/> centred on canvas pixel (x, y).</summary>
    public void DrawCircle(int x, int y) => CircleStamp(x, y, pattern: false);

    /// <summary>Circular stamp that shows the pattern, tiled over the whole canvas from its lower-left corner.</summary>
    public void DrawPatternCircle(int x, int y)
    {
        // The pattern has no blend of its own: additively it leaves the canvas as it was.
        if (useAdditiveColors) return;
        // PatternPixel relies on this check, as it divides by the width and reads the bytes
        // without a null test.
        if (patternBrushBytes is not { Length: > 0 } || customPatternWidth <= 0) return;
        CircleStamp(x, y, pattern: true);
    }

    /// <summary>
    /// Paints a disc row by row, clipping each row to the canvas before the inner loop, so the
    /// pixel index needs no range check.
    /// </summary>
    private void CircleStamp(int x, int y, bool pattern)
    {
        var canvas = pixels;
        if (canvas == null) return;
        long r = brushSize;
        if (4 * r * r < 1) return;
        var rr = r * r;
        var lockMask = useLockArea ? lockMaskPixels : null;
        var locked = useLockArea;
        var paint = paintColor;
        var colourWeight = brushAlphaStrength * paint.A / 255f;
        // In additive mode only a fully opaque paint colour changes the canvas alpha. With
        // strength 0.5 and paint alpha 128 the colours move by about 0.25 and the alpha not at
        // all.
        var alphaWeight = brushAlphaStrength * (paint.A == 255 ? 1f : 0f);
        // Rows dy and columns dx run from −r to r − 1; a cell is painted when dx² + dy² < r².
        var y0 = (int)Math.Max(-r, -y);
        // Widened to long so that a far-off position cannot overflow. With height 512, y = 510 and
        // r = 8 the last row is dy = 1, which is canvas row 511.
        var y1 = (int)Math.Min(r - 1, texHeight - 1 - (long)y);
        // The rows are already clipped here, but the columns are passed at their full width of 2r
        // and may reach past the canvas.
        Painted(x - r, y + (long)y0, 2 * r, (long)y1 - y0 + 1);
        for (var dy = y0; dy <= y1; dy++)
        {
            var left = rr - (long)dy * dy;
            // Row −r ends here with nothing left. For r = 5 and dy = 3, left is 16; the root 4 is
            // not strictly inside, so span becomes 3 and the row runs from dx −3 to 3.
            if (left <= 0) continue;
            // The widest |dx| with dx² < left.
            var span = (long)Math.Sqrt(left);
            while (span * span >= left) span--;
            while ((span + 1) * (span + 1) < left) span++;
            var x0 = (int)Math.Max(Math.Max(-span, -r), -(long)x);
            var x1 = (int)Math.Min(Math.Min(span, r - 1), texWidth - 1 - (long)x);
            var Y = y + dy;
            for (var dx = x0; dx <= x1; dx++)
            {
                var X = x + dx;
                var p = (X + Y * texWidth) * 4;
                // The region builders mark a pixel by a 1 in the first of its four bytes. With
                // locking on but no region built, nothing is painted.
                if (locked && (lockMask == null || lockMask[p] != 1)) continue;
                if (pattern)
                {
                    PatternPixel(canvas, p, X, Y);
                }
                else if (useAdditiveColors)
                {
                    canvas[p] = Mix(canvas[p], paint.R, colourWeight);
                    canvas[p + 1] = Mix(canvas[p + 1], paint.G, colourWeight);
                    canvas[p + 2] = Mix(canvas[p + 2], paint.B, colourWeight);
                    canvas[p + 3] = Mix(canvas[p + 3], paint.A, alphaWeight);
                }
                else
                {
                    // Plain mode overwrites all four bytes; brushAlphaStrength plays no part.
                    canvas[p] = paint.R;
                    canvas[p + 1] = paint.G;
                    canvas[p + 2] = paint.B;
                    canvas[p + 3] = paint.A;
                }
            }
        }
    }

    /// <summary>
    /// Remainder that is not negative for a negative t either: Wrap(19, 8) is 3 and Wrap(-3, 8) is
    /// 5. The clamp catches rounding and may return n itself.
    /// </summary>
    private static float Wrap(float t, float n) => Math.Clamp(t - MathF.Floor(t / n) * n, 0, n);

    private void PatternPixel(byte[] canvas, int p, int X, int Y)
    {
        var pattern = patternBrushBytes!;
        float w = customPatternWidth;
        var a = Wrap(Y, w);
        var b = Wrap(X, w);
        // Y counts single pixels and X whole strides of w: with w = 4, X = 5 and Y = 2, the index
        // is (2 + 1 * 4) * 4 = 24. The outer wrap brings the index back when the pattern has fewer
        // bytes than w * w pixels.
        var q = (int)Wrap((a + b * w) * 4, pattern.Length);
        if (q + 3 >= pattern.Length) return;
        canvas[p] = pattern[q];
        canvas[p + 1] = pattern[q + 1];
        canvas[p + 2] = pattern[q + 2];
        canvas[p + 3] = pattern[q + 3];
    }

    /// <summary>
    /// With no valid selection the brush loaded before stays in use. The two limits at the end hold
    /// for the canvas size at the time of this call, so texWidth and texHeight must be set first.
    /// </summary>
    public void ReadCurrentCustomBrush()
    {
        if (customBrushes is not { Length: > 0 } || (uint)selectedBrush >= (uint)customBrushes.Length || customBrushes[selectedBrush] is not { } brush) return;
        customBrushWidth = brush.Width;
        customBrushHeight = brush.Height;
        // Same row order as the canvas, and the channel conversion is exact, so this is a copy.
        customBrushBytes = (byte[])brush.Pixels.Clone();
        customBrushWidthHalf = (int)(customBrushWidth * 0.5f);
        texWidthMinusCustomBrushWidth = texWidth - customBrushWidth;
        texHeightMinusCustomBrushHeight = texHeight - customBrushHeight;
    }

    /// <summary>Stamp of the brush image, placed so that it stays inside the canvas (clipped when it is larger).</summary>
    public void DrawCustomBrush(int px, int py)
    {
        var brush = customBrushBytes;
        var canvas = pixels;
        if (brush == null || canvas == null) return;
        int W = customBrushWidth, H = customBrushHeight;
        var left = px - customBrushWidthHalf;
        var top = py - customBrushWidthHalf; // half the width serves for both axes
        // The stamp is shifted, not cut, at the edges: with a 64 wide brush on a 512 wide canvas,
        // px = 500 gives left 468, which would end at 532, so left becomes 448.
        if (left < 0) left = 0;
        else if (left + W >= texWidth) left = texWidthMinusCustomBrushWidth;
        if (top < 1) top = 1;
        else if (top + H >= texHeight) top = texHeightMinusCustomBrushHeight;

        // This clipping matters when the brush is larger than the canvas: with W = 600 and width
        // 512, left can be −88, and brush columns 88 to 599 are used.
        var j0 = Math.Max(0, -left);
        var j1 = Math.Min(W, texWidth - left);
        var i0 = Math.Max(0, -top);
        var i1 = Math.Min(H, texHeight - top);
        if (j0 >= j1 || i0 >= i1) return;
        Painted(left + j0, top + i0, j1 - j0, i1 - i0);
        var paintWeight = brushAlphaStrength * paintColor.A / 255f;
        if (!useCustomBrushAlpha && !useAdditiveColors)
        {
            // The eating bite: the brush gives only the shape, the canvas turns transparent there.
            var dst = MemoryMarshal.Cast<byte, uint>(canvas.AsSpan());
            var src = MemoryMarshal.Cast<byte, uint>(brush.AsSpan());
            // Alpha is the fourth byte in memory, which is the high byte of the number on
            // little-endian machines and the low byte on others. Any alpha but 0 clears the pixel,
            // so 1 bites as fully as 255.
            var alphaBits = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
            for (var i = i0; i < i1; i++)
            {
                var srcRow = src.Slice(i * W + j0, j1 - j0);
                var dstRow = dst.Slice((top + i) * texWidth + left + j0, j1 - j0);
                for (var j = 0; j < srcRow.Length; j++)
                    if ((srcRow[j] & alphaBits) != 0) dstRow[j] = 0;
            }
            return;
        }
        for (var i = i0; i < i1; i++)
        {
            for (var j = j0; j < j1; j++)
            {
                var b = (j + i * W) * 4;
                var alpha = brush[b + 3];
                if (alpha == 0) continue;
                var p = (left + j + (top + i) * texWidth) * 4;
                if (!useCustomBrushAlpha)
                {
                    // Reached only in additive mode, since the plain case has returned above. The
                    // brush alpha decides which pixels count; the weight comes from the paint
                    // colour's alpha.
                    for (var c = 0; c < 4; c++) canvas[p + c] = Mix(canvas[p + c], brush[b + c], paintWeight);
                }
                else if (!useAdditiveColors)
                {
                    canvas[p] = brush[b];
                    canvas[p + 1] = brush[b + 1];
                    canvas[p + 2] = brush[b + 2];
                    canvas[p + 3] = alpha;
                }
                else
                {
                    // The brush alpha counts 0 to 255 here, so the weight saturates early.
                    var weight = brushAlphaStrength * alpha;
                    for (var c = 0; c < 4; c++) canvas[p + c] = Mix(canvas[p + c], brush[b + c], weight);
                }
            }
        }
    }

    /// <summary>
    /// These three fix the kind of stamp themselves, whatever drawMode says.
    /// </summary>
    public void DrawLine(Vector2 start, Vector2 end) => LineOfStamps(start, end, DrawMode1.Default);
    public void DrawLineWithBrush(Vector2 start, Vector2 end) => LineOfStamps(start, end, DrawMode1.CustomBrush);
    public void DrawLineWithPattern(Vector2 start, Vector2 end) => LineOfStamps(start, end, DrawMode1.Pattern);

    // The grid walk between the two points, a stamp on every (brushSize ÷ 2 + 1)-th point after the start.
    private void LineOfStamps(Vector2 start, Vector2 end, DrawMode1 kind)
    {
        int x0 = (int)start.X, y0 = (int)start.Y, x1 = (int)end.X, y1 = (int)end.Y;
        var dx = Math.Abs(x1 - x0);
        var dy = Math.Abs(y1 - y0);
        var sx = x1 > x0 ? 1 : -1;
        var sy = y1 > y0 ? 1 : -1;
        var err = dx - dy;
        var n = 0;
        // The start counts as point 1, so brushSize 8 stamps points 5, 10, 15 and so on. A shorter
        // walk stamps nothing, and the end gets a stamp only if the count falls on it; the pointer
        // paths stamp their positions themselves.
        var half = brushSize >> 1;
        int x = x0, y = y0;
        while (true)
        {
            n++;
            if (n > half)
            {
                switch (kind)
                {
                    case DrawMode1.Default: DrawCircle(x, y); break;
                    case DrawMode1.CustomBrush: DrawCustomBrush(x, y); break;
                    default: DrawPatternCircle(x, y); break;
                }
                n = 0;
            }
            var e2 = 2 * err;
            // Tested before the step, which moves x and y on past the end. From (0, 0) to (3, 1)
            // the walk visits (0, 0), (1, 0), (2, 1) and (3, 1); both steps at once make the
            // diagonal.
            var atEnd = x == x1 && y == y1;
            if (e2 > -dy) { err -= dy; x += sx; }
            if (e2 < dx) { err += dx; y += sy; }
            if (atEnd) break;
        }
    }

    /// <summary>Writes <see cref="paintColor"/> into canvas pixel (x, y); a position outside the canvas is ignored.</summary>
    public void DrawPoint(int x, int y)
    {
        // The unsigned compare rejects negative values too. Without it, an x beyond the row would
        // land in a neighbouring row.
        if ((uint)x >= (uint)texWidth || (uint)y >= (uint)texHeight) return;
        DrawPoint((x + y * texWidth) * 4);
    }

    /// <summary>Writes <see cref="paintColor"/> into the pixel at byte index <paramref name="pixel"/>.</summary>
    public void DrawPoint(int pixel)
    {
        var canvas = pixels;
        if (canvas == null || pixel < 0 || pixel > canvas.Length - 4) return;
        // Turns the byte index back into column and row: on a 512 wide canvas, 2060 is pixel 515,
        // so column 3 of row 1. The width test avoids a division by zero.
        if (texWidth > 0) Painted(pixel / 4 % texWidth, pixel / 4 / texWidth, 1, 1);
        canvas[pixel] = paintColor.R;
        canvas[pixel + 1] = paintColor.G;
        canvas[pixel + 2] = paintColor.B;
        canvas[pixel + 3] = paintColor.A;
    }
}
