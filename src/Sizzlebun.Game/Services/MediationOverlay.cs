/*
 * Works along two paths that meet in the services' recorder. Attached as a log sink from creation
 * to destruction, it passes log lines through Write and Note into that recorder, whether or not
 * the overlay is visible. While it is visible, OnUpdate rewrites the two labels at intervals from
 * DescribeState and DescribeEvents, which build their text afresh from the services' fields, the
 * preference store and the recorder. The public fields are filled from outside, and each may be
 * null.
 */
using System.Globalization;
using System.Text;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Input;
using Sizzlebun.Engine.Storage;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Game.Services;

/// <summary>
/// The publisher's mediation inspector: <see cref="ToggleKey"/> shows or hides an overlay with
/// the remote configuration in force and where it came from, the priority lists, the loaded
/// queues, the rate-control clock, consent and the last mediation events. It only reads: the
/// settings are read from the preference store directly, so that no default gets written.
/// Besides what the mediation code records, it keeps the services' own log lines as events.
/// </summary>
public sealed class MediationOverlay : Behaviour, ILogSink
{
    public const Key ToggleKey = Key.F9;
    private const string HvPrefix = "<color=yellow>HVINFO - \"";
    private const double RefreshSeconds = 0.25;

    // Debug-log lines of the interstitial's rate control, worth seeing beside the services' log.
    private static readonly string[] MediationLines = ["IN SHOW INTERSTITIAL", "SHOWING", "ENOUGH TIME NOT PASSED", "setting banner canvas on"];

    private IDisposable? _logAttachment;
    private double _nextRefresh;

    public HVUtilities? services;
    public SceneObject? overlay;
    public Label? stateText;
    public Label? eventsText;

    public bool IsShowing => overlay is { ActiveSelf: true };

    protected override void OnCreated()
    {
        // Attached even when there is no overlay object, so events are still collected then.
        // OnDestroyed disposes the attachment, which ends the calls to Write.
        _logAttachment = Log.Attach(this);
        overlay?.SetActive(false);
    }

    protected override void OnDestroyed() => _logAttachment?.Dispose();

    protected override void OnUpdate()
    {
        if (overlay == null) return;
        if (Input.GetKeyDown(ToggleKey))
        {
            overlay.SetActive(!overlay.ActiveSelf);
            // Zero makes the refresh below due at once, so a newly opened overlay does not show
            // old text for up to a quarter of a second.
            _nextRefresh = 0;
        }
        // The pace follows RealTime, not the Time that events are stamped with, because start-up
        // sets the time scale to 0 while the consent question is open.
        if (!overlay.ActiveSelf || Clock.RealTime < _nextRefresh) return;
        _nextRefresh = Clock.RealTime + RefreshSeconds;
        if (stateText != null) stateText.Text = DescribeState();
        if (eventsText != null) eventsText.Text = DescribeEvents();
    }

    /// <summary>Log lines of the services become mediation events of the running services object.</summary>
    public void Write(LogLevel level, string text)
    {
        var hv = services;
        // Lines are dropped unless the watched services object is the current Instance, so one
        // that has given way to another collects nothing.
        if (hv == null || !ReferenceEquals(HVUtilities.Instance, hv)) return;
        if (text.StartsWith(HvPrefix, StringComparison.Ordinal))
        {
            var inner = text[HvPrefix.Length..];
            // Searching for the last closing mark keeps quotes inside the message. After the
            // prefix is cut, SHOWN"</color> has the mark at index 5 and leaves SHOWN; without a
            // mark the whole rest is kept.
            var end = inner.LastIndexOf("\"</color>", StringComparison.Ordinal);
            if (end >= 0) inner = inner[..end];
            Note(hv, inner);
            return;
        }
        // These lines must match in full, unlike the prefix test above. The four texts differ, so
        // a line is recorded once at most.
        foreach (var line in MediationLines)
            if (text == line) hv.mediationRecorder.Record(hv.Clock.Time, text);
    }

    /// <summary>
    /// Turns one unwrapped log line into recorder entries. The compared texts must stay identical
    /// to what the services log, or the configuration's source is no longer noticed here.
    /// </summary>
    private static void Note(HVUtilities hv, string line)
    {
        var recorder = hv.mediationRecorder;
        if (line.StartsWith("Xml Text = ", StringComparison.Ordinal))
        {
            var reply = line["Xml Text = ".Length..];
            recorder.Record(hv.Clock.Time, reply.Length == 0 ? "configuration reply: empty (server not reached?)" : "configuration reply: " + reply.Length + " characters");
            // Only a reply with content sets the source. After a recorded time-out, the recorder
            // turns "reply" into "time-out, then a late reply", which Source shows unchanged.
            if (reply.Length > 0) recorder.RecordConfiguration("reply", reply);
            return;
        }
        // The null reply text leaves any text stored by an earlier "Xml Text" line in place. Both
        // of these lines also become ordinary events below.
        if (line == "ADNETWORK INITIALIZED FROM SUCCESSFUL FETCH") recorder.RecordConfiguration("reply", null);
        else if (line == "ADNETWORK INITIALIZED FROM TIME EXPIRATION") recorder.RecordConfiguration("time-out", null);
        recorder.Record(hv.Clock.Time, line);
    }

