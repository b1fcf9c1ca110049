using Sizzlebun.AssetGen.Drawing;
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Items;

/// <summary>
/// Each sausage as it leaves the grill: the raw picture browned all over, darker along its
/// underside, with the grate's marks burnt across it. Same size as the raw one, so the game can
/// fade it in over the raw picture while the sausage grills.
/// </summary>
public static class CookedSausageArt
{
    public const string Folder = "sausages_cooked";

    public static IEnumerable<AssetFile> Generate()
    {
        ItemFolder sausages = ItemCatalogue.Folders.Single(f => f.Name == "sausages");
        for (int id = 1; id <= sausages.Count; id++)
        {
            int n = id;
            yield return new AssetFile($"hotdog/{Folder}/{id}.png", RenderPng(sausages.Width, sausages.Height, c => Draw(c, n)));
        }
    }

    public static void Draw(SKCanvas c, int id)
    {
        SausageArt.Draw(c, id);
        // Everything below paints only where the sausage already is (source atop).
        using (var brown = new SKPaint { Color = Alpha(Hex(0x7A3A14), 0.42f), BlendMode = SKBlendMode.SrcATop })
            c.DrawRect(0, 0, 470, 100, brown);
        using (var underside = new SKPaint { BlendMode = SKBlendMode.SrcATop })
        {
            underside.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 40), new SKPoint(0, 96),
                [Alpha(Hex(0x3A1A08), 0f), Alpha(Hex(0x3A1A08), 0.5f)], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, 470, 100, underside);
        }
        using (var marks = Stroke(Alpha(Hex(0x2A1206), 0.85f), 10))
        {
            marks.BlendMode = SKBlendMode.SrcATop;
            marks.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.2f);
            // Where the grilled bratwurst already has its marks, so they fall on top of each other.
            for (int i = 0; i < 7; i++)
            {
                float x = 90 + i * 50;
                c.DrawLine(x - 16, 24, x + 16, 92, marks);
            }
        }
        // The shine comes back on top, so the cooked sausage still looks juicy.
        using var shine = Stroke(Alpha(SKColors.White, 0.35f), 6);
        shine.BlendMode = SKBlendMode.SrcATop;
        shine.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f);
        using var path = Shapes.Build(b =>
        {
            b.MoveTo(80, 42);
            b.QuadTo(235, 24, 380, 40);
        });
        c.DrawPath(path, shine);
    }
}
