using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input.Touch;
using Sizzlebun.Engine.Audio;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.UI;
using EngineTouchPhase = Sizzlebun.Engine.Input.TouchPhase;

namespace Sizzlebun.Engine.MonoGame;

/// <summary>
/// The MonoGame game that hosts a scene: feeds input, runs the frame's first half, draws the
/// draw list, then runs the frame's end (screen read-back) before the frame is shown. The scene
/// runs every step, but a frame is drawn and shown only when its draw list differs from the last
/// one shown, or the window was exposed or resized: a still screen costs the device nothing
/// (a read-back in such a frame draws it first). Mouse and
/// keys come as SDL events (<see cref="SdlEventFeed"/>), and so do game controllers; touches from
/// MonoGame's touch panel.
/// F11 toggles a borderless full screen and back to the window's size from before.
/// </summary>
internal sealed class SizzlebunWindow : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly Func<Scene> _buildScene;
    private readonly WindowOptions _options;
    private readonly DrawListBuilder _drawList = new();
    private readonly RendererStats _stats = new();
    private readonly DrawListChanges _changes = new();
    private TextureCache _textures = null!;
    private DrawList? _list;
    private bool _drawn;
    private long _steps, _shown;
    private System.Runtime.InteropServices.PosixSignalRegistration? _sigterm;
    private int _settlingFrames = SettlingFrames;
    private Rectangle _shownBounds;

    // The window manager may still move and size the window after the first frames: those are
    // drawn in any case, so the picture never stays shifted.
    private const int SettlingFrames = 60;
    private Scene _scene = null!;
    private Renderer _renderer = null!;
    private SdlEventFeed? _events;
    private (int Width, int Height) _windowed;
    private bool _firstFrameLogged;
    private double _lastFrame = -1;

    // Where the way to the first frame goes: seconds since the window object was made.
    private double _windowUp, _sceneBuilt, _firstUpdate, _headStartDone, _firstDraw;
    private readonly System.Diagnostics.Stopwatch _sinceStart = System.Diagnostics.Stopwatch.StartNew();

    public SizzlebunWindow(Func<Scene> buildScene, WindowOptions options)
    {
        _buildScene = buildScene;
        _options = options;
        _windowed = (options.Width, options.Height);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = !options.Uncapped,
            PreferMultiSampling = false,
            // A borderless window the size of the screen: no mode switch, which a virtual or
            // shared display may refuse, and the desktop stays as it was.
            HardwareModeSwitch = false,
        };
        // The device may clear the screen when drawing turns back to it from the renderer's own
        // target: it must not, so a frame need copy only what changed.
        _graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        IsMouseVisible = true;
        IsFixedTimeStep = !options.Uncapped;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        Window.ClientSizeChanged += (_, _) => Resize();
        Activated += (_, _) => _scene?.SetApplicationPaused(false);
        Deactivated += (_, _) => _scene?.SetApplicationPaused(true);
        // The scene needs no device: it is built, run through its first update and its first
        // screen's pictures decoded on the thread pool while the window and device are made.
        _headStart = Task.Run(HeadStart);
    }

    private readonly Task<Scene> _headStart;
    private bool _firstUpdateDone;

    private Scene HeadStart()
    {
        // The device first: the scene's sounds are read only when it plays them, and never without one.
        var audio = new AudioSystem(new MonoGameAudio());
        var scene = _buildScene();
        _sceneBuilt = _sinceStart.Elapsed.TotalSeconds;
        scene.Audio = audio;
        scene.Services.Set(_stats);
        scene.ScreenWidth = _options.Width;
        scene.ScreenHeight = _options.Height;
        scene.Update(TargetElapsedTime.TotalSeconds);
        _firstUpdate = _sinceStart.Elapsed.TotalSeconds;
        TextureCache.Decode(_drawList.Build(scene));
        _headStartDone = _sinceStart.Elapsed.TotalSeconds;
        return scene;
    }

    protected override void Initialize()
    {
        base.Initialize();
        Window.Title = _options.Title;
        _textures = new TextureCache(GraphicsDevice, _stats) { CheckParts = _options.CheckRedraw };
        _renderer = new Renderer(GraphicsDevice, _textures, _stats, _options.LoadFont, _options.FallbackFonts) { CheckRedraw = _options.CheckRedraw };
        _windowUp = _sinceStart.Elapsed.TotalSeconds;
        _scene = _headStart.GetAwaiter().GetResult();
        _scene.ScreenReader = new BackBufferReader(GraphicsDevice, EnsureDrawn);
        UpdateScreenSize();
        _events = new SdlEventFeed(_scene.Input, _scene.ScreenHeight);
        if (_options.IconPath is { } icon) WindowIcon.Set(icon);
        // On the way out, also on SIGTERM, so a measuring script can tell what a screen really cost.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => LogFrames();
        _sigterm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, _ => LogFrames());
    }

    private void LogFrames()
    {
        Log.Info($"frames: {_shown} shown of {_steps} steps in {_sinceStart.Elapsed.TotalSeconds:0.0} s");
        // What the drawn frames cost the device: the regions drawn again and the texels sent up.
        var drawn = Math.Max(1, _stats.Frames);
        Log.Info($"renderer: {_stats.RedrawnPixelsTotal / drawn} pixels drawn again and {_stats.UploadedTexels / drawn} texels uploaded a drawn frame, over {_stats.Frames} frames");
        if (_options.CheckRedraw && _renderer != null) Log.Info($"redraw check: {_renderer.CheckedFrames} frames drawn by region, {_renderer.StaleFrames} differing from the whole frame");
        if (_options.CheckRedraw && _textures != null) Log.Info($"redraw check: {_textures.CheckedParts} pictures uploaded in part, {_textures.DifferingParts} differing from the whole picture");
    }

    protected override void Dispose(bool disposing)
    {
        _sigterm?.Dispose();
        _sigterm = null;
        _events?.Dispose();
        _events = null;
        base.Dispose(disposing);
    }

    private void Resize()
    {
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (b.Width == _graphics.PreferredBackBufferWidth && b.Height == _graphics.PreferredBackBufferHeight) return;
        _graphics.PreferredBackBufferWidth = b.Width;
        _graphics.PreferredBackBufferHeight = b.Height;
        _graphics.ApplyChanges();
        _changes.Forget();
        // The size the user gave the window is what leaving full screen returns to.
        if (!_graphics.IsFullScreen) _windowed = (b.Width, b.Height);
        UpdateScreenSize();
    }

    private void ToggleFullScreen()
    {
        if (!_graphics.IsFullScreen)
        {
            _windowed = (GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
            var screen = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = screen.Width;
            _graphics.PreferredBackBufferHeight = screen.Height;
            _graphics.IsFullScreen = true;
        }
        else
        {
            _graphics.PreferredBackBufferWidth = _windowed.Width;
            _graphics.PreferredBackBufferHeight = _windowed.Height;
            _graphics.IsFullScreen = false;
        }
        _graphics.ApplyChanges();
        _changes.Forget();
        UpdateScreenSize();
        Log.Info($"full screen {(_graphics.IsFullScreen ? "on" : "off")}: {_scene.ScreenWidth}x{_scene.ScreenHeight}");
    }

    private void UpdateScreenSize()
    {
        if (_scene == null) return;
        _scene.ScreenWidth = GraphicsDevice.PresentationParameters.BackBufferWidth;
        _scene.ScreenHeight = GraphicsDevice.PresentationParameters.BackBufferHeight;
        if (_events != null) _events.ScreenHeight = _scene.ScreenHeight;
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
        if (_events != null && _events.TakeFullScreenRequests() % 2 == 1) ToggleFullScreen();
        _events?.OpenControllers();
        UpdateScreenSize();
        FeedTouches();
        // The first frame's update ran in the head start.
        if (_firstUpdateDone) _scene.Update(step);
        _firstUpdateDone = true;
        if (_scene.QuitRequested)
        {
            if (_options.CheckRedraw) LogFrames();
            _scene.EndFrame();
            Exit();
            return;
        }
        _textures.Release();
        _list = _drawList.Build(_scene);
        if (_events != null && _events.TakeRedrawRequest()) _changes.Forget();
        if (_settlingFrames > 0 || _options.DrawEveryFrame) { _settlingFrames--; _changes.Forget(); }
        if (Window.ClientBounds != _shownBounds) { _shownBounds = Window.ClientBounds; _changes.Forget(); }
        _drawn = false;
        _steps++;
        if (_changes.Changed(_list)) EnsureDrawn();
        // The frame's end runs before the frame is shown, so read-back sees what was just drawn.
        _scene.EndFrame();
        if (!_firstFrameLogged)
        {
            _firstFrameLogged = true;
            _firstDraw = _sinceStart.Elapsed.TotalSeconds;
            Log.Info($"first frame drawn {_sinceStart.Elapsed.TotalSeconds:0.00} s after start, {_scene.ScreenWidth}x{_scene.ScreenHeight}");
            // From the process's start: the runtime and the program's assemblies up to the window
            // object; then, side by side, the window and device, and the scene's build, first
            // update and pictures; the first draw once both are there.
            var process = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds - _firstDraw;
            Log.Info($"start-up: runtime {process:0.000} s, window {_windowUp:0.000} s beside scene build {_sceneBuilt:0.000} s, first update {_firstUpdate - _sceneBuilt:0.000} s, pictures {_headStartDone - _firstUpdate:0.000} s; first draw {_firstDraw - Math.Max(_windowUp, _headStartDone):0.000} s");
        }
        base.Draw(gameTime);
    }

    private void EnsureDrawn()
    {
        if (_drawn || _list == null) return;
        _textures.DecodeAhead(_list);
        _renderer.Draw(_list, _changes);
        _drawn = true;
    }

    // A frame with nothing new keeps the picture already on the screen.
    protected override void EndDraw()
    {
        if (!_drawn) return;
        _shown++;
        base.EndDraw();
    }

    private void FeedTouches()
    {
        var input = _scene.Input;
        var height = _scene.ScreenHeight;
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
    }
}
