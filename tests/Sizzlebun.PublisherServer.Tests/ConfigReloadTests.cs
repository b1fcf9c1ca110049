using System.Text.Json.Nodes;
using Sizzlebun.PublisherServer.Tests.Support;

namespace Sizzlebun.PublisherServer.Tests;

public sealed class ConfigReloadTests
{
    /// <summary>Generous: change events are quick, the polling fallback takes a few seconds.</summary>
    private static readonly TimeSpan Patience = RunningServer.GiveUpAfter;

    [Fact]
    public async Task Edits_are_taken_without_a_restart_and_bad_edits_are_ignored()
    {
        await using var server = await RunningServer.StartAsync(TestConfig.Valid().ToJsonString());
        Assert.Equal(0, await RateAsync(server));

        // A good edit, saved in place.
        await File.WriteAllTextAsync(server.ConfigPath,
            TestConfig.Valid().With("games[0].interstitialRateGameOver", 7).ToJsonString());
        await Eventually(async () => await RateAsync(server) == 7);

        // A bad edit: refused with the field named, the last good configuration keeps answering.
        var generation = server.Store.Generation;
        await File.WriteAllTextAsync(server.ConfigPath,
            TestConfig.Valid().With("games[0].interstitialRateGameOver", JsonValue.Create("soon")).ToJsonString());
        await Eventually(() => Task.FromResult(server.Store.LastRejection?.Field == "games[0].interstitialRateGameOver"));
        Assert.Equal(generation, server.Store.Generation);
        Assert.Equal(7, await RateAsync(server));

        // An editor's save by replacing the file: written next to it, then renamed over it.
        var temporary = server.ConfigPath + ".tmp";
        await File.WriteAllTextAsync(temporary,
            TestConfig.Valid().With("games[0].interstitialRateGameOver", 9).ToJsonString());
        File.Move(temporary, server.ConfigPath, overwrite: true);
        await Eventually(async () => await RateAsync(server) == 9);
        Assert.Null(server.Store.LastRejection);
    }

    [Fact]
    public async Task A_reload_can_add_a_game_and_move_the_promo_folder()
    {
        await using var server = await RunningServer.StartAsync(TestConfig.Valid().ToJsonString());
        var moved = Path.Combine(server.Folder, "elsewhere");
        Directory.CreateDirectory(moved);
        await File.WriteAllBytesAsync(Path.Combine(moved, "other.png"), [1, 2, 3]);

        var config = TestConfig.Valid().With("promoImagesFolder", "elsewhere");
        var added = config["games"]![0]!.DeepClone().AsObject();
        added["bundle"] = "com.test.added";
        added["interstitialRateGameOver"] = 3;
        config["games"]!.AsArray().Add(added);
        await File.WriteAllTextAsync(server.ConfigPath, config.ToJsonString());

        await Eventually(async () => GameReplyReader.Read(
            await server.ReplyTextAsync("com.test.added", "Android", "Tester")).InterstitialRate == 3);
        Assert.Equal([1, 2, 3], await server.Client.GetByteArrayAsync("/GSrvrsControl/ADN/PromoImages/other.png"));
    }

    private static async Task<int> RateAsync(RunningServer server) =>
        GameReplyReader.Read(await server.ReplyTextAsync("com.test.game", "Android", "Tester")).InterstitialRate;

    private static async Task Eventually(Func<Task<bool>> condition)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the server did not take the edit");
            await Task.Delay(50);
        }
    }
}
