/*
 * Fetches the ad configuration, applies it to the shared fields and starts the ad networks.
 * SelectAdNetwork posts the game's details and hands the reply to ApplyConfiguration; a reply
 * applied in full leads to StartAdNetwork. StartAdNetworkAfterDelay runs beside it and calls
 * StartAdNetwork when the time-out ends, so the first of the two to get there starts the networks
 * and ADNETWORKSTARTED turns the other away. Priority lists, test identifiers and the banner
 * adapter count as unset while null: the reply fills them first, and StartAdNetwork puts defaults
 * into what is still null.
 */
using System.Collections;
using System.Globalization;
using System.Xml;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Net;

namespace Sizzlebun.Game.Services;

// The remote ad configuration: the request to the publisher's server, the reply applied
// element by element, the 6-second time-out, and starting the ad networks once.
public partial class HVUtilities
{
    /// <summary>A reply is a few hundred bytes; anything past this is refused unread.</summary>
    public const int ConfigurationMaxBytes = 64 * 1024;

    /// <summary>
    /// Real seconds the configuration request may take before it is abandoned. The networks start
    /// at 6 s of game time anyway, and a reply that comes later is still applied; game time may
    /// run slow or stand still meanwhile, so the request waits far past it, a minute.
    /// </summary>
    public float configurationRequestTimeout = 60f;

    /// <summary>The seven test-device identifiers used when the reply names none; a deployment setting.</summary>
    public List<string> defaultAdmobTestIds =
    [
        "6F1A9C3E2B7D4E58A0C1D2E3F4A5B6C7",
        "0B9E8D7C6A5F4E3D2C1B0A9F8E7D6C5B",
        "A1B2C3D4E5F60718293A4B5C6D7E8F90",
        "F0E1D2C3B4A5968778695A4B3C2D1E0F",
        "3c5e7a9b1d2f4e6a8c0b2d4f6e8a0c1e",
        "9a8b7c6d5e4f30211203f4e5d6c7b8a9",
        "5d4c3b2a1f0e9d8c7b6a594837261504",
    ];

    /// <summary>Why the networks were started (the reason written to the log); empty until they are.</summary>
    public string adNetworkStartReason = "";

    /// <summary>Whether a configuration reply was applied in full in this run.</summary>
    public bool configurationReplyApplied;

    /// <summary>
    /// Created by the first SelectAdNetwork and kept, so a configurationRequestTimeout changed
    /// after that has no effect. This object owns it and disposes it in OnDestroyed.
    /// </summary>
    private WebRequests? _configurationRequests;

    private static readonly WaitSeconds ConfigurationTimeOut = new(6f);

