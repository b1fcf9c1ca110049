using System.Collections;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Net;
using Sizzlebun.Engine.Platform;
using Sizzlebun.Engine.Storage;
using Sizzlebun.Engine.UI;
using Sizzlebun.Engine.Video;

namespace Sizzlebun.Game.Services;

// The cross-promotion: fetching the promoted game's banner or video from the publisher's
// server, putting it on the canvases, and opening the game's store page when it is tapped.
public partial class HVUtilities
{
    public const string BannerCanvasName = "HVCrossPromoBannerCanvas";
    public const string VideoLabelName = "Text_Label_Name";

    private static readonly WaitSeconds BannerDelay = new(4f);
    private static readonly WaitSeconds CanvasSearchDelay = new(2f);

    // Long enough for the largest video on a slow line; the game plays on meanwhile.
    private static readonly TimeSpan PromoDownloadTimeout = TimeSpan.FromMinutes(2);

    private WebRequests? _promoRequests;

    public void FetchImages(CrossPromoAdType p_cpat, bool p_isCons)
    {
        if (Games == null) return;
        for (var i = 0; i < Games.Count; i++)
            StartRoutine(FetchSingleImage(new Param(Games[i], i, p_cpat, p_isCons)));
    }

    public IEnumerator FetchSingleImage(Param p)
    {
        var game = p.game;
        // The bundle ends up in a store link: refuse anything that is not a package id.
        if (!CrossPromoNames.IsStoreId(game.Bundle))
        {
            HV.Log("Cross promotion skipped: '" + game.Bundle + "' is not a store package id");
            yield break;
        }
        // As large a file as the publisher's server may send: a smaller cap would refuse it on every start.
        var web = Scene.Services.Get<WebRequests>() ?? (_promoRequests ??= new WebRequests(Scene.MainThread, timeout: PromoDownloadTimeout, maxBytes: PromoFileLimits.MaxVideoBytes));
        if (fetchedGameCrossPromoAdType == CrossPromoAdType.Video)
        {
            if (VideoPath(game) is not { } path) yield break;
            if (File.Exists(path))
            {
                RecordMediationEvent("cross-promotion video " + game.videoName + " found on the device");
                SetVideoOnCanvas(game, p.isConsistent);
                yield break;
            }
            var request = web.GetBytes(baseUrl + "ADN/PromoVideos/" + Uri.EscapeDataString(game.videoName));
            yield return request;
            if (!SaveVideo(request, path)) yield break;
            RecordMediationEvent("cross-promotion video " + game.videoName + " downloaded (" + request.Bytes.Length + " bytes)");
            SetVideoOnCanvas(game, p.isConsistent);
        }
        else
        {
            if (CrossPromoNames.FileNameProblem(game.ImageURL) is { } problem)
            {
                HV.Log("Cross promotion skipped: the banner name '" + game.ImageURL + "' is refused, " + problem);
                yield break;
            }
            var request = web.GetImage(baseUrl + "ADN/PromoImages/" + Uri.EscapeDataString(game.ImageURL));
            yield return request;
            // A banner that did not arrive is not shown at all, rather than shown empty.
            if (request.Texture == null)
            {
                HV.Log("Cross promotion banner " + game.ImageURL + " could not be downloaded: " + request.Error);
                yield break;
            }
            game.Image = request.Texture;
            crossPromoImage = request.Texture;
            RecordMediationEvent("cross-promotion banner " + game.ImageURL + " downloaded");
            yield return BannerDelay;
            StartRoutine(SetBannerOnCanvas(game, p.crossPromoAdType, p.isConsistent));
        }
    }

    public IEnumerator SetBannerOnCanvas(CrossPromoGame game, CrossPromoAdType p_cpat, bool p_isCons)
    {
        if (bannerCanvas == null)
        {
            yield return CanvasSearchDelay;
            bannerCanvas = Scene.Find(BannerCanvasName);
            StartRoutine(SetBannerOnCanvas(game, p_cpat, p_isCons));
            yield break;
        }
        if (!p_isCons) bannerCanvas.SetActive(false);
        var placement = bannerCanvas.FindChild(p_cpat.ToString());
        if (placement == null)
        {
            HV.Log("Cross promotion banner canvas has no placement " + p_cpat);
            yield break;
        }
        placement.SetActive(true);
        var image = placement.GetBehaviour<TextureWidget>();
        if (image != null) image.Texture = crossPromoImage;
        RecordMediationEvent("cross-promotion banner placed at " + p_cpat + (p_isCons ? " (always shown)" : ""));
    }

