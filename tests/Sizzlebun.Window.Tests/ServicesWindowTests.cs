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
    private static readonly (float X, float Y) BannerPlayButton = (213, -310);

    // Nothing answers on port 9: the 6-second time-out starts the networks on the defaults.
    private static readonly string[] AdsWithoutServer = ["--publisher-url", "http://127.0.0.1:9/GSrvrsControl/", "--ads", "always"];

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

    private static int PlayButtonWidth(GameWindow game, Frame f)
    {
        var (_, row) = game.ToWindow(0, -110 + 40);
        return f.CountInRow(row, IsGreen);
    }

    [Fact]
    public void A_new_player_is_asked_once_the_game_waits_and_the_answer_lets_it_go_on()
    {
        string saved;
        using (var game = new GameWindow(new GameLaunch { NewPlayer = true, Arguments = AdsWithoutServer }))
        {
            var asked = game.WaitForPicture(f => ShowsConsent(game, f), "the consent popup");
            GameWindow.SaveForInspection(asked, "consent-asked");
            // The game waits for the answer: no configuration request, no ad, the question stays.
            Thread.Sleep(2000);
            Assert.Equal(0, game.CountInLog("URL = "));
            var still = game.Screenshot();
            Assert.True(ShowsConsent(game, still) && !ShowsBanner(game, still));

            game.Click(game.ToWindow(Agree.X, Agree.Y));
            game.WaitForPicture(f => !ShowsConsent(game, f), "the main menu without the popup");
            game.WaitForLog("URL = ", TimeSpan.FromSeconds(10));
            var moving = Enumerable.Range(0, 8).Select(_ => { Thread.Sleep(80); return PlayButtonWidth(game, game.Screenshot()); }).Distinct().Count();
            Assert.True(moving > 1, "the play button's pulse should go on after the answer");
            var banner = game.WaitForPicture(f => ShowsBanner(game, f), "the stand-in banner", 30);
            GameWindow.SaveForInspection(banner, "banner");
            game.WaitForLog("ADNETWORK INITIALIZED FROM TIME EXPIRATION", TimeSpan.FromSeconds(5));
            // The store's files as the running game left them (every write is committed at once).
            saved = Directory.CreateTempSubdirectory("sizzlebun-consent-").FullName;
            foreach (var file in Directory.GetFiles(game.DataDir, "preferences.db*"))
                File.Copy(file, Path.Combine(saved, Path.GetFileName(file)));
        }
        var copyForReading = Directory.CreateTempSubdirectory("sizzlebun-consent-").FullName;
        foreach (var file in Directory.GetFiles(saved)) File.Copy(file, Path.Combine(copyForReading, Path.GetFileName(file)));
        using (var store = Sizzlebun.Engine.Storage.PreferenceStore.Open(Path.Combine(copyForReading, "preferences.db")))
            Assert.Equal(1, store.GetInt("USERCONSENT", -1));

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
        again.WaitForPicture(f => ShowsBanner(again, f), "the banner on the second start", 30);
    }
}
