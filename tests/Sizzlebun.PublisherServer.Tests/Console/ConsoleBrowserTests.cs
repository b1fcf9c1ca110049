/*
 * Drives the console through a real Chromium browser and checks each change from outside the page
 * as well, in the reply a game would get, in the served bytes or on disk. The long test is one
 * continuous visit in which later steps need earlier ones: the history shows the difference made
 * by the save, and the restore undoes it. Clicks return before the page has finished its work, so
 * a wait for visible text stands between a click and the checks that rely on it. The second test
 * covers refused sign-ins in a browser that never gets a session.
 */
using System.Net;
using OpenQA.Selenium;
using Sizzlebun.PublisherServer.Tests.Support;

namespace Sizzlebun.PublisherServer.Tests.Console;

/// <summary>The console in a real browser, as the publisher uses it: every page, its accessibility, its look.</summary>
public sealed class ConsoleBrowserTests
{
    /// <summary>A promoted game whose name is markup: it must stay a name, never run.</summary>
    private static readonly System.Text.Json.JsonSerializerOptions Indented = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Two ways to run script, an image that fails to load and a script element, both set
    /// window.pwned, which the test reads back from the page.
    /// </summary>
    private const string HostileName = "<img src=x onerror=\"window.pwned=1\"><script>window.pwned=1</script>";

    [ChromiumFact]
    public async Task A_publisher_signs_in_edits_the_spacing_uploads_a_banner_and_restores_the_previous_version()
    {
        var config = TestConfig.Valid().With("games[0].crossPromo.gameName", HostileName).With("games[0].interstitialRateGameOver", 6);
        // Laid out as the console writes it, so the history shows the one line that changed.
        // Another instance on an older configuration, and one that does not answer, for the state page.
        await using var other = await RunningServer.StartAsync(TestConfig.Valid().ToJsonString());
        // The state page has two other instances to ask: one whose version must appear in the
        // table, and an address on port 1, which must be shown as not answering.
        await using var server = await ConsoleServer.StartAsync(config.ToJsonString(Indented), folder =>
        {
            ConsoleServer.SetPassword(folder);
            File.WriteAllBytes(Path.Combine(folder, "promo-files", "images", "banner.png"), TestFiles.Png);
        }, "--console-instances", $"{other.BaseAddress},http://127.0.0.1:1/");
        using var browser = new ConsoleBrowser(server.BaseAddress);
        var driver = browser.Driver;

        browser.Open("/console/");
        browser.Find("#password");
        browser.CheckAccessibility("sign-in");
        browser.Screenshot("01-sign-in");
        browser.Find("#password").SendKeys(ConsoleServer.Password);
        browser.Button("Sign in").Click();

        browser.WaitForText("h1", "State");
        browser.WaitForText("table", other.Store.Current.Version);
        browser.WaitForText("table", "not answering");
        Assert.DoesNotContain("Wrong password", driver.PageSource, StringComparison.Ordinal);
        browser.CheckAccessibility("state");
        browser.Screenshot("02-state");

        // The configuration form: the spacing, its preview, the save, the game's reply.
        browser.Open("/console/config");
        var spacing = browser.Field("Interstitial spacing");
        browser.WaitForText(".preview", "<interstitialRateGameOver>6</interstitialRateGameOver>");
        Assert.Equal(HostileName, browser.Field("Promoted game's name").GetAttribute("value"));
        // Text is what the browser renders, so a visible &lt; means the preview shows the reply's
        // own XML escaping literally instead of turning it back into markup.
        Assert.Contains("&lt;img src=x", browser.Find(".preview").Text, StringComparison.Ordinal);
        Assert.Null(driver.ExecuteScript("return window.pwned ?? null"));
        // Also catches markup that became elements without running, which the window.pwned check
        // alone would miss.
        Assert.Empty(driver.FindElements(By.CssSelector("img[src='x'], main script")));
        browser.CheckAccessibility("configuration");
        browser.Screenshot("03-configuration");

        spacing.Clear();
        spacing.SendKeys("-3");
        // The problem appears from typing alone; nothing has been saved at this point.
        browser.WaitForText(".problem", "must be between 0 and 1000000");
        Assert.Equal("true", spacing.GetAttribute("aria-invalid"));
        browser.CheckAccessibility("configuration with a problem");
        browser.Screenshot("04-configuration-problem");
        spacing.Clear();
        spacing.SendKeys("12");
        browser.WaitForText(".preview", "<interstitialRateGameOver>12</interstitialRateGameOver>");
        // The preview already says 12 while the game still gets 6, so previewing must not change
        // what is served.
        Assert.Equal(6, GameReplyReader.Read(await server.ReplyTextAsync("com.test.game", "Android", "Tester")).InterstitialRate);
        browser.Button("Save").Click();
        browser.WaitForText("#status", "Saved");
        // Read once, without polling: when the page says Saved, this server must already answer
        // with the new value.
        Assert.Equal(12, GameReplyReader.Read(await server.ReplyTextAsync("com.test.game", "Android", "Tester")).InterstitialRate);

        // A new banner, uploaded from a file on the publisher's machine, served to the game.
        browser.Open("/console/promos");
        browser.WaitForText("table", "banner.png");
        browser.CheckAccessibility("promotion files");
        // The local file is named differently from the name typed below, so the upload must be
        // stored under the typed name.
        var upload = Path.Combine(server.Folder, "from-the-publisher.png");
        await File.WriteAllBytesAsync(upload, TestFiles.Png);
        // Sending a path to a file input selects that file without opening the system's dialog.
        browser.Find("#upload-file").SendKeys(upload);
        var name = browser.Find("#upload-name");
        // SendKeys appends to what a field holds, so any name already there must go first.
        name.Clear();
        name.SendKeys("fresh_banner.png");
        browser.Button("Upload").Click();
        browser.WaitForText("#status", "fresh_banner.png saved");
        browser.WaitForText("table", "fresh_banner.png");
        await Eventually(async () =>
        {
            using var served = await server.Client.GetAsync("/GSrvrsControl/ADN/PromoImages/fresh_banner.png");
            return served.StatusCode == HttpStatusCode.OK && (await served.Content.ReadAsByteArrayAsync()).SequenceEqual(TestFiles.Png);
        });
        browser.Screenshot("05-promotion-files");
        // The first click only asks. Declining with "Keep it" must leave the file on disk, which
        // the last check of this step reads directly.
        driver.FindElement(By.CssSelector("button[aria-label='Delete banner.png']")).Click();
        browser.WaitForText("td.actions", "Delete banner.png?");
        browser.CheckAccessibility("promotion files, delete asked");
        browser.Screenshot("06-promotion-files-delete");
        browser.Button("Keep it").Click();
        Assert.True(File.Exists(Path.Combine(server.Folder, "promo-files", "images", "banner.png")));

        // The history: the save's difference, and the version before it restored with a click.
        browser.Open("/console/history");
        // The inserted and deleted lines match whole properties because the starting file was
        // written indented. On a single line the entire configuration would count as changed.
        browser.WaitForText(".diff ins", "\"interstitialRateGameOver\": 12");
        browser.WaitForText(".diff del", "\"interstitialRateGameOver\": 6");
        browser.CheckAccessibility("history");
        browser.Screenshot("07-history");
        // Version 1 is the starting configuration with spacing 6, and the save with 12 came after
        // it, so the game must get 6 again.
        browser.Button("Restore version 1").Click();
        browser.WaitForText("#status", "Version 1 restored");
        Assert.Equal(6, GameReplyReader.Read(await server.ReplyTextAsync("com.test.game", "Android", "Tester")).InterstitialRate);

        browser.Button("Sign out").Click();
        browser.Find("#password");
        // A page opened after signing out must lead back to the password field.
        browser.Open("/console/config");
        browser.Find("#password");
        Assert.Null(driver.ExecuteScript("return window.pwned ?? null"));
    }

