using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;

namespace Sizzlebun.AdNetworks.StandIn;

/// <summary>
/// Common ground of the stand-in ad networks: a seeded generator for fills and failures,
/// timers on the game clock, and the ads on screen. Everything happens in the frame's update,
/// so every event reaches the game on the main thread. Nothing leaves the machine.
/// </summary>
public abstract class StandInAdNetwork : Behaviour
{
    private readonly List<(double Due, long Order, Action Run)> _timers = [];
    private readonly List<string> _journal = [];
    private long _timerOrder;
    private Random? _dice;

    public StandInAdSettings Settings { get; set; } = new();

    /// <summary>The game's UI root the ads are drawn on, so they sit over the screens and take their presses.</summary>
    public SceneObject? Stage { get; set; }

    /// <summary>Virtual pixels at each side of the window that the banner keeps clear (where the game keeps its buttons).</summary>
    public float BannerSideClearance { get; set; }

    /// <summary>The network's name, shown on its ads.</summary>
    public abstract string NetworkName { get; }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public StandInAdView? Showing { get; private set; }

    /// <summary>The banner on screen, or null.</summary>
    public StandInAdView? Banner { get; private set; }

    /// <summary>What the network did, oldest first (the last 200 entries).</summary>
    public IReadOnlyList<string> Journal => _journal;

    /// <summary>Added to the seed, so two networks with the same seed draw differently.</summary>
    protected abstract int SeedSalt { get; }

    private Random Dice => _dice ??= new Random(unchecked(Settings.Seed * 7919 + SeedSalt));

    protected enum LoadOutcome { Filled, NoFill, Failed }

    /// <summary>Runs <paramref name="run"/> after <paramref name="seconds"/> of game time.</summary>
    protected void After(double seconds, Action run) => _timers.Add((Clock.Time + seconds, _timerOrder++, run));

    protected bool Roll(double chance) => chance >= 1 || (chance > 0 && Dice.NextDouble() < chance);

    protected LoadOutcome DrawLoad()
    {
        if (Roll(Settings.LoadFailures)) return LoadOutcome.Failed;
        return Roll(Settings.Fill) ? LoadOutcome.Filled : LoadOutcome.NoFill;
    }

    protected bool DrawShowFailure() => Roll(Settings.ShowFailures);

    protected void Note(string text)
    {
        if (_journal.Count == 200) _journal.RemoveAt(0);
        _journal.Add(text);
        Log.Info("stand-in " + NetworkName + ": " + text);
    }

    /// <summary>Puts a full-screen ad up; false (nothing shown) while another one is up or no screen exists yet.</summary>
    protected bool TryShowInterstitial(Action<bool> closed)
    {
        if (Showing != null || AdWidgets.For(Scene, Stage) is not { } ui) return false;
        Showing = StandInAdView.Interstitial(ui, NetworkName, done => CloseFullScreen(closed, done));
        SendGameToBackground();
        return true;
    }

    protected bool TryShowRewardedVideo(Action completed, Action<bool> closed)
    {
        if (Showing != null || AdWidgets.For(Scene, Stage) is not { } ui) return false;
        Showing = StandInAdView.RewardedVideo(ui, NetworkName, Settings.VideoSeconds, completed, done => CloseFullScreen(closed, done));
        SendGameToBackground();
        return true;
    }

    // On a phone a full-screen ad is a screen of its own: the game goes to the background while it
    // is up and comes back to the front when it closes, and the game gets its sound back then
    // (also after a video closed early, which pays nothing and resumes nothing by itself).
    private void SendGameToBackground() => Scene.SetApplicationPaused(true);

    private void CloseFullScreen(Action<bool> closed, bool done)
    {
        Showing = null;
        Scene.SetApplicationPaused(false);
        closed(done);
    }

    protected bool TryShowBanner(bool top)
    {
        if (AdWidgets.For(Scene, Stage) is not { } ui) return false;
        RemoveBanner();
        Banner = StandInAdView.Banner(ui, NetworkName, top, BannerSideClearance, _ =>
        {
            Banner = null;
            Note("banner closed");
        });
        return true;
    }

    protected void RemoveBanner()
    {
        var banner = Banner;
        Banner = null;
        if (banner != null && !banner.IsClosed) banner.SceneObject.Destroy();
    }

    protected override void OnUpdate()
    {
        // Due timers run in the order they fall due.
        var now = Clock.Time;
        while (true)
        {
            var next = -1;
            for (var i = 0; i < _timers.Count; i++)
            {
                var t = _timers[i];
                if (t.Due > now) continue;
                if (next < 0 || t.Due < _timers[next].Due || (t.Due == _timers[next].Due && t.Order < _timers[next].Order)) next = i;
            }
            if (next < 0) return;
            var run = _timers[next].Run;
            _timers.RemoveAt(next);
            run();
        }
    }
}
