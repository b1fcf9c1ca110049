using System.Numerics;
using Sizzlebun.Engine.Audio;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Input;

namespace Sizzlebun.Engine.Hosting;

/// <summary>
/// Runs a scene without a window: fixed time steps, scripted input, no display needed. Audio
/// defaults to the null backend and can be replaced through the scene; the screen reads back
/// as <see cref="Screen"/>, a texture tests can paint. Used by every logic test.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Scene? scene = null, double timeStep = 1.0 / 60.0, int screenWidth = 960, int screenHeight = 540)
    {
        Scene = scene ?? new Scene();
        TimeStep = timeStep;
        Scene.ScreenWidth = screenWidth;
        Scene.ScreenHeight = screenHeight;
        Screen = new Texture(screenWidth, screenHeight, "headless screen");
        Scene.ScreenReader = new TextureScreenReader(Screen);
        if (Scene.Audio.Backend is NullAudioBackend) Scene.Audio = new AudioSystem(new NullAudioBackend(() => Scene.Clock.RealTime));
    }

    public Scene Scene { get; }
    public double TimeStep { get; set; }

    /// <summary>What the end-of-frame read-back sees.</summary>
    public Texture Screen { get; }

    /// <summary>Called between the update and the end of each frame, where a window would draw.</summary>
    public Action? Draw { get; set; }

    public InputState Input => Scene.Input;

    public void RunFrame() => Scene.Step(TimeStep, Draw);

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real (host) time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / TimeStep - 1e-9);
        RunFrames(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>Moves the pointer to a screen point, presses and releases button 0 over two frames.</summary>
    public void Click(Vector2 screenPoint)
    {
        Input.MovePointer(screenPoint);
        Input.PressButton(0);
        RunFrame();
        Input.ReleaseButton(0);
        RunFrame();
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void TapKey(Key key)
    {
        Input.PressKey(key);
        RunFrame();
        Input.ReleaseKey(key);
        RunFrame();
    }

    private sealed class TextureScreenReader(Texture screen) : IScreenReader
    {
        public void ReadPixels(int x, int y, int width, int height, Texture target, int destX, int destY) =>
            TextureBlit.Copy(screen, x, y, width, height, target, destX, destY);
    }
}
