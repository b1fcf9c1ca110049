/*
 * Mediates between the screens that ask for ads and the adapters that supply them, and holds the
 * fields which start-up and configuration fill. Each ad kind follows the same cycle: the first
 * adapter of the priority list is asked, a failed load passes the request down the list, a
 * successful load puts the adapter in the queue, and showing an ad takes the head of the queue and
 * asks the first adapter again. Adapters report through the load and completion methods, which
 * also run the screens' callbacks. Adapters are matched by class, not by instance.
 */
using System.Collections;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Platform;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Game.Services;

/// <summary>
/// The publisher-services object: the facade the screens ask for interstitials, rewarded videos,
/// the cross-promotion and the rating page, and the mediator between the ad network adapters
/// (a priority list and a queue of loaded ads per ad kind).
/// </summary>
public partial class HVUtilities : Behaviour
{
    public enum AndroidTarget
    {
        GooglePlay = 0,
        Amazon = 1,
    }

    public enum AppOrientation
    {
        portrait = 0,
        landscape = 1,
    }

    public delegate void InterstitialAdAction();

    public delegate void RewardedVideoAction();

    public AndroidTarget androidTarget;
    public string gameBundle = "";
    public string domain = "";
    /// <summary>
    /// Has to end in a slash, because SelectAdNetwork appends the script path directly.
    /// </summary>
    public string baseUrl = "http://127.0.0.1:5080/GSrvrsControl/";
    public List<CrossPromoGame>? Games;
    public string platform = "Android";
    public AppOrientation orientation;
    public string gameIOSID = "";
    public string flurryIOSID = "";
    public string flurryAndroidID = "";
    public bool ENABLE_EDITOR_TESTING;
    public Texture? crossPromoImage;
    public bool local_isConsistent;
    /// <summary>
    /// Null means not decided yet, and the reply or the defaults may fill it; a list that exists is
    /// kept, even an empty one. Entry 0 has the highest priority.
    /// </summary>
    public List<BasicAdNetwork>? interstitialImplementsPrioritized;
    /// <summary>
    /// Adapters that reported a loaded interstitial which has not been shown yet. The head is the
    /// next to be shown.
    /// </summary>
    public List<BasicAdNetwork> interstitialQueue = [];
    public List<BasicAdNetwork>? videoAdImplementsPrioritized;
    public List<BasicAdNetwork> videoAdQueue = [];
    public List<GameItem> promoGamesList = [];
    public SceneObject? hvPromoGamesCanvas;
    public SceneObject? promoGamesGridRoot;
    public SceneObject? promoGameItemTemplate;
    public SceneObject? bannerCanvas;
    public SceneObject? crossPromoVideoHolder;
    public SceneObject? topGamesCanvas;
    public SceneObject? topGamesGridRoot;
    public SceneObject? topGameItemTemplate;
    public SceneObject? hvPreLoaderCanvas;
    public SceneObject? hvBannerAdCanvas;
    public int INTERSTITIALRATE = 5;
    public int INTERSTITALCOUNTER;
    public int RATERATE = 10;
    /// <summary>
    /// Counts the rate-controlled RateGame calls since the last time RATERATE was reached.
    /// </summary>
    public int RATECOUNTER;
    public List<string>? ADMOBTESTIDS;
    public BasicAdNetwork? BANNERNETWORK;
    /// <summary>
    /// Set at the end of StartAdNetwork and checked at its beginning, which keeps the networks from
    /// being started twice.
    /// </summary>
    public bool ADNETWORKSTARTED;
    /// <summary>The current scene's services object (each scene keeps its own; null without a scene).</summary>
    public static HVUtilities? Instance
    {
        get => Scene.Current is { } scene ? Shell.PerScene.Slot<Registered>(scene).instance : null;
        set
        {
            // An object is filed under its own scene, even when another scene is current. Null has
            // no scene, so it clears the slot of the current one.
            var scene = value?.Scene ?? Scene.Current;
            if (scene != null) Shell.PerScene.Slot<Registered>(scene).instance = value;
        }
    }

