namespace Sizzlebun.Game.Services;

// What the mediation inspector reads: a recorder the mediation code reports to in one line.
public partial class HVUtilities
{
    /// <summary>The last mediation events and the configuration's origin; the inspector shows them.</summary>
    public MediationRecorder mediationRecorder { get; } = new();

    /// <summary>Records one mediation event (a request, a load, a show, a fallback) for the inspector.</summary>
    public void RecordMediationEvent(string text) => mediationRecorder.Record(Clock.Time, text);

    /// <summary>Records where the configuration in force came from: "reply", "time-out" or "defaults".</summary>
    public void RecordRemoteConfiguration(string source, string? replyText = null)
    {
        mediationRecorder.RecordConfiguration(source, replyText);
        RecordMediationEvent("configuration from " + source);
    }
}
