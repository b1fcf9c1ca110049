using Sizzlebun.AdNetworks.StandIn;

namespace Sizzlebun.AdNetworks.PlexaAds;

/// <summary>
/// A simulated second ad network drawn in the game's window. Once initialised it loads an ad for
/// every placement it is asked about and keeps it until shown; a miss is retried after
/// <see cref="StandInAdSettings.RetrySeconds"/>. Rewarded placements show a video with a
/// countdown (finished only when watched to the end, skipped when closed early); the others
/// show an interstitial card.
/// </summary>
public sealed class StandInPlexaAds : StandInAdNetwork, IPlexaAdsService
{
    private readonly Dictionary<string, Placement> _placements = [];
    private bool _initialised;

    public override string NetworkName => "PlexaAds";
    protected override int SeedSalt => 2;

    /// <summary>Placement ids shown as rewarded videos.</summary>
    public HashSet<string> RewardedPlacements { get; set; } = ["rewardedVideo"];

    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }
    public IReadOnlyDictionary<string, string> Consent { get; private set; } = new Dictionary<string, string>();

    private sealed class Placement
    {
        public bool Loading;
        public bool Ready;
    }

    public void SetMetaData(PlexaMetaData metaData)
    {
        if (metaData.Category == "gdpr") Consent = new Dictionary<string, string>(metaData.Values);
        Note("metadata " + metaData.Category + ": " + string.Join(", ", metaData.Values.Select(v => v.Key + "=" + v.Value)));
    }

    public void Initialize(string gameId, bool testMode)
    {
        if (_initialised) return;
        _initialised = true;
        GameId = gameId;
        TestMode = testMode;
        Note("initialised with game id '" + gameId + "'" + (testMode ? " in test mode" : ""));
        foreach (var id in RewardedPlacements) Load(id);
    }

    public bool IsReady(string placementId)
    {
        if (!_initialised) return false;
        var p = PlacementOf(placementId);
        if (!p.Ready) Load(placementId);
        return p.Ready;
    }

    public void Show(string placementId, Action<PlexaShowResult>? resultCallback)
    {
        var p = PlacementOf(placementId);
        if (!p.Ready)
        {
            Note("show " + placementId + " failed: not ready");
            After(0, () => resultCallback?.Invoke(PlexaShowResult.Failed));
            return;
        }
        p.Ready = false;
        if (DrawShowFailure())
        {
            Note("show " + placementId + " failed (simulated)");
            After(0, () => resultCallback?.Invoke(PlexaShowResult.Failed));
            Load(placementId);
            return;
        }
        void Closed(bool watched)
        {
            Note(placementId + (watched ? " finished" : " skipped"));
            Load(placementId);
            resultCallback?.Invoke(watched ? PlexaShowResult.Finished : PlexaShowResult.Skipped);
        }
        var shown = RewardedPlacements.Contains(placementId)
            ? TryShowRewardedVideo(() => Note(placementId + " watched to the end"), Closed)
            : TryShowInterstitial(_ => Closed(true));
        if (!shown)
        {
            p.Ready = true;
            Note("show " + placementId + " failed: no screen or another ad is up");
            After(0, () => resultCallback?.Invoke(PlexaShowResult.Failed));
            return;
        }
        Note(placementId + " shown");
    }

    private Placement PlacementOf(string id)
    {
        if (!_placements.TryGetValue(id, out var p)) _placements[id] = p = new Placement();
        return p;
    }

    private void Load(string id)
    {
        var p = PlacementOf(id);
        if (p.Loading || p.Ready || !_initialised) return;
        p.Loading = true;
        After(Settings.LoadSeconds, () =>
        {
            var outcome = DrawLoad();
            p.Ready = outcome == LoadOutcome.Filled;
            Note(id + (p.Ready ? " ready" : outcome == LoadOutcome.NoFill ? ": no fill" : ": load failed"));
            if (p.Ready) { p.Loading = false; return; }
            // Still loading from the outside: the next try comes after a pause.
            After(Settings.RetrySeconds, () =>
            {
                p.Loading = false;
                Load(id);
            });
        });
    }
}
