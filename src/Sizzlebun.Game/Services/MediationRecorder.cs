using System.Globalization;

namespace Sizzlebun.Game.Services;

/// <summary>
/// The last mediation events and where the remote configuration came from, for the mediation
/// inspector. Only ever appended to; safe to call from any thread.
/// </summary>
public sealed class MediationRecorder
{
    public const int Kept = 20;
    private const string LateReply = "time-out, then a late reply";

    private readonly object _gate = new();
    private readonly Queue<string> _events = new();
    private string? _source;
    private string? _reply;

    /// <summary>Every event recorded so far, including those no longer kept.</summary>
    public int Total { get; private set; }

    /// <summary>"reply", "time-out" or "defaults", as the configuration routine reported it; null until then.</summary>
    public string? ConfigurationSource
    {
        get { lock (_gate) return _source; }
    }

    /// <summary>The configuration reply's text, when one arrived.</summary>
    public string? ReplyText
    {
        get { lock (_gate) return _reply; }
    }

    public void Record(double gameTime, string text)
    {
        lock (_gate)
        {
            _events.Enqueue(gameTime.ToString("0.0", CultureInfo.InvariantCulture).PadLeft(6) + "s  " + text);
            while (_events.Count > Kept) _events.Dequeue();
            Total++;
        }
    }

    public void RecordConfiguration(string source, string? replyText)
    {
        lock (_gate)
        {
            // A late reply after the time-out is worth telling apart from an early one.
            _source = _source is "time-out" or LateReply && source == "reply" ? LateReply : source;
            if (replyText != null) _reply = replyText;
        }
    }

    /// <summary>The kept events, oldest first.</summary>
    public IReadOnlyList<string> Events()
    {
        lock (_gate) return [.. _events];
    }
}
