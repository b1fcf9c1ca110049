using Sizzlebun.AdNetworks.IronSource;
using Sizzlebun.AdNetworks.PlexaAds;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Game.Layout;
using Sizzlebun.Game.Services;

namespace Sizzlebun.Game.Tests;

/// <summary>
/// The whole game scene with its real art and the stand-in ad networks, pointed at a publisher
/// server of the test's choosing. Game time only moves when a test steps it; waiting for the
/// network steps frames of zero length, so no outcome depends on the machine's speed.
/// </summary>
internal sealed class ServicesRig : IDisposable
{
    private static readonly ResourceLoader Resources = new(ResourceLoader.FindDefaultRoot());

    public ServicesRig(string? publisherUrl, bool returningPlayer = true, Func<SceneSettings, SceneSettings>? settings = null, string? dataDir = null, Action<HVUtilities>? beforeStart = null)
    {
        Game = new GameFixture(dataDir);
        if (returningPlayer && !Game.Prefs.HasKey("USERCONSENT")) Game.Prefs.SetInt("USERCONSENT", 1);
        Game.Scene.Services.Set(Resources);
        var s = new SceneSettings { PublisherUrl = publisherUrl };
        GameScene.Build(Game.Scene, Resources, settings?.Invoke(s) ?? s);
        Hv = Game.Scene.FindObjectOfType<HVUtilities>()!;
        beforeStart?.Invoke(Hv);
        Game.Host.RunFrame();
    }

    /// <summary>An address where nothing answers: the connection is refused at once.</summary>
    public const string Nowhere = "http://127.0.0.1:9/GSrvrsControl/";

    public GameFixture Game { get; }
    public HVUtilities Hv { get; }
    public HVIronSourceImplementation IronSource => Hv.GetBehaviour<HVIronSourceImplementation>()!;
    public HVPlexaAdsImplementation Plexa => Hv.GetBehaviour<HVPlexaAdsImplementation>()!;
    public StandInIronSource IronSourceAgent => (StandInIronSource)IronSource.agent!;
    public StandInPlexaAds PlexaService => (StandInPlexaAds)Plexa.service!;
    public double Time => Game.Scene.Clock.Time;

    public IEnumerable<string> Log => Game.AllLines;

    /// <summary>Whether an HV.Log line with exactly this text was written.</summary>
    public bool Logged(string text) => Game.AllLines.Contains("<color=yellow>HVINFO - \"" + text + "\"</color>");

    public int CountLogged(string text) => Game.AllLines.Count(l => l == "<color=yellow>HVINFO - \"" + text + "\"</color>");

    public bool LoggedStartingWith(string text) => Game.AllLines.Any(l => l.StartsWith("<color=yellow>HVINFO - \"" + text, StringComparison.Ordinal));

    /// <summary>Steps frames of game time until <paramref name="seconds"/> have passed.</summary>
    public void RunGameSeconds(double seconds)
    {
        var until = Time + seconds;
        Game.Host.RunUntil(() => Time >= until - 1e-9, 1_000_000);
    }

    /// <summary>Steps zero-length frames (game time stands still) until the condition holds; a generous real-time give-up.</summary>
    public bool WaitFor(Func<bool> condition, double giveUpSeconds = 60)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > giveUpSeconds) return false;
            Game.Scene.Step(0);
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>A pointer click on the middle of an object, as a player would make it.</summary>
    public void Click(Sizzlebun.Engine.Core.SceneObject target)
    {
        var camera = Sizzlebun.Engine.UI.DrawListBuilder.SceneCamera(Game.Scene)!;
        var p = camera.WorldToScreenPoint(target.Position);
        Game.Host.Click(new System.Numerics.Vector2(p.X, p.Y));
    }

    public void Dispose() => Game.Dispose();
}
