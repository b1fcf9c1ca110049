using Sizzlebun.AdNetworks.IronSource;
using Sizzlebun.AdNetworks.PlexaAds;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Services;

namespace Sizzlebun.Game.Layout;

/// <summary>
/// The two ad-network adapters on the services object, each with its network's stand-in SDK,
/// and the services object's canvases that its start-up looks for by name (made here only
/// when nothing else has laid them out).
/// </summary>
internal static class AdNetworksLayout
{
    // Placeholders: the stand-ins accept any key, and nothing is sent anywhere.
    public const string IronSourceAppKey = "standin-ironsource-app-key";
    public const string PlexaGameId = "0000000";

    public static void Build(HVUtilities services, SceneSettings settings, SceneObject uiRoot)
    {
        var o = services.SceneObject;
        var scene = o.Scene;

        var ironSourceAgent = scene.CreateObject("IronSourceAgent", o).AddBehaviour(new StandInIronSource { Settings = settings.IronSourceAds, Stage = uiRoot, BannerSideClearance = LayoutKit.SideColumn });
        var plexaService = scene.CreateObject("PlexaAdsService", o).AddBehaviour(new StandInPlexaAds { Settings = settings.PlexaAds, Stage = uiRoot, BannerSideClearance = LayoutKit.SideColumn });

        o.AddBehaviour(new HVIronSourceImplementation
        {
            appKeyAndroid = IronSourceAppKey,
            bannerPosition = IronSourceBannerPosition.TOP,
            agent = ironSourceAgent,
        });
        o.AddBehaviour(new HVPlexaAdsImplementation
        {
            ANDROIDID = PlexaGameId,
            TEST_MODE = true,
            service = plexaService,
        });

        EnsureChild(o, "HVCrossPromoBannerCanvas");
        var video = EnsureChild(o, "HVCrossPromoVideoCanvas");
        EnsureChild(video, "CrossPromoVideoHolder");
        EnsureChild(video, "CrossPromoVideoPlayer");
        var share = EnsureChild(o, "HVSocialShareCanvas");
        var sharePanel = EnsureChild(share, "SocialSharePanel");
        var shareImage = EnsureChild(sharePanel, "Image_SocialShareTexture");
        if (shareImage.GetBehaviour<TextureWidget>() == null) shareImage.AddBehaviour<TextureWidget>();
    }

    private static SceneObject EnsureChild(SceneObject parent, string name) =>
        parent.FindChild(name) ?? parent.Scene.CreateObject(name, parent);
}