    /// <summary>
    /// The holder kept in each scene's slot; the property reads and writes its field in place.
    /// </summary>
    private sealed class Registered
    {
        public HVUtilities? instance;
    }
    public Texture? socialShareTexture;
    public TextureWidget? image_socialShareTexture;
    public SceneObject? socialSharePanel;
    public SceneObject? facebookConnectCanvas;
    public bool showingFacebookConnect;
    public Label? textLabelFacebookConnectFeedback;
    public SceneObject? customLeaderboardCanvas;
    public SceneObject? leaderboardItemTemplate;
    public SceneObject? consentPopUpPortrait;
    public SceneObject? consentPopUpLandscape;
    public SceneObject? hvMessagePanel;
    public List<SceneObject> customVideoCrossPromoObjects = [];
    public IVideoPlayer? crossPromoVideoPlayer;
    public List<Button> interstitialAdButtons = [];
    /// <summary>
    /// Clock time of the last rate-controlled interstitial; other shows do not change it. It starts
    /// at 0, so at the initial rate of 5 a call at clock time 30 is turned down and one at 50
    /// passes.
    /// </summary>
    public float timeInterstitialShown;
    public CrossPromoAdType fetchedGameCrossPromoAdType = CrossPromoAdType.BannerTopLeft;
    public InterstitialAdAction? interstitialAdCompleteAction;
    public RewardedVideoAction? rewardedVideoCompleteAction;
    public RewardedVideoAction? rewardedVideoNotAvailableAction;

    private static readonly WaitSeconds SoundDelay = new(0.01f);

    // ---- adapters' reports ------------------------------------------------------------------

    public void RequestTopPriorityInterstitial()
    {
        if (interstitialImplementsPrioritized is not { Count: > 0 } list) return;
        var top = list[0];
        // An adapter that is already loading or loaded is left alone, so this may be called after
        // every event without piling up requests.
        if (!top.IsInterstitialRequested() && !top.IsInterstitialLoaded()) top.RequestInterstitial();
    }

    /// <summary>
    /// The video counterpart of RequestTopPriorityInterstitial, with the same rule: a null or empty
    /// list or a busy first adapter means no request.
    /// </summary>
    public void RequestTopPriorityVideoAd()
    {
        if (videoAdImplementsPrioritized is not { Count: > 0 } list) return;
        var top = list[0];
        if (!top.IsVideoAdRequested() && !top.IsVideoAdLoaded()) top.RequestVideoAd();
    }

    public void InterstitialLoadSuccess(BasicAdNetwork p_adNetworkImplement)
    {
        if (IndexOfClass(interstitialImplementsPrioritized, p_adNetworkImplement) >= 0)
        {
            // The top adapter goes to the front, the others to the back in the order they loaded.
            // With priorities A, B and B already queued, a load by A gives A, B, so A is shown
            // first.
            if (interstitialImplementsPrioritized![0].GetType() == p_adNetworkImplement.GetType()) interstitialQueue.Insert(0, p_adNetworkImplement);
            else interstitialQueue.Add(p_adNetworkImplement);
            SetInterstitialButtonsClickable(true);
        }
        else
        {
            // An ad from a class outside the list is not queued, so it does not enable the
            // buttons.
            HV.Log("Loaded BasicAdNetwork (" + p_adNetworkImplement.GetType().Name + ") is not found in the interstitialImplementsPrioritized list");
        }
        // Gives the top adapter another try when a lower one has loaded in its place after a
        // failure.
        RequestTopPriorityInterstitial();
    }

    /// <summary>
    /// Queues by the same rule as InterstitialLoadSuccess, but no buttons depend on the video
    /// queue.
    /// </summary>
    public void VideoAdLoadSuccess(BasicAdNetwork p_adNetworkImplement)
    {
        if (IndexOfClass(videoAdImplementsPrioritized, p_adNetworkImplement) >= 0)
        {
            if (videoAdImplementsPrioritized![0].GetType() == p_adNetworkImplement.GetType()) videoAdQueue.Insert(0, p_adNetworkImplement);
            else videoAdQueue.Add(p_adNetworkImplement);
        }
        else
        {
            HV.Log("Loaded BasicAdNetwork (" + p_adNetworkImplement.GetType().Name + ") is not found in the videoImplementsPrioritized list");
        }
        RequestTopPriorityVideoAd();
    }

    public void InterstitialLoadFailed(BasicAdNetwork p_adNetworkImplement)
    {
        var list = interstitialImplementsPrioritized;
        if (list == null) return;
        // Looks only below the adapter that failed and asks the first one that is idle. With
        // priorities A, B, C, a failure of A while B is loaded asks C. After the last entry nobody
        // is asked, until another event requests the top adapter again. An adapter not in the list
        // gives index -1, so the search begins at the top.
        for (var i = IndexOfClass(list, p_adNetworkImplement) + 1; i < list.Count; i++)
        {
            var next = list[i];
            if (next.IsInterstitialRequested() || next.IsInterstitialLoaded()) continue;
            next.RequestInterstitial();
            return;
        }
    }

