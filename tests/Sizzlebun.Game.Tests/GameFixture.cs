using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Hosting;
using Sizzlebun.Engine.Platform;
using Sizzlebun.Engine.Storage;
using Sizzlebun.Game.Services;
using Sizzlebun.Game.Shell;

namespace Sizzlebun.Game.Tests;

/// <summary>
/// A fresh run of the game without a window: a headless scene with a real preference file in a
/// temporary data folder, a recording URL opener and a log recording this scene's lines. The
/// game's statics (single objects, settings) live with the scene, so every fixture starts over
/// as a new process would, and fixtures run side by side. The scene is current for the code
/// that made the fixture (a test's body) until it is disposed.
/// </summary>
internal sealed class GameFixture : IDisposable, ILogSink
{
    private readonly IDisposable _log;
    private readonly IDisposable _entered;
    private readonly List<(LogLevel Level, string Text)> _lines = [];
    private readonly bool _ownsDataDir;

    public GameFixture(string? dataDir = null)
    {
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("sizzlebun-test-").FullName;
        Host = new HeadlessHost();
        _entered = Host.Scene.Enter();
        Prefs = PreferenceStore.Open(Path.Combine(DataDir, PreferenceStore.DefaultFileName));
        Host.Scene.Services.Set(Prefs);
        Host.Scene.Services.Set(new UrlOpener((program, args) => Opened.Add(args[^1])));
        _log = Host.Scene.AttachLog(this);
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
        _entered.Dispose();
        Prefs.Dispose();
        // A folder it made itself goes with it; one it was given belongs to the test.
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
