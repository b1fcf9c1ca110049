/*
 * Exercises how HVUtilities asks a server for its ad configuration, applies the XML answer and
 * falls back on defaults when no usable answer comes. A typical test gives a LoopbackHttpServer an
 * answer, points a ServicesRig at its address, steps the start-up with RunGameSeconds and then
 * uses WaitFor, because the socket answers in real time while the start-up wait and the time-out
 * count game time. Replies reach ApplyConfiguration either through that request or straight from
 * the Applied helper. Whatever the reply did, StartAdNetwork then fixes the networks, and
 * AssertDefaults describes the state when nothing was applied. Servers are declared before the
 * rigs that use them, so the rig is disposed first.
 */
using System.Net.Sockets;
using System.Text;
using Sizzlebun.Game.Services;

namespace Sizzlebun.Game.Tests;

/// <summary>The configuration request, its reply applied element by element, the time-out and the start of the networks.</summary>
public class RemoteConfigurationTests
{
    /// <summary>
    /// These two texts are compared whole with adNetworkStartReason, so they must match the game's
    /// wording to the letter; they are how a test tells a start by the reply from a start by the
    /// time-out.
    /// </summary>
    private const string Started = "ADNETWORK INITIALIZED FROM SUCCESSFUL FETCH";
    private const string TimedOut = "ADNETWORK INITIALIZED FROM TIME EXPIRATION";

    /// <summary>
    /// Wraps the elements in the declaration and root without escaping anything, so the caller's
    /// fragment decides whether the document is well-formed.
    /// </summary>
    private static string Reply(string inner) => "<?xml version=\"1.0\"?><AdNetwork>" + inner + "</AdNetwork>";

    /// <summary>
    /// The smallest reply that is accepted: the rate and the cross-promotion switch, with
    /// everything else left out. Its rate of 3 differs from the default of 5, so a refused reply
    /// that had been applied anyway would show up in AssertDefaults.
    /// </summary>
    private const string Minimal = "<interstitialRateGameOver>3</interstitialRateGameOver><showCrossPromo>0</showCrossPromo>";

    /// <summary>
    /// Type names keep both the order and the duplicates of a priority list visible. A null list
    /// makes Select throw, so it fails the test instead of passing for an empty one.
    /// </summary>
    private static string[] Names(List<BasicAdNetwork>? list) => list!.Select(a => a.GetType().Name).ToArray();

    [Fact]
    public void The_request_carries_the_form_and_the_reply_starts_the_networks_before_the_time_out()
    {
        using var server = LoopbackHttpServer.Replying(Reply(
            "<AdmobTestDevices>AAAA,bbbb</AdmobTestDevices><bannerPriorityPattern>HVIronSource</bannerPriorityPattern>" +
            "<interstitialRateGameOver>0</interstitialRateGameOver><interstitialPriorityPattern>HVPlexaAds,HVIronSource</interstitialPriorityPattern>" +
            "<showCrossPromo>0</showCrossPromo>"));
        // The target is set before the component starts because the request body is built from it;
        // the body below must then say platform=Amazon.
        using var rig = new ServicesRig(server.BaseUrl, beforeStart: hv => hv.androidTarget = HVUtilities.AndroidTarget.Amazon);
        // 1.1 s of game time gets past the start-up wait that precedes the request. The answer
        // then crosses a real socket, so the start has to be waited for and not just stepped to.
        rig.RunGameSeconds(1.1);
        Assert.True(rig.WaitFor(() => rig.Hv.ADNETWORKSTARTED));

        var request = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/GSrvrsControl/ADN/Seladn.php"), (request.Method, request.Path));
        Assert.StartsWith("application/x-www-form-urlencoded", request.ContentType);
        Assert.Equal("bundle=com.halvorn.sizzlebun&platform=Amazon&domain=Halvorn", request.Body);
        Assert.Equal("Amazon", rig.Hv.platform);
        Assert.True(rig.Logged("URL = " + server.BaseUrl + "ADN/Seladn.php"));

        Assert.Equal(Started, rig.Hv.adNetworkStartReason);
        // The time-out has not fired even 6.9 s into a run, as the next test shows, so a start
        // before 6 s can only come from the reply.
        Assert.True(rig.Time < 6);
        Assert.Equal(["AAAA", "bbbb"], rig.Hv.ADMOBTESTIDS);
        // Zero is a value like any other: it must replace the default of 5 and not be taken for a
        // missing rate.
        Assert.Equal(0, rig.Hv.INTERSTITIALRATE);
        Assert.Equal(["HVPlexaAdsImplementation", "HVIronSourceImplementation"], Names(rig.Hv.interstitialImplementsPrioritized));
        // The reply has no videoPriorityPattern, so the video list keeps the default order even
        // though the interstitial list was turned round. The two lists are filled independently.
        Assert.Equal(["HVIronSourceImplementation", "HVPlexaAdsImplementation"], Names(rig.Hv.videoAdImplementsPrioritized));
        Assert.True(rig.Logged("Default Video Ad Template Loaded"));
        // The banner network comes first, then each listed adapter once.
        var init = rig.Log.Where(l => l.Contains("HVINFO")).SkipWhile(l => !l.Contains("Following AdNetworks Are Initializing:")).Skip(1).Take(2).ToArray();
        // HVIronSource leads here because it is the banner network, although the interstitial list
        // above puts HVPlexaAds first.
        Assert.Equal(["<color=yellow>HVINFO - \"HVIronSourceImplementation\"</color>", "<color=yellow>HVINFO - \"HVPlexaAdsImplementation\"</color>"], init);
        Assert.True(rig.Logged("Top Priority Int Requested in the start"));
        Assert.True(rig.Logged("Top Priority Video Requested in the start"));

        // The time-out that follows finds the networks started and does nothing more.
        rig.RunGameSeconds(6);
        Assert.False(rig.Logged(TimedOut));
        Assert.Equal(1, rig.CountLogged("Following AdNetworks Are Initializing:"));
    }

