/*
 * Brings the services object up in two stages. OnCreated settles which instance stays, then either
 * starts the initialising routine, when a consent answer is stored, or shows the popup and stops
 * the time scale until ConsentReceived is called. Both ways lead into
 * InitializeHVUtilitiesHeavyFunctions, which fills the canvas fields by child path and only then
 * starts the ad network from the defaults or begins the configuration request. The remaining
 * methods are small switches for canvases, the time scale and the ad adapters.
 */
using System.Collections;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Engine.Storage;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Game.Services;

// Start-up: the single instance, the consent question, finding the canvases, and the small
// screen services around the game (preloader, connect screen, time scale).
public partial class HVUtilities
{
    /// <summary>The privacy-policy page of each publisher word; a scene setting.</summary>
    public Dictionary<string, string> privacyPolicyUrls = [];

    /// <summary>The publisher words with a privacy page, in the order they are compared.</summary>
    public static readonly string[] PrivacyPolicyDomains = ["Fenwary", "Halvorn", "Corrisel", "Ulmbrook", "Peskara", "Torvale", "Naxby"];

    private static readonly WaitSeconds StartUpWait = new(1f);
    private static readonly WaitSeconds ConnectScreenHideWait = new(2f);

    private PreferenceStore Prefs => Scene.Services.Require<PreferenceStore>();

    /// <summary>The user's answer to the consent question; false until answered.</summary>
    public bool USERCONSENT
    {
        // A missing key and a stored 0 both read as false. Code that must tell "not asked yet"
        // from "declined" has to ask HasKey, as OnCreated does.
        get => Prefs.GetInt("USERCONSENT", 0) == 1;
        set => Prefs.SetInt("USERCONSENT", value ? 1 : 0);
    }

    public bool submissionMode => false;

    protected override void OnCreated()
    {
        SceneObject.SurvivesSceneLoads = true;
        // A second services object (brought by a later scene) gives way to the first.
        if (Instance != null && Instance != this && Instance.Scene == Scene && !Instance.SceneObject.IsDestroyed)
        {
            // Returning here leaves Instance, the popups and the time scale untouched, so the
            // object that gives way does not disturb the running one.
            SceneObject.Destroy();
            return;
        }
        Instance ??= this;
        foreach (var o in customVideoCrossPromoObjects) o?.SetActive(false);
        // Only the popup of the current orientation is required. If it is missing, start-up ends
        // with Instance already set, but with no canvas looked up and no ad network started.
        if (orientation == AppOrientation.portrait && consentPopUpPortrait == null)
        {
            Log.Error("Consent Pop Up Portrait Reference Is Null! HVUtilities Not Initialized!");
            return;
        }
        if (orientation == AppOrientation.landscape && consentPopUpLandscape == null)
        {
            Log.Error("Consent Pop Up Landsacape Reference Is Null! HVUtilities Not Initialized!");
            return;
        }
        // The key's presence counts, not its value: a stored 0, which is a decline, also skips the
        // question.
        if (Prefs.HasKey("USERCONSENT"))
        {
            StartRoutine(InitializeHVUtilitiesHeavyFunctions(true));
            return;
        }
        (orientation == AppOrientation.portrait ? consentPopUpPortrait : consentPopUpLandscape)!.SetActive(true);
        Clock.TimeScale = 0;
    }

    /// <summary>The consent popup's answers: true for agree, false for decline.</summary>
    public void ConsentReceived(bool p_consent)
    {
        consentPopUpPortrait?.SetActive(false);
        consentPopUpLandscape?.SetActive(false);
        // Storing the answer creates the key that OnCreated looks for, so the next start goes past
        // the popup.
        USERCONSENT = p_consent;
        Clock.TimeScale = 1;
        StartRoutine(InitializeHVUtilitiesHeavyFunctions(false));
    }

    public void Button_PrivacyPolicyLinkClicked()
    {
        // The word must equal domain exactly, case included. A domain outside the list, or a word
        // with no address or an empty one, makes the click do nothing.
        foreach (var word in PrivacyPolicyDomains)
        {
            if (domain != word) continue;
            if (privacyPolicyUrls.TryGetValue(word, out var url) && url.Length > 0) OpenUrl(url);
            return;
        }
    }

