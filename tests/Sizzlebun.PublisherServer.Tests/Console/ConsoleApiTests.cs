/*
 * Drives the console's JSON API over HTTP and compares its answers with what the server then does:
 * the reply a game gets, the files on disk and the configuration in the store. Each test starts
 * its own ConsoleServer and signs in, which yields a client and a CSRF token; the token goes with
 * every PUT, POST and DELETE, while plain reads do without it. Edits start from TestConfig.Valid()
 * or from the configuration the API hands out. Version numbers depend on the order of saves: the
 * first save also records the file it found as version 1, so the saves themselves count from 2.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Sizzlebun.PublisherServer.Configuration;
using Sizzlebun.PublisherServer.Tests.Support;

namespace Sizzlebun.PublisherServer.Tests.Console;

/// <summary>The console's JSON API as a script uses it: edits, their checks, history and promotion files.</summary>
public sealed class ConsoleApiTests
{
    [Fact]
    public async Task A_saved_edit_is_what_the_game_gets_and_the_history_can_take_it_back()
    {
        await using var server = await ConsoleServer.StartAsync();
        var (client, csrf, _) = await server.SignInAsync();
        // Using declarations are undone in reverse order, so the client is disposed before the
        // server it talks to.
        using var _ = client;
        var before = await server.ReplyTextAsync("com.test.game", "Android", "Tester");

        var config = (await client.GetFromJsonAsync<JsonObject>("/console/api/config"))!;
        // The console hands out these two sections only; the promotion folders are not part of
        // what it offers for editing.
        Assert.Equal(["default", "games"], config.Select(p => p.Key));
        // With changes the node in place, so config itself carries the 9 from here on. The preview
        // gets a deep copy because a JsonNode can have only one parent, and config is still needed
        // for the save.
        config.With("games[0].interstitialRateGameOver", 9);
        // The preview is the very reply the game gets once it is saved.
        using var preview = await client.SendAsync(ConsoleServer.Request(HttpMethod.Post, "/console/api/preview", csrf,
            JsonContent.Create(new JsonObject { ["config"] = config.DeepClone(), ["bundle"] = "com.test.game", ["platform"] = "Amazon", ["domain"] = "Tester" })));
        var previewed = (await preview.Content.ReadFromJsonAsync<JsonObject>())!["reply"]!.GetValue<string>();
        // Still the old reply after the preview, so previewing has put nothing in force. The first
        // reply was read for Android and this one for Amazon; the test configuration answers both
        // alike.
        Assert.Equal(before, await server.ReplyTextAsync("com.test.game", "Amazon", "Tester"));

        // A reader of the old file keeps reading the old file: the new one is renamed over it, never written into it.
        var old = await File.ReadAllBytesAsync(server.ConfigPath);
        // Opened before the save and read after it. FileShare.Delete lets the file be replaced by
        // a rename while this handle is open.
        using var reader = new FileStream(server.ConfigPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var put = await client.SendAsync(ConsoleServer.Request(HttpMethod.Put, "/console/api/config", csrf, JsonContent.Create(config)));
        Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        // 100 bytes of slack, so that a longer file written in place would show up as extra bytes
        // and not be cut off at the old length.
        var seen = new byte[old.Length + 100];
        Assert.Equal(old, seen[..await reader.ReadAsync(seen)]);
        var version = (await put.Content.ReadFromJsonAsync<JsonObject>())!["version"]!.GetValue<string>();
        // Compared without waiting: the version in the answer must already be in force when the
        // PUT returns.
        Assert.Equal(version, server.Store.Current.Version);
        var after = await server.ReplyTextAsync("com.test.game", "Amazon", "Tester");
        Assert.Equal(previewed, after);
        Assert.Equal(9, GameReplyReader.Read(after).InterstitialRate);
        // No temporary file may be left beside the configuration after the rename.
        Assert.Empty(Directory.GetFiles(server.Folder, "*.tmp"));

        // The file as it was is version 1, the save version 2, with who and the change.
        var history = (await client.GetFromJsonAsync<JsonObject>("/console/api/history"))!["versions"]!.AsArray();
        // Newest first: 2 is the save, 1 the file as found.
        Assert.Equal([2, 1], history.Select(v => v!["id"]!.GetValue<int>()));
        Assert.Equal("console, signed in from 127.0.0.1", history[0]!["who"]!.GetValue<string>());
        Assert.True(history[0]!["inForce"]!.GetValue<bool>());
        // A diff also holds unchanged lines ("same") and markers for skipped stretches ("gap");
        // dropping both leaves the real changes, written as kind and line.
        var changed = history[0]!["diff"]!.AsArray().Where(l => l!["kind"]!.GetValue<string>() != "same" && l["kind"]!.GetValue<string>() != "gap")
            .Select(l => l!["kind"]!.GetValue<string>() + " " + l!["line"]!.GetValue<string>().Trim()).ToList();
        Assert.Contains("added \"interstitialRateGameOver\": 9,", changed);

        // Version 1 has the original rate of 0, which the game must get again at once.
        using var restore = await client.SendAsync(ConsoleServer.Request(HttpMethod.Post, "/console/api/history/1/restore", csrf));
        Assert.Equal(HttpStatusCode.OK, restore.StatusCode);
        Assert.Equal(0, GameReplyReader.Read(await server.ReplyTextAsync("com.test.game", "Amazon", "Tester")).InterstitialRate);
        using var missing = await client.SendAsync(ConsoleServer.Request(HttpMethod.Post, "/console/api/history/99/restore", csrf));
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    /// <summary>
    /// Each row gives the path to change, the bad value and the field the error must name. The two
    /// paths differ where the fault lies deeper: in the pattern array the first entry is valid, so
    /// the error points at [1].
    /// </summary>
    public static TheoryData<string, JsonNode?, string> BadEdits => new()
    {
        { "games[0].interstitialRateGameOver", -1, "games[0].interstitialRateGameOver" },
        { "games[0].bannerPriorityPattern", new JsonArray("HVIronSource", "Nope"), "games[0].bannerPriorityPattern[1]" },
        { "games[0].crossPromo.adType", "Sideways", "games[0].crossPromo.adType" },
        { "games[0].crossPromo.bannerImageName", "../x.png", "games[0].crossPromo.bannerImageName" },
        { "default.interstitialRateGameOver", "5", "default.interstitialRateGameOver" },
        { "promoImagesFolder", "/etc", "promoImagesFolder" },
    };

    [Theory]
    [MemberData(nameof(BadEdits))]
    public async Task A_bad_edit_answers_422_at_its_field_and_writes_nothing(string path, JsonNode? value, string field)
    {
        await using var server = await ConsoleServer.StartAsync();
        var (client, csrf, _) = await server.SignInAsync();
        using var _ = client;
        var before = await File.ReadAllBytesAsync(server.ConfigPath);
        var edit = TestConfig.Valid().With(path, value);
        using var put = await client.SendAsync(ConsoleServer.Request(HttpMethod.Put, "/console/api/config", csrf, JsonContent.Create(edit)));
        // A refusal must leave no trace: the same bytes in the configuration file, and not even a
        // history folder, so the file as found is not recorded either.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, put.StatusCode);
        var errors = (await put.Content.ReadFromJsonAsync<JsonObject>())!["errors"]!.AsArray();
        Assert.Equal(field, errors[0]!["field"]!.GetValue<string>());
        Assert.False(string.IsNullOrEmpty(errors[0]!["problem"]!.GetValue<string>()));
        Assert.Equal(before, await File.ReadAllBytesAsync(server.ConfigPath));
        Assert.False(Directory.Exists(Path.Combine(server.Folder, "console-history")));
    }

    [Fact]
    public async Task Every_game_with_a_problem_shows_its_own()
    {
        await using var server = await ConsoleServer.StartAsync();
        var (client, csrf, _) = await server.SignInAsync();
        using var _ = client;
        var edit = TestConfig.Valid();
        // Cloned before the first game is broken below, so the second game does not inherit its
        // bad rate. A clone is needed anyway, as a node cannot sit in the array twice.
        var second = edit["games"]![0]!.DeepClone();
        second["bundle"] = "com.test.other";
        second["videoPriorityPattern"] = new JsonArray("Nope");
        edit["games"]!.AsArray().Add(second);
        edit.With("games[0].interstitialRateGameOver", "x");
        using var put = await client.SendAsync(ConsoleServer.Request(HttpMethod.Put, "/console/api/config", csrf, JsonContent.Create(edit)));
        var fields = (await put.Content.ReadFromJsonAsync<JsonObject>())!["errors"]!.AsArray().Select(e => e!["field"]!.GetValue<string>());
        // The whole list is compared: one error for each game, in the order of the games, with no
        // stop at the first.
        Assert.Equal(["games[0].interstitialRateGameOver", "games[1].videoPriorityPattern[0]"], fields);
    }

    [Fact]
    public async Task The_history_keeps_the_last_versions_with_their_bytes()
    {
        await using var server = await ConsoleServer.StartAsync();
        var (client, csrf, _) = await server.SignInAsync();
        using var _ = client;
        // Makes 32 saves. Version 1 is the file as found, so the save with rate r becomes version
        // r + 1.
        for (var rate = 1; rate <= Sizzlebun.PublisherServer.PublisherConsole.ConfigHistory.Kept + 2; rate++)
        {
            using var put = await client.SendAsync(ConsoleServer.Request(HttpMethod.Put, "/console/api/config", csrf,
                JsonContent.Create(TestConfig.Valid().With("games[0].interstitialRateGameOver", rate))));
            Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        }
        var versions = (await client.GetFromJsonAsync<JsonObject>("/console/api/history"))!["versions"]!.AsArray();
        Assert.Equal(30, versions.Count);
        // The newest is the last save; the oldest kept is the 30th from the end (version 1 was the file found at first).
        Assert.Equal(33, versions[0]!["id"]!.GetValue<int>());
        // Of versions 1 to 33 the last 30 stay, so 33 - 30 + 1 = 4 is the oldest.
        Assert.Equal(4, versions[^1]!["id"]!.GetValue<int>());
        using var restore = await client.SendAsync(ConsoleServer.Request(HttpMethod.Post, "/console/api/history/4/restore", csrf));
        Assert.Equal(HttpStatusCode.OK, restore.StatusCode);
        // Version 4 was saved with rate 3. Getting 3 back shows that the oldest entry still has
        // its own content and not just its number.
        Assert.Equal(3, server.Store.Current.Resolve(new GameKey("com.test.game", "Android", "Tester")).AdConfiguration.InterstitialRateGameOver);
    }

    [Fact]
    public async Task A_hand_edit_made_between_two_saves_stays_in_the_history()
    {
        await using var server = await ConsoleServer.StartAsync();
        var (client, csrf, _) = await server.SignInAsync();
        using var _ = client;
        async Task Save(int rate)
        {
            using var put = await client.SendAsync(ConsoleServer.Request(HttpMethod.Put, "/console/api/config", csrf,
                JsonContent.Create(TestConfig.Valid().With("games[0].interstitialRateGameOver", rate))));
            Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        }
        await Save(1);
        // The next save follows without waiting for a reload, so it has to pick up this edit from
        // the file itself or the edit would be overwritten unrecorded.
        await File.WriteAllTextAsync(server.ConfigPath, TestConfig.Valid().With("games[0].interstitialRateGameOver", 7).ToJsonString());
        await Save(2);
        var versions = (await client.GetFromJsonAsync<JsonObject>("/console/api/history"))!["versions"]!.AsArray();
        Assert.Equal(["console", "the file on the server", "console", "the file on the server"],
            versions.Select(v => v!["who"]!.GetValue<string>().Split(',')[0]));
    }

    [Fact]
    public async Task Promotion_files_list_with_the_served_tag_upload_and_delete()
    {
        await using var server = await ConsoleServer.StartAsync();
        var (client, csrf, _) = await server.SignInAsync();
        using var _ = client;
        // Both kinds go through the same steps, each in its own folder.
        foreach (var (kind, name, bytes, served) in new[]
        {
            ("images", "new_banner.png", TestFiles.Png, "/GSrvrsControl/ADN/PromoImages/new_banner.png"),
            ("videos", "new_promo.mp4", TestFiles.Mp4, "/GSrvrsControl/ADN/PromoVideos/new_promo.mp4"),
        })
        {
            // Signatures are checked: a PNG is not a video and text is neither.
            using var wrong = await client.SendAsync(ConsoleServer.Request(HttpMethod.Put, $"/console/api/promos/{kind}/{name}", csrf,
                new ByteArrayContent(kind == "images" ? TestFiles.Mp4 : TestFiles.Png)));
            Assert.Equal(HttpStatusCode.UnsupportedMediaType, wrong.StatusCode);
            using var put = await client.SendAsync(ConsoleServer.Request(HttpMethod.Put, $"/console/api/promos/{kind}/{name}", csrf, new ByteArrayContent(bytes)));
            Assert.Equal(HttpStatusCode.OK, put.StatusCode);

            // Fetched from the public path with the server's ordinary client, the way a game would
            // load it.
            using var get = await server.Client.GetAsync(served);
            Assert.Equal(bytes, await get.Content.ReadAsByteArrayAsync());
            var listed = (await client.GetFromJsonAsync<JsonObject>("/console/api/promos"))![kind]!.AsArray().Single(f => f!["name"]!.GetValue<string>() == name)!;
            Assert.Equal(bytes.Length, listed["size"]!.GetValue<long>());
            // The listed tag must equal the ETag header of the served file, so a script can
            // compare the two without downloading.
            Assert.Equal(get.Headers.ETag!.ToString(), listed["etag"]!.GetValue<string>());
            // The upload is the only entry in the folder: neither the refused attempt before it
            // nor a temporary file was left behind.
            Assert.Equal([name], Directory.GetFileSystemEntries(Path.Combine(server.Folder, "promo-files", kind)).Select(Path.GetFileName));

            using var delete = await client.SendAsync(ConsoleServer.Request(HttpMethod.Delete, $"/console/api/promos/{kind}/{name}", csrf));
            Assert.Equal(HttpStatusCode.NoContent, delete.StatusCode);
            Assert.False(File.Exists(Path.Combine(server.Folder, "promo-files", kind, name)));
            // A second delete answers 404, so a caller can tell a file it removed from one that
            // was not there.
            using var again = await client.SendAsync(ConsoleServer.Request(HttpMethod.Delete, $"/console/api/promos/{kind}/{name}", csrf));
            Assert.Equal(HttpStatusCode.NotFound, again.StatusCode);
        }
    }

    [Fact]
    public async Task The_state_shows_each_instances_health()
    {
        // This instance gets a default rate of 8, so the two servers run different configurations.
        await using var other = await ConsoleServer.StartAsync(TestConfig.Valid().With("default.interstitialRateGameOver", 8).ToJsonString());
        // Nothing is expected to listen on port 1, which makes the second address the instance
        // that does not answer. It must not keep the state of the first from being shown.
        await using var server = await ConsoleServer.StartAsync(settings: ["--console-instances", $"{other.BaseAddress},http://127.0.0.1:1"]);
        var (client, _, _) = await server.SignInAsync();
        using var _ = client;
        var instances = (await client.GetFromJsonAsync<JsonObject>("/console/api/state"))!["instances"]!.AsArray();
        // The instances come back in the order of the setting, so index 0 is the running one.
        Assert.Equal(other.Store.Current.Version, instances[0]!["version"]!.GetValue<string>());
        Assert.Equal("ready", instances[0]!["status"]!.GetValue<string>());
        Assert.Equal("not answering", instances[1]!["status"]!.GetValue<string>());
        // The page has to show both versions, that of the other instance and the server's own.
        var page = await client.GetStringAsync("/console/");
        Assert.Contains(other.Store.Current.Version, page, StringComparison.Ordinal);
        Assert.Contains(server.Store.Current.Version, page, StringComparison.Ordinal);
    }
}