    public void VideoAdLoadFailed(BasicAdNetwork p_adNetworkImplement)
    {
        var list = videoAdImplementsPrioritized;
        if (list == null) return;
        // Passes the request on as InterstitialLoadFailed does, using the video list and the
        // adapters' video state.
        for (var i = IndexOfClass(list, p_adNetworkImplement) + 1; i < list.Count; i++)
        {
            var next = list[i];
            if (next.IsVideoAdRequested() || next.IsVideoAdLoaded()) continue;
            next.RequestVideoAd();
            return;
        }
    }

    public void InterstitialCompleted()
    {
        SetSoundOn();
        RequestTopPriorityInterstitial();
        // The action stays in its field after the call, until ShowInterstitialAd stores another.
        interstitialAdCompleteAction?.Invoke();
    }

    public void VideoAdCompleted(BasicAdNetwork p_adNetworkImplement)
    {
        SetSoundOn();
        // Requested before the reward action runs, so the next video is already on its way while
        // the screen reacts.
        RequestTopPriorityVideoAd();
        var action = rewardedVideoCompleteAction;
        if (action == null) return;
        // Cleared before it runs, so a second completion report can unlock nothing more.
        rewardedVideoCompleteAction = null;
        action();
    }

    // ---- what the screens ask for -----------------------------------------------------------

