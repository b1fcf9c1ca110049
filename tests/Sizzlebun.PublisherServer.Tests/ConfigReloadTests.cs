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
    public async Task One_edit_makes_one_new_generation_however_long_it_stays()
    {
        await using var server = await RunningServer.StartAsync(TestConfig.Valid().ToJsonString());
        var before = server.Store.Generation;

        await File.WriteAllTextAsync(server.ConfigPath,
            TestConfig.Valid().With("games[0].interstitialRateGameOver", 7).ToJsonString());
        await Eventually(() => Task.FromResult(server.Store.Generation > before));
        // Past two of the file checks that back up the change events.
        await Task.Delay(TimeSpan.FromSeconds(4.5));

        Assert.Equal(before + 1, server.Store.Generation);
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

    [Fact]
    public async Task A_linked_configuration_is_reloaded_when_the_links_target_is_swapped()
    {
        // The layout of a mounted configuration volume: the file is a link through a folder link,
        // and an update writes a new folder and renames a new folder link over the old one.
        var folder = RunningServer.NewFolder();
        Directory.CreateDirectory(Path.Combine(folder, "promo-files", "images"));
        Directory.CreateDirectory(Path.Combine(folder, "promo-files", "videos"));
        void Publish(string version, int rate)
        {
            Directory.CreateDirectory(Path.Combine(folder, version));
            File.WriteAllText(Path.Combine(folder, version, "publisher.json"),
                TestConfig.Valid().With("games[0].interstitialRateGameOver", rate).With("promoImagesFolder", "../promo-files/images")
                    .With("promoVideosFolder", "../promo-files/videos").ToJsonString());
            var next = Path.Combine(folder, "..data_tmp");
            Directory.CreateSymbolicLink(next, version);
            // One rename over the old link (.NET's moves refuse a link to a folder as the target).
            using var rename = System.Diagnostics.Process.Start("mv", ["-T", "-f", next, Path.Combine(folder, "..data")]);
            rename.WaitForExit();
            Assert.Equal(0, rename.ExitCode);
        }
        Publish("..v1", 4);
        File.CreateSymbolicLink(Path.Combine(folder, "publisher.json"), "..data/publisher.json");
        await using var server = await RunningServer.StartOnExistingAsync(Path.Combine(folder, "publisher.json"), folder);
        Assert.Equal(4, await RateAsync(server));

        Publish("..v2", 6);

        await Eventually(async () => await RateAsync(server) == 6);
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
