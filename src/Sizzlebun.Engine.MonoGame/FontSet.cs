using FontStashSharp;
using Sizzlebun.Engine.UI;
using NVector2 = System.Numerics.Vector2;

namespace Sizzlebun.Engine.MonoGame;

/// <summary>
/// A label's font with the fallback fonts behind it: a glyph the first font lacks (Turkish
/// letters, Cyrillic) comes from the first fallback that has it, and only such glyphs do.
/// Measuring needs no graphics device, so tests fit texts with exactly what the window draws.
/// </summary>
public sealed class FontSet
{
    private FontSet(FontSystem fonts) => Fonts = fonts;

    public FontSystem Fonts { get; }

    /// <summary>The set of <paramref name="main"/> and <paramref name="fallbacks"/> (missing ones left out); null without the main font.</summary>
    public static FontSet? Create(byte[]? main, IEnumerable<byte[]?> fallbacks)
    {
        if (main == null) return null;
        var fonts = new FontSystem();
        fonts.AddFont(main);
        foreach (var bytes in fallbacks)
            if (bytes != null) fonts.AddFont(bytes);
        return new FontSet(fonts);
    }

    /// <summary>The size of <paramref name="text"/> (lines joined by "\n") at a whole pixel size.</summary>
    public NVector2 Measure(string text, int pixelSize)
    {
        var m = Fonts.GetFont(pixelSize).MeasureString(text);
        return new NVector2(m.X, m.Y);
    }

    /// <summary>
    /// A fitted label's lines and pixel size when its box is drawn <paramref name="textScale"/>
    /// pixels to the label unit (see <see cref="TextFit"/>).
    /// </summary>
    public FittedText Fit(Label label, float textScale) =>
        TextFit.Fit(label.Text, label.FontSize * textScale, new NVector2(label.Width, label.Height) * textScale, label.MaxLines, Measure);
}
