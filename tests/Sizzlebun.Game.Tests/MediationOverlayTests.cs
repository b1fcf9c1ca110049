/*
 * Drives the F9 overlay in a scene built with the inspector switched on and reads back the text of
 * its two labels. The tests feed it through the fields of `HVUtilities`, through recorded events
 * and through lines passed to `HV.Log`, from which the configuration state follows. Every change
 * is followed by a call to `Shown`, which lets game time pass before the labels are read.
 */
using Sizzlebun.Engine.Input;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Game.Layout;
using Sizzlebun.Game.Services;

namespace Sizzlebun.Game.Tests;

public sealed class MediationOverlayTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly MediationOverlay _inspector;
    private readonly HVUtilities _hv;

    public MediationOverlayTests()
    {
        var resources = new ResourceLoader(ResourceLoader.FindDefaultRoot());
        _game.Scene.Services.Set(resources);
        GameScene.Build(_game.Scene, resources, new SceneSettings { ParentalGate = false, Inspector = true });
        _game.Host.RunFrames(3);
        _hv = HVUtilities.Instance!;
        _inspector = _game.Scene.FindObjectOfType<MediationOverlay>()!;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Waits 0.3 s of game time first, so the labels can catch up with what the test has just
    /// changed.
    /// </summary>
    private string Shown()
    {
        _game.Host.RunSeconds(0.3);
        return _inspector.stateText!.Text + "\n" + _inspector.eventsText!.Text;
    }

    [Fact]
    public void F9_toggles_an_overlay_that_shows_the_mediation_state_and_writes_nothing()
    {
        Assert.False(_inspector.IsShowing);
        // Taken before the overlay opens and compared after it has been read: looking at the state
        // must not store a setting.
        var before = _game.Prefs.Entries().Select(e => e.Format()).ToList();
        _game.Host.TapKey(Key.F9);
        Assert.True(_inspector.IsShowing);
        var text = Shown();
        Assert.Contains("Configuration: defaults, waiting for the reply", text);
        Assert.Contains("interstitial: not set yet", text);
        Assert.Contains("Consent: not answered yet", text);
        Assert.Contains("ads: on (not stored yet)", text);
        Assert.Equal(before, _game.Prefs.Entries().Select(e => e.Format()).ToList());

        var a = _hv.SceneObject.AddBehaviour<NetworkA>();
        var b = _hv.SceneObject.AddBehaviour<NetworkB>();
        // The priority order is the reverse of the order the networks were added in, and only one
        // of them is queued, so the overlay can't pass by listing the components.
        _hv.interstitialImplementsPrioritized = [b, a];
        _hv.interstitialQueue.Add(a);
        // Shown at 1 s with a gap of 6 x 10 = 60 s, the next interstitial is due from 61.0 s.
        _hv.timeInterstitialShown = 1;
        _hv.INTERSTITIALRATE = 6;
        _hv.Games = [new CrossPromoGame { Name = "Pancake Party", Bundle = "com.halvorn.pancakeparty", ImageURL = "banner.png" }];
        _hv.fetchedGameCrossPromoAdType = CrossPromoAdType.BannerTopRight;
        _game.Prefs.SetInt("USERCONSENT", 0);
        HV.Log("Xml Text = <AdNetwork/>");
        HV.Log("ADNETWORK INITIALIZED FROM SUCCESSFUL FETCH");
        _hv.RecordMediationEvent("NetworkA interstitial loaded");
        text = Shown();
        Assert.Contains("Configuration: reply", text);
        Assert.Contains("interstitial gap 6 x 10 = 60 s", text);
        Assert.Contains("interstitial: NetworkB > NetworkA", text);
        Assert.Contains("Loaded queues\n  interstitial: NetworkA", text);
        Assert.Contains("next one from 61.0 s", text);
        Assert.Contains("Pancake Party (com.halvorn.pancakeparty)\n      BannerTopRight banner banner.png", text);
        Assert.Contains("personalised ads declined", text);
        Assert.Contains("NetworkA interstitial loaded", text);
        Assert.Contains("configuration reply: 12 characters", text);

        _game.Host.TapKey(Key.F9);
        Assert.False(_inspector.IsShowing);
    }

    [Fact]
    public void The_time_out_is_told_apart_from_a_reply_and_only_the_last_twenty_events_are_kept()
    {
        HV.Log("ADNETWORK INITIALIZED FROM TIME EXPIRATION");
        // With the time-out line these make 26 events. The last 20 are kept, so event 6 is the
        // oldest still shown.
        for (var i = 1; i <= 25; i++) _hv.RecordMediationEvent("event " + i);
        _game.Host.TapKey(Key.F9);
        var text = Shown();
        Assert.Contains("Configuration: time-out", text);
        Assert.Contains("(20 of 26)", text);
        // The added line break lets an event match even when it ends the text.
        Assert.DoesNotContain("event 5\n", text + "\n");
        Assert.Contains("event 6\n", text + "\n");

        HV.Log("Xml Text = <AdNetwork/>");
        HV.Log("ADNETWORK INITIALIZED FROM SUCCESSFUL FETCH");
        Assert.Contains("Configuration: time-out, then a late reply", Shown());
    }
}
