/*
 * Each test starts the game with --test-texture-churn and a count, waits for a summary line in its
 * log, and reads the texture counts from that line with a generated regular expression. The
 * patterns must match the game's wording, because the counts are known here only through the log.
 */
using System.Text.RegularExpressions;

namespace Sizzlebun.Window.Tests;

/// <summary>The window's renderer: device textures are freed when the game is done with them.</summary>
public partial class RendererWindowTests
{
    [GeneratedRegex(@"live device textures (\d+) before, (\d+) after; held by the device (\d+) before, (\d+) after")]
    private static partial Regex ChurnLine();

    [GeneratedRegex(@"packaged pictures on the device (\d+), holding pixels (\d+)")]
    private static partial Regex PackagedLine();

    [Fact]
    public void Packaged_pictures_on_the_device_hold_no_pixels_in_memory()
    {
        using var game = new GameWindow(new GameLaunch { Arguments = ["--test-texture-churn", "1"] });
        game.WaitForLog("test: packaged pictures on the device", TimeSpan.FromSeconds(60));
        var m = PackagedLine().Match(game.Log);
        Assert.True(m.Success, game.Log);
        // With nothing drawn, the count of pictures holding pixels would be zero as well, and the
        // check below would prove nothing.
        Assert.True(int.Parse(m.Groups[1].Value) > 0, $"no packaged pictures drawn: {m.Value}");
        Assert.Equal("0", m.Groups[2].Value);
    }

    [Fact]
    public void A_hundred_screenshot_textures_leave_the_device_textures_where_they_were()
    {
        using var game = new GameWindow(new GameLaunch { Arguments = ["--test-texture-churn", "100"] });
        game.WaitForLog("test: texture churn", TimeSpan.FromSeconds(60));
        var m = ChurnLine().Match(game.Log);
        Assert.True(m.Success, game.Log);
        var (before, after) = (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
        Assert.True(before > 0, $"no device textures before the churn: {m.Value}");
        // The counts must be equal, not just close: one texture kept per screenshot would turn 12
        // before into 112 after.
        Assert.Equal(before, after);
        // What the device itself still holds, counted by its textures' own disposal.
        var (heldBefore, heldAfter) = (int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value));
        Assert.Equal(heldBefore, heldAfter);
    }
}
