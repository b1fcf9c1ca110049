/*
 * Assembles one PNG overview from the generated files, grouped by folder under headings, with a
 * composed hotdog scene at the top. Build decodes the pictures into sections and then runs Layout
 * twice: once without a canvas to learn the height, once to draw. Both passes must place things
 * identically, or the sheet would be cut off or too tall. The sections hold the decoded bitmaps,
 * and Build disposes them after the drawing pass.
 */
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Ui;

/// <summary>
/// One big overview picture of every item and UI picture with its name, so a person can judge
/// the whole set at a glance.
/// </summary>
public static class ContactSheet
{
    private const int Width = 2400;
    private const int Pad = 16;
    private const int LabelHeight = 30;

    public static byte[] Build(IReadOnlyList<AssetFile> files, byte[] fontBytes)
    {
        using var fontData = SKData.CreateCopy(fontBytes);
        using var typeface = SKTypeface.FromData(fontData);
        using var titleFont = new SKFont(typeface, 40);
        using var labelFont = new SKFont(typeface, 20);

        var sections = new List<(string Title, List<(string Label, SKBitmap Bitmap)> Pictures, float Scale)>
        {
            ("example: a finished hotdog on the final screen", [("assembled from the pictures below", Example(files))], 1f),
        };
        // Files that are not PNG are skipped. Groups keep the order in which their first file
        // appears, so the caller's file order decides the order of sections.
        foreach (var group in files
                     .Where(f => f.RelativePath.EndsWith(".png", StringComparison.Ordinal))
                     .GroupBy(f => SectionOf(f.RelativePath)))
        {
            // Backdrops are shrunk so several fit in a row: 1280 by 720 becomes 448 by 252.
            float scale = group.Key.StartsWith("backgrounds", StringComparison.Ordinal) ? 0.35f : 1f;
            // Decoding happens here once, since both layout passes and the disposal loop need the
            // same bitmap objects.
            var pictures = group.Select(f => (LabelOf(f.RelativePath), SKBitmap.Decode(f.Bytes))).ToList();
            sections.Add((group.Key, pictures, scale));
        }

        // Lay out once to learn the height, then draw.
        float height = Layout(sections, null, titleFont, labelFont);
        using var bitmap = Render(Width, (int)MathF.Ceiling(height), c =>
        {
            c.Clear(Hex(0xF4F1EA));
            Layout(sections, c, titleFont, labelFont);
        });
        foreach (var s in sections)
            foreach (var p in s.Pictures) p.Bitmap.Dispose();
        return Png(bitmap);
    }

