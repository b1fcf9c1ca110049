/*
 * Follows the /health reply while the configuration file is edited under a running server: first
 * with a valid file in force, then after an edit that has to be refused. HealthAsync fetches and
 * parses the reply, and PublisherConfigLoader.VersionOf gives the expected versions from the bytes
 * on disk.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Sizzlebun.PublisherServer.Configuration;
using Sizzlebun.PublisherServer.Tests.Support;

namespace Sizzlebun.PublisherServer.Tests;

public sealed class HealthTests
{
    [Fact]
    public async Task Health_reports_the_version_in_force_and_the_last_refused_edit()
    {
        await using var server = await RunningServer.StartAsync(TestConfig.Valid().ToJsonString());
        var good = PublisherConfigLoader.VersionOf(await File.ReadAllBytesAsync(server.ConfigPath));

        var (status, health) = await HealthAsync(server);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("ready", (string?)health["status"]);
        Assert.Equal(good, (string?)health["configuration"]!["version"]);
        // The indexer gives null for a missing property as well as for a JSON null, so either form
        // passes.
        Assert.Null(health["lastRejectedEdit"]);

        // The value is misspelt on purpose and is the one thing changed, so the refusal has to
        // name exactly this field and quote this text.
        await File.WriteAllTextAsync(server.ConfigPath,
            TestConfig.Valid().With("games[0].crossPromo.adType", "BannerBotom").ToJsonString());
        var refused = PublisherConfigLoader.VersionOf(await File.ReadAllBytesAsync(server.ConfigPath));
        // The server picks up the edit in its own time, so the reply is polled until the refusal
        // shows.
        var deadline = DateTime.UtcNow + RunningServer.GiveUpAfter;
        while ((await HealthAsync(server)).Health["lastRejectedEdit"] is null)
        {
            Assert.True(DateTime.UtcNow < deadline, "the refused edit never showed");
            await Task.Delay(50);
        }

        (status, health) = await HealthAsync(server);
        // A refused edit does not make the server unhealthy: it still answers 200 and keeps the
        // earlier version in force.
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(good, (string?)health["configuration"]!["version"]);
        var rejected = health["lastRejectedEdit"]!;
        Assert.Equal(refused, (string?)rejected["version"]);
        Assert.Equal("games[0].crossPromo.adType", (string?)rejected["field"]);
        Assert.Contains("BannerBotom", (string?)rejected["problem"]);
    }

    private static async Task<(HttpStatusCode Status, JsonNode Health)> HealthAsync(RunningServer server)
    {
        using var response = await server.Client.GetAsync("/health");
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        return (response.StatusCode, JsonNode.Parse(await response.Content.ReadAsStringAsync())!);
    }
}
