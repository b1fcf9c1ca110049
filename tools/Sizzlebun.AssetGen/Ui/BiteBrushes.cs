using Sizzlebun.AssetGen.Drawing;
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Ui;

/// <summary>
/// Bite masks for the eating canvas: white, opaque where the bite removes the picture, with a
/// row of tooth scallops round the edge.
/// </summary>
public static class BiteBrushes
{
    public static IEnumerable<AssetFile> Generate()
    {
        yield return new AssetFile("brushes/bite_small.png", Bite(64, 9));
        yield return new AssetFile("brushes/bite_medium.png", Bite(96, 11));
        yield return new AssetFile("brushes/bite_large.png", Bite(144, 13));
    }

    private static byte[] Bite(int size, int teeth) => RenderPng(size, size, c =>
    {
        float m = size / 2f, r = size * 0.44f;
        // Tooth marks: the bite's edge is a ring of bumps pointing outwards.
        var edge = new List<SKPoint>();
        int steps = teeth * 16;
        for (int i = 0; i < steps; i++)
        {
            double a = i * 2 * Math.PI / steps;
            double phase = (i % 16) / 16.0;
            float rr = r + size * 0.045f * (float)Math.Sin(phase * Math.PI) - size * 0.02f;
            // A slight oval: a bite is wider than it is tall.
            edge.Add(new SKPoint(m + rr * (float)Math.Cos(a), m + rr * 0.9f * (float)Math.Sin(a)));
        }
        using var bite = Shapes.Lines(edge, true);
        FillPath(c, bite, SKColors.White);
    });
}
