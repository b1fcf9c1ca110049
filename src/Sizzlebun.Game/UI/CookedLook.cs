using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Game.UI;

/// <summary>
/// How done a sausage looks: the cooked picture of whichever sausage its object shows
/// ("hotdog/sausages/N" → "hotdog/sausages_cooked/N") lies over it at <see cref="doneness"/>
/// opacity, 0 raw to 1 cooked, so the sausage browns and gets its grill marks gradually. The raw
/// picture stays the object's own; only the overlay child <see cref="cooked"/> changes.
/// </summary>
public class CookedLook : Behaviour
{
    public const string RawFolder = "hotdog/sausages/";
    public const string CookedFolder = "hotdog/sausages_cooked/";

    public float doneness;
    public TextureWidget? cooked;

    private Engine.Graphics.Texture? _matched;

    protected override void OnLateUpdate() => Refresh();

    /// <summary>Matches the overlay to the raw picture and the doneness now (also done after every frame's updates).</summary>
    public void Refresh()
    {
        var raw = GetBehaviour<TextureWidget>();
        if (raw == null || cooked == null) return;
        // Looked up only when the raw picture changes: this runs every frame.
        if (raw.Texture != _matched)
        {
            _matched = raw.Texture;
            var name = _matched?.Name;
            cooked.Texture = name != null && name.StartsWith(RawFolder, StringComparison.Ordinal)
                ? Scene.Services.Get<ResourceLoader>()?.LoadTexture(CookedFolder + name[RawFolder.Length..])
                : null;
        }
        cooked.Width = raw.Width;
        cooked.Height = raw.Height;
        cooked.Pivot = raw.Pivot;
        cooked.Alpha = Math.Clamp(doneness, 0f, 1f);
    }
}
