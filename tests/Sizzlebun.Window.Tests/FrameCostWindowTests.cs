using System.Globalization;
using System.Text.RegularExpressions;

namespace Sizzlebun.Window.Tests;

/// <summary>
/// A frame costs what changes: a still screen is not drawn again, yet reads back as shown; an
/// animated one keeps being drawn (the play button's pulse is <see cref="MainMenuWindowTests"/>'s).
/// </summary>
public class FrameCostWindowTests
{
    [Fact]
    public void A_still_screen_is_not_drawn_again_and_its_read_back_is_the_picture_shown()
    {
        using var game = new GameWindow();
        game.Click(game.ToWindow(MainMenuWindowTests.PlayButton.X, MainMenuWindowTests.PlayButton.Y));
        game.WaitForPicture(MainMenuWindowTests.ShowsTheCounter, "the first decoration screen");
        // Its pieces come in and settle; then nothing on it moves.
        Frame? previous = null;
        var still = game.WaitForPicture(f =>
        {
            var same = previous != null && previous.CountDiffering(f, 0) == 0;
            previous = f;
            return same;
        }, "the first decoration screen at rest");

        // The end of a frame that was not drawn reads the picture on the screen; meanwhile the
        // frames keep running but are not drawn or shown again (a read-back draws its own frame).
        // The first second's frames are drawn in any case, while the window settles.
        var readBack = game.ReadBack();
        Assert.Equal(0, game.Screenshot().CountDiffering(still, 0));
        var differing = still.CountDiffering(readBack, 2);
        Assert.True(differing < still.Width * still.Height / 1000, $"{differing} pixels differ from the read-back");
        Thread.Sleep(1500); // time for frames to run: nothing to wait for, since nothing should show
        game.ReadBack();
        var first = Counts(game);
        Thread.Sleep(2000);
        var last = game.ReadBack();
        var then = Counts(game);
        Assert.Equal(0, last.CountDiffering(readBack, 0));
        var stepped = then.Steps - first.Steps;
        var shown = then.Shown - first.Shown;
        Assert.True(stepped >= 30, $"only {stepped} frames ran in two seconds");
        Assert.True(shown <= 2, $"{shown} of {stepped} frames of a still screen were drawn");
    }

    // The frame counts of the last read-back's log line.
    private static (long Shown, long Steps) Counts(GameWindow game)
    {
        var m = Regex.Matches(game.Log, @"frames: (\d+) shown of (\d+) steps");
        Assert.NotEmpty(m);
        var last = m[^1];
        return (long.Parse(last.Groups[1].Value, CultureInfo.InvariantCulture), long.Parse(last.Groups[2].Value, CultureInfo.InvariantCulture));
    }
}