    /// <summary>
    /// Attempts one to five each answer "Wrong password."; the lock shows on the sixth, which is
    /// refused although its password is right.
    /// </summary>
    [ChromiumFact]
    public async Task A_wrong_password_is_refused_and_the_fifth_locks_the_browser_out()
    {
        await using var server = await ConsoleServer.StartAsync();
        using var browser = new ConsoleBrowser(server.BaseAddress);
        for (var i = 1; i <= 5; i++)
        {
            browser.Open("/console/");
            browser.Find("#password").SendKeys("not the password");
            browser.Button("Sign in").Click();
            browser.WaitForText("[role=alert]", "Wrong password.");
            // The page is the same in each round, so one accessibility check and one screenshot
            // are enough.
            if (i == 1)
            {
                browser.CheckAccessibility("wrong password");
                browser.Screenshot("08-wrong-password");
            }
        }
        browser.Open("/console/");
        browser.Find("#password").SendKeys(ConsoleServer.Password);
        browser.Button("Sign in").Click();
        browser.WaitForText("[role=alert]", "Too many wrong passwords");
        browser.CheckAccessibility("locked out");
        browser.Screenshot("09-locked-out");
        // Neither the refused attempts nor the locked one may leave a cookie behind.
        Assert.Empty(browser.Driver.Manage().Cookies.AllCookies);
    }

    /// <summary>
    /// Checks at least once, then every 100 ms. The deadline is looked at only after a failed
    /// check, and an exception from the check is not retried but fails the test.
    /// </summary>
    private static async Task Eventually(Func<Task<bool>> check)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!await check())
        {
            Assert.True(DateTime.UtcNow < until, "not served within 10 s");
            await Task.Delay(100);
        }
    }
}
