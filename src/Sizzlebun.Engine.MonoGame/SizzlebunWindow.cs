using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Sizzlebun.Engine.Audio;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.UI;
using EngineKey = Sizzlebun.Engine.Input.Key;
using EngineTouchPhase = Sizzlebun.Engine.Input.TouchPhase;

namespace Sizzlebun.Engine.MonoGame;

/// <summary>
/// The MonoGame game that hosts a scene: feeds input, runs the frame's first half in Update,
/// draws the draw list, then runs the frame's end (screen read-back) before the frame is shown.
/// </summary>
internal sealed class SizzlebunWindow : Game
{
    private static readonly (Keys Xna, EngineKey Ours)[] KeyMap =
    [
        (Keys.Escape, EngineKey.Escape), (Keys.U, EngineKey.U), (Keys.Space, EngineKey.Space), (Keys.Enter, EngineKey.Enter),
        (Keys.Left, EngineKey.Left), (Keys.Right, EngineKey.Right), (Keys.Up, EngineKey.Up), (Keys.Down, EngineKey.Down),
    ];

    private readonly GraphicsDeviceManager _graphics;
    private readonly Func<Scene> _buildScene;
    private readonly WindowOptions _options;
    private readonly DrawListBuilder _drawList = new();
    private Scene _scene = null!;
    private Renderer _renderer = null!;
    private MouseState _lastMouse;
    private KeyboardState _lastKeys;
    private bool _firstFrameLogged;
    private double _lastFrame = -1;
    private readonly System.Diagnostics.Stopwatch _sinceStart = System.Diagnostics.Stopwatch.StartNew();

    public SizzlebunWindow(Func<Scene> buildScene, WindowOptions options)
    {
        _buildScene = buildScene;
        _options = options;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
        };
        IsMouseVisible = true;
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        Window.ClientSizeChanged += (_, _) => Resize();
        Activated += (_, _) => _scene?.SetApplicationPaused(false);
        Deactivated += (_, _) => _scene?.SetApplicationPaused(true);
    }

    protected override void Initialize()
    {
        base.Initialize();
        Window.Title = _options.Title;
        var textures = new TextureCache(GraphicsDevice);
        _renderer = new Renderer(GraphicsDevice, textures, _options.LoadFont);
        _scene = _buildScene();
        _scene.Audio = new AudioSystem(new MonoGameAudio());
        _scene.ScreenReader = new BackBufferReader(GraphicsDevice);
        UpdateScreenSize();
    }

    private void Resize()
    {
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (b.Width == _graphics.PreferredBackBufferWidth && b.Height == _graphics.PreferredBackBufferHeight) return;
        _graphics.PreferredBackBufferWidth = b.Width;
        _graphics.PreferredBackBufferHeight = b.Height;
        _graphics.ApplyChanges();
        UpdateScreenSize();
    }

    private void UpdateScreenSize()
    {
        if (_scene == null) return;
        _scene.ScreenWidth = GraphicsDevice.PresentationParameters.BackBufferWidth;
        _scene.ScreenHeight = GraphicsDevice.PresentationParameters.BackBufferHeight;
    }

    protected override void Update(GameTime gameTime)
    {
        // MonoGame may call Update several times per drawn frame when it falls behind; the
        // scene's frame runs whole in Draw instead, so every scene frame is drawn and read back.
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var now = _sinceStart.Elapsed.TotalSeconds;
        var step = _lastFrame < 0 ? TargetElapsedTime.TotalSeconds : now - _lastFrame;
        _lastFrame = now;
        UpdateScreenSize();
        FeedInput();
        _scene.Update(step);
        if (_scene.QuitRequested)
        {
            _scene.EndFrame();
            Exit();
            return;
        }
        _renderer.Draw(_drawList.Build(_scene));
        // The frame's end runs before the frame is shown, so read-back sees what was just drawn.
        _scene.EndFrame();
        if (!_firstFrameLogged)
        {
            _firstFrameLogged = true;
            Log.Info($"first frame drawn {_sinceStart.Elapsed.TotalSeconds:0.00} s after start, {_scene.ScreenWidth}x{_scene.ScreenHeight}");
        }
        base.Draw(gameTime);
    }

    private void FeedInput()
    {
        var input = _scene.Input;
        var height = _scene.ScreenHeight;
        if (IsActive)
        {
            var mouse = Mouse.GetState(Window);
            if (mouse.Position != _lastMouse.Position) input.MovePointer(new System.Numerics.Vector2(mouse.X, height - mouse.Y));
            Button(mouse.LeftButton, _lastMouse.LeftButton, 0);
            Button(mouse.RightButton, _lastMouse.RightButton, 1);
            Button(mouse.MiddleButton, _lastMouse.MiddleButton, 2);
            _lastMouse = mouse;
        }

        var keys = Keyboard.GetState();
        foreach (var (xna, ours) in KeyMap)
        {
            var down = keys.IsKeyDown(xna);
            if (down && !_lastKeys.IsKeyDown(xna)) input.PressKey(ours);
            else if (!down && _lastKeys.IsKeyDown(xna)) input.ReleaseKey(ours);
        }
        if (keys.IsKeyDown(Keys.F11) && !_lastKeys.IsKeyDown(Keys.F11))
        {
            _graphics.ToggleFullScreen();
            UpdateScreenSize();
            Log.Info($"full screen {(_graphics.IsFullScreen ? "on" : "off")}: {_scene.ScreenWidth}x{_scene.ScreenHeight}");
        }
        _lastKeys = keys;

        foreach (var t in TouchPanel.GetState())
        {
            var phase = t.State switch
            {
                TouchLocationState.Pressed => EngineTouchPhase.Began,
                TouchLocationState.Moved => EngineTouchPhase.Moved,
                TouchLocationState.Released => EngineTouchPhase.Ended,
                _ => EngineTouchPhase.Canceled,
            };
            input.ReportTouch(t.Id, new System.Numerics.Vector2(t.Position.X, height - t.Position.Y), phase);
        }

        void Button(ButtonState now, ButtonState before, int index)
        {
            if (now == ButtonState.Pressed && before == ButtonState.Released) input.PressButton(index);
            else if (now == ButtonState.Released && before == ButtonState.Pressed) input.ReleaseButton(index);
        }
    }
}
