using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sizzlebun.Engine.Hosting;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Eating;

namespace Sizzlebun.Benchmarks;

/// <summary>
/// Eating frames on a 1920 × 1080 canvas: a frame with a click on the canvas (pointer ray, one bite,
/// the bitten part handed to the texture for the host to upload), then the frame that sees the
/// release. The pair is measured together, so the figure is an upper bound for the bite frame.
/// The second figure adds what the window does on the processor after each frame: build the draw
/// list, compare it with the last one shown, and pack the bitten part's rows for the device.
/// </summary>
[MemoryDiagnoser]
public class EatingFrameBenchmark
{
    private HeadlessHost _host = null!;
    private EatingPaint _paint = null!;
    private int _i;
    private readonly DrawListBuilder _drawList = new();
    private readonly DrawListChanges _changes = new();
    private int _uploaded = -1;
    private byte[]? _toDevice;
    private byte[] _part = [];

    [GlobalSetup]
    public void Setup()
    {
        (_host, _paint) = EatingCanvas.Build();
        // Warm the input queues and the ray path once.
        for (var i = 0; i < 8; i++) BiteFrameAndRelease();
        for (var i = 0; i < 8; i++) BiteFrameAndReleaseAsShown();
    }

    [Benchmark]
    public void BiteFrameAndRelease()
    {
        _i = (_i + 1) & 1023;
        var input = _host.Input;
        input.MovePointer(new Vector2(100 + (_i & 31) * 55, 100 + (_i >> 5) * 28));
        input.PressButton(0);
        input.ReleaseButton(0); // held through this frame, released in the next
        var before = _paint.tex!.Version;
        _host.RunFrame();
        _host.RunFrame();
        if (_paint.tex.Version != before + 1) throw new InvalidOperationException("expected exactly one upload per bite");
    }

    [Benchmark]
    public void BiteFrameAndReleaseAsShown()
    {
        _i = (_i + 1) & 1023;
        var input = _host.Input;
        input.MovePointer(new Vector2(100 + (_i & 31) * 55, 100 + (_i >> 5) * 28));
        input.PressButton(0);
        input.ReleaseButton(0);
        _host.RunFrame();
        var shown = HostSide();
        _host.RunFrame();
        shown |= HostSide();
        if (!shown || _toDevice == null) throw new InvalidOperationException("expected the bite to be shown");
    }

    private bool HostSide()
    {
        if (!_changes.Changed(_drawList.Build(_host.Scene))) return false;
        var canvas = _paint.tex!;
        if (canvas.Version != _uploaded)
        {
            // As the window's texture cache does: a bite's part alone, its rows packed together.
            if (_uploaded >= 0 && canvas.ChangedSince(_uploaded, out var part) && part.Width > 0 && part.Height > 0)
            {
                var bytes = part.Width * part.Height * 4;
                if (_part.Length < bytes) _part = new byte[Math.Max(bytes, _part.Length * 2)];
                canvas.CopyTexels(part.X, part.Y, part.Width, part.Height, _part);
                _toDevice = _part;
            }
            else _toDevice = canvas.PixelsForUpload();
            canvas.ChangesUploaded();
            _uploaded = canvas.Version;
        }
        return true;
    }
}
