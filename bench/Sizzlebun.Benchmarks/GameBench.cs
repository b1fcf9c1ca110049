using Sizzlebun.Engine.Hosting;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Engine.Storage;
using Sizzlebun.Game.Layout;

namespace Sizzlebun.Benchmarks;

/// <summary>
/// The real game scene in a headless host, as a returning player starts it (consent already
/// given, so no question waits over the menu), with its preferences in a folder of its own.
/// </summary>
internal sealed class GameBench : IDisposable
{
    private readonly string _folder;

    public GameBench()
    {
        _folder = Directory.CreateTempSubdirectory("sizzlebun-bench-").FullName;
        Host = new HeadlessHost(timeStep: 1.0 / 60);
        Prefs = PreferenceStore.Open(Path.Combine(_folder, PreferenceStore.DefaultFileName));
        Prefs.SetInt("USERCONSENT", 1);
        Host.Scene.Services.Set(Prefs);
        var resources = new ResourceLoader(ResourceLoader.FindDefaultRoot());
        Host.Scene.Services.Set(resources);
        GameScene.Build(Host.Scene, resources, new SceneSettings { ParentalGate = false });
    }

    public HeadlessHost Host { get; }
    public PreferenceStore Prefs { get; }

    public void Dispose()
    {
        Prefs.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
