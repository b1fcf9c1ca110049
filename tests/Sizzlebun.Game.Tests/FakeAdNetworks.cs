/*
 * Puts the outcome of an ad load in a test's hands. The overrides answer the mediator,
 * HVUtilities, from plain flags and log the requests and shows it makes, while the Load and Fail
 * helpers play the network's side by setting the flags and then calling back into HVUtilities. A
 * request therefore stays pending until the test settles it.
 */
using Sizzlebun.Game.Services;

namespace Sizzlebun.Game.Tests;

/// <summary>Adapters that report exactly what a test tells them to, and remember what they were asked.</summary>
internal abstract class FakeAdNetwork : BasicAdNetwork
{
    public List<string> Calls = [];
    public bool InterstitialRequested, InterstitialLoaded, VideoRequested, VideoLoaded;

    public override void RequestInterstitial() { Calls.Add("RequestInterstitial"); InterstitialRequested = true; }
    public override void RequestVideoAd() { Calls.Add("RequestVideoAd"); VideoRequested = true; }
    public override void ShowInterstitialAd() { Calls.Add("ShowInterstitialAd"); InterstitialRequested = InterstitialLoaded = false; }
    public override void ShowVideoAd() { Calls.Add("ShowVideoAd"); VideoRequested = VideoLoaded = false; }
    public override bool IsInterstitialRequested() => InterstitialRequested;
    public override bool IsInterstitialLoaded() => InterstitialLoaded;
    public override bool IsVideoAdRequested() => VideoRequested;
    public override bool IsVideoAdLoaded() => VideoLoaded;

    /// <summary>
    /// The flags change before the callback, so a mediator that queries this adapter from inside it
    /// already sees the finished state.
    /// </summary>
    public void LoadInterstitial(HVUtilities hv) { InterstitialRequested = false; InterstitialLoaded = true; hv.InterstitialLoadSuccess(this); }
    public void FailInterstitial(HVUtilities hv) { InterstitialRequested = false; InterstitialLoaded = false; hv.InterstitialLoadFailed(this); }
    public void LoadVideo(HVUtilities hv) { VideoRequested = false; VideoLoaded = true; hv.VideoAdLoadSuccess(this); }
    public void FailVideo(HVUtilities hv) { VideoRequested = false; VideoLoaded = false; hv.VideoAdLoadFailed(this); }
}

/// <summary>
/// The empty subclasses give adapters distinct types, which AddBehaviour needs and which log lines
/// show by name.
/// </summary>
internal sealed class NetworkA : FakeAdNetwork;

internal sealed class NetworkB : FakeAdNetwork;

internal sealed class NetworkC : FakeAdNetwork;
