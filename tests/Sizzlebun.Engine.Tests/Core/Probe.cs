/*
 * Turns each hook call into an entry such as "a.update" in a list that several probes can share,
 * so tests can compare the order of calls across objects. The remaining fields let tests inject
 * code into an update and hold references for the copy tests.
 */
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Physics;

namespace Sizzlebun.Engine.Tests.Core;

/// <summary>A behaviour that writes every lifecycle call into a shared journal.</summary>
internal class Probe : Behaviour
{
    public List<string> Journal = [];
    public string Label = "";
    public Action<Probe>? WhenUpdated;
    public SceneObject? Other;
    public Probe? Peer;
    public List<SceneObject> Items = [];

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected override void OnCreated() => Note("created");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnStarted() => Note("started");
    /// <summary>
    /// The note comes first, so a WhenUpdated that throws still leaves its update in the journal.
    /// </summary>
    protected override void OnUpdate() { Note("update"); WhenUpdated?.Invoke(this); }
    protected override void OnLateUpdate() => Note("late");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() => Note("destroyed");
    protected override void OnApplicationPause(bool paused) => Note(paused ? "paused" : "resumed");
    protected override void OnTriggerEntered(Collider2D other) => Note("enter:" + other.SceneObject.Name);
    protected override void OnTriggerExited(Collider2D other) => Note("exit:" + other.SceneObject.Name);

    public void Ping() => Note("ping");
    private void Secret() => Note("secret");
}
