using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Input;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Services;
using Sizzlebun.Game.UI;

namespace Sizzlebun.Game.Layout;

/// <summary>
/// The cross-promotion canvases below the services object: the banner canvas with one hidden
/// placement per banner position (the banner picture arrives from the server), and the video
/// canvas with its holder (a card with the game's name over the picture) and player. Both sit
/// above the screens. The video holder and player are scene settings of the services object.
/// </summary>
internal static class CrossPromoLayout
{
    public const int CanvasDepth = 40;
    private const float Margin = 12;
    private static readonly Vector2 BannerSize = new(640, 100);
    private static readonly Vector2 VideoCardSize = new(420, 260);

    public static void Build(LayoutKit ui, HVUtilities hv)
    {
        var services = hv.SceneObject;
        var banners = ui.Node(HVUtilities.BannerCanvasName, services);
        banners.AddBehaviour<UIRoot>();
        banners.AddBehaviour(new UIPanel { Depth = CanvasDepth });
        // A press on a banner is the banner's alone: it never bites or drags beneath.
        banners.AddBehaviour(new InputLayer { Kind = InputLayerKind.Overlay });
        var script = banners.AddBehaviour<HVCrossPromoBannerCanvasScript>();
        foreach (var placement in Enum.GetValues<CrossPromoAdType>())
        {
            if (placement == CrossPromoAdType.Video) continue;
            var o = ui.Node(placement.ToString(), banners);
            var index = (int)placement;
            // Placements are numbered row by row from the top left: column −1..1, row 1..−1,
            // each kept a margin inside its edge or corner of the window.
            var edge = new Vector2(index % 3 - 1, 1 - index / 3);
            var inset = BannerSize / 2 + new Vector2(Margin);
            ui.Anchor(o, (edge + Vector2.One) / 2, -MathF.Sign(edge.X) * inset.X, -MathF.Sign(edge.Y) * inset.Y);
            o.AddBehaviour(new TextureWidget { Width = BannerSize.X, Height = BannerSize.Y, Depth = 1 });
            o.AddBehaviour<HitArea>();
            o.AddBehaviour<Button>().OnClick.Add(script.BannerClicked);
            o.AddBehaviour(new UIPanel { Depth = CanvasDepth });
            o.AddBehaviour(new PromoFit { Size = BannerSize });
            o.SetActive(false);
        }
        // The canvas is left for the services to find (at start-up, or by the banner's own
        // search), so screens that hide the promotion before that find nothing to hide.

        var video = ui.Node("HVCrossPromoVideoCanvas", services);
        video.AddBehaviour<UIRoot>();
        video.AddBehaviour(new UIPanel { Depth = CanvasDepth });
        // A press on the card is the card's alone, as on a banner: it never bites the hotdog beneath.
        video.AddBehaviour(new InputLayer { Kind = InputLayerKind.Overlay });
        var holder = ui.Node("CrossPromoVideoHolder", video);
        // Right of the middle, where no screen keeps a button: the corners hold the menus.
        ui.Anchor(holder, UIAnchor.Right, -(VideoCardSize.X / 2 + Margin), 0);
        holder.AddBehaviour(new HitArea { Size = VideoCardSize });
        holder.AddBehaviour<Button>().OnClick.Add(hv.ItemClicked);
        holder.AddBehaviour(new UIPanel { Depth = CanvasDepth });
        holder.AddBehaviour(new PromoFit { Size = VideoCardSize });
        var card = ui.Sprite("Card", holder, "popup_message", 0, 0, 0);
        card.Width = VideoCardSize.X;
        card.Height = VideoCardSize.Y;
        ui.Text(HVUtilities.VideoLabelName, holder, "", 0, 98, 2, 30, new Color32(255, 255, 255, 255)).Width = 400;
        var picture = ui.Node("VideoPicture", holder, 0, -22).AddBehaviour(new TextureWidget { Width = 320, Height = 180, Depth = 1, Enabled = false });
        holder.SetActive(false);
        var player = ui.Node("CrossPromoVideoPlayer", video).AddBehaviour(new CrossPromoVideoPlayer { Target = picture });
        hv.crossPromoVideoHolder = holder;
        hv.crossPromoVideoPlayer = player;
    }
}
