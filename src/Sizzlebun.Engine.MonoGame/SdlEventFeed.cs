using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Sizzlebun.Engine.Input;

namespace Sizzlebun.Engine.MonoGame;

/// <summary>
/// Takes mouse and key events from SDL as they arrive (an event watch in the libSDL2 MonoGame
/// already loaded) and queues them on the scene's input, whose frame snapshot drains them. Polling
/// the state once per frame loses a press and release that both fall between two frames (a
/// touchpad's tap-to-click); the events never do. The watch may run on whichever thread pumps
/// SDL's events: it allocates nothing and only queues (the input's queue takes a lock). F11 is
/// the host's own key: it is counted here and handled on the main thread.
/// <para>Game controllers the same way: their buttons and left stick go to the input as they
/// arrive, tagged with the controller's id. A controller plugged in while the game runs is opened
/// on the main thread (<see cref="OpenControllers"/>), one pulled out lets go of what it held;
/// those already plugged in are opened at the start.</para>
/// </summary>
internal sealed unsafe class SdlEventFeed : IDisposable
{
    private const string Sdl = "SDL2";
    private const uint WindowEvent = 0x200, KeyDown = 0x300, KeyUp = 0x301, MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const uint TouchMouseId = uint.MaxValue; // mouse events SDL makes up from touches: the touch path reports those
    private const int SdlkF11 = 0x40000044;
    private const uint ControllerAxis = 0x650, ControllerButtonDown = 0x651, ControllerButtonUp = 0x652, ControllerAdded = 0x653, ControllerRemoved = 0x654;
    private const int SdlkLeftShift = 0x400000E1, SdlkRightShift = 0x400000E5;
    private const byte AxisLeftX = 0, AxisLeftY = 1;

    private readonly InputState _input;
    private GCHandle _self;
    private volatile int _screenHeight;
    private int _fullScreenRequests;
    private int _redrawRequests;
    private readonly System.Collections.Concurrent.ConcurrentQueue<(bool Added, int Which)> _devices = new();
    private readonly Dictionary<int, IntPtr> _controllers = [];
    private readonly Dictionary<int, Vector2> _sticks = [];
    private readonly object _stickGate = new();

    static SdlEventFeed() => NativeLibrary.SetDllImportResolver(typeof(SdlEventFeed).Assembly, Resolve);

    public SdlEventFeed(InputState input, int screenHeight)
    {
        _input = input;
        _screenHeight = screenHeight;
        _self = GCHandle.Alloc(this);
        SDL_AddEventWatch(&OnEvent, GCHandle.ToIntPtr(_self));
        // Those plugged in before the watch: SDL told only MonoGame about them.
        try
        {
            var count = SDL_NumJoysticks();
            for (var i = 0; i < count; i++) _devices.Enqueue((true, i));
        }
        catch (EntryPointNotFoundException)
        {
        }
        OpenControllers();
    }

    /// <summary>On the main thread: opens the controllers plugged in since the last call and closes those pulled out.</summary>
    public void OpenControllers()
    {
        while (_devices.TryDequeue(out var d))
        {
            try
            {
                if (d.Added)
                {
                    if (SDL_IsGameController(d.Which) == 0) continue;
                    var pad = SDL_GameControllerOpen(d.Which);
                    if (pad == IntPtr.Zero) continue;
                    var id = SDL_JoystickInstanceID(SDL_GameControllerGetJoystick(pad));
                    if (_controllers.TryAdd(id, pad)) Diagnostics.Log.Info($"game controller {id} connected: {Marshal.PtrToStringUTF8(SDL_GameControllerName(pad)) ?? "(no name)"}");
                    else SDL_GameControllerClose(pad); // MonoGame's and ours: one handle each is enough
                }
                else if (_controllers.Remove(d.Which, out var pad))
                {
                    SDL_GameControllerClose(pad);
                    Diagnostics.Log.Info($"game controller {d.Which} disconnected");
                }
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                Diagnostics.Log.Warning($"game controllers unavailable: {e.Message}");
                _devices.Clear();
                return;
            }
        }
    }

    /// <summary>The drawable height, for turning SDL's top-down y into our bottom-up screen y.</summary>
    public int ScreenHeight
    {
        set => _screenHeight = value;
    }

    /// <summary>How many times F11 went down since the last call.</summary>
    public int TakeFullScreenRequests() => Interlocked.Exchange(ref _fullScreenRequests, 0);

    /// <summary>
    /// Whether the window was shown, exposed, resized or restored since the last call: what it
    /// shows may then be lost, so the next frame is drawn whether or not anything changed.
    /// </summary>
    public bool TakeRedrawRequest() => Interlocked.Exchange(ref _redrawRequests, 0) != 0;