    [Fact]
    public void Without_a_server_the_time_out_starts_the_networks_on_the_defaults_after_six_seconds()
    {
        using var rig = new ServicesRig(ServicesRig.Nowhere);
        rig.RunGameSeconds(1.1);
        // A failed connection is only logged. It must not start the networks by itself, which the
        // check after the next run confirms.
        Assert.True(rig.WaitFor(() => rig.LoggedStartingWith("Configuration not applied: connection failed")));
        // The two runs straddle the time-out: 1.1 + 5.8 = 6.9 s of game time leaves the networks
        // waiting, and another 0.3 s, 7.2 s in all, starts them.
        rig.RunGameSeconds(5.8);
        Assert.False(rig.Hv.ADNETWORKSTARTED);
        rig.RunGameSeconds(0.3);
        Assert.Equal(TimedOut, rig.Hv.adNetworkStartReason);
        AssertDefaults(rig.Hv);
    }

    [Fact]
    public void A_build_without_a_publisher_server_starts_on_the_defaults_at_once_and_asks_nothing()
    {
        // A null address means there is no server to ask, unlike Nowhere, which is asked and fails
        // to connect.
        using var rig = new ServicesRig(publisherUrl: null);
        // Right after the returning player's start-up wait, not at the 6-second time-out.
        rig.RunGameSeconds(1.1);
        // No WaitFor is needed before this check, since this start depends on game time alone and
        // on no socket.
        Assert.True(rig.Hv.ADNETWORKSTARTED, "the networks waited past the start-up");
        Assert.Equal("ADNETWORK INITIALIZED FROM BUILT-IN DEFAULTS", rig.Hv.adNetworkStartReason);
        // Running past the moment when the time-out would fire shows that it adds no second start
        // and that no request was made late.
        rig.RunGameSeconds(7);
        Assert.DoesNotContain(rig.Log, l => l.Contains("URL = ", StringComparison.Ordinal));
        Assert.False(rig.Logged(TimedOut));
        AssertDefaults(rig.Hv);
        // The consent question's privacy link still leads somewhere.
        Assert.StartsWith(Sizzlebun.Game.Layout.ConsentLayout.HomepagePrivacyUrl + "?lang=", rig.Hv.privacyPolicyUrls["Halvorn"]);
    }