    public void ShowInterstitialAd(bool p_rateContolled, InterstitialAdAction? p_interstitialAdCompleteAction)
    {
        Log.Info("IN SHOW INTERSTITIAL");
        if (p_interstitialAdCompleteAction == null && !HVGame.Instance.showAds) return;
        interstitialAdCompleteAction = p_interstitialAdCompleteAction;
        // With nothing loaded the call only prepares for a later one. The action is stored but not
        // run, here or when the rate check below refuses; InterstitialCompleted runs it, so a
        // screen cannot count on it to move on.
        if (interstitialQueue.Count == 0)
        {
            RequestTopPriorityInterstitial();
            return;
        }
        if (!p_rateContolled)
        {
            ShowInterstitialWorker();
            return;
        }
        Log.Info("YES RATE CONTROLLED");
        // The rate is in steps of ten seconds: 5 means at least 50 seconds between rate-controlled
        // interstitials.
        var minimum = (float)(INTERSTITIALRATE * 10);
        Log.Info("MINIMUM DIFFERENCE REQUIRED = " + minimum.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var now = (float)Clock.Time;
        var gap = now - timeInterstitialShown;
        Log.Info("DIFFERENCE = " + gap.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (gap >= minimum)
        {
            Log.Info("SHOWING");
            ShowInterstitialWorker();
            timeInterstitialShown = now;
        }
        else
        {
            Log.Info("ENOUGH TIME NOT PASSED");
        }
    }

    /// <summary>
    /// The queue must not be empty, since the head is read without a check; ShowInterstitialAd
    /// tests this before calling.
    /// </summary>
    public void ShowInterstitialWorker()
    {
        SetSoundOff();
        var head = interstitialQueue[0];
        head.ShowInterstitialAd();
        interstitialQueue.RemoveAt(0);
        // The last queued ad is gone, so the buttons go off until the next load is reported.
        if (interstitialQueue.Count == 0) SetInterstitialButtonsClickable(false);
        RequestTopPriorityInterstitial();
    }

    /// <summary>
    /// Stores both actions for this call, replacing earlier ones. With a queued ad the complete
    /// action waits for VideoAdCompleted; with an empty queue the not-available action runs before
    /// this method returns.
    /// </summary>
    public void ShowVideoAd(RewardedVideoAction? p_rewardedVideoCompleteAction, RewardedVideoAction? p_rewardedVideoNotAvailableAction)
    {
        rewardedVideoCompleteAction = p_rewardedVideoCompleteAction;
        rewardedVideoNotAvailableAction = p_rewardedVideoNotAvailableAction;
        // The editor-testing shortcut needs the engine's editor, which the desktop build never runs in.
        if (videoAdQueue.Count > 0)
        {
            SetSoundOff();
            var head = videoAdQueue[0];
            head.ShowVideoAd();
            videoAdQueue.RemoveAt(0);
            RequestTopPriorityVideoAd();
            return;
        }
        // Asks for a video before telling the caller there is none, so that a later attempt may
        // find one.
        RequestTopPriorityVideoAd();
        rewardedVideoNotAvailableAction?.Invoke();
    }

    public void ShowCrossPromo()
    {
        // The fetched type picks one of two surfaces, the video holder or the banner canvas. Both
        // references are filled during start-up, and while the one needed is null the call does
        // nothing.
        if (fetchedGameCrossPromoAdType == CrossPromoAdType.Video)
        {
            if (crossPromoVideoHolder == null) return;
            crossPromoVideoHolder.SetActive(true);
            crossPromoVideoPlayer?.Play();
            return;
        }
        if (bannerCanvas == null) return;
        Log.Info("setting banner canvas on");
        bannerCanvas.SetActive(true);
    }

    public void HideCrossPromo()
    {
        var target = fetchedGameCrossPromoAdType == CrossPromoAdType.Video ? crossPromoVideoHolder : bannerCanvas;
        // A cross-promotion whose configuration set isConsistent to 1 stays on screen.
        if (target != null && !local_isConsistent) target.SetActive(false);
    }

    public void RateGame(bool p_rateControlled)
    {
        if (p_rateControlled)
        {
            // With RATERATE at 10, calls one to nine only count, and the tenth resets the counter
            // and opens the page. The reset comes before the rateClicked test, so counting starts
            // afresh even when the page is not opened. Calls without rate control skip all this.
            RATECOUNTER++;
            if (RATECOUNTER != RATERATE) return;
            RATECOUNTER = 0;
            if (HVGame.Instance.rateClicked) return;
        }
        ShowRateGameDialogue();
    }

    public void ShowRateGameDialogue()
    {
        // The link scheme follows androidTarget, and gameBundle names the page in either store.
        var url = (androidTarget == AndroidTarget.Amazon ? "amzn://apps/android?p=" : "market://details?id=") + gameBundle;
        OpenUrl(url);
    }

    public void DestroyBannerAd() => BANNERNETWORK?.DestroyBanner();

    public void LogEvent(string p_name) { }
    public void LogEvent(string p_name, string p_parameterName, string p_value) { }
    public void LogScreen(string p_screenName) { }

    // ---- small screen services ---------------------------------------------------------------

    public void ShowMessagePopUp(string p_title, string p_message)
    {
        if (hvMessagePanel == null) return;
        // Switched on before the text is passed to its behaviour; a panel without that behaviour
        // still appears.
        hvMessagePanel.SetActive(true);
        hvMessagePanel.GetBehaviour<Halvorn.UI.HVMessagePanel>()?.ShowMessage(p_title, p_message);
    }

    public void HideMessagePopUp() => hvMessagePanel?.SetActive(false);

    public void SetSoundOn() => StartRoutine(SetSoundOnWithDelay());
    public void SetSoundOff() => StartRoutine(SetSoundOffWithDelay());

    /// <summary>
    /// Resumes the sound of the whole scene after a hundredth of a second; SetSoundOffWithDelay
    /// pauses it with the same delay.
    /// </summary>
    public IEnumerator SetSoundOnWithDelay()
    {
        yield return SoundDelay;
        Scene.Audio.SetPaused(false);
    }

    public IEnumerator SetSoundOffWithDelay()
    {
        yield return SoundDelay;
        Scene.Audio.SetPaused(true);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SetSoundOff();
        else SetSoundOn();
    }

    /// <summary>Opens a store or web link through the platform's opener.</summary>
    internal void OpenUrl(string url)
    {
        // The opener is optional here: without one the link is logged and dropped, and the caller
        // is not told.
        var opener = Scene.Services.Get<UrlOpener>();
        if (opener == null) Log.Warning("no URL opener: " + url + " not opened");
        else opener.Open(url);
    }

    private void SetInterstitialButtonsClickable(bool clickable)
    {
        foreach (var b in interstitialAdButtons) b.IsEnabled = clickable;
    }

    /// <summary>
    /// Compares exact runtime types, so another instance of the same class matches and a subclass
    /// does not. The first match counts. A null list or an absent class gives -1, which the
    /// load-failure methods turn into a start at entry 0 by adding one.
    /// </summary>
    private static int IndexOfClass(List<BasicAdNetwork>? list, BasicAdNetwork adapter)
    {
        if (list == null) return -1;
        for (var i = 0; i < list.Count; i++)
            if (list[i].GetType() == adapter.GetType()) return i;
        return -1;
    }
}
