using System.Numerics;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Game.Layout;

/// <summary>
/// Fits an item's picture into a picker slot by what of it can be seen, not by its texture's
/// size: the transparent margin around a piece is left out, and a long piece (a bun, a sausage,
/// a strip of cheese, a line of sauce) is laid across the slot diagonally, as the category
/// buttons show them, so that it fills the slot both ways instead of lying there as a thin strip.
/// Only the slot's copy is fitted; the piece on the hotdog keeps its own size.
/// </summary>
internal static class SlotPicture
{
    /// <summary>A pixel this opaque or more counts as seen.</summary>
    public const byte SeenAlpha = 64;

    // Tilts tried in turn: the first that fills the slot well enough both ways wins, so round
    // pieces stay upright and only long ones lean.
    private static readonly float[] Tilts = [0f, 15f, 25f, 35f, 45f];

    /// <summary>
    /// Sizes, turns and shifts the picture on <paramref name="w"/>'s object so that its seen part
    /// fits a <paramref name="box"/>-pixel square centred on the parent, with the shorter side of
    /// the fit at least <paramref name="wanted"/> pixels where a tilt allows it.
    /// </summary>
    public static void Fit(TextureWidget w, float box, float wanted)
    {
        var texture = w.Texture;
        if (texture == null) return;
        var edges = SeenEdges(texture);
        if (edges.Count == 0) return;

        float bestShort = -1, bestScale = 1, bestTilt = 0;
        var bestCentre = Vector2.Zero;
        foreach (var tilt in Tilts)
        {
            var (min, max) = Bounds(edges, tilt);
            var size = max - min;
            var scale = Math.Min(box / Math.Max(1, size.X), box / Math.Max(1, size.Y));
            var shortSide = Math.Min(size.X, size.Y) * scale;
            if (shortSide > bestShort + 0.5f)
            {
                bestShort = shortSide;
                bestScale = scale;
                bestTilt = tilt;
                bestCentre = (min + max) / 2 * scale;
            }
            if (shortSide >= wanted) break;
        }

        w.Width = texture.Width * bestScale;
        w.Height = texture.Height * bestScale;
        var o = w.SceneObject;
        o.LocalAngle = bestTilt;
        // The seen part's centre, turned with the picture, goes to the slot's centre.
        o.LocalPosition = new Vector3(-bestCentre, o.LocalPosition.Z);
    }

    /// <summary>
    /// The leftmost and rightmost seen pixel edges of every row, relative to the picture's centre,
    /// in texture pixels: enough to find the seen bounds at any turn.
    /// </summary>
    private static List<Vector2> SeenEdges(Texture texture)
    {
        var points = new List<Vector2>();
        // Read without keeping them, so the window host may still drop them once they are uploaded.
        var pixels = texture.PixelsForUpload();
        int width = texture.Width, height = texture.Height;
        float cx = width / 2f, cy = height / 2f;
        for (var y = 0; y < height; y++)
        {
            var row = y * width * 4;
            int left = -1, right = -1;
            for (var x = 0; x < width; x++)
            {
                if (pixels[row + x * 4 + 3] < SeenAlpha) continue;
                if (left < 0) left = x;
                right = x;
            }
            if (left < 0) continue;
            points.Add(new Vector2(left - cx, y - cy));
            points.Add(new Vector2(left - cx, y + 1 - cy));
            points.Add(new Vector2(right + 1 - cx, y - cy));
            points.Add(new Vector2(right + 1 - cx, y + 1 - cy));
        }
        return points;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(List<Vector2> points, float degrees)
    {
        var turn = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            var q = Vector2.Transform(p, turn);
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        return (min, max);
    }
}
