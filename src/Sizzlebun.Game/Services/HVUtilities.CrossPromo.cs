namespace Sizzlebun.Game.Services;

// Cross-promotion content: fetching the promoted game's banner image or video.
public partial class HVUtilities
{
    /// <summary>Called by the configuration once the promoted game is known; the content arrives with the cross-promotion.</summary>
    public void FetchImages(CrossPromoAdType p_cpat, bool p_isCons) { }
}
