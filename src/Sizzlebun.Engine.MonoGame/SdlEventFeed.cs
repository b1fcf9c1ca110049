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
/// </summary>
internal sealed unsafe class SdlEventFeed : IDisposable
{
    private const string Sdl = "SDL2";
    private const uint WindowEvent = 0x200, KeyDown = 0x300, KeyUp = 0x301, MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const uint TouchMouseId = uint.MaxValue; // mouse events SDL makes up from touches: the touch path reports those
    private const int SdlkF11 = 0x40000044;

    private readonly InputState _input;
    private GCHandle _self;
    private volatile int _screenHeight;
    private int _fullScreenRequests;
    private int _redrawRequests;

    static SdlEventFeed() => NativeLibrary.SetDllImportResolver(typeof(SdlEventFeed).Assembly, Resolve);

    public SdlEventFeed(InputState input, int screenHeight)
    {
        _input = input;
        _screenHeight = screenHeight;
        _self = GCHandle.Alloc(this);
        SDL_AddEventWatch(&OnEvent, GCHandle.ToIntPtr(_self));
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
    private static extern void SDL_DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);
}
