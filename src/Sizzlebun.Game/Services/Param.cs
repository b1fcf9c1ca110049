/*
 * Bundles a game, an index, the promotion type and the consistency flag into one argument; the
 * fields stay writable after construction.
 */
namespace Sizzlebun.Game.Services;

/// <summary>What one cross-promotion fetch works on.</summary>
public class Param(CrossPromoGame game, int index, CrossPromoAdType crossPromoAdType, bool isConsistent)
{
    public CrossPromoGame game = game;
    public int index = index;
    public CrossPromoAdType crossPromoAdType = crossPromoAdType;
    public bool isConsistent = isConsistent;
}