    [Fact]
    public void The_time_out_counts_game_time_so_a_slowed_game_waits_longer_in_real_time()
    {
        using var rig = new ServicesRig(ServicesRig.Nowhere);
        rig.Game.Scene.Clock.TimeScale = 0.5f; // twelve real seconds for the six of game time
        rig.RunGameSeconds(1.1);
        // At half speed, 6.9 s of game time take 13.8 s of unscaled time, so a time-out counted on
        // the unscaled clock would have fired well before the check below.
        rig.RunGameSeconds(5.8);
        Assert.False(rig.Hv.ADNETWORKSTARTED, "the time-out fired on real seconds");
        rig.RunGameSeconds(0.3);
        Assert.Equal(TimedOut, rig.Hv.adNetworkStartReason);
    }

    /// <summary>
    /// Call this only once the networks have started: BANNERNETWORK is still null between a reply
    /// and StartAdNetwork. Games stays null unless a cross-promotion was read to its end.
    /// </summary>
    private static void AssertDefaults(HVUtilities hv)
    {
        Assert.Equal(5, hv.INTERSTITIALRATE);
        Assert.Equal(["HVIronSourceImplementation", "HVPlexaAdsImplementation"], Names(hv.interstitialImplementsPrioritized));
        Assert.Equal(["HVIronSourceImplementation", "HVPlexaAdsImplementation"], Names(hv.videoAdImplementsPrioritized));
        Assert.IsType<HVIronSourceImplementation>(hv.BANNERNETWORK);
        Assert.Equal(hv.defaultAdmobTestIds, hv.ADMOBTESTIDS);
        Assert.Null(hv.Games);
    }

    /// <summary>
    /// Each row holds a key for the switch in Respond and the beginning of the log line expected
    /// for it. "Configuration not applied" stands for a request that gave no usable body,
    /// "Configuration reply rejected" for a body that arrived and was refused. The DTD wording
    /// comes from the .NET XML reader, so these rows depend on its message text.
    /// </summary>
    public static TheoryData<string, string> HostileReplies => new()
    {
        { "not well-formed", "Configuration reply rejected:" },
        { "entity expansion", "Configuration reply rejected: For security reasons DTD is prohibited" },
        { "external entity", "Configuration reply rejected: For security reasons DTD is prohibited" },
        { "50 MB body", "Configuration not applied: response too large" },
        // Past the game's own 64 KiB cap, far below the engine's default: it is the game's cap that stops it.
        { "100 KiB body", "Configuration not applied: response too large" },
        { "one byte per second", "Configuration not applied: timed out" },
        { "missing element", "Configuration reply rejected: the element interstitialRateGameOver is missing" },
        { "missing cross-promotion element", "Configuration reply rejected: the element crossPromoGameBundle is missing" },
        { "non-numeric number", "Configuration reply rejected: the element interstitialRateGameOver holds 'five', not a decimal integer" },
        { "status 500", "Configuration not applied: HTTP 500" },
    };

    /// <summary>
    /// Elements read before a refusal stay applied, so the cross-promotion case sends a rate of 5,
    /// the default; another rate would survive and break AssertDefaults. The nested entities would
    /// grow to only 10 × 10 × 10 = 1000 characters, so it is the DTD and not the size that gets
    /// them refused. The last arm answers 500 with a valid body, so only the status can be the
    /// reason. A misspelt kind also lands there and then fails on the expected log line.
    /// </summary>
    private static Task Respond(string kind, NetworkStream stream, CancellationToken token) => kind switch
    {
        "not well-formed" => LoopbackHttpServer.WriteAsync(stream, 200, "<html><body>Fatal error<br></body></html>", token),
        "entity expansion" => LoopbackHttpServer.WriteAsync(stream, 200,
            "<?xml version=\"1.0\"?><!DOCTYPE AdNetwork [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\">]>" +
            "<AdNetwork><AdmobTestDevices>&c;</AdmobTestDevices>" + Minimal + "</AdNetwork>", token),
        "external entity" => LoopbackHttpServer.WriteAsync(stream, 200,
            "<?xml version=\"1.0\"?><!DOCTYPE AdNetwork [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><AdNetwork><AdmobTestDevices>&x;</AdmobTestDevices>" + Minimal + "</AdNetwork>", token),
        "50 MB body" => Huge(stream, token),
        "100 KiB body" => LoopbackHttpServer.WriteAsync(stream, 200, Reply("<AdmobTestDevices>" + new string('A', 100 * 1024) + "</AdmobTestDevices>" + Minimal), token),
        "one byte per second" => Trickle(stream, token),
        "missing element" => LoopbackHttpServer.WriteAsync(stream, 200, Reply("<showCrossPromo>0</showCrossPromo>"), token),
        "missing cross-promotion element" => LoopbackHttpServer.WriteAsync(stream, 200, Reply("<interstitialRateGameOver>5</interstitialRateGameOver><showCrossPromo>1</showCrossPromo><crossPromoAdType>Video</crossPromoAdType><crossPromoGameName>X</crossPromoGameName>"), token),
        "non-numeric number" => LoopbackHttpServer.WriteAsync(stream, 200, Reply("<interstitialRateGameOver>five</interstitialRateGameOver><showCrossPromo>0</showCrossPromo>"), token),
        _ => LoopbackHttpServer.WriteAsync(stream, 500, Reply(Minimal), token),
    };

