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
    /// Fit the text into the label's box (<see cref="Widget.Width"/> × <see cref="Widget.Height"/>):
    /// wrapped into up to <see cref="MaxLines"/> lines, then shrunk (<see cref="TextFit"/>).
    /// Texts that change with the language are fitted; fixed ones keep their size.
    /// </summary>
    public bool Fit { get; set; }

    /// <summary>How many lines a fitted text may break into.</summary>
    public int MaxLines { get; set; } = 1;

    /// <summary>The window host's last fit of this label, kept until the text or the box changes.</summary>
    internal (string Text, int BoxX, int BoxY, float Size, FittedText Fitted)? LastFit;

    /// <summary>
    /// A size the text surely fits in, in the label's own units: at most one font size wide per
    /// character of its longest line and one and a half font sizes high per line. Worked out
    /// again only when the text changes.
    /// </summary>
    internal Vector2 TextExtent()
    {
        // A fitted text stays inside its box.
        if (Fit) return new Vector2(Width, Height);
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