    /// <summary>The pictures put together the way the screens layer them, to judge how they work as a whole.</summary>
    private static SKBitmap Example(IReadOnlyList<AssetFile> files)
    {
        // Paths must be unique, because ToDictionary throws on a duplicate, and each path used
        // below must be present, because the indexer throws on a missing one.
        var byPath = files.ToDictionary(f => f.RelativePath, f => f.Bytes);
        return Render(1280, 720, c =>
        {
            void Put(string path, float cx, float cy, float rotation = 0)
            {
                using var bmp = SKBitmap.Decode(byPath[path]);
                using var image = SKImage.FromBitmap(bmp);
                c.Save();
                // With the origin at the target centre and the image offset by half its size, cx
                // and cy name the picture's middle and rotation turns it in place.
                c.Translate(cx, cy);
                c.RotateDegrees(rotation);
                c.DrawImage(image, -bmp.Width / 2f, -bmp.Height / 2f, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
                c.Restore();
            }
            // Order is depth: each picture covers those before it, from the table up to the sauce,
            // then the side items and buttons.
            Put("backgrounds/final_table.png", 640, 360);
            Put("hotdog/plates/2.png", 640, 470);
            Put("hotdog/buns/2.png", 640, 455);
            Put("hotdog/sausages/1.png", 640, 445);
            Put("hotdog/cheese/1.png", 640, 440);
            Put("hotdog/meats/3.png", 520, 430);
            Put("hotdog/vegs/1.png", 600, 425);
            Put("hotdog/meats/6.png", 655, 432, -10);
            Put("hotdog/adons/2.png", 700, 430);
            Put("hotdog/vegs/4.png", 780, 432);
            Put("hotdog/sauces/1.png", 640, 430);
            Put("hotdog/fries/1.png", 220, 470);
            Put("hotdog/drinks/1.png", 1060, 430);
            Put("atlas/ui/button_menu.png", 80, 80);
            Put("atlas/ui/button_final.png", 1180, 630);
        });
    }

    private static string SectionOf(string path)
    {
        // Groups by at most two folders: "atlas/ui/button_menu.png" gives "atlas/ui",
        // "backgrounds/grill.png" gives "backgrounds", and a bare file name gives "misc".
        string[] parts = path.Split('/');
        return parts.Length >= 3 ? parts[0] + "/" + parts[1] : parts.Length == 2 ? parts[0] : "misc";
    }

    private static string LabelOf(string path)
    {
        string[] parts = path.Split('/');
        string name = Path.GetFileNameWithoutExtension(parts[^1]);
        // Hotdog files have plain numbers that repeat between folders, so the folder is kept:
        // "hotdog/buns/2.png" becomes "buns/2".
        return parts.Length >= 3 && parts[0] == "hotdog" ? parts[1] + "/" + name : name;
    }

    private static float Layout(List<(string Title, List<(string Label, SKBitmap Bitmap)> Pictures, float Scale)> sections,
        SKCanvas? c, SKFont titleFont, SKFont labelFont)
    {
        // Returns the y below the last section. The canvas may decide only what is painted;
        // anything that moves x, y or rowHeight has to stay outside the null checks.
        float y = Pad;
        using var text = Fill(Hex(0x3A2A20));
        using var cell = Fill(Hex(0xFFFFFF));
        using var check = Fill(Hex(0xE9E4DA));
        using var dark = Fill(Hex(0x5A3A2A));
        foreach (var (title, pictures, scale) in sections)
        {
            c?.DrawText(title, Pad, y + 36, SKTextAlign.Left, titleFont, text);
            y += 52;
            float x = Pad, rowHeight = 0;
            foreach (var (label, bmp) in pictures)
            {
                // A long label widens the cell of a narrow picture, so neighbouring labels do not
                // run into each other.
                float w = Math.Max(bmp.Width * scale, labelFont.MeasureText(label) + 6), h = bmp.Height * scale + LabelHeight;
                if (x + w > Width - Pad)
                {
                    x = Pad;
                    y += rowHeight + Pad;
                    rowHeight = 0;
                }
                if (c != null)
                {
                    var r = new SKRect(x, y, x + w, y + bmp.Height * scale);
                    // The title is the folder name from SectionOf, so renaming the brushes folder
                    // would lose the dark ground.
                    if (title == "brushes")
                    {
                        // White masks only show on a dark ground.
                        c.DrawRect(r, dark);
                    }
                    else
                    {
                        c.DrawRect(r, cell);
                        // A light checkerboard shows where a picture is transparent.
                        c.Save();
                        // Squares are 16 wide and overrun pictures whose size is not a multiple of
                        // 16.
                        c.ClipRect(r);
                        for (float cy = r.Top; cy < r.Bottom; cy += 16)
                            for (float cx = r.Left; cx < r.Right; cx += 16)
                                if (((int)((cx - r.Left) / 16) + (int)((cy - r.Top) / 16)) % 2 == 0)
                                    c.DrawRect(cx, cy, 16, 16, check);
                        c.Restore();
                    }
                    // Centres the picture in its cell: 60 wide in a cell of 100 runs from x + 20
                    // to x + 80.
                    var dest = new SKRect(x + (w - bmp.Width * scale) / 2, y, x + (w + bmp.Width * scale) / 2, y + bmp.Height * scale);
                    using var image = SKImage.FromBitmap(bmp);
                    c.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
                    c.DrawText(label, x + 2, y + bmp.Height * scale + 22, SKTextAlign.Left, labelFont, text);
                }
                x += w + Pad;
                rowHeight = Math.Max(rowHeight, h);
            }
            y += rowHeight + Pad * 2;
        }
        return y;
    }
}