    public void SetVideoOnCanvas(CrossPromoGame p_game, bool p_isCons)
    {
        if (crossPromoVideoHolder == null) return;
        if (VideoPath(p_game) is not { } path) return;
        if (crossPromoVideoPlayer != null)
        {
            crossPromoVideoPlayer.Url = path;
            if (crossPromoVideoPlayer is VideoPlayer player)
            {
                player.Failed -= PromoVideoFailed;
                player.Failed += PromoVideoFailed;
            }
        }
        SetNameLabel(crossPromoVideoHolder, p_game.Name);
        if (p_isCons) ShowCrossPromo();
        foreach (var o in customVideoCrossPromoObjects)
        {
            if (o == null) continue;
            crossPromoVideoPlayer?.Play();
            if (o.ChildCount > 0) SetNameLabel(o.GetChild(0), p_game.Name);
            o.SetActive(true);
        }
    }

    public void ItemClicked()
    {
        if (Games is not { Count: > 0 }) return;
        var game = Games[0];
        if (!CrossPromoNames.IsStoreId(game.Bundle))
        {
            HV.Log("Cross promotion tap ignored: '" + game.Bundle + "' is not a store package id");
            return;
        }
        var id = Uri.EscapeDataString(game.Bundle);
        RecordMediationEvent("cross-promotion tapped: " + game.Name);
        OpenUrl(androidTarget == AndroidTarget.Amazon ? "amzn://apps/android?p=" + id : "market://details?id=" + id);
    }

    /// <summary>Where the game's video lives on the device, or null (logged) when its name is refused.</summary>
    private string? VideoPath(CrossPromoGame game)
    {
        if (CrossPromoNames.FileNameProblem(game.videoName) is { } problem)
        {
            HV.Log("Cross promotion skipped: the video name '" + game.videoName + "' is refused, " + problem);
            return null;
        }
        // The preference file lives in the data folder, so it tells where that is when no host said.
        var folder = Scene.Services.Get<PersistentDataFolder>()?.Path
            ?? Path.GetDirectoryName(Scene.Services.Get<PreferenceStore>()?.FilePath);
        if (folder == null)
        {
            HV.Log("Cross promotion skipped: no data folder to keep the video in");
            return null;
        }
        // Downloads have a folder of their own, so no name reaches the preferences or the log.
        return Path.Combine(Path.GetFullPath(folder), CrossPromoNames.FolderName, game.videoName);
    }

    /// <summary>
    /// Keeps a downloaded video only when it is whole: a 200 reply whose body is as long as its
    /// Content-Length, written to a temporary file and renamed, so nothing partial is ever left
    /// under the video's name (the next run then asks again).
    /// </summary>
    private static bool SaveVideo(WebRequest request, string path)
    {
        var name = Path.GetFileName(path);
        if (request.Error != null || request.StatusCode != 200)
        {
            HV.Log("Cross promotion video " + name + " could not be downloaded: " + (request.Error ?? "HTTP " + request.StatusCode));
            return false;
        }
        if (request.ContentLength is not { } length || length != request.Bytes.Length)
        {
            HV.Log("Cross promotion video " + name + " is incomplete: " + request.Bytes.Length + " bytes of " + (request.ContentLength?.ToString() ?? "an undeclared length"));
            return false;
        }
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temporary, request.Bytes);
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            HV.Log("Cross promotion video " + name + " could not be saved: " + e.Message);
            try { File.Delete(temporary); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    // A cached file that does not decode is removed, so the next run fetches it again.
    private void PromoVideoFailed(VideoPlayer player, bool fileIsBad)
    {
        RecordMediationEvent("cross-promotion video cannot be played: " + player.Error);
        if (!fileIsBad) return;
        // Only ever a download of ours: never a file outside the promotions folder.
        if (!string.Equals(Path.GetFileName(Path.GetDirectoryName(player.Url)), CrossPromoNames.FolderName, StringComparison.Ordinal)) return;
        try
        {
            if (File.Exists(player.Url)) File.Delete(player.Url);
            HV.Log("Cross promotion video " + Path.GetFileName(player.Url) + " does not play; deleted, it is fetched again next run");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            HV.Log("Cross promotion video " + player.Url + " does not play and could not be deleted: " + e.Message);
        }
    }

    private static void SetNameLabel(SceneObject parent, string name)
    {
        var label = parent.FindChild(VideoLabelName)?.GetBehaviour<Label>();
        if (label != null) label.Text = name;
    }
}
