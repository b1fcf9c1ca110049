namespace Sizzlebun.Game.Services;

/// <summary>A game promoted by the cross-promotion, as the remote configuration describes it.</summary>
public class CrossPromoGame
{
    public string Name = "";
    public string Bundle = "";
    public string appID = "";
    public string ImageURL = "";
    public string videoName = "";
}
