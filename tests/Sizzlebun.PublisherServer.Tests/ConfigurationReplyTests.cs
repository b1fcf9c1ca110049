/*
 * Starts a real server for each test, posts a bundle, platform and domain to it and checks the
 * reply in two ways: GameReplyReader.ChildNames gives the element names in the order they were
 * sent, and GameReplyReader.Read gives the values. The shipped configuration is used once; the
 * other tests run on TestConfig.Valid(), changed where a test needs it. Each test owns its server
 * through await using, so they share no state and can run in any order.
 */
using System.Text.Json.Nodes;
using Sizzlebun.PublisherServer.Configuration;
using Sizzlebun.PublisherServer.Tests.Support;

namespace Sizzlebun.PublisherServer.Tests;

public sealed class ConfigurationReplyTests
{
    /// <summary>
    /// What an unmatched game gets, in sending order, since Assert.Equal compares sequences
    /// position by position. The list has no elements for test devices or promotion details, which
    /// is why those two read as null in the default test.
    /// </summary>
    private static readonly string[] DefaultElements =
    [
        "bannerPriorityPattern", "interstitialRateGameOver", "interstitialPriorityPattern",
        "videoPriorityPattern", "showCrossPromo",
    ];

    [Theory]
    [InlineData("Android")]
    [InlineData("Amazon")]
    public async Task The_shipped_configuration_answers_the_game_with_every_element_in_order(string platform)
    {
        await using var server = await RunningServer.StartShippedAsync();

        var text = await server.ReplyTextAsync("com.halvorn.sizzlebun", platform, "Halvorn");

        Assert.Equal(AdWords.ReplyElements, GameReplyReader.ChildNames(text));
        var reading = GameReplyReader.Read(text);
        // Compared as one value, so changing any of these promotion fields in the shipped
        // configuration fails here until the expectation follows.
        Assert.Equal(new GameReading.Promotion("BannerBottom", "Pancake Party", "com.halvorn.pancakeparty", "",
            IsConsistent: false, "pancake_party_banner.png", "pancake_party_promo.mp4"), reading.Promo);
        Assert.All(reading.InterstitialPriorities!, word => Assert.Contains(word, AdWords.Networks));

        // The banner it names is there to download.
        using var banner = await server.Client.GetAsync("/GSrvrsControl/ADN/PromoImages/" + reading.Promo!.ImageName);
        Assert.Equal("image/png", banner.Content.Headers.ContentType?.MediaType);
        // The image type alone would only prove a header; these four bytes are the start of the
        // PNG signature, so the body has to be an image too.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, (await banner.Content.ReadAsByteArrayAsync())[..4]);
    }

    [Fact]
    public async Task A_configured_game_gets_exactly_its_values()
    {
        await using var server = await RunningServer.StartAsync(TestConfig.Valid().ToJsonString());

        var text = await server.ReplyTextAsync("com.test.game", "Amazon", "Tester");

        Assert.Equal(AdWords.ReplyElements, GameReplyReader.ChildNames(text));
        var reading = GameReplyReader.Read(text);
        // One identifier is in capitals and one in small letters: the reply must not change the
        // case of either.
        Assert.Equal(["AAAA0000", "bbbb1111"], reading.AdmobTestDevices!);
        Assert.False(reading.BannerIsIronSource);
        // Zero is a value in its own right: it must arrive as 0 and not be taken for "not set",
        // which would give the 5 of the default reply.
        Assert.Equal(0, reading.InterstitialRate);
        Assert.Equal(["HVPlexaAds", "HVIronSource"], reading.InterstitialPriorities);
        // The same word twice is expected, so the list must not be reduced to distinct values on
        // its way out.
        Assert.Equal(["HVPlexaAds", "HVPlexaAds"], reading.VideoPriorities);
        Assert.Equal(new GameReading.Promotion("BannerTopRight", "Promoted", TestConfig.PromoBundle, "id42",
            IsConsistent: true, "banner.png", "promo.mp4"), reading.Promo);
    }

    /// <summary>
    /// Each row misses the configured game in one respect: bundle, domain, the case of the
    /// platform, a trailing space, or a platform that is not configured. Matching is therefore
    /// exact, without trimming or case folding, and a miss is answered with the default instead of
    /// an error.
    /// </summary>
    [Theory]
    [InlineData("com.unknown.game", "Android", "Tester")]
    [InlineData("com.test.game", "Android", "Other")]
    [InlineData("com.test.game", "android", "Tester")]
    [InlineData("com.test.game ", "Android", "Tester")]
    [InlineData("com.test.game", "iOS", "Tester")]
    public async Task Any_other_game_gets_the_default(string bundle, string platform, string domain)
    {
        await using var server = await RunningServer.StartAsync(TestConfig.Valid().ToJsonString());

        var text = await server.ReplyTextAsync(bundle, platform, domain);

        Assert.Equal(DefaultElements, GameReplyReader.ChildNames(text));
        var reading = GameReplyReader.Read(text);
        Assert.Null(reading.AdmobTestDevices);
        Assert.True(reading.BannerIsIronSource);
        Assert.Equal(5, reading.InterstitialRate);
        Assert.Equal(["HVIronSource", "HVPlexaAds"], reading.InterstitialPriorities);
        Assert.Equal(["HVIronSource", "HVPlexaAds"], reading.VideoPriorities);
        Assert.Null(reading.Promo);
    }

    [Fact]
    public async Task Texts_with_markup_characters_arrive_unchanged()
    {
        // One string for two risks: the ampersand, angle brackets and quotes need escaping in
        // markup, while the accented letter and the emoji, a surrogate pair in UTF-16, need the
        // right encoding.
        const string name = "Ham & <Eggs> \"Deluxe\" 'Café' 🥞";
        var config = TestConfig.Valid().With("games[0].crossPromo.gameName", JsonValue.Create(name));
        await using var server = await RunningServer.StartAsync(config.ToJsonString());

        var reading = GameReplyReader.Read(await server.ReplyTextAsync("com.test.game", "Android", "Tester"));

        Assert.Equal(name, reading.Promo!.Name);
    }

    [Fact]
    public async Task Request_fields_are_never_echoed_into_the_reply()
    {
        await using var server = await RunningServer.StartAsync(TestConfig.Valid().ToJsonString());

        var hostile = await server.ReplyTextAsync("</AdNetwork><showCrossPromo>1", "Android", "Tester");

        // Both bundles are unknown, so both get the default; comparing the whole texts shows that
        // no part of the reply depends on what was sent.
        Assert.Equal(await server.ReplyTextAsync("com.unknown.game", "Android", "Tester"), hostile);
    }
}
