/*
 * Starts the publisher's server inside the test process, points the game's services at it and
 * checks that the settings they end up with come from the reply. Server and game run in one test,
 * but the game's clock moves only through the rig while the HTTP exchange takes real time, so the
 * test waits on a condition instead of a fixed delay.
 */
using Microsoft.AspNetCore.Builder;
using Sizzlebun.Game.Services;
using Sizzlebun.PublisherServer.Hosting;

namespace Sizzlebun.Game.Tests;

/// <summary>The game against the real publisher's server on a loopback port, with the server's shipped configuration.</summary>
public class PublisherServerLoopbackTests
{
    [Fact]
    public async Task The_server_answers_the_games_request_and_the_networks_start_from_its_reply()
    {
        var app = PublisherServerApp.Build(
        [
            "--urls", "http://127.0.0.1:0",
            "--config", Path.Combine(AppContext.BaseDirectory, "publisher.json"),
            "--Logging:LogLevel:Default", "Warning",
        ]);
        await app.StartAsync();
        try
        {
            var address = PublisherServerApp.ListeningAddresses(app).Single();
            using var rig = new ServicesRig(address + "/GSrvrsControl/");
            rig.RunGameSeconds(1.1);
            // Waits for the networks to start, since the reply arrives in its own time; the reason
            // text below then tells a successful fetch from a start on the defaults.
            Assert.True(rig.WaitFor(() => rig.Hv.ADNETWORKSTARTED));

            // The shipped entry for this game: rate 6, videos second network first, a banner promotion.
            Assert.Equal("ADNETWORK INITIALIZED FROM SUCCESSFUL FETCH", rig.Hv.adNetworkStartReason);
            Assert.Equal(6, rig.Hv.INTERSTITIALRATE);
            Assert.Equal(["HVPlexaAdsImplementation", "HVIronSourceImplementation"], rig.Hv.videoAdImplementsPrioritized!.Select(a => a.GetType().Name));
            Assert.Equal(["3F9A1C2B7D4E4F60A1B2C3D4E5F60718", "9c0d1e2f3a4b4c5d8e9f0a1b2c3d4e5f"], rig.Hv.ADMOBTESTIDS);
            Assert.Equal("com.halvorn.pancakeparty", Assert.Single(rig.Hv.Games!).Bundle);
            Assert.Equal(CrossPromoAdType.BannerBottom, rig.Hv.fetchedGameCrossPromoAdType);
            Assert.True(rig.Time < 6);
        }
        finally
        {
            // The rig is declared inside the try block, so it is disposed before this runs and the
            // game is gone before its server stops, even when an assertion fails.
            await app.StopAsync();
            await ((IAsyncDisposable)app).DisposeAsync();
        }
    }
}
