/*
 * Drives the real game window through consent, rewarded videos and an interstitial, and judges
 * each step by pixel colours and log lines. The small Shows and Locked helpers turn a virtual
 * position into a window pixel and test its colour; the tests pass them to WaitForPicture, so that
 * most steps wait for what the player would see. Two tests copy the preference files out of a
 * running game and start a second one on them, to prove that an answer or an unlock was really
 * stored. Each test launches its own game, and its steps depend on the screen the previous step
 * left open.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Sizzlebun.Engine.Tests.Platform;

namespace Sizzlebun.Window.Tests;

/// <summary>
/// The publisher services in the real window, as a new player meets them: the consent question
/// that holds the game, the answer stored, and the stand-in banner once the networks start.
/// Positions are the consent layout's and the banner's virtual pixels.
/// </summary>
public class ServicesWindowTests
{
    private static readonly (float X, float Y) Agree = (160, -105);
    private static readonly (float X, float Y) ConsentHeader = (-300, 200);
    private static readonly (float X, float Y) BannerPlayButton = (213, 310);

    // Nothing answers on port 9: the 6-second time-out starts the networks on the defaults.
    private static readonly string[] AdsWithoutServer = ["--publisher-url", "http://127.0.0.1:9/GSrvrsControl/", "--ads", "always"];

    /// <summary>
    /// Colour tests use ranges, not exact values: (100, 150, 230) counts as consent blue, while
    /// white fails on its red channel.
    /// </summary>
    private static bool IsConsentBlue((byte R, byte G, byte B) c) => c.B > 200 && c.R < 140 && c.G > 110;
    private static bool IsGreen((byte R, byte G, byte B) c) => c.G > 140 && c.R < 130 && c.B < 130;

    private static bool ShowsConsent(GameWindow game, Frame f)
    {
        var (x, y) = game.ToWindow(ConsentHeader.X, ConsentHeader.Y);
        return IsConsentBlue(f[x, y]);
    }

    private static bool ShowsBanner(GameWindow game, Frame f)
    {
        var (x, y) = game.ToWindow(BannerPlayButton.X, BannerPlayButton.Y);
        return IsGreen(f[x, y]);
    }

    /// <summary>
    /// Counts the green pixels in one window row, the one at virtual y -70. The number changes as
    /// the button grows and shrinks, so comparing several frames shows whether the animation runs.
    /// </summary>
    private static int PlayButtonWidth(GameWindow game, Frame f)
    {
        var (_, row) = game.ToWindow(0, -110 + 40);
        return f.CountInRow(row, IsGreen);
    }

    [Fact]
    public void A_new_player_is_asked_once_the_game_waits_and_the_answer_lets_it_go_on()
    {
        // Two folders are needed: one keeps the stored files untouched for the second launch, the
        // other holds a copy that the test itself opens.
        using var savedFolder = new TempFolder();
        using var copyFolder = new TempFolder();
        var saved = savedFolder.Path;
        using (var game = new GameWindow(new GameLaunch { NewPlayer = true, Arguments = AdsWithoutServer }))
        {
            var asked = game.WaitForPicture(f => ShowsConsent(game, f), "the consent popup");
            GameWindow.SaveForInspection(asked, "consent-asked");
            // The game waits for the answer: no configuration request, no ad, the question stays.
            Thread.Sleep(2000);
            Assert.Equal(0, game.CountInLog("URL = "));
            // A new frame is taken after the pause, since the earlier one only proves that the
            // question appeared, not that it stayed.
            var still = game.Screenshot();
            Assert.True(ShowsConsent(game, still) && !ShowsBanner(game, still));

            game.Click(game.ToWindow(Agree.X, Agree.Y));
            game.WaitForPicture(f => !ShowsConsent(game, f), "the main menu without the popup");
            // This line was counted as absent before the click, so its arrival now ties the
            // configuration request to the answer.
            game.WaitForLog("URL = ", TimeSpan.FromSeconds(10));
            // Eight widths are sampled about 80 ms apart. A frozen picture would give one distinct
            // value, a pulsing button at least two.
            var moving = Enumerable.Range(0, 8).Select(_ => { Thread.Sleep(80); return PlayButtonWidth(game, game.Screenshot()); }).Distinct().Count();
            Assert.True(moving > 1, "the play button's pulse should go on after the answer");
            var banner = game.WaitForPicture(f => ShowsBanner(game, f), "the stand-in banner", 30);
            GameWindow.SaveForInspection(banner, "banner");
            game.WaitForLog("ADNETWORK INITIALIZED FROM TIME EXPIRATION", TimeSpan.FromSeconds(5));
            // The store's files as the running game left them (every write is committed at once).
            foreach (var file in Directory.GetFiles(game.DataDir, "preferences.db*"))
                File.Copy(file, Path.Combine(saved, Path.GetFileName(file)));
        }
        // The store is opened on a second copy, so that whatever opening does to the files cannot
        // reach the set given to the next launch.
        var copyForReading = copyFolder.Path;
        foreach (var file in Directory.GetFiles(saved)) File.Copy(file, Path.Combine(copyForReading, Path.GetFileName(file)));
        // The fallback of -1 keeps a missing key apart from a stored answer, so only a written 1
        // passes.
        using (var store = Sizzlebun.Engine.Storage.PreferenceStore.Open(Path.Combine(copyForReading, "preferences.db")))
            Assert.Equal(1, store.GetInt("USERCONSENT", -1));

        // The second launch has the same settings as the first; the saved files put in by
        // PrepareData are the difference, so a missing question must come from them.
        using var again = new GameWindow(new GameLaunch
        {
            NewPlayer = true,
            Arguments = AdsWithoutServer,
            PrepareData = dir =>
            {
                foreach (var file in Directory.GetFiles(saved)) File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
            },
        });
        Thread.Sleep(500);
        Assert.False(ShowsConsent(again, again.Screenshot()), "a returning player is not asked again");
        // The banner shows that the networks started without a click, so the stored answer was
        // enough to let the game go on.
        again.WaitForPicture(f => ShowsBanner(again, f), "the banner on the second start", 30);
    }

    // The first decoration screen's plates picker: slots at y 150, a page of seven from x -408, 136 apart.
    private static (float X, float Y) PlateSlot(int index) => (-408 + 136 * index, 150);
    /// <summary>
    /// The index counts from zero: 0 to 3 give x -204, -68, 68 and 204, so BunSlot(2) is the third
    /// bun.
    /// </summary>
    private static (float X, float Y) BunSlot(int index) => (-204 + 136 * index, 150);
    private static readonly (float X, float Y) PlatesButton = (560, 250);
    private static readonly (float X, float Y) BunsButton = (560, 125);
    private static readonly (float X, float Y) VideoClose = (430, 220);
    private static readonly (float X, float Y) VideoFrameEdge = (-468, 0);

    private static bool IsLockGold((byte R, byte G, byte B) c) => c.R > 200 && c.G > 140 && c.B < 90;
    private static bool IsVideoFrame((byte R, byte G, byte B) c) => c.R < 60 && c.G < 60 && c.B < 80;

    /// <summary>
    /// Probes a grid of 30 points around the badge and takes one gold hit as locked, which allows
    /// for small shifts in where it is drawn. For PlateSlot(2), at x -136, it covers x -106 to -86
    /// and y 178 to 194. A false result only means that no gold was found, so callers must know by
    /// other means that the picker is open.
    /// </summary>
    private static bool Locked(GameWindow game, Frame f, (float X, float Y) slot)
    {
        // The lock badge sits on the slot's upper right corner.
        for (var dx = 30; dx <= 50; dx += 4)
            for (var dy = 28; dy <= 44; dy += 4)
            {
                var (x, y) = game.ToWindow(slot.X + dx, slot.Y + dy);
                if (IsLockGold(f[x, y])) return true;
            }
        return false;
    }

    /// <summary>
    /// Looks at one point on the left edge of the video's frame, which must be dark in all three
    /// channels.
    /// </summary>
    private static bool ShowsVideo(GameWindow game, Frame f)
    {
        var (x, y) = game.ToWindow(VideoFrameEdge.X, VideoFrameEdge.Y);
        return IsVideoFrame(f[x, y]);
    }

    private static readonly string[] QuickVideos = ["--publisher-url", "http://127.0.0.1:9/GSrvrsControl/", "--ads", "always", "--ads-ironsource", "video=3", "--ads-plexa", "video=3"];

    [Fact]
    public void A_video_watched_to_the_end_unlocks_the_tapped_item_for_good_and_closing_early_unlocks_nothing()
    {
        using var savedFolder = new TempFolder();
        var saved = savedFolder.Path;
        using (var game = new GameWindow(new GameLaunch { Arguments = QuickVideos }))
        {
            game.WaitForLog("ADNETWORK INITIALIZED FROM TIME EXPIRATION", TimeSpan.FromSeconds(30));
            // The locked plate is tapped further down, and that tap needs a video that has already
            // loaded.
            game.WaitForLog("Video Loaded", TimeSpan.FromSeconds(10));
            game.Click(game.ToWindow(MainMenuWindowTests.PlayButton.X, MainMenuWindowTests.PlayButton.Y));
            game.WaitForPicture(MainMenuWindowTests.ShowsTheCounter, "the first decoration screen");
            game.Click(game.ToWindow(PlatesButton.X, PlatesButton.Y));
            var picker = game.WaitForPicture(f => Locked(game, f, PlateSlot(2)), "the plates picker with the third plate locked");
            // An unlocked neighbour in the same frame shows that the gold test does not simply
            // match every slot.
            Assert.False(Locked(game, picker, PlateSlot(1)));

            game.Click(game.ToWindow(PlateSlot(2).X, PlateSlot(2).Y));
            GameWindow.SaveForInspection(game.WaitForPicture(f => ShowsVideo(game, f), "the rewarded video"), "rewarded-video");
            // The close button is only clicked after this line; clicking sooner would make this
            // the early-close case that the buns cover below.
            game.WaitForLog("watched to the end", TimeSpan.FromSeconds(15));
            game.Click(game.ToWindow(VideoClose.X, VideoClose.Y));
            // Both conditions must hold in one frame, because a lock hidden behind the video would
            // also read as gone.
            var unlocked = game.WaitForPicture(f => !ShowsVideo(game, f) && !Locked(game, f, PlateSlot(2)), "the third plate unlocked");
            GameWindow.SaveForInspection(unlocked, "plate-unlocked");
            // The next plate is still locked, so one video unlocked the tapped item and not the
            // whole row.
            Assert.True(Locked(game, unlocked, PlateSlot(3)));

            game.Click(game.ToWindow(PlateSlot(1).X, PlateSlot(1).Y)); // choosing a plate closes the picker
            Thread.Sleep(500);
            game.Click(game.ToWindow(BunsButton.X, BunsButton.Y));
            game.WaitForPicture(f => Locked(game, f, BunSlot(2)), "the buns picker with the third bun locked");
            game.WaitForLog("Video Loaded", TimeSpan.FromSeconds(10));
            game.Click(game.ToWindow(BunSlot(2).X, BunSlot(2).Y));
            game.WaitForPicture(f => ShowsVideo(game, f), "the second rewarded video");
            // The count is taken before closing, so that a load after it can be told from the
            // earlier ones: with 2 lines so far, the wait below needs a third.
            var loaded = game.CountInLog("Video Loaded");
            game.Click(game.ToWindow(VideoClose.X, VideoClose.Y)); // at once: closed early
            game.WaitForPicture(f => !ShowsVideo(game, f), "the buns picker again");
            // Another video watched to its end, started after the early close, is the game's own
            // clock: by its end the closed one would long have paid, had it been going to.
            game.WaitForLogCount("Video Loaded", loaded + 1, TimeSpan.FromSeconds(15));
            game.Click(game.ToWindow(BunSlot(3).X, BunSlot(3).Y));
            game.WaitForPicture(f => ShowsVideo(game, f), "the third rewarded video");
            // The plate's video wrote the first such line and this one writes the second; the
            // video closed early must add none, which the exact count below checks again.
            game.WaitForLogCount("watched to the end", 2, TimeSpan.FromSeconds(15));
            game.Click(game.ToWindow(VideoClose.X, VideoClose.Y));
            var after = game.WaitForPicture(f => !ShowsVideo(game, f) && !Locked(game, f, BunSlot(3)), "the fourth bun unlocked");
            GameWindow.SaveForInspection(after, "bun-still-locked");
            // The same frame shows the fourth bun unlocked and the third still locked, so the
            // picker is plainly in view and the lock is not left over from an older picture.
            Assert.True(Locked(game, after, BunSlot(2)), "a video closed early must unlock nothing");
            Assert.Equal(2, game.CountInLog("watched to the end"));
            CopyStore(game.DataDir, saved); // the store's files as the running game left them
        }

        // The copied files go in through PrepareData, so this game starts with the unlock that the
        // first one stored.
        using var again = new GameWindow(new GameLaunch { Arguments = QuickVideos, PrepareData = dir => CopyStore(saved, dir) });
        again.Click(again.ToWindow(MainMenuWindowTests.PlayButton.X, MainMenuWindowTests.PlayButton.Y));
        again.WaitForPicture(MainMenuWindowTests.ShowsTheCounter, "the first decoration screen");
        again.Click(again.ToWindow(PlatesButton.X, PlatesButton.Y));
        // Waiting for the fourth plate's lock proves that the picker is drawn. Without it, a
        // screen with no picker would pass the check that the third plate has no lock.
        var restarted = again.WaitForPicture(f => Locked(again, f, PlateSlot(3)), "the plates picker after a restart");
        GameWindow.SaveForInspection(restarted, "plates-after-restart");
        Assert.False(Locked(again, restarted, PlateSlot(2)), "the unlock must survive a restart");
    }

    /// <summary>
    /// The pattern takes the database and any companion files whose names begin the same way, so
    /// the set stays together. Files already in the target folder are replaced.
    /// </summary>
    private static void CopyStore(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "preferences.db*")) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }

    private static readonly (float X, float Y) InterstitialPlayFree = (-187, -133);
    private static readonly (float X, float Y) InterstitialClose = (330, 210);

    private static bool ShowsInterstitial(GameWindow game, Frame f)
    {
        var (x, y) = game.ToWindow(InterstitialPlayFree.X, InterstitialPlayFree.Y);
        return IsGreen(f[x, y]);
    }

    /// <summary>
    /// Adds up the differences of the three channels: 20 in each makes 60 and still counts as the
    /// same, while 30, 20 and 15 make 65 and count as a change.
    /// </summary>
    private static bool Differs((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60;

    /// <summary>
    /// Moves in eight steps with the button held, so the game can follow the item instead of seeing
    /// one jump. From (0, -200) to (10, 20), the fourth step is at (5, -90). The pauses before the
    /// press and the release let the pointer settle at either end.
    /// </summary>
    private void Drag(GameWindow game, (float X, float Y) from, (float X, float Y) to)
    {
        game.MoveMouse(game.ToWindow(from.X, from.Y));
        Thread.Sleep(150);
        game.MouseDown();
        for (var i = 1; i <= 8; i++)
        {
            Thread.Sleep(50);
            game.MoveMouse(game.ToWindow(from.X + (to.X - from.X) * i / 8, from.Y + (to.Y - from.Y) * i / 8));
        }
        Thread.Sleep(150);
        game.MouseUp();
    }

    [Fact]
    public void The_second_decoration_screen_shows_a_closable_interstitial_when_the_spacing_allows()
    {
        // The publisher's reply sets no spacing at all, so the first rate-controlled request may show.
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        var port = ((IPEndPoint)server.LocalEndpoint).Port;
        // Answers one connection at a time with the same reply. The loop has no exit of its own:
        // disposing the listener makes the pending accept throw, which ends this discarded task.
        _ = Task.Run(async () =>
        {
            const string reply = "<AdNetwork><interstitialRateGameOver>0</interstitialRateGameOver><showCrossPromo>0</showCrossPromo></AdNetwork>";
            while (true)
            {
                using var client = await server.AcceptTcpClientAsync();
                var stream = client.GetStream();
                _ = await stream.ReadAsync(new byte[4096]); // the request itself does not matter
                // The reply is pure ASCII, so its length in characters is also its length in
                // bytes.
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: text/xml\r\nContent-Length: {reply.Length}\r\nConnection: close\r\n\r\n{reply}"));
            }
        });
        using var game = new GameWindow(new GameLaunch { Arguments = ["--publisher-url", $"http://127.0.0.1:{port}/GSrvrsControl/", "--ads", "always"] });
        // This line, unlike the time-out one in the other tests, shows that the game took its
        // settings from the reply above.
        game.WaitForLog("ADNETWORK INITIALIZED FROM SUCCESSFUL FETCH", TimeSpan.FromSeconds(30));
        game.WaitForLog("Interstitial Loaded", TimeSpan.FromSeconds(10));

        // The pause gives a screen time to change before the next tap; pass 0 when a picture wait
        // follows and does that job.
        void Tap(float x, float y, int settle = 450)
        {
            game.Click(game.ToWindow(x, y));
            Thread.Sleep(settle);
        }
        Tap(MainMenuWindowTests.PlayButton.X, MainMenuWindowTests.PlayButton.Y);
        Tap(PlatesButton.X, PlatesButton.Y);
        Tap(PlateSlot(1).X, PlateSlot(1).Y);
        Tap(BunsButton.X, BunsButton.Y);
        Tap(BunSlot(1).X, BunSlot(1).Y);
        Tap(560, 0); // sausages
        Tap(-204, 150); // the first sausage: to the grill
        // The patch where the next button will appear is averaged before the grill is switched on,
        // so that any clear change from it marks the end of cooking.
        var (nx, ny) = game.ToWindow(560, -280);
        var cold = game.Screenshot().Mean(nx - 15, ny - 15, nx + 15, ny + 15);
        Tap(430, -150); // the grill's on button
        // Seven seconds of cooking, however long they take here: the next button appears.
        game.WaitForPicture(f => Differs(f.Mean(nx - 15, ny - 15, nx + 15, ny + 15), cold), "the grill's next button", 30);
        Tap(560, -280); // back from the grill
        Tap(560, -125); // meats
        Tap(-408, 150);
        Drag(game, (0, -200), (10, 20));
        // Nothing has asked for an interstitial up to here, so the one below belongs to the move
        // to the second decoration screen.
        Assert.Equal(0, game.CountInLog("IN SHOW INTERSTITIAL"));
        Tap(560, -280, 0); // on to the second decoration screen
        var ad = game.WaitForPicture(f => ShowsInterstitial(game, f), "the interstitial on the second decoration screen", 20);
        GameWindow.SaveForInspection(ad, "interstitial-decoration2");
        // One line each shows that the spacing was checked once, with a required difference of 0,
        // and that one ad was shown.
        Assert.Equal(1, game.CountInLog("MINIMUM DIFFERENCE REQUIRED = 0"));
        Assert.Equal(1, game.CountInLog("SHOWING"));

        game.Click(game.ToWindow(InterstitialClose.X, InterstitialClose.Y));
        // The picture proves that the ad has left the screen, and the log line after it that the
        // game also noticed the closing.
        var closed = game.WaitForPicture(f => !ShowsInterstitial(game, f), "the second decoration screen without the ad");
        GameWindow.SaveForInspection(closed, "interstitial-closed");
        game.WaitForLog("interstitial closed", TimeSpan.FromSeconds(5));
    }
}
