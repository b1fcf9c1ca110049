using System.Numerics;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Engine.Tests.Text;

/// <summary>Texts fitted into boxes, measured by a font whose every letter is half its size wide and whose lines are its size high.</summary>
public class TextFitTests
{
    private static Vector2 Measure(string text, int px)
    {
        var lines = text.Split('\n');
        return new Vector2(lines.Max(l => l.Length) * px / 2f, lines.Length * px);
    }

    [Theory]
    // text, size, box, lines → drawn text, size
    [InlineData("Play", 20, 100, 30, 1, "Play", 20)] // fits as it is (40 px wide)
    [InlineData("Play free", 20, 90, 30, 1, "Play free", 20)] // exactly the box's width
    [InlineData("Play free", 20, 89, 30, 1, "Play free", 19)] // a pixel short: one size smaller
    [InlineData("Play for free", 20, 80, 50, 2, "Play for\nfree", 20)] // wrapped before it shrinks
    [InlineData("Play for free", 20, 80, 39, 2, "Play for\nfree", 19)] // two lines too high at 20: a pixel smaller
    [InlineData("aaaa bbbb cccc", 10, 20, 100, 3, "aaaa\nbbbb\ncccc", 10)]
    [InlineData("aaaa bbbb cccc", 10, 20, 100, 2, "aaaa bbbb\ncccc", 4)] // at most two lines: smaller until two hold it all
    [InlineData("one\ntwo", 10, 100, 20, 1, "one\ntwo", 10)] // its own line breaks are kept
    public void A_text_keeps_its_size_when_it_fits_then_wraps_then_shrinks_a_pixel_at_a_time(string text, float size, float w, float h, int lines, string drawn, int px)
    {
        var fit = TextFit.Fit(text, size, new Vector2(w, h), lines, Measure);
        Assert.True(fit.Fits);
        Assert.Equal(drawn, fit.Text);
        Assert.Equal(px, fit.PixelSize);
        Assert.True(fit.Extent.X <= w && fit.Extent.Y <= h);
    }

    [Fact]
    public void A_text_that_fits_no_size_down_to_the_smallest_share_says_so()
    {
        var fit = TextFit.Fit("Unbreakableword", 40, new Vector2(20, 100), 3, Measure);
        Assert.False(fit.Fits);
        Assert.Equal((int)(40 * TextFit.SmallestShare), fit.PixelSize);
    }
}
