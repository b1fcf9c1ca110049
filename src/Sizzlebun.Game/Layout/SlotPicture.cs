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

    /// <summary>
    /// A piece whose seen colour is this close to the white slot (luminance contrast below it)
    /// gets a soft dark outline, so a white sauce does not vanish on its slot.
    /// </summary>
    public const float OutlineBelowContrast = 1.6f;

    /// <summary>The outline: four dark copies of the piece, this far out (texture pixels at the fit's scale).</summary>
    public const float OutlineWidth = 2.5f;

    public static readonly Color32 OutlineColour = new(90, 60, 35, 150);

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
        var edges = SeenEdges(texture, out var seenColour);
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
        if (Contrast(seenColour, Color32.White) < OutlineBelowContrast) Outline(w);
    }

    /// <summary>WCAG luminance contrast of two colours (1 to 21).</summary>
    public static float Contrast(Color32 a, Color32 b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05f) / (Math.Min(la, lb) + 0.05f);
    }

    private static float Luminance(Color32 c)
    {
        static float Channel(byte v)
        {
            var s = v / 255f;
            return s <= 0.03928f ? s / 12.92f : MathF.Pow((s + 0.055f) / 1.055f, 2.4f);
        }
        return 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);
    }

    // Drawn under the piece, on the slot: the same picture, dark and see-through, nudged four ways.
    private static void Outline(TextureWidget w)
    {
        var o = w.SceneObject;
        if (o.FindChild("Outline") != null) return;
        var holder = o.Scene.CreateObject("Outline", o);
        var depth = w.Depth;
        w.Depth = depth + 1;
        foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            var copy = o.Scene.CreateObject("Copy", holder);
            copy.LocalPosition = new Vector3(dx * OutlineWidth, dy * OutlineWidth, 0);
            copy.AddBehaviour(new TextureWidget { Texture = w.Texture, Width = w.Width, Height = w.Height, Depth = depth, Tint = OutlineColour });
        }
    }

    /// <summary>
    /// The leftmost and rightmost seen pixel edges of every row, relative to the picture's centre,
    /// in texture pixels: enough to find the seen bounds at any turn.
    /// </summary>
    private static List<Vector2> SeenEdges(Texture texture, out Color32 seenColour)
    {
        var points = new List<Vector2>();
        long r = 0, g = 0, b = 0, n = 0;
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
                var at = row + x * 4;
                if (pixels[at + 3] < SeenAlpha) continue;
                r += pixels[at];
                g += pixels[at + 1];
                b += pixels[at + 2];
                n++;
                if (left < 0) left = x;
                right = x;
            }
            if (left < 0) continue;
            points.Add(new Vector2(left - cx, y - cy));
            points.Add(new Vector2(left - cx, y + 1 - cy));
            points.Add(new Vector2(right + 1 - cx, y - cy));
            points.Add(new Vector2(right + 1 - cx, y + 1 - cy));
        }
        seenColour = n == 0 ? Color32.White : new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), 255);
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
