using System.Collections;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Graphics;

namespace Sizzlebun.Desktop.Testing;

/// <summary>
/// For the window tests: when "FILE.request" appears, game time stops (the picture holds still
/// for a screenshot to compare), the whole screen is read back at the end of the frame and
/// written to FILE as a PNG, and the request file is removed. The log line also tells how many
/// frames were drawn and shown of all the frames run so far.
/// </summary>
public sealed class ReadBackOnRequest(string file) : Behaviour
{
    private bool _busy;

    protected override void OnUpdate()
    {
        if (_busy || !File.Exists(file + ".request")) return;
        _busy = true;
        StartRoutine(ReadBack());
    }

    private IEnumerator ReadBack()
    {
        Clock.TimeScale = 0;
        yield return WaitEndOfFrame.Instance;
        var w = Scene.ScreenWidth;
        var h = Scene.ScreenHeight;
        var shot = new Texture(w, h, "read-back");
        Scene.ScreenReader?.ReadPixels(0, 0, w, h, shot, 0, 0);
        PngFile.Write(file, shot);
        shot.Destroy();
        File.Delete(file + ".request");
        // How many frames were drawn of all that ran, for the tests of still screens.
        var drawn = Scene.Services.Get<Sizzlebun.Engine.MonoGame.RendererStats>()?.Frames ?? 0;
        Log.Info($"test: read back {w}x{h} into {file} (frames: {drawn} shown of {Clock.FrameCount} steps)");
        _busy = false;
    }
}
