using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Sizzlebun.Engine.Diagnostics;

namespace Sizzlebun.Engine.MonoGame;

/// <summary>
/// The yardstick the game's costs are measured against: a bare MonoGame window of the game's
/// size, cleared and shown every frame at 60 frames a second, with nothing else loaded.
/// </summary>
internal sealed class EmptyWindow : Game
{
    private readonly bool _quitAfterFirstFrame;
    private readonly System.Diagnostics.Stopwatch _sinceStart = System.Diagnostics.Stopwatch.StartNew();
    private int _frames;

    public EmptyWindow(WindowOptions options, bool quitAfterFirstFrame)
    {
        _quitAfterFirstFrame = quitAfterFirstFrame;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
        Window.Title = options.Title;
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        if (++_frames == 1) Log.Info($"first frame drawn {_sinceStart.Elapsed.TotalSeconds:0.00} s after start (empty window)");
        else if (_quitAfterFirstFrame) Exit();
        base.Draw(gameTime);
    }
}