    // No length announced: the cap must stop the reading itself.
    private static async Task Huge(NetworkStream stream, CancellationToken token)
    {
        // With neither a Content-Length nor chunked encoding, the body ends only when the
        // connection closes, so the client cannot know the size beforehand.
        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/xml\r\nConnection: close\r\n\r\n<AdNetwork><AdmobTestDevices>"), token);
        var chunk = Encoding.ASCII.GetBytes(new string('A', 64 * 1024));
        // At most 800 writes of 64 KiB. A client that hangs up at its cap, or a cancelled token,
        // ends the loop earlier with an exception.
        for (var sent = 0; sent < 50 * 1024 * 1024; sent += chunk.Length) await stream.WriteAsync(chunk, token);
    }

    /// <summary>
    /// Data keeps arriving every second, so a limit on silence alone would not trip; the limit has
    /// to cover the whole request. The headers are 83 bytes long, so they alone would take over a
    /// minute.
    /// </summary>
    private static async Task Trickle(NetworkStream stream, CancellationToken token)
    {
        var whole = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/xml\r\nContent-Length: 200\r\nConnection: close\r\n\r\n" + Reply(Minimal));
        foreach (var b in whole)
        {
            await stream.WriteAsync(new[] { b }, token);
            await Task.Delay(1000, token);
        }
    }

    [Theory]
    [MemberData(nameof(HostileReplies))]
    public void A_hostile_reply_leaves_the_defaults_logs_why_and_the_time_out_starts_the_networks(string kind, string reason)
    {
        using var server = new LoopbackHttpServer((_, stream, token) => Respond(kind, stream, token));
        // The shortened limit of 1.5 real seconds keeps the slow case quick: only about two bytes
        // arrive before the request is given up.
        using var rig = new ServicesRig(server.BaseUrl, beforeStart: hv => hv.configurationRequestTimeout = 1.5f);
        rig.RunGameSeconds(1.1);
        Assert.True(rig.WaitFor(() => rig.LoggedStartingWith(reason)), "no line starting with: " + reason);
        // A refused reply does not start the networks early; it leaves them to the time-out, as if
        // no reply had come.
        Assert.False(rig.Hv.ADNETWORKSTARTED);
        // Together with the first 1.1 s this makes 7.2 s of game time, just past the time-out.
        rig.RunGameSeconds(6.1);
        Assert.Equal(TimedOut, rig.Hv.adNetworkStartReason);
        AssertDefaults(rig.Hv);
        // A bad reply is an expected outcome: it may be logged with its reason, but not as a
        // failure at error level, and the component must still be enabled afterwards.
        Assert.DoesNotContain(rig.Game.Lines(Sizzlebun.Engine.Diagnostics.LogLevel.Error), l => l.Contains("failed"));
        Assert.True(rig.Hv.IsActiveAndEnabled);
    }