    /// <summary>
    /// A DOCTYPE raises an XmlException, which ApplyConfiguration turns into a rejected reply, and
    /// without a resolver nothing external is fetched. The limit here counts characters, while the
    /// one given to WebRequests counts bytes.
    /// </summary>
    private static readonly XmlReaderSettings SafeXml = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = ConfigurationMaxBytes,
        MaxCharactersFromEntities = 0,
        IgnoreProcessingInstructions = true,
    };

    public IEnumerator SelectAdNetwork()
    {
        // A target outside the two named ones keeps the platform word already in the field.
        platform = androidTarget switch
        {
            AndroidTarget.GooglePlay => "Android",
            AndroidTarget.Amazon => "Amazon",
            _ => platform,
        };
        var form = new List<KeyValuePair<string, string>>
        {
            new("bundle", gameBundle),
            new("platform", platform),
            new("domain", domain),
        };
        var url = baseUrl + "ADN/Seladn.php";
        HV.Log("URL = " + url);
        // The floor of 0.1 keeps a zero or negative setting from becoming a zero or negative time
        // span: 0 gives a tenth of a second, 60 gives a minute.
        _configurationRequests ??= new WebRequests(Scene.MainThread, timeout: TimeSpan.FromSeconds(Math.Max(0.1f, configurationRequestTimeout)), maxBytes: ConfigurationMaxBytes);
        var request = _configurationRequests.PostForm(url, form);
        yield return request;

        var text = request.Text;
        HV.Log("Xml Text = " + text);
        // A failed request and an empty body both end here with nothing applied. This can happen
        // before or after the time-out has started the networks, hence the two wordings.
        if (text.Length == 0)
        {
            HV.Log("Configuration not applied: " + (request.Error ?? "empty reply") + (ADNETWORKSTARTED
                ? "; the networks already started on the defaults"
                : "; the defaults start the networks at the time-out"));
            yield break;
        }
        // If the time-out came first, StartAdNetwork returns at once. The late reply has then
        // still changed the interstitial rate, the test identifiers and the cross-promotion, but
        // not the priority lists, which were already filled.
        if (ApplyConfiguration(text)) StartAdNetwork("ADNETWORK INITIALIZED FROM SUCCESSFUL FETCH");
    }

    /// <summary>
    /// Applies a reply in the order of its elements. A reply that is not safe, well-formed XML,
    /// lacks a required element or holds a bad number stops at that point: what came before stays,
    /// the reason is logged, and the time-out starts the networks. Returns whether it was applied in full.
    /// </summary>
    internal bool ApplyConfiguration(string text)
    {
        try
        {
            var document = new XmlDocument { XmlResolver = null };
            using (var reader = XmlReader.Create(new StringReader(text), SafeXml)) document.Load(reader);
            // Gives null for an absent element but an empty string for an empty one, so Require
            // lets an empty element through. Of several elements with the same name the first is
            // taken.
            string? Find(string element) => document.SelectSingleNode("/AdNetwork/" + element)?.InnerText;
            string Require(string element) => Find(element) ?? throw new ConfigurationReplyException("the element " + element + " is missing");

            _ = Find("submissionMode");
            if (Find("AdmobTestDevices") is { } devices)
            {
                // A new list replaces the old one, and because it is not null StartAdNetwork
                // leaves the default identifiers out.
                ADMOBTESTIDS = [];
                HV.Log("ADMOB TEST IDs ---");
                foreach (var id in devices.Split(','))
                {
                    ADMOBTESTIDS.Add(id);
                    HV.Log(id);
                }
            }
            if (Find("bannerPriorityPattern") is { } bannerPattern)
            {
                foreach (var word in bannerPattern.Split(','))
                {
                    // HVIronSource is the one word that selects a banner adapter. Other words
                    // leave BANNERNETWORK as it is, and if it is still null at the start
                    // StartAdNetwork falls back to the same adapter.
                    if (word == "HVIronSource") BANNERNETWORK = IronSourceAdapter;
                    if (BANNERNETWORK != null)
                    {
                        HV.Log("BANNER PRIORITY ---");
                        HV.Log(BANNERNETWORK.GetType().Name);
                    }
                }
            }
            // The first required element. Without it the reply stops before the priority lists are
            // touched, and the time-out start gives them the default order.
            INTERSTITIALRATE = ParseInt("interstitialRateGameOver", Require("interstitialRateGameOver"));
            // A list that already exists wins over the reply, which matters for a reply that
            // arrives after StartAdNetwork has filled in the defaults.
            if (interstitialImplementsPrioritized == null)
            {
                if (Find("interstitialPriorityPattern") is { } pattern)
                {
                    // A pattern without a usable word gives an empty list, not null. That counts
                    // as set, so the defaults do not replace it and no interstitial is requested.
                    interstitialImplementsPrioritized = AdaptersNamed(pattern);
                    HV.Log("LIVE INTERSTITIAL PRIORITIES ARE ---");
                    foreach (var a in interstitialImplementsPrioritized) HV.Log(a.GetType().Name);
                }
                else
                {
                    interstitialImplementsPrioritized = DefaultPriorities();
                    HV.Log("Default Interstitial Template Loaded");
                }
            }
            _ = Find("forcedVideoAdTemplate");
            if (videoAdImplementsPrioritized == null)
            {
                if (Find("videoPriorityPattern") is { } pattern)
                {
                    videoAdImplementsPrioritized = AdaptersNamed(pattern);
                    HV.Log("LIVE VIDEO PRIORITIES ---");
                    foreach (var a in videoAdImplementsPrioritized) HV.Log(a.GetType().Name);
                }
                else
                {
                    videoAdImplementsPrioritized = DefaultPriorities();
                    HV.Log("Default Video Ad Template Loaded");
                }
            }
            // With any text other than "1" the cross-promotion elements are not read and may be
            // absent. With "1" each of them is required, and a missing one rejects the reply
            // although the rate and the lists above stay applied.
            if (Require("showCrossPromo") == "1")
            {
                var placementWord = Require("crossPromoAdType");
                var game = new CrossPromoGame
                {
                    Name = Require("crossPromoGameName"),
                    Bundle = Require("crossPromoGameBundle"),
                    appID = Require("crossPromoGameIOSID"),
                };
                var isConsistent = ParseInt("isConsistent", Require("isConsistent"));
                local_isConsistent = isConsistent == 1;
                // The placement for a word PlacementOf does not know: "Video" replaces it below,
                // while a misspelt "BannerBotom" leaves BannerBottom in force.
                fetchedGameCrossPromoAdType = CrossPromoAdType.BannerBottom;
                game.ImageURL = Require("crossPromoBannerImageName");
                game.videoName = Require("promoVideoName");
                if (PlacementOf(placementWord) is { } placement) fetchedGameCrossPromoAdType = placement;
                // Assigned once the required elements have been read, so a reply that breaks off
                // earlier leaves Games as it was.
                Games = [game];
                FetchImages(fetchedGameCrossPromoAdType, isConsistent == 1);
            }
            configurationReplyApplied = true;
            return true;
        }
        catch (Exception e) when (e is XmlException or ConfigurationReplyException or System.Xml.XPath.XPathException)
        {
            // The filter takes malformed XML, missing elements and bad numbers. An exception of
            // another kind passes on to the caller.
            HV.Log("Configuration reply rejected: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// With a full reply at 2 s this wakes at 6 s, finds the flag set and does nothing; without one
    /// it starts the networks on whatever has been set plus the defaults.
    /// </summary>
    public IEnumerator StartAdNetworkAfterDelay()
    {
        yield return ConfigurationTimeOut;
        if (!ADNETWORKSTARTED) StartAdNetwork("ADNETWORK INITIALIZED FROM TIME EXPIRATION");
    }

    public void StartAdNetwork(string str)
    {
        if (ADNETWORKSTARTED) return;
        // A copy, so that later changes to ADMOBTESTIDS leave the default list alone.
        ADMOBTESTIDS ??= [.. defaultAdmobTestIds];
        BANNERNETWORK ??= IronSourceAdapter;
        if (interstitialImplementsPrioritized == null)
        {
            interstitialImplementsPrioritized = DefaultPriorities();
            HV.Log("Default Interstitial Template Loaded");
        }
        if (videoAdImplementsPrioritized == null)
        {
            videoAdImplementsPrioritized = DefaultPriorities();
            HV.Log("Default Video Ad Template Loaded");
        }
        var toInitialize = new List<BasicAdNetwork>();
        // Collects one adapter per class, in order of first appearance, so none is initialized
        // twice. Banner IronSource, interstitials Plexa then IronSource, and videos IronSource
        // then Plexa give IronSource, Plexa.
        void Add(BasicAdNetwork? adapter)
        {
            if (adapter == null) return;
            foreach (var known in toInitialize)
                if (known.GetType() == adapter.GetType()) return;
            toInitialize.Add(adapter);
        }
        Add(BANNERNETWORK);
        foreach (var a in interstitialImplementsPrioritized) Add(a);
        foreach (var a in videoAdImplementsPrioritized) Add(a);
        HV.Log("Following AdNetworks Are Initializing:");
        // Initializes the whole collection before the first ad is requested below.
        foreach (var a in toInitialize)
        {
            HV.Log(a.GetType().Name);
            a.InitializeAdNetwork();
        }
        // With showAds off the banner and interstitial requests are left out; the rewarded video
        // is requested either way.
        if (HVGame.Instance.showAds)
        {
            BANNERNETWORK?.RequestBanner();
            RequestTopPriorityInterstitial();
            HV.Log("Top Priority Int Requested in the start");
        }
        RequestTopPriorityVideoAd();
        HV.Log("Top Priority Video Requested in the start");
        ADNETWORKSTARTED = true;
        adNetworkStartReason = str;
        HV.Log(str);
    }

    private HVIronSourceImplementation? IronSourceAdapter => GetBehaviour<HVIronSourceImplementation>();
    private HVPlexaAdsImplementation? PlexaAdapter => GetBehaviour<HVPlexaAdsImplementation>();

    /// <summary>
    /// The order is the priority, as the first entry is the one asked first. An adapter that is not
    /// present is left out, so the list may be empty.
    /// </summary>
    private List<BasicAdNetwork> DefaultPriorities()
    {
        var list = new List<BasicAdNetwork>();
        if (IronSourceAdapter is { } ironSource) list.Add(ironSource);
        if (PlexaAdapter is { } plexa) list.Add(plexa);
        return list;
    }

    /// <summary>
    /// Keeps the order of the words: "HVPlexaAds,HVIronSource" puts Plexa first. Words must match
    /// exactly, without spaces around the commas; unknown words and absent adapters are dropped.
    /// </summary>
    private List<BasicAdNetwork> AdaptersNamed(string pattern)
    {
        var list = new List<BasicAdNetwork>();
        foreach (var word in pattern.Split(','))
        {
            BasicAdNetwork? adapter = word switch
            {
                "HVPlexaAds" => PlexaAdapter,
                "HVIronSource" => IronSourceAdapter,
                _ => null,
            };
            if (adapter != null) list.Add(adapter);
        }
        return list;
    }

    /// <summary>
    /// Accepts a sign and surrounding spaces, so " 7 " gives 7. Empty text, "5.0" or a number
    /// beyond the int range throws, which makes ApplyConfiguration reject the reply.
    /// </summary>
    private static int ParseInt(string element, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new ConfigurationReplyException("the element " + element + " holds '" + text + "', not a decimal integer");

    private static CrossPromoAdType? PlacementOf(string word) => word switch
    {
        "BannerTopLeft" => CrossPromoAdType.BannerTopLeft,
        "BannerTop" => CrossPromoAdType.BannerTop,
        "BannerTopRight" => CrossPromoAdType.BannerTopRight,
        "BannerLeft" => CrossPromoAdType.BannerLeft,
        "BannerCenter" => CrossPromoAdType.BannerCenter,
        "BannerRight" => CrossPromoAdType.BannerRight,
        "BannerBottomLeft" => CrossPromoAdType.BannerBottomLeft,
        "BannerBottom" => CrossPromoAdType.BannerBottom,
        "BannerBottomRight" => CrossPromoAdType.BannerBottomRight,
        "Video" => CrossPromoAdType.Video,
        _ => null,
    };

    /// <summary>
    /// Raised by Require and ParseInt and caught in ApplyConfiguration, so faulty content ends as a
    /// logged rejection and not as an exception in the routine.
    /// </summary>
    private sealed class ConfigurationReplyException(string message) : Exception(message);
}
