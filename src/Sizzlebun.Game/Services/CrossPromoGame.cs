using Sizzlebun.Engine.Graphics;

namespace Sizzlebun.Game.Services;

/// <summary>A game promoted by the cross-promotion, as the remote configuration describes it.</summary>
public class CrossPromoGame
{
    public string Name = "";
    public string Bundle = "";

    /// <summary>The banner's file name on the server (a plain name, not an address).</summary>
    public string ImageURL = "";
    public Texture? Image;
    public int index;
    public string appID = "";

    /// <summary>The video's file name, on the server and in the data folder.</summary>
    public string videoName = "";

    /// <summary>A packaged clip; nothing sets it, the video is always played from its file.</summary>
    public string? videoClip;
}
