/*
 * Plays two rounds of the check in one game process: the first is cancelled, the second answered
 * correctly. The log carries the question from game to test, which parses it, adds the two number
 * words and clicks the button whose answer equals the sum. A script placed first on the PATH
 * records what gets opened in a text file, so that file must be absent after the first round and
 * hold the store address after the second.
 */
using System.Text.RegularExpressions;

namespace Sizzlebun.Window.Tests;

/// <summary>
/// The grown-up check in the real window: the rate button asks it, the close button keeps the
/// child in the game, the right answer opens the store's web page through the system opener
/// (here an xdg-open on the program's PATH that writes down what it was asked to open).
/// </summary>
public partial class ParentalGateWindowTests
{
    private static readonly (float X, float Y) RateButton = (-540, -270);
    private static readonly (float X, float Y) Cancel = (290, 165);
    private static readonly (float X, float Y)[] Answers = [(-125, -20), (125, -20), (-125, -115), (125, -115)];
    /// <summary>
    /// A word's index is its value, so the order matters; an unlisted word would count as -1.
    /// </summary>
    private static readonly string[] Words = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten"];

    /// <summary>
    /// Groups 1 and 2 are the number words, groups 3 to 6 the answers in the order of the Answers
    /// positions.
    /// </summary>
    [GeneratedRegex("parental gate: \"What is (\\w+) plus (\\w+)\\?\" answers (\\d+), (\\d+), (\\d+), (\\d+)")]
    private static partial Regex Asked();

    [Fact]
    public void Cancelling_stays_in_the_game_and_the_right_answer_opens_the_store_page()
    {
        var bin = Directory.CreateTempSubdirectory("sizzlebun-opener-").FullName;
        var opened = Path.Combine(bin, "opened.txt");
        try
        {
            var opener = Path.Combine(bin, "xdg-open");
            File.WriteAllText(opener, $"#!/bin/sh\necho \"$@\" >> '{opened}'\n");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            using var game = new GameWindow(new GameLaunch
            {
                Environment = new Dictionary<string, string> { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") },
            });
            var menu = game.Screenshot();

            game.Click(game.ToWindow(RateButton.X, RateButton.Y));
            game.WaitForLog("parental gate: \"What is", TimeSpan.FromSeconds(15));
            var asking = game.WaitForPicture(f => menu.CountDiffering(f, 24) > f.Width * f.Height / 3, "the grown-up check over the menu");
            GameWindow.SaveForInspection(asking, "parental-gate");

            game.Click(game.ToWindow(Cancel.X, Cancel.Y));
            game.WaitForLog("parental gate: cancelled, nothing opened", TimeSpan.FromSeconds(15));
            var back = game.WaitForPicture(f => menu.CountDiffering(f, 24) < f.Width * f.Height / 50, "the menu again after cancelling");
            GameWindow.SaveForInspection(back, "parental-gate-cancelled");
            Assert.False(File.Exists(opened), "cancelling must open nothing");

            game.Click(game.ToWindow(RateButton.X, RateButton.Y));
            // The cancelled round's question is still in the log, so only a second match belongs
            // to this round.
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(15);
            while (Asked().Matches(game.Log).Count < 2 && DateTime.UtcNow < until) Thread.Sleep(50);
            var m = Asked().Matches(game.Log)[1];
            var sum = Array.IndexOf(Words, m.Groups[1].Value) + Array.IndexOf(Words, m.Groups[2].Value);
            // "three" plus "four" gives 7; with answers 6, 7, 9, 5 group 4 matches, so index 1 is
            // clicked, at (125, -20). Single throws unless exactly one answer fits.
            var right = Enumerable.Range(0, 4).Single(i => int.Parse(m.Groups[3 + i].Value, System.Globalization.CultureInfo.InvariantCulture) == sum);
            game.Click(game.ToWindow(Answers[right].X, Answers[right].Y));
            game.WaitForLog("parental gate: passed", TimeSpan.FromSeconds(15));

            // The opener is a separate process, so its file may appear after the log line.
            until = DateTime.UtcNow + TimeSpan.FromSeconds(15);
            while (!File.Exists(opened) && DateTime.UtcNow < until) Thread.Sleep(50);
            Assert.Equal("https://play.google.com/store/apps/details?id=com.halvorn.sizzlebun", File.ReadAllText(opened).Trim());
        }
        finally
        {
            // The game is disposed on leaving the try block, before its opener's folder goes.
            Directory.Delete(bin, recursive: true);
        }
    }
}
