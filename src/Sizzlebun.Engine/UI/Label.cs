namespace Sizzlebun.Engine.UI;

/// <summary>Text in a TTF font (a resource path such as "fonts/ComicNeue-Bold"); the window host lays it out.</summary>
public sealed class Label : Widget
{
    public string Text { get; set; } = "";
    public string FontPath { get; set; } = "fonts/ComicNeue-Bold";
    public float FontSize { get; set; } = 32;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
}
