using Sizzlebun.Engine.Core;

namespace Sizzlebun.Game.Services;

/// <summary>On the cross-promotion banner canvas: one per game, and the banner's tap.</summary>
public class HVCrossPromoBannerCanvasScript : Behaviour
{
    protected override void OnCreated()
    {
        SceneObject.SurvivesSceneLoads = true;
        // Hidden canvases count too: a hidden banner is still the game's one banner canvas.
        var count = 0;
        foreach (var o in Scene.Objects)
            if (!o.IsDestroyed && o.GetBehaviour<HVCrossPromoBannerCanvasScript>() != null) count++;
        if (count > 1) SceneObject.Destroy();
    }

    /// <summary>Bound to the banner's button.</summary>
    public void BannerClicked()
    {
        if (HVUtilities.Instance != null) HVUtilities.Instance.ItemClicked();
    }
}
