/*
 * Checks how the player behaviour keeps its score and its daily allowance in the saved
 * preferences. StartPlayer sets a starting score and a fixed clock and runs the first frame, in
 * which the saved values are read or written. A restart is played out by disposing one fixture and
 * opening another on the same folder, so what survives must have been saved.
 */
using Sizzlebun.Game.Catalogue;

namespace Sizzlebun.Game.Tests;

public class PlayerTests
{
    private static readonly DateTime Start = new(2026, 3, 14, 18, 0, 0);

    /// <summary>A clock that reads whatever the test set, in UTC so local time is the same.</summary>
    private sealed class SetClock(DateTime now) : TimeProvider
    {
        public DateTime Now = now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
        /// <summary>
        /// The time is marked as UTC because a DateTimeOffset made from an unspecified DateTime
        /// would take on the offset of the machine running the tests.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Now, DateTimeKind.Utc));
    }

    private static Player StartPlayer(GameFixture game, DateTime now, int score = 0)
    {
        var player = game.Scene.CreateObject("Player").AddBehaviour<Player>();
        // Score and clock must be set before the frame below, as start-up uses both.
        player.score = score;
        player.Time = new SetClock(now);
        game.Host.RunFrame();
        return player;
    }

    [Fact]
    public void First_run_writes_the_score_marker_allowance_and_a_stamp_of_now()
    {
        using var game = new GameFixture();
        // The extra 400 milliseconds show that the stamp is cut to whole seconds.
        StartPlayer(game, Start.AddMilliseconds(400));

        Assert.Equal("True", game.Prefs.GetString("IsPlayerScoreSet"));
        // Tells a written 0 apart from a missing key, as does the -1 default on the next read.
        Assert.True(game.Prefs.HasKey("PlayerScore"));
        Assert.Equal(0, game.Prefs.GetInt("PlayerScore", -1));
        Assert.Equal(2, game.Prefs.GetInt("VAIndex"));
        Assert.Equal("2026-03-14 18:00:00", game.Prefs.GetString("VAOpened"));
    }

    [Theory]
    [InlineData(23, "2026-03-14 18:00:00", 0)]    // not a day yet: nothing changes
    [InlineData(25, "2026-03-15 19:00:00", 2)]    // a day and more: restamped, allowance back to 2
    [InlineData(-30, "2026-03-14 18:00:00", 0)]   // clock set back: no reset
    public void Restart_after_some_hours(int hours, string stamp, int allowance)
    {
        using var folder = new Sizzlebun.Engine.Tests.Platform.TempFolder();
        var dir = folder.Path;
        // The block ends before the second fixture opens the same folder, so the first is disposed
        // by then. An allowance of 0 makes a reset to 2 visible.
        using (var first = new GameFixture(dir))
        {
            StartPlayer(first, Start);
            first.Prefs.SetInt("VAIndex", 0); // spent today
        }
        using var again = new GameFixture(dir);
        StartPlayer(again, Start.AddHours(hours));
        Assert.Equal(stamp, again.Prefs.GetString("VAOpened"));
        Assert.Equal(allowance, again.Prefs.GetInt("VAIndex"));
    }

    [Theory]
    [InlineData("14/03/2026 18:00")]
    [InlineData("garbage")]
    public void A_stamp_that_does_not_parse_is_replaced_by_now(string stored)
    {
        using var game = new GameFixture();
        game.Prefs.SetString("VAOpened", stored);
        game.Prefs.SetInt("VAIndex", 0);
        StartPlayer(game, Start);
        Assert.Equal("2026-03-14 18:00:00", game.Prefs.GetString("VAOpened"));
        Assert.Equal(2, game.Prefs.GetInt("VAIndex"));
    }

    /// <summary>
    /// A deduction needs a balance that covers it, and exactly enough will do: 5 - 5 leaves 0. A
    /// refusal leaves the score alone. In 32 bits, -10 - 2147483647 wraps to 2147483639, so testing
    /// the sign of the difference would let it through; 0 - int.MinValue wraps back to
    /// int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(3, 5, false, 3)]
    [InlineData(5, 5, true, 0)]
    [InlineData(-10, int.MaxValue, false, -10)]  // would wrap round to a positive balance
    [InlineData(0, int.MinValue, false, 0)]
    public void Deducting_coins(int score, int deduct, bool ok, int left)
    {
        using var game = new GameFixture();
        var player = StartPlayer(game, Start, score);
        Assert.Equal(ok, player.DeductPlayerCoins(deduct));
        Assert.Equal(left, player.score);
        Assert.Equal(left, player.GetPlayerScore());
    }

    [Fact]
    public void Every_change_is_saved_at_once_and_read_back_after_a_restart()
    {
        using var folder = new Sizzlebun.Engine.Tests.Platform.TempFolder();
        var dir = folder.Path;
        using (var first = new GameFixture(dir))
        {
            var player = StartPlayer(first, Start);
            player.UpdatePlayerScore(10);
            Assert.Equal(10, player.GetPlayerScore());
            player.SetPlayerScore(7);
        }
        using var again = new GameFixture(dir);
        // The 99 stands for the score set on the object before start-up; the saved 7 must win over
        // it.
        var back = StartPlayer(again, Start, score: 99);
        Assert.Equal(7, back.score);
    }
}