    [Fact]
    public void A_reply_after_the_time_out_updates_what_can_still_change()
    {
        // The test itself decides when the server answers, so the reply comes after the time-out
        // however fast the machine is.
        var release = new TaskCompletionSource();
        using var server = new LoopbackHttpServer(async (_, stream, token) =>
        {
            // Waiting with the token lets the handler end even when the test fails before it
            // releases the answer.
            await release.Task.WaitAsync(token);
            await LoopbackHttpServer.WriteAsync(stream, 200, Reply(
                "<AdmobTestDevices>late1</AdmobTestDevices><interstitialRateGameOver>2</interstitialRateGameOver>" +
                "<interstitialPriorityPattern>HVPlexaAds</interstitialPriorityPattern><showCrossPromo>1</showCrossPromo>" +
                "<crossPromoAdType>BannerTopRight</crossPromoAdType><crossPromoGameName>Pancake Party</crossPromoGameName>" +
                "<crossPromoGameBundle>com.halvorn.pancakeparty</crossPromoGameBundle><crossPromoGameIOSID>7</crossPromoGameIOSID>" +
                "<isConsistent>1</isConsistent><crossPromoBannerImageName>b.png</crossPromoBannerImageName><promoVideoName>v.mp4</promoVideoName>"), token);
        });
        using var rig = new ServicesRig(server.BaseUrl);
        rig.RunGameSeconds(7.2);
        Assert.Equal(TimedOut, rig.Hv.adNetworkStartReason);
        release.SetResult();
        Assert.True(rig.WaitFor(() => rig.Hv.configurationReplyApplied));

        // The test device ids and the rate are still taken from a late reply.
        Assert.Equal(["late1"], rig.Hv.ADMOBTESTIDS);
        Assert.Equal(2, rig.Hv.INTERSTITIALRATE);
        // The late reply names HVPlexaAds alone, yet the list keeps both defaults: the priority
        // lists are settled once the networks have started.
        Assert.Equal(["HVIronSourceImplementation", "HVPlexaAdsImplementation"], Names(rig.Hv.interstitialImplementsPrioritized));
        var game = Assert.Single(rig.Hv.Games!);
        Assert.Equal(("Pancake Party", "com.halvorn.pancakeparty", "7", "b.png", "v.mp4"), (game.Name, game.Bundle, game.appID, game.ImageURL, game.videoName));
        Assert.Equal(CrossPromoAdType.BannerTopRight, rig.Hv.fetchedGameCrossPromoAdType);
        Assert.True(rig.Hv.local_isConsistent);
        // A late reply must neither initialise the networks a second time nor rewrite the reason
        // recorded for their start.
        Assert.Equal(1, rig.CountLogged("Following AdNetworks Are Initializing:"));
        Assert.Equal(TimedOut, rig.Hv.adNetworkStartReason);
    }

    [Fact]
    public void A_reply_slower_than_ten_real_seconds_is_still_applied_after_the_time_out()
    {
        using var server = new LoopbackHttpServer(async (_, stream, token) =>
        {
            // This delay runs in real time and the rig keeps the game's own request limit, so
            // lowering that limit below 10.5 s breaks this test.
            await Task.Delay(TimeSpan.FromSeconds(10.5), token);
            await LoopbackHttpServer.WriteAsync(stream, 200, Reply("<interstitialRateGameOver>2</interstitialRateGameOver><showCrossPromo>0</showCrossPromo>"), token);
        });
        using var rig = new ServicesRig(server.BaseUrl);
        rig.RunGameSeconds(7.2);
        Assert.Equal(TimedOut, rig.Hv.adNetworkStartReason);
        // Waiting for either outcome lets a request that was given up fail at the next line with
        // its own message, instead of using up the whole wait.
        Assert.True(rig.WaitFor(() => rig.Hv.configurationReplyApplied || rig.LoggedStartingWith("Configuration not applied")));
        Assert.True(rig.Hv.configurationReplyApplied, "the late reply was abandoned");
        Assert.Equal(2, rig.Hv.INTERSTITIALRATE);
    }

    [Fact]
    public void An_abandoned_request_logs_what_really_started_the_networks()
    {
        var answered = new TaskCompletionSource();
        // Nothing completes this task, so the server never answers and only the token ends the
        // handler.
        using var server = new LoopbackHttpServer(async (_, stream, token) => await answered.Task.WaitAsync(token));
        using (var rig = new ServicesRig(server.BaseUrl, beforeStart: hv => hv.configurationRequestTimeout = 5f))
        {
            rig.RunGameSeconds(7.2); // the time-out starts the networks long before five real seconds pass
            Assert.True(rig.Hv.ADNETWORKSTARTED);
            Assert.True(rig.WaitFor(() => rig.LoggedStartingWith("Configuration not applied")));
            Assert.True(rig.LoggedStartingWith("Configuration not applied: timed out"), string.Join("\n", rig.Log.Where(l => l.Contains("not applied", StringComparison.Ordinal))));
            // The ending of the line depends on the state at the moment the request fails: here
            // the networks are already running, while in the second half the connection fails
            // first and the time-out is still to come.
            Assert.Contains(rig.Log, l => l.EndsWith("; the networks already started on the defaults\"</color>", StringComparison.Ordinal));
        }
        using (var rig = new ServicesRig(ServicesRig.Nowhere))
        {
            rig.RunGameSeconds(1.1);
            Assert.True(rig.WaitFor(() => rig.LoggedStartingWith("Configuration not applied")));
            Assert.False(rig.Hv.ADNETWORKSTARTED);
            Assert.Contains(rig.Log, l => l.EndsWith("; the defaults start the networks at the time-out\"</color>", StringComparison.Ordinal));
        }
    }

