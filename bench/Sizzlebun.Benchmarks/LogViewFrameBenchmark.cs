using BenchmarkDotNet.Attributes;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Hosting;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Services;

namespace Sizzlebun.Benchmarks;

/// <summary>
/// The real game scene on its main menu after 0 or 10,000 entries of the services' log, with the
/// on-screen log view hidden (as it starts) or shown: one whole headless frame, drawing list
/// included, plus one pass over the text of every label in the list, as the renderer measures
/// and lays out each label it is handed. Goal: the same cost with 10,000 entries as with none.
/// Run: dotnet run -c Release --project bench/Sizzlebun.Benchmarks -- --filter '*LogViewFrame*'
/// </summary>
[MemoryDiagnoser]
public class LogViewFrameBenchmark
{
    private GameBench _game = null!;
    private HeadlessHost _host = null!;
    private DrawListBuilder _builder = null!;
    private IDisposable _entered = null!;

    [Params(0, 10_000)]
    public int Entries { get; set; }

    [Params(false, true)]
    public bool ViewShown { get; set; }

    /// <summary>Characters of label text in the last frame's list (what the renderer was given).</summary>
    public int TextDrawn { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameBench();
        _host = _game.Host;
        var scene = _host.Scene;
        _builder = new DrawListBuilder();
        _host.Draw = Draw;
        _host.RunFrames(3);
        _entered = scene.Enter();
        for (var i = 0; i < Entries; i++) HV.Log("Interstitial Requested " + i + ": no fill from the first network, asking the second");
        if (ViewShown) scene.FindObjectOfType<HVLogScrollViewScript>()!.Button_ShowHideLogClicked();
        _host.RunFrames(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {Entries} entries, view {(ViewShown ? "shown" : "hidden")}: {TextDrawn} characters of text drawn a frame");
        _entered.Dispose();
        _game.Dispose();
    }

    private void Draw()
    {
        var list = _builder.Build(_host.Scene);
        var characters = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Label is not { } label) continue;
            foreach (var c in label.Text) characters += c == '\n' ? 0 : 1;
        }
        TextDrawn = characters;
    }

    [Benchmark]
    public void Frame() => _host.RunFrame();
}
