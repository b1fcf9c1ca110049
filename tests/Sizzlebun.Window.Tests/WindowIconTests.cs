/*
 * Reads the icon property of the running game's window through xprop and compares it, word by
 * word, with assets/icon.png beside the program. The size is checked first, because the pixel loop
 * takes its bounds from the PNG.
 */
using System.Globalization;
using System.Text;

namespace Sizzlebun.Window.Tests;

/// <summary>The window shows the game's own icon (what task bars and window switchers draw), not the framework's.</summary>
public class WindowIconTests
{
    [Fact]
    public void The_window_carries_the_games_icon_pixel_for_pixel()
    {
        using var game = new GameWindow();
        // _NET_WM_ICON: width, height, then one 0xAARRGGBB word a pixel, top row first.
        var (code, output, error) = GameWindow.Run("xprop", false, "-id", game.WindowId, "-notype", "-len", "1000000", "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON");
        Assert.True(code == 0, $"xprop failed ({code}): {error}");
        var text = Encoding.ASCII.GetString(output);
        // The values are the decimal, comma-separated list after the first equals sign.
        var words = text[(text.IndexOf('=', StringComparison.Ordinal) + 1)..]
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(w => uint.Parse(w, CultureInfo.InvariantCulture)).ToArray();
        var png = StbImageSharp.ImageResult.FromMemory(
            File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(GameWindow.ProgramPath())!, "assets", "icon.png")), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.True(words.Length >= 2 && (words[0], words[1]) == ((uint)png.Width, (uint)png.Height),
            $"the window's icon is {(words.Length >= 2 ? $"{words[0]}x{words[1]}" : "missing")}, not the game's {png.Width}x{png.Height}");
        var differing = 0;
        for (var i = 0; i < png.Width * png.Height; i++)
        {
            var d = png.Data.AsSpan(i * 4, 4);
            // The decoder gives bytes as R, G, B, A, so they are repacked to the property's order:
            // 11 22 33 44 in hex becomes 0x44112233.
            var expected = (uint)d[3] << 24 | (uint)d[0] << 16 | (uint)d[1] << 8 | d[2];
            // The first two words are width and height, so pixel i is at word i + 2.
            if (words[2 + i] != expected) differing++;
        }
        Assert.True(differing == 0, $"{differing} of the icon's pixels differ from assets/icon.png");
    }
}
