using Sizzlebun.Engine.Core;

namespace Sizzlebun.Desktop.Testing;

/// <summary>Quits on the frame after the first one was drawn, so the start-up can be timed from outside.</summary>
public sealed class QuitAfterFirstFrame : Behaviour
{
    private int _frames;

    protected override void OnUpdate()
    {
        if (++_frames >= 2) Scene.Quit();
    }
}
