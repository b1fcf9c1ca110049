using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Eating;
using Sizzlebun.Game.Shell;

namespace Sizzlebun.Desktop;

/// <summary>
/// Hidden options for the window tests: start on the final screen with a ready hotdog, and write
/// the eating canvas's buffer to a file whenever it was uploaded, so a test can see where a
/// bite landed. Neither is in the usage text; a player never needs them.
/// </summary>
internal static class TestHooks
{
    public static void Install(Scene scene, ResourceLoader resources, CommandLine options)
    {
        if (!options.TestFinalScreen && options.TestCanvasDump == null && options.TestVirtualPad == null) return;
        var o = scene.CreateObject("TestHooks");
        if (options.TestFinalScreen) o.AddBehaviour(new JumpToFinalScreen { Resources = resources });
        if (options.TestCanvasDump is { } file) o.AddBehaviour(new CanvasDump { File = file });
        if (options.TestVirtualPad is { } pad) o.AddBehaviour(new VirtualPad { File = pad });
    }

    /// <summary>Once the main menu is up, hands the game manager a plain hotdog and shows the final screen.</summary>
    private sealed class JumpToFinalScreen : Behaviour
    {
        public ResourceLoader Resources { get; init; } = null!;
        private int _frames;

        protected override void OnUpdate()
        {
            // The navigation shows the main menu in its first update; go on from the next one.
            if (++_frames < 3) return;
            Enabled = false;
            var gm = Singleton<GameManager>.Instance;
            var nav = GameNavigationController.Instance;
            var root = Scene.FindObjectOfType<UIRoot>();
            if (gm == null || nav == null || root == null) return;
            var template = Scene.CreateObject("Hotdog", root.SceneObject);
            var assembled = Scene.CreateObject("Assembled", template);
            void Piece(string name, string picture, float x, float y, int depth)
            {
                var p = Scene.CreateObject(name, assembled);
                p.LocalPosition = new Vector3(x, y, 0);
                var w = p.AddBehaviour(new TextureWidget { Texture = Resources.LoadTexture(picture), Depth = depth });
                w.MakePixelPerfect();
            }
            Piece("Plate", "hotdog/plates/1", 0, 0, 2);
            Piece("Bun", "hotdog/buns/1", 0, 0, 3);
            Piece("Sausage", "hotdog/sausages/1", 0, 7, 4);
            template.SetActive(false);
            var copy = Scene.Copy(template);
            copy.SetActive(true);
            gm.hotdog = copy;
            template.Destroy();
            // So a window test can tell which screen is up.
            nav.GameStateChanged.Subscribe(state => Sizzlebun.Engine.Diagnostics.Log.Info("test: state " + state));
            nav.PushPanel(GameNavigationController.GameState.Decoration3);
            Sizzlebun.Engine.Diagnostics.Log.Info("test: final screen shown");
        }
    }

    /// <summary>After every frame that uploaded the canvas: "width height\n" then the RGBA bytes, bottom row first.</summary>
    private sealed class CanvasDump : Behaviour
    {
        public string File { get; init; } = "";
        private int _version = -1;

        protected override void OnLateUpdate()
        {
            var paint = Scene.FindObjectOfType<EatingPaint>();
            if (paint?.tex == null || paint.pixels == null || paint.tex.Version == _version) return;
            _version = paint.tex.Version;
            var temp = File + ".tmp";
            using (var stream = System.IO.File.Create(temp))
            {
                var header = System.Text.Encoding.ASCII.GetBytes($"{paint.texWidth} {paint.texHeight}\n");
                stream.Write(header);
                stream.Write(paint.pixels);
            }
            System.IO.File.Move(temp, File, overwrite: true);
        }
    }

    /// <summary>
    /// A game controller SDL makes up (a virtual joystick with the standard controller layout),
    /// plugged in at the first frame and worked by the lines appended to a file: "press N",
    /// "release N" (SDL's button numbers), "axis N VALUE" (−32768..32767), "unplug". It goes
    /// through SDL's own controller events, as a real pad's would.
    /// </summary>
    private sealed class VirtualPad : Behaviour
    {
        private const string Sdl = "libSDL2-2.0.so.0";
        public string File { get; init; } = "";
        private IntPtr _joystick;
        private int _index = -1;
        private int _done;

        protected override void OnUpdate()
        {
            if (_index < 0)
            {
                // Game controller type, 6 axes, 15 buttons, no hats.
                _index = SDL_JoystickAttachVirtual(1, 6, 15, 0);
                _joystick = _index >= 0 ? SDL_JoystickOpen(_index) : IntPtr.Zero;
                Sizzlebun.Engine.Diagnostics.Log.Info($"test: virtual pad {(_joystick != IntPtr.Zero ? "plugged in" : "failed")}");
                return;
            }
            if (_joystick == IntPtr.Zero || !System.IO.File.Exists(File)) return;
            var lines = System.IO.File.ReadAllLines(File);
            for (; _done < lines.Length; _done++)
            {
                var w = lines[_done].Split(' ');
                switch (w[0])
                {
                    case "press": SDL_JoystickSetVirtualButton(_joystick, int.Parse(w[1]), 1); break;
                    case "release": SDL_JoystickSetVirtualButton(_joystick, int.Parse(w[1]), 0); break;
                    case "axis": SDL_JoystickSetVirtualAxis(_joystick, int.Parse(w[1]), short.Parse(w[2])); break;
                    case "unplug":
                        SDL_JoystickClose(_joystick);
                        SDL_JoystickDetachVirtual(_index);
                        _joystick = IntPtr.Zero;
                        break;
                }
                Sizzlebun.Engine.Diagnostics.Log.Info("test: virtual pad " + lines[_done]);
            }
        }

        [System.Runtime.InteropServices.DllImport(Sdl)] private static extern int SDL_JoystickAttachVirtual(int type, int axes, int buttons, int hats);
        [System.Runtime.InteropServices.DllImport(Sdl)] private static extern int SDL_JoystickDetachVirtual(int index);
        [System.Runtime.InteropServices.DllImport(Sdl)] private static extern IntPtr SDL_JoystickOpen(int index);
        [System.Runtime.InteropServices.DllImport(Sdl)] private static extern void SDL_JoystickClose(IntPtr joystick);
        [System.Runtime.InteropServices.DllImport(Sdl)] private static extern int SDL_JoystickSetVirtualButton(IntPtr joystick, int button, byte value);
        [System.Runtime.InteropServices.DllImport(Sdl)] private static extern int SDL_JoystickSetVirtualAxis(IntPtr joystick, int axis, short value);
    }
}
