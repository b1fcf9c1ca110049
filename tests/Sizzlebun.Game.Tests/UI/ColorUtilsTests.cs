/*
 * Pins down which colour texts ColorUtils accepts and how it fails on the rest. ParseColor and
 * GetColorFromHex must agree on good texts, while bad ones are tried on ParseColor, whose
 * exceptions reach the caller.
 */
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Game.UI;

namespace Sizzlebun.Game.Tests.UI;

public class ColorUtilsTests
{
    [Theory]
    [InlineData("#FF8000", 255, 128, 0)]
    [InlineData("0xff8000", 255, 128, 0)]
    [InlineData("#0xFF8000", 255, 128, 0)]
    [InlineData("FF8000CC", 255, 128, 0)] // an alpha pair is ignored
    [InlineData("#00ff7f", 0, 255, 127)]
    [InlineData("#FF 800", 255, 8, 0)] // a blank beside a digit of a pair is allowed
    public void Hex_texts_give_their_colour_with_full_alpha(string text, int r, int g, int b)
    {
        // Each pair of digits is divided by 255, so 80 gives 128 / 255. For "#FF 800" the pairs
        // are "FF", " 8" and "00", hence 255, 8 and 0.
        var expected = new ColorF(r / 255f, g / 255f, b / 255f, 1f);
        Assert.Equal(expected, ColorUtils.ParseColor(text));
        Assert.Equal(expected, ColorUtils.GetColorFromHex(text));
    }

    [Theory]
    [InlineData("", typeof(ArgumentOutOfRangeException))]
    [InlineData("#", typeof(ArgumentOutOfRangeException))]
    [InlineData("#FF80", typeof(ArgumentOutOfRangeException))]
    [InlineData("0x12345", typeof(ArgumentOutOfRangeException))]
    [InlineData("#0x", typeof(ArgumentOutOfRangeException))]
    [InlineData("GG8000", typeof(FormatException))]
    [InlineData("FF80ZZ", typeof(FormatException))]
    [InlineData("0XFF8000", typeof(FormatException))] // only a lower-case x makes a prefix
    [InlineData("0x#FF8000", typeof(FormatException))] // "#" must come first
    [InlineData("-1FF00", typeof(FormatException))]
    [InlineData(null, typeof(ArgumentNullException))]
    public void Bad_texts_fail_to_the_caller(string? text, Type error)
    {
        // Assert.Throws wants the exact type, so a null text must not fail with the range error
        // that short texts give.
        Assert.Throws(error, () => ColorUtils.ParseColor(text!));
    }
}
