/*
 * Checks that a bad configuration is refused while the server app is being built, with the field
 * at fault named, and that missing promotion files only give warnings. The refusal tests take a
 * valid configuration with one change, or raw JSON text, and pass it to BuildOn, which writes it
 * to a new folder, builds the app on it and deletes the folder. The warnings test calls the loader
 * directly, because it needs the loaded configuration rather than an exception.
 */
using System.Text.Json.Nodes;
using Sizzlebun.PublisherServer.Configuration;
using Sizzlebun.PublisherServer.Hosting;
using Sizzlebun.PublisherServer.Tests.Support;

namespace Sizzlebun.PublisherServer.Tests;

public sealed class ConfigValidationTests
{
    /// <summary>
    /// Values are JSON source text, so a string carries its own quotes: "\"5\"" is a string where
    /// "5.5" is a number. The expected field can be deeper than the edited path, as a bad list item
    /// is named by its index: in the first pattern row the second item is refused, hence [1]. For a
    /// repeated platform it is the repeat that is named, not the first one.
    /// </summary>
    public static TheoryData<string, string?, string> BadEdits() => new()
    {
        // path edited, new JSON value (null removes it), field the error must name
        { "default", null, "default" },
        { "default.interstitialRateGameOver", null, "default.interstitialRateGameOver" },
        { "default.interstitialRateGameOver", "\"5\"", "default.interstitialRateGameOver" },
        { "default.interstitialRateGameOver", "5.5", "default.interstitialRateGameOver" },
        { "default.interstitialRateGameOver", "-1", "default.interstitialRateGameOver" },
        { "default.interstitialRate", "5", "default.interstitialRate" },
        { "games[0].videoPriorityPattern", "[\"HVIronSource\", \"HVAdMob\"]", "games[0].videoPriorityPattern[1]" },
        { "games[0].bannerPriorityPattern", "[\" HVIronSource\"]", "games[0].bannerPriorityPattern[0]" },
        { "games[0].interstitialPriorityPattern", "\"HVIronSource,HVPlexaAds\"", "games[0].interstitialPriorityPattern" },
        { "games[0].admobTestDevices", "[\"a,b\"]", "games[0].admobTestDevices[0]" },
        { "games[0].crossPromo.adType", "\"Banner\"", "games[0].crossPromo.adType" },
        { "games[0].crossPromo.adType", "\"bannerbottom\"", "games[0].crossPromo.adType" },
        { "games[0].crossPromo.isConsistent", "2", "games[0].crossPromo.isConsistent" },
        { "games[0].crossPromo.gameName", "\"\"", "games[0].crossPromo.gameName" },
        { "games[0].crossPromo.gameName", "\"line\\nbreak\"", "games[0].crossPromo.gameName" },
        { "games[0].crossPromo.bannerImageName", "\"../banner.png\"", "games[0].crossPromo.bannerImageName" },
        { "games[0].crossPromo.bannerImageName", "\"banner.mp4\"", "games[0].crossPromo.bannerImageName" },
        { "games[0].crossPromo.videoName", "\"promo.png\"", "games[0].crossPromo.videoName" },
        { "games[0].crossPromo.videoName", null, "games[0].crossPromo.videoName" },
        { "games[0].platforms", "[]", "games[0].platforms" },
        { "games[0].domain", null, "games[0].domain" },
        { "games[0].platforms", "[\"Android\", \"Android\"]", "games[0].platforms[1]" },
        { "games", "{}", "games" },
    };

    [Theory]
    [MemberData(nameof(BadEdits))]
    public void An_invalid_file_stops_the_start_naming_the_field(string path, string? value, string field)
    {
        // JsonNode.Parse("null") also returns null, so a row cannot tell setting a field to JSON
        // null from removing it.
        var config = TestConfig.Valid().With(path, value is null ? null : JsonNode.Parse(value));

        var error = Assert.Throws<PublisherConfigException>(() => BuildOn(config.ToJsonString()));

        Assert.Equal(field, error.Field);
        Assert.Contains(field, error.Message);
    }

    /// <summary>
    /// These are raw strings because a JsonNode tree cannot hold text that is cut off or an object
    /// with the same key twice.
    /// </summary>
    [Theory]
    [InlineData("{ \"default\": ", "line 1")]
    [InlineData("[]", "(root)")]
    [InlineData("{ \"default\": { \"interstitialRateGameOver\": 1 }, \"default\": {} }", "default")]
    public void Broken_json_is_reported_with_its_place(string json, string field)
    {
        var error = Assert.Throws<PublisherConfigException>(() => BuildOn(json));

        Assert.StartsWith(field, error.Field);
    }

    [Fact]
    public void An_entry_repeating_another_entrys_game_is_refused()
    {
        var config = TestConfig.Valid();
        // A JsonNode can have only one parent, so adding the original entry a second time would
        // throw.
        var copy = config["games"]![0]!.DeepClone().AsObject();
        // With a single platform left, the clash can only be at index 0; for that, games[0] has to
        // cover Amazon too.
        copy["platforms"] = new JsonArray("Amazon");
        config["games"]!.AsArray().Add(copy);

        var error = Assert.Throws<PublisherConfigException>(() => BuildOn(config.ToJsonString()));

        // The later entry is the one reported as the field, while the problem text points back to
        // the earlier entry it collides with.
        Assert.Equal("games[1].platforms[0]", error.Field);
        Assert.Contains("games[0]", error.Problem);
    }

    [Fact]
    public void Missing_promo_files_are_warnings_not_errors()
    {
        var path = WriteConfig(TestConfig.Valid().ToJsonString());
        var config = PublisherConfigLoader.Load(path);
        // Deleted ahead of the assertions, so a failing one does not leave the folder behind.
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);

        Assert.Contains(config.Warnings, warning => warning.Contains("games[0].crossPromo.bannerImageName"));
        Assert.DoesNotContain(config.Warnings, warning => warning.Contains("videoName"));
    }

    private static void BuildOn(string json)
    {
        var path = WriteConfig(json);
        try
        {
            // Port 0 avoids clashes with other servers on the machine. The app is never run, and
            // the Dispose is reached only if the configuration was accepted, in which case the
            // caller's Assert.Throws fails.
            var app = PublisherServerApp.Build([
                "--urls", "http://127.0.0.1:0", "--config", path, "--log-file", PublisherServerApp.ConsoleLog]);
            ((IDisposable)app).Dispose();
        }
        finally
        {
            // An exception is the expected outcome here, so the cleanup has to sit in the finally
            // block.
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    /// <summary>
    /// The caller owns the new folder and must delete all of it, not just the returned file.
    /// </summary>
    private static string WriteConfig(string json)
    {
        var path = Path.Combine(RunningServer.NewFolder(), "publisher.json");
        File.WriteAllText(path, json);
        return path;
    }
}