    internal string DescribeState()
    {
        var hv = services;
        if (hv == null) return "no services object";
        var s = new StringBuilder();
        var now = hv.Clock.Time;
        s.AppendLine("MEDIATION INSPECTOR   (F9 hides; read-only)");
        s.Append("Configuration: ").AppendLine(Source(hv));
        s.Append("  server ").AppendLine(hv.baseUrl.Length == 0 ? "none in this build" : hv.baseUrl + "ADN/Seladn.php");
        s.Append("  asked for ").Append(Or(hv.gameBundle)).Append(", ").Append(hv.platform).Append(", ").AppendLine(Or(hv.domain));
        // The factor of 10 is used again for the rate-control line further down, so the two must
        // change together. A rate of 3 reads "3 x 10 = 30 s".
        s.Append("  interstitial gap ").Append(hv.INTERSTITIALRATE.ToString(CultureInfo.InvariantCulture)).Append(" x 10 = ").Append((hv.INTERSTITIALRATE * 10).ToString(CultureInfo.InvariantCulture)).AppendLine(" s");
        s.Append("  banner network ").AppendLine(hv.BANNERNETWORK?.GetType().Name ?? "none yet");
        s.Append("  cross-promotion ").AppendLine(CrossPromo(hv));
        s.Append("  networks started: ").AppendLine(hv.ADNETWORKSTARTED ? "yes" : "no");
        s.AppendLine("Priorities");
        s.Append("  interstitial: ").AppendLine(Names(hv.interstitialImplementsPrioritized, " > "));
        s.Append("  rewarded video: ").AppendLine(Names(hv.videoAdImplementsPrioritized, " > "));
        s.AppendLine("Loaded queues");
        s.Append("  interstitial: ").AppendLine(Names(hv.interstitialQueue, ", "));
        s.Append("  rewarded video: ").AppendLine(Names(hv.videoAdQueue, ", "));
        // Worked out here from the two fields, not asked of the code that shows the ads. With a
        // rate of 3 and the last ad at 12.0, next is 42.0: at 40.0 the line says "next one from
        // 42.0 s", and at exactly 42.0 "next one may show now".
        var next = hv.timeInterstitialShown + hv.INTERSTITIALRATE * 10;
        s.Append("Rate control: last interstitial at ").Append(Seconds(hv.timeInterstitialShown)).Append(", game time ").Append(Seconds(now));
        s.Append(next <= now ? ", next one may show now" : ", next one from " + Seconds(next)).AppendLine();
        s.Append("Consent: ").Append(Consent()).Append("   ads: ").AppendLine(Setting("showAds", "on"));
        return s.ToString().TrimEnd();
    }

    internal string DescribeEvents()
    {
        var recorder = services?.mediationRecorder;
        if (recorder == null) return "";
        // Events returns a copy, so lines logged during the loop cannot disturb it. It holds 20
        // entries at most while Total keeps counting: after 35 events the heading reads "20 of
        // 35".
        var events = recorder.Events();
        var s = new StringBuilder();
        s.Append("Last mediation events (").Append(events.Count).Append(" of ").Append(recorder.Total).AppendLine(")");
        // Caps a line at 90 characters: one of 90 stays whole, one of 91 becomes its first 87 plus
        // three dots.
        foreach (var e in events) s.AppendLine(e.Length > 90 ? e[..87] + "..." : e);
        return s.ToString().TrimEnd();
    }

    private static string Source(HVUtilities hv)
    {
        // A recorded source wins. Until one is recorded, ADNETWORKSTARTED decides whether the text
        // still speaks of waiting. The 6 s below is fixed text, not read from the routine that
        // waits.
        if (hv.mediationRecorder.ConfigurationSource is { } source)
            return source switch
            {
                "time-out" => "time-out: the defaults, no reply within 6 s",
                "defaults" => "built-in defaults, no server to ask",
                _ => source,
            };
        return hv.ADNETWORKSTARTED ? "defaults" : "defaults, waiting for the reply";
    }

    private static string CrossPromo(HVUtilities hv)
    {
        // The pattern covers both a null and an empty list. Only the first game is described, and
        // each ad type other than Video is worded as a banner.
        if (hv.Games is not { Count: > 0 } games) return "none";
        var g = games[0];
        var what = hv.fetchedGameCrossPromoAdType == CrossPromoAdType.Video ? "video " + g.videoName : "banner " + g.ImageURL;
        return g.Name + " (" + g.Bundle + ")\n      " + hv.fetchedGameCrossPromoAdType + " " + what + (hv.local_isConsistent ? " (always shown)" : "");
    }

    private string Consent()
    {
        var store = Scene.Services.Get<PreferenceStore>();
        // HasKey comes first because GetInt alone could not tell an unanswered question from a
        // decline.
        if (store == null || !store.HasKey("USERCONSENT")) return "not answered yet";
        return store.GetInt("USERCONSENT") == 1 ? "personalised ads agreed" : "personalised ads declined";
    }

    /// <summary>
    /// whenAbsent is only the word to display for a missing key, and nothing is stored. A missing
    /// showAds gives "on (not stored yet)"; of the stored values, 1 alone reads as on.
    /// </summary>
    private string Setting(string key, string whenAbsent)
    {
        var store = Scene.Services.Get<PreferenceStore>();
        if (store == null || !store.HasKey(key)) return whenAbsent + " (not stored yet)";
        return store.GetInt(key) == 1 ? "on" : "off";
    }

    private static string Names(List<BasicAdNetwork>? list, string separator)
    {
        // Null and empty are worded differently, so a list nobody has set yet can be told from one
        // that has run out. Otherwise the list's own order is shown.
        if (list == null) return "not set yet";
        if (list.Count == 0) return "empty";
        var names = new string[list.Count];
        for (var i = 0; i < list.Count; i++) names[i] = list[i].GetType().Name;
        return string.Join(separator, names);
    }

    private static string Or(string text) => text.Length == 0 ? "(none)" : text;

    /// <summary>
    /// One decimal with a point in every culture: 12.34 gives "12.3 s", in step with the recorder's
    /// time stamps.
    /// </summary>
    private static string Seconds(double t) => t.ToString("0.0", CultureInfo.InvariantCulture) + " s";
}
