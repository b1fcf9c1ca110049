using Sizzlebun.AssetGen.Drawing;
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Ui;

/// <summary>The crumb particle that falls from a bite of the hotdog.</summary>
public static class CrumbArt
{
    public static byte[] Crumb() => RenderPng(32, 32, c =>
    {
        var rng = Rng.For("crumb");
        using var crumb = Shapes.Blob(16, 16, 12, 10, rng, 7, 0.22f);
        Shaded(c, crumb, Hex(0xD9964A), 2f, 0.35f, 0.35f, 0.25f);
        // A speck of the soft inside and a toasted corner.
        Dot(c, 13, 13, 3.5f, Hex(0xF6DDA8));
        Dot(c, 21, 20, 2.5f, Hex(0x9A5A22));
    });
}