    // The reply's rules that need no server: applied straight, then the networks started.
    private static ServicesRig Applied(string inner, out bool accepted)
    {
        var rig = new ServicesRig(ServicesRig.Nowhere, beforeStart: hv => hv.gameBundle = "");
        accepted = rig.Hv.ApplyConfiguration(Reply(inner));
        return rig;
    }

    [Fact]
    public void Reply_rules_for_lists_placements_and_the_banner()
    {
        using (var rig = Applied("<bannerPriorityPattern>HVPlexaAds</bannerPriorityPattern>" + Minimal, out var ok))
        {
            Assert.True(ok);
            // HVPlexaAds is not taken as a banner network. The field stays null until
            // StartAdNetwork fills in HVIronSource.
            Assert.Null(rig.Hv.BANNERNETWORK);
            Assert.False(rig.Logged("BANNER PRIORITY ---"));
            rig.Hv.StartAdNetwork("x");
            Assert.IsType<HVIronSourceImplementation>(rig.Hv.BANNERNETWORK);
        }
        using (var rig = Applied("<interstitialRateGameOver>3</interstitialRateGameOver><interstitialPriorityPattern>HVPlexaAds, HVIronSource</interstitialPriorityPattern><videoPriorityPattern>HVIronSource,HVIronSource,Vungle</videoPriorityPattern><showCrossPromo>0</showCrossPromo>", out var ok))
        {
            Assert.True(ok);
            Assert.Equal(["HVPlexaAdsImplementation"], Names(rig.Hv.interstitialImplementsPrioritized)); // " HVIronSource" is no word
            // A repeated name is kept twice and an unknown word adds nothing, so three words give
            // two entries. Initialising must then cope with the duplicate.
            Assert.Equal(["HVIronSourceImplementation", "HVIronSourceImplementation"], Names(rig.Hv.videoAdImplementsPrioritized));
            Assert.Null(rig.Hv.Games);
            rig.Hv.StartAdNetwork("x");
            Assert.Equal(3, rig.CountLogged("HVIronSourceImplementation")); // two lines of the list, then initialised once
        }
        using (var rig = Applied("<interstitialRateGameOver>3</interstitialRateGameOver><showCrossPromo>1</showCrossPromo><crossPromoAdType>Sideways</crossPromoAdType><crossPromoGameName>P</crossPromoGameName><crossPromoGameBundle>b</crossPromoGameBundle><crossPromoGameIOSID></crossPromoGameIOSID><isConsistent>0</isConsistent><crossPromoBannerImageName>i.png</crossPromoBannerImageName><promoVideoName>v.mp4</promoVideoName>", out var ok))
        {
            Assert.True(ok);
            // An unknown placement falls back on BannerBottom and does not refuse the reply. The
            // empty crossPromoGameIOSID is accepted as well: the element has to be present, but it
            // may hold nothing.
            Assert.Equal(CrossPromoAdType.BannerBottom, rig.Hv.fetchedGameCrossPromoAdType);
            Assert.False(rig.Hv.local_isConsistent);
        }
        using (var rig = Applied("<AdmobTestDevices>kept</AdmobTestDevices><interstitialRateGameOver>4</interstitialRateGameOver><showCrossPromo>1</showCrossPromo>", out var ok))
        {
            Assert.False(ok); // stops at the missing placement; what came before stays
            Assert.Equal(["kept"], rig.Hv.ADMOBTESTIDS);
            Assert.Equal(4, rig.Hv.INTERSTITIALRATE);
        }
    }
}
