using System.Globalization;
using Sizzlebun.Engine.Graphics;

namespace Sizzlebun.Game.UI;

/// <summary>Hex colour texts ("#FF8000", "0xff8000") to colours.</summary>
public static class ColorUtils
{
    public static ColorF GetColorFromHex(string hexColor) => ParseColor(hexColor);

    /// <summary>
    /// Reads red, green and blue from the first three hex pairs after an optional "#" and an
    /// optional "0x"; alpha is always 1 and anything after the sixth character is ignored.
    /// Throws <see cref="ArgumentOutOfRangeException"/> when fewer than six characters remain and
    /// <see cref="FormatException"/> when a pair is not hexadecimal.
    /// </summary>
    public static ColorF ParseColor(string hexstring)
    {
        ArgumentNullException.ThrowIfNull(hexstring);
        var text = hexstring.AsSpan();
        if (text.StartsWith("#")) text = text[1..];
        if (text.StartsWith("0x", StringComparison.Ordinal)) text = text[2..];
        if (text.Length < 6)
            throw new ArgumentOutOfRangeException(nameof(hexstring), hexstring, "a colour needs six hex digits");
        var r = Pair(text[0..2], hexstring);
        var g = Pair(text[2..4], hexstring);
        var b = Pair(text[4..6], hexstring);
        return new ColorF(r / 255f, g / 255f, b / 255f, 1f);
    }

    private static byte Pair(ReadOnlySpan<char> pair, string whole) =>
        byte.TryParse(pair, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"'{whole}' is not a hex colour");
}
