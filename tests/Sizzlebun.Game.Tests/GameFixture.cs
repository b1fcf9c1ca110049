using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Hosting;
using Sizzlebun.Engine.Platform;
using Sizzlebun.Engine.Storage;
using Sizzlebun.Game.Services;
using Sizzlebun.Game.Shell;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Sizzlebun.Game.Tests;

/// <summary>
/// A fresh run of the game without a window: a headless scene with a real preference file in a
/// temporary data folder, a recording URL opener and a recording log. The game's statics
/// (single objects, settings) start over for every fixture, as they would in a new process.
/// </summary>
internal sealed class GameFixture : IDisposable, ILogSink
{
    private readonly IDisposable _log;
    private readonly List<(LogLevel Level, string Text)> _lines = [];

    public GameFixture(string? dataDir = null)
    {
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("sizzlebun-test-").FullName;
        Singleton<GameManager>.ResetForNewRun();
        Singleton<SoundManager>.ResetForNewRun();
        HVGame.ResetForNewRun();
        HVUtilities.Instance = null;
        GameNavigationController.Instance = null;
        HV.logCounter = 1;
        Host = new HeadlessHost();
        Prefs = PreferenceStore.Open(Path.Combine(DataDir, PreferenceStore.DefaultFileName));
        Host.Scene.Services.Set(Prefs);
        Host.Scene.Services.Set(new UrlOpener((program, args) => Opened.Add(args[^1])));
        _log = Log.Attach(this);
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public Sizzlebun.Engine.Core.Scene Scene => Host.Scene;
    public PreferenceStore Prefs { get; private set; }
    public List<string> Opened { get; } = [];

    public IEnumerable<string> Lines(LogLevel level) => _lines.Where(l => l.Level == level).Select(l => l.Text);
    public IEnumerable<string> AllLines => _lines.Select(l => l.Text);

    public void Write(LogLevel level, string text)
    {
        lock (_lines) _lines.Add((level, text));
    }

    public void Dispose()
    {
        _log.Dispose();
        Prefs.Dispose();
    }
}
