using Sizzlebun.Engine.Core;

namespace Sizzlebun.Game.Services;

/// <summary>Put on a screen that wants the cross-promotion: shown while the screen is, hidden with it.</summary>
public class HVCrossPromoPlacement : Behaviour
{
    protected override void OnEnabled()
    {
        if (HVUtilities.Instance != null) HVUtilities.Instance.ShowCrossPromo();
    }

    protected override void OnDisabled()
    {
        if (HVUtilities.Instance != null) HVUtilities.Instance.HideCrossPromo();
    }
}
