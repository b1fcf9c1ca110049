/*
 * Tests the two steps of UrlOpener: the static Translate, which turns an address into a web
 * address or null, and Open, which passes the result to a launcher delegate. The tests supply
 * their own delegates, so no browser starts. Refusals and launch failures are observed through the
 * return value and a LogRecorder.
 */
using System.ComponentModel;
using Sizzlebun.Engine.Platform;

namespace Sizzlebun.Engine.Tests.Platform;

public sealed class UrlOpenerTests
{
    /// <summary>
    /// The scheme is matched without regard to case, and a search link gains "&amp;c=apps". An
    /// allowed scheme is not enough: a market link needs a known form with its id, and an https
    /// address with a line break gives null.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.example.hotdog", "https://play.google.com/store/apps/details?id=com.example.hotdog")]
    [InlineData("MARKET://details?id=X&hl=en", "https://play.google.com/store/apps/details?id=X&hl=en")]
    [InlineData("market://search?q=pub:Torvale", "https://play.google.com/store/search?q=pub:Torvale&c=apps")]
    [InlineData("amzn://apps/android?p=com.example.hotdog", "https://www.amazon.com/gp/mas/dl/android?p=com.example.hotdog")]
    [InlineData("https://example.org/privacy", "https://example.org/privacy")]
    [InlineData("http://127.0.0.1:8080/a?b=c", "http://127.0.0.1:8080/a?b=c")]
    [InlineData("market://dev?id=123", null)]
    [InlineData("market://details?", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("ftp://example.org/x", null)]
    [InlineData("--help", null)]
    [InlineData("/usr/bin/xterm", null)]
    [InlineData("https://example.org/\nrm -rf", null)]
    [InlineData("", null)]
    public void Translate_maps_store_links_and_lets_only_http_through(string url, string? expected)
    {
        Assert.Equal(expected, UrlOpener.Translate(url));
    }

    [Fact]
    public void Open_hands_the_translated_address_to_the_opener_as_one_argument()
    {
        var calls = new List<(string Program, string[] Args)>();
        var opener = new UrlOpener((program, args) => calls.Add((program, args.ToArray())));

        Assert.True(opener.Open("market://details?id=a b;c"));

        var (program, args) = Assert.Single(calls);
        // The space and semicolon arrive unescaped within a single argument, so the address is not
        // split the way a shell would split it.
        const string expected = "https://play.google.com/store/apps/details?id=a b;c";
        // The program and its arguments are compared on Linux only; elsewhere the test checks just
        // the single call and the true result.
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", program);
            Assert.Equal([expected], args);
        }
    }

    [Fact]
    public void A_refused_address_or_a_missing_opener_is_a_warning_and_false()
    {
        using var log = new LogRecorder();
        var calls = 0;
        var opener = new UrlOpener((_, _) => calls++);
        Assert.False(opener.Open("file:///etc/refused-by-test"));
        Assert.Equal(0, calls);
        Assert.Single(log.Warnings("file:///etc/refused-by-test"));

        // Process.Start throws Win32Exception when the program is not found, and Open has to turn
        // that into false plus one warning.
        var broken = new UrlOpener((_, _) => throw new Win32Exception(2, "No such file or directory"));
        Assert.False(broken.Open("https://example.org/missing-opener-test"));
        Assert.Single(log.Warnings("missing-opener-test"));
    }
}