    public void Dispose()
    {
        if (!_self.IsAllocated) return;
        SDL_DelEventWatch(&OnEvent, GCHandle.ToIntPtr(_self));
        foreach (var (_, pad) in _controllers) SDL_GameControllerClose(pad);
        _controllers.Clear();
        _self.Free();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(IntPtr userdata, IntPtr sdlEvent)
    {
        // Nothing may unwind into SDL: a fault here costs one event, never the process.
        try
        {
            if (GCHandle.FromIntPtr(userdata).Target is SdlEventFeed feed) feed.Take((byte*)sdlEvent);
        }
        catch (Exception)
        {
        }
        return 1;
    }

    private void Take(byte* e)
    {
        var type = *(uint*)e;
        switch (type)
        {
            // The window event's kind is at byte 12: shown 1, exposed 3, resized 5, size changed 6, maximised 8, restored 9.
            case WindowEvent:
                if (e[12] is 1 or 3 or 5 or 6 or 8 or 9) Interlocked.Exchange(ref _redrawRequests, 1);
                break;
            case MouseMotion:
                if (*(uint*)(e + 12) == TouchMouseId) return;
                _input.MovePointer(Position(e));
                break;
            case MouseButtonDown or MouseButtonUp:
                if (*(uint*)(e + 12) == TouchMouseId) return;
                var button = e[16] switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (button < 0) return;
                _input.MovePointer(Position(e));
                if (type == MouseButtonDown) _input.PressButton(button);
                else _input.ReleaseButton(button);
                break;
            // Controller events: the controller's id at byte 8; a button and its state at 12 and 13,
            // an axis at 12 and its value (16 bits, y down) at 16. An added device's index at 8.
            case ControllerButtonDown or ControllerButtonUp:
                if (e[12] > (byte)PadButton.DPadRight) return;
                if (type == ControllerButtonDown) _input.PressPadButton((PadButton)e[12], *(int*)(e + 8));
                else _input.ReleasePadButton((PadButton)e[12], *(int*)(e + 8));
                break;
            case ControllerAxis:
                if (e[12] is not (AxisLeftX or AxisLeftY)) return;
                _input.MovePadStick(Stick(*(int*)(e + 8), e[12], *(short*)(e + 16)), *(int*)(e + 8));
                break;
            case ControllerAdded:
                _devices.Enqueue((true, *(int*)(e + 8)));
                break;
            case ControllerRemoved:
                _input.RemovePad(*(int*)(e + 8));
                _devices.Enqueue((false, *(int*)(e + 8)));
                break;
            case KeyDown or KeyUp:
                var sym = *(int*)(e + 20);
                if (sym == SdlkF11)
                {
                    if (type == KeyDown && e[13] == 0) Interlocked.Increment(ref _fullScreenRequests);
                    return;
                }
                var key = ToKey(sym);
                if (key == Key.None) return;
                if (type == KeyUp) _input.ReleaseKey(key);
                else if (e[13] == 0) _input.PressKey(key); // held keys repeat: only the first counts
                break;
        }
    }

    // The stick's two axes come one at a time: keep the other.
    private Vector2 Stick(int pad, byte axis, short value)
    {
        var v = Math.Max(-1f, value / 32767f);
        lock (_stickGate)
        {
            var s = _sticks.GetValueOrDefault(pad);
            s = axis == AxisLeftX ? s with { X = v } : s with { Y = -v };
            _sticks[pad] = s;
            return s;
        }
    }

    // Mouse events: x and y (window pixels from the top-left) at bytes 20 and 24.
    private Vector2 Position(byte* e) => new(*(int*)(e + 20), _screenHeight - *(int*)(e + 24));

    private static Key ToKey(int sym) => sym switch
    {
        27 => Key.Escape,
        8 => Key.Backspace,
        9 => Key.Tab,
        13 => Key.Enter,
        32 => Key.Space,
        >= 'a' and <= 'z' => (Key)(sym - 'a' + 'A'),
        0x4000004F => Key.Right,
        0x40000050 => Key.Left,
        0x40000051 => Key.Down,
        0x40000052 => Key.Up,
        0x40000042 => Key.F9,
        SdlkLeftShift or SdlkRightShift => Key.Shift,
        _ => Key.None,
    };

    // The same library MonoGame loaded (its own copy next to the program).
    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Sdl) return IntPtr.Zero;
        var file = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        return NativeLibrary.Load(file, assembly, path);
    }

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_NumJoysticks();

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_IsGameController(int index);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_GameControllerOpen(int index);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_GameControllerClose(IntPtr controller);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_GameControllerGetJoystick(IntPtr controller);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_GameControllerName(IntPtr controller);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_JoystickInstanceID(IntPtr joystick);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);
}
