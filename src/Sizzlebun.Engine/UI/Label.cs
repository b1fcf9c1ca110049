using System.Numerics;

namespace Sizzlebun.Engine.UI;

/// <summary>Text in a TTF font (a resource path such as "fonts/ComicNeue-Bold"); the window host lays it out.</summary>
public sealed class Label : Widget
{
    private string? _extentOf;
    private Vector2 _extent;

    public string Text { get; set; } = "";
    public string FontPath { get; set; } = "fonts/ComicNeue-Bold";
    public float FontSize { get; set; } = 32;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>
    /// A size the text surely fits in, in the label's own units: at most one font size wide per
    /// character of its longest line and one and a half font sizes high per line. Worked out
    /// again only when the text changes.
    /// </summary>
    internal Vector2 TextExtent()
    {
        if (!ReferenceEquals(_extentOf, Text))
        {
            int lines = 1, longest = 0, run = 0;
            foreach (var c in Text)
            {
                if (c == '\n')
                {
                    lines++;
                    run = 0;
                    continue;
                }
                if (++run > longest) longest = run;
            }
            _extentOf = Text;
            _extent = new Vector2(longest, lines * 1.5f);
        }
        return _extent * FontSize;
    }
}
