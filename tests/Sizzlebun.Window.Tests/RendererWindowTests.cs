using System.Text.RegularExpressions;

namespace Sizzlebun.Window.Tests;

/// <summary>The window's renderer: device textures are freed when the game is done with them.</summary>
public partial class RendererWindowTests
{
    [GeneratedRegex(@"live device textures (\d+) before, (\d+) after; held by the device (\d+) before, (\d+) after")]
    private static partial Regex ChurnLine();

    [Fact]
    public void A_hundred_screenshot_textures_leave_the_device_textures_where_they_were()
    {
        using var game = new GameWindow(new GameLaunch { Arguments = ["--test-texture-churn", "100"] });
        game.WaitForLog("test: texture churn", TimeSpan.FromSeconds(60));
        var m = ChurnLine().Match(game.Log);
        Assert.True(m.Success, game.Log);
        var (before, after) = (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
        Assert.True(before > 0, $"no device textures before the churn: {m.Value}");
        Assert.Equal(before, after);
        // What the device itself still holds, counted by its textures' own disposal.
        var (heldBefore, heldAfter) = (int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value));
        Assert.Equal(heldBefore, heldAfter);
    }
}
