/*
 * Holds fixed strings for ad network names, ad formats, template and priority events, and ad
 * outcomes, so that callers share one spelling. There is no logic or changing state here. The
 * fields are static readonly rather than const, so their values are read at run time and cannot
 * serve as case labels, attribute arguments or default parameter values.
 */
namespace Sizzlebun.Game.Services;

/// <summary>The services' analytics vocabulary.</summary>
public static class HVConstants
{
    public static readonly string HVADNETWORK = "HVAdNetwork";
    public static readonly string CHARTBOOST = "Chartboost";
    public static readonly string ADMOB = "Admob";
    public static readonly string PLEXA = "Plexa";
    public static readonly string VUNGLE = "Vungle";
    public static readonly string ADCOLONY = "AdColony";
    public static readonly string APPLOVIN = "AppLovin";
    public static readonly string IRONSOURCE = "IronSource";
    /// <summary>
    /// A literal of its own, not built from REWARDEDVIDEO and COMPLETED, although joining those two
    /// gives the same text; a change to either must be repeated here.
    /// </summary>
    public static readonly string REWARDEDVIDEOCOMPLETED = "RewardedVideoCompleted";
    public static readonly string REWARDEDVIDEOSHOWN = "RewardedVideoShown";
    public static readonly string CROSSPROMO = "CrossPromo";
    public static readonly string RATE = "Rate";
    /// <summary>
    /// The field name says TEMPLATED but the text says Template, as in the next three fields, so
    /// search for the value rather than the name.
    /// </summary>
    public static readonly string INTERSTITIALTEMPLATEDFETCHED = "InterstitialTemplateFetched";
    public static readonly string REWARDEDVIDEOTEMPLATEDFETCHED = "RewardedVideoTemplateFetched";
    public static readonly string DEFAULTINTERSTITIALTEMPLATEDLOADED = "DefaultInterstitialTemplateLoaded";
    public static readonly string DEFAULTREWARDEDVIDEOTEMPLATEDLOADED = "DefaultRewardedVideoTemplateLoaded";
    public static readonly string INTERSTITIALPRIORITYFETCHED = "InterstitialPriorityFetched";
    public static readonly string REWARDEDVIDEOPRIORITYFETCHED = "RewardedVideoPriorityFetched";
    public static readonly string BANNER = "Banner";
    public static readonly string VIDEO = "Video";
    public static readonly string INTERSTITIAL = "Interstitial";
    public static readonly string REWARDEDVIDEO = "RewardedVideo";
    public static readonly string FORCEDINTERSTITIAL = "ForcedInterstitial";
    public static readonly string FORCEDREWARDEDVIDEO = "ForcedRewardedVideo";
    public static readonly string BANNERCLICKED = "BannerClicked";
    public static readonly string ASKEDTORATE = "AskedToRate";
    public static readonly string REQUESTED = "Requested";
    public static readonly string LOADED = "Loaded";
    public static readonly string FAILED = "Failed";
    public static readonly string SHOWN = "Shown";
    public static readonly string COMPLETED = "Completed";
    public static readonly string SKIPPED = "Skipped";
    public static readonly string CLICKED = "Clicked";
    public static readonly string WILLING = "Willing";
    public static readonly string REMIND = "Remind";
    public static readonly string DECLINED = "Declined";
    /// <summary>
    /// The text is all capitals, unlike Shown or Clicked, which matters to any case-sensitive
    /// comparison.
    /// </summary>
    public static readonly string HIDDEN = "HIDDEN";
}
