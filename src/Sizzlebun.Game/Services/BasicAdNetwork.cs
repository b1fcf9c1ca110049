using Sizzlebun.Engine.Core;

namespace Sizzlebun.Game.Services;

/// <summary>
/// An ad network adapter, attached to the services object. The base versions do nothing and
/// the queries answer false. An adapter reports load results and completions back to
/// <see cref="HVUtilities"/> on the main thread.
/// </summary>
public abstract class BasicAdNetwork : Behaviour
{
    public virtual void InitializeAdNetwork() { }
    public virtual void RequestBanner() { }
    public virtual void DestroyBanner() { }
    public virtual void RequestInterstitial() { }
    public virtual void RequestVideoAd() { }
    public virtual void ShowInterstitialAd() { }
    public virtual void ShowVideoAd() { }
    public virtual void ShowForcedInterstitial() { }
    public virtual void ShowForcedVideoAd() { }
    public virtual bool IsInterstitialRequested() => false;
    public virtual bool IsInterstitialLoaded() => false;
    public virtual bool IsVideoAdRequested() => false;
    public virtual bool IsVideoAdLoaded() => false;
}
