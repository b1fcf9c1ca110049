using System.Numerics;
using System.Text;

namespace Sizzlebun.Engine.UI;

/// <summary>
/// Fits a text into a box: at its own size when it fits, else broken into more lines at the
/// spaces (up to the label's <see cref="Label.MaxLines"/>), else smaller, a whole pixel at a
/// time, down to <see cref="SmallestShare"/> of its size. Sizes are whole pixels, as the glyphs
/// are rasterised, so what is measured here is what is drawn.
/// </summary>
public static class TextFit
{
    /// <summary>How far a text may shrink before it is drawn too big for its box.</summary>
    public const float SmallestShare = 0.4f;

    /// <summary>
    /// The lines (joined by "\n") and the whole-pixel size to draw <paramref name="text"/> at in
    /// a box of <paramref name="box"/> pixels; <paramref name="measure"/> gives a text's size at a
    /// pixel size. <see cref="FittedText.Fits"/> is false when even the smallest size overflows.
    /// </summary>
    public static FittedText Fit(string text, float size, Vector2 box, int maxLines, Func<string, int, Vector2> measure)
    {
        var start = Math.Max(4, (int)MathF.Round(size));
        var smallest = Math.Max(4, (int)MathF.Floor(start * SmallestShare));
        FittedText last = default;
        for (var px = start; px >= smallest; px--)
        {
            var lines = Wrap(text, px, box.X, Math.Max(1, maxLines), measure);
            var extent = measure(lines, px);
            last = new FittedText(lines, px, extent, extent.X <= box.X && extent.Y <= box.Y);
            if (last.Fits) return last;
        }
        return last;
    }

    // Greedy: as many words on a line as fit its width; the text's own line breaks are kept.
    private static string Wrap(string text, int px, float width, int maxLines, Func<string, int, Vector2> measure)
    {
        if (maxLines == 1 || measure(text, px).X <= width) return text;
        var sb = new StringBuilder(text.Length + 8);
        var lines = 0;
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var longer = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(longer, px).X > width && lines < maxLines - 1)
                {
                    sb.Append(line).Append('\n');
                    lines++;
                    line = word;
                }
                else
                {
                    line = longer;
                }
            }
            sb.Append(line).Append('\n');
            lines++;
        }
        return sb.ToString(0, sb.Length - 1);
    }
}

/// <summary>A text laid out to fit: its lines, the whole-pixel size, its measured size, and whether it fits.</summary>
public readonly record struct FittedText(string Text, int PixelSize, Vector2 Extent, bool Fits);
