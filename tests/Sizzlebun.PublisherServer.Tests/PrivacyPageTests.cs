/*
 * Checks the privacy page from two sides. Over HTTP, against a shipped server, it looks at the
 * headers and at which language is chosen from the query and Accept-Language. Without a server, it
 * compares the pages in PrivacyPageEndpoint.Pages with the English one, so that a missing or
 * half-translated language is found for all of them at once.
 */
using System.Net;
using System.Text.RegularExpressions;
using Sizzlebun.PublisherServer.Privacy;
using Sizzlebun.PublisherServer.Tests.Support;

namespace Sizzlebun.PublisherServer.Tests;

public partial class PrivacyPageTests
{
    /// <summary>
    /// Group 1 holds the language code. Without a match it is empty, and the comparison with the
    /// expected code fails.
    /// </summary>
    [GeneratedRegex("<html lang=\"([a-z]+)\">")]
    private static partial Regex HtmlLang();

    [Fact]
    public async Task The_privacy_page_is_served_as_a_locked_down_html_page()
    {
        await using var server = await RunningServer.StartShippedAsync();
        using var response = await server.Client.GetAsync("/GSrvrsControl/privacy");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        // Single also fails when the header is sent twice.
        Assert.Equal("nosniff", response.Headers.GetValues("X-Content-Type-Options").Single());
        // Just the start is fixed, so further directives may follow the closed default.
        Assert.StartsWith("default-src 'none'", response.Headers.GetValues("Content-Security-Policy").Single());
        var page = await response.Content.ReadAsStringAsync();
        Assert.Contains("<h1>Privacy policy</h1>", page);
        Assert.Contains("Halvorn", page);
    }

    /// <summary>
    /// In "xx,fr-CA;q=0.4,pl;q=0.8" the first entry has no q and so counts as 1, but there is no
    /// page for it; Polish at 0.8 then beats French at 0.4. "no" has to lead to the page with the
    /// code "nb". An unknown lang value does not end the search: the header is still looked at, and
    /// English is used when that yields nothing either.
    /// </summary>
    [Theory]
    [InlineData("?lang=de", null, "de", "<h1>Datenschutzerklärung</h1>")]
    [InlineData("?lang=ru", "de-DE,de;q=0.9", "ru", "<h1>Политика конфиденциальности</h1>")] // the game's word wins
    [InlineData("", "tr-TR,tr;q=0.9,en;q=0.5", "tr", "<h1>Gizlilik politikası</h1>")]
    [InlineData("", "xx,fr-CA;q=0.4,pl;q=0.8", "pl", "<h1>Polityka prywatności</h1>")] // by q, not by order
    [InlineData("", "no", "nb", "<h1>Personvernerklæring</h1>")]
    [InlineData("?lang=xx", "ja,zh;q=0.8", "en", "<h1>Privacy policy</h1>")] // nothing we speak: English
    [InlineData("?lang=", "de;q=0", "en", "<h1>Privacy policy</h1>")] // q=0 means "not this one"
    [InlineData("?lang=%3Cscript%3E", "", "en", "<h1>Privacy policy</h1>")]
    public async Task The_page_speaks_the_language_the_game_or_the_browser_asks_for_and_says_it_varies_with_it(string query, string? acceptLanguage, string language, string heading)
    {
        await using var server = await RunningServer.StartShippedAsync();
        using var request = new HttpRequestMessage(HttpMethod.Get, "/GSrvrsControl/privacy" + query);
        // Null sends no header at all. Adding without validation passes the text on as written,
        // without HttpClient judging it first.
        if (acceptLanguage != null) request.Headers.TryAddWithoutValidation("Accept-Language", acceptLanguage);
        using var response = await server.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var page = await response.Content.ReadAsStringAsync();
        // The language is stated in the html tag, in the heading and in Content-Language, and the
        // three must agree.
        Assert.Equal(language, HtmlLang().Match(page).Groups[1].Value);
        Assert.Contains(heading, page);
        Assert.Equal([language], response.Content.Headers.ContentLanguage);
        // A shared cache must keep one copy per language.
        Assert.Contains("Accept-Language", response.Headers.Vary);
    }

    [Fact]
    public void Every_language_of_the_game_has_a_whole_page()
    {
        string[] codes = ["en", "de", "fr", "es", "it", "pt", "nl", "pl", "sv", "da", "nb", "fi", "tr", "ru"];
        // Both sides are sorted the same way, so the order of the keys does not matter, while a
        // missing language and an extra one both fail.
        Assert.Equal(codes.Order(StringComparer.Ordinal), PrivacyPageEndpoint.Pages.Keys.Order(StringComparer.Ordinal));
        var english = PrivacyPageEndpoint.Page;
        foreach (var code in codes.Where(c => c != "en"))
        {
            var page = PrivacyPageEndpoint.Pages[code];
            // An equal number of headings shows that no section was left out or added in
            // translation.
            Assert.Equal(Regex.Count(english, "<h2>"), Regex.Count(page, "<h2>"));
            // Every paragraph translated, none left in English (a heading may be the same word, as French "Questions").
            foreach (Match m in Regex.Matches(english, "<(h1|p)>([^<]+)</"))
                Assert.DoesNotContain(m.Value, page);
            Assert.Contains("Halvorn", page);
        }
    }
}