    /// <summary>
    /// Runs after the consent answer is known: p_wait is true when OnCreated found a stored answer,
    /// and false when the user has just given one. Each failed Required lookup ends the routine, so
    /// fields assigned before it stay filled while those after it, and the ad network, are not
    /// reached.
    /// </summary>
    public IEnumerator InitializeHVUtilitiesHeavyFunctions(bool p_wait)
    {
        if (p_wait) yield return StartUpWait;
        _ = USERCONSENT;

        // This canvas is optional: when the child is missing, the field keeps its present value
        // and start-up goes on.
        var adCanvas = SceneObject.FindChild("HVBannerAdCanvas");
        if (adCanvas != null) hvBannerAdCanvas = adCanvas;
        if (Required("HVCrossPromoBannerCanvas") is not { } banner) yield break;
        bannerCanvas = banner;
        if (Required("HVCrossPromoVideoCanvas/CrossPromoVideoHolder") is not { } holder) yield break;
        crossPromoVideoHolder = holder;
        if (Required("HVCrossPromoVideoCanvas/CrossPromoVideoPlayer") is not { } player) yield break;
        crossPromoVideoPlayer = player.GetBehaviour<IVideoPlayer>();
        if (Required("HVSocialShareCanvas") is not { } share) yield break;
        socialSharePanel = share;
        if (Required("HVSocialShareCanvas/SocialSharePanel/Image_SocialShareTexture") is not { } shareImage) yield break;
        image_socialShareTexture = shareImage.GetBehaviour<TextureWidget>();
        // A missing loader and a missing file both end as null, and then the share texture already
        // in place is kept.
        var shareTexture = Scene.Services.Get<ResourceLoader>() is { } resources && resources.Exists("HVResources/socialShareTexture", ".png")
            ? resources.LoadTexture("HVResources/socialShareTexture")
            : null;
        if (shareTexture != null)
        {
            socialShareTexture = shareTexture;
            if (image_socialShareTexture != null) image_socialShareTexture.Texture = shareTexture;
        }
        socialSharePanel.SetActive(false);
        var preloader = SceneObject.FindChild("HVPreLoaderCanvas");
        if (preloader != null)
        {
            hvPreLoaderCanvas = preloader;
            preloader.SetActive(false);
        }

        // Three cases: a bundle without a server address starts from the defaults, a bundle with
        // one asks the server, and no bundle starts neither, whatever the address is.
        if (!string.IsNullOrEmpty(gameBundle) && string.IsNullOrEmpty(baseUrl))
        {
            // A build without a publisher server: nothing to ask and nothing to wait for.
            HV.Log("No publisher server set: the built-in defaults, no configuration request");
            mediationRecorder.RecordConfiguration("defaults", null);
            StartAdNetwork("ADNETWORK INITIALIZED FROM BUILT-IN DEFAULTS");
        }
        else if (!string.IsNullOrEmpty(gameBundle))
        {
            // Neither routine is yielded on, so this one carries on without waiting for the
            // configuration.
            StartRoutine(SelectAdNetwork());
            StartRoutine(StartAdNetworkAfterDelay());
        }
        else
        {
            HV.LogError("HVUtilities: no game bundle is set; the ad networks and the cross-promotion do not start");
        }
        // Reached in all three cases above, but not when a required child was missing.
        SetInterstitialButtonsClickable(false);
    }

    // A missing required child is a fault of the scene: the start-up stops there, without ads.
    private SceneObject? Required(string path)
    {
        var child = SceneObject.FindChild(path);
        if (child == null) Log.Error("HVUtilities: required child '" + path + "' is missing; the services do not start");
        return child;
    }

    public void ShowPreLoader() => hvPreLoaderCanvas?.SetActive(true);
    public void HidePreLoader() => hvPreLoaderCanvas?.SetActive(false);

    public void ShowFacebookConnectScreen()
    {
        facebookConnectCanvas?.SetActive(true);
        showingFacebookConnect = true;
    }

    public void HideFacebookConnectScreen() => StartRoutine(HideWithDelay());

    /// <summary>
    /// The flag falls together with the canvas, so showingFacebookConnect stays true during the
    /// wait.
    /// </summary>
    public IEnumerator HideWithDelay()
    {
        yield return ConnectScreenHideWait;
        facebookConnectCanvas?.SetActive(false);
        showingFacebookConnect = false;
    }

    /// <summary>
    /// The argument reads the other way round from the method's name: true means the game is
    /// visible and runs at scale 1, false stops it.
    /// </summary>
    public void OnHideGame(bool isGameShown) => Clock.TimeScale = isGameShown ? 1 : 0;

    /// <summary>For the development tools: picks the store and switches both adapters on (Google Play) or off (Amazon).</summary>
    public void SetEditorSettings(AndroidTarget p_target)
    {
        androidTarget = p_target;
        var on = p_target == AndroidTarget.GooglePlay;
        // An adapter that is not on this object is passed over, so either can be left out of the
        // scene.
        if (GetBehaviour<HVPlexaAdsImplementation>() is { } plexa) plexa.Enabled = on;
        if (GetBehaviour<HVIronSourceImplementation>() is { } ironSource) ironSource.Enabled = on;
    }

    protected override void OnDestroyed() => _configurationRequests?.Dispose();
}
