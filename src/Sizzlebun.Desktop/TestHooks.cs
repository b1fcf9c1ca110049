using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Eating;
using Sizzlebun.Game.Scenes;
using Sizzlebun.Game.Shell;

namespace Sizzlebun.Desktop;

/// <summary>
/// Hidden options for the window tests: start on the final screen with a ready hotdog, play
/// through from there again and again, and write the eating canvas's buffer to a file whenever
/// it was uploaded, so a test can see where a bite landed. Neither is in the usage text; a player never needs them.
/// </summary>
internal static class TestHooks
{
    public static void Install(Scene scene, ResourceLoader resources, CommandLine options)
    {
        if (!options.TestFinalScreen && options.TestCanvasDump == null && options.TestVirtualPad == null && options.TestPlayThroughs == 0) return;
        var o = scene.CreateObject("TestHooks");
        if (options.TestFinalScreen || options.TestPlayThroughs > 0) o.AddBehaviour(new JumpToFinalScreen { Resources = resources });
        if (options.TestPlayThroughs > 0) o.AddBehaviour(new PlayThroughs { Count = options.TestPlayThroughs, Resources = resources });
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
            // So a window test can tell which screen is up, the final screen's own showing too.
            nav.GameStateChanged.Subscribe(state => Sizzlebun.Engine.Diagnostics.Log.Info("test: state " + state));
            ShowFinalScreen(Scene, Resources, gm, nav, root);
            Sizzlebun.Engine.Diagnostics.Log.Info("test: final screen shown");
        }
    }

    /// <summary>Hands the game manager a plain hotdog (plate, bun, sausage) and shows the final screen.</summary>
    private static void ShowFinalScreen(Scene scene, ResourceLoader resources, GameManager gm, GameNavigationController nav, UIRoot root)
    {
        var template = scene.CreateObject("Hotdog", root.SceneObject);
        var assembled = scene.CreateObject("Assembled", template);
        void Piece(string name, string picture, float x, float y, int depth)
        {
            var p = scene.CreateObject(name, assembled);
            p.LocalPosition = new Vector3(x, y, 0);
            var w = p.AddBehaviour(new TextureWidget { Texture = resources.LoadTexture(picture), Depth = depth });
            w.MakePixelPerfect();
        }
        Piece("Plate", "hotdog/plates/1", 0, 0, 2);
        Piece("Bun", "hotdog/buns/1", 0, 0, 3);
        Piece("Sausage", "hotdog/sausages/1", 0, 7, 4);
        template.SetActive(false);
        var copy = scene.Copy(template);
        copy.SetActive(true);
        gm.hotdog = copy;
        template.Destroy();
        nav.PushPanel(GameNavigationController.GameState.Decoration3);
    }

    /// <summary>
    /// Play-throughs one after another from the final screen, in the window: the picture becomes
    /// the eating canvas, three bites (one above the table's edge), the final button (a fresh first screen), the grill, the
    /// second screen, and the final screen again with a new hotdog. Logs "test: play-through N of M done" after each, then
    /// waits a moment so a measuring script can read the memory; quits after the last.
    /// </summary>
    private sealed class PlayThroughs : Behaviour
    {
        public int Count { get; init; }
        public ResourceLoader Resources { get; init; } = null!;

        protected override void OnStarted() => StartRoutine(Run());

        private System.Collections.IEnumerator Run()
        {
            yield return new WaitRealSeconds(1.5f);
            for (var n = 1; n <= Count; n++)
            {
                var final = Scene.FindObjectOfType<ToppingSceneThree_Sizzlebun>();
                var nav = GameNavigationController.Instance;
                var gm = Singleton<GameManager>.Instance;
                var root = Scene.FindObjectOfType<UIRoot>();
                if (final == null || nav == null || gm == null || root == null) yield break;
                final.NextBtnClicked();
                yield return new WaitRealSeconds(1f);
                foreach (var (x, y) in new (float X, float Y)[] { (-130, -30), (0, 60), (130, -90) })
                {
                    var k = Scene.ScreenHeight / 720f;
                    Scene.Input.MovePointer(new Vector2(Scene.ScreenWidth / 2f + x * k, Scene.ScreenHeight / 2f + y * k));
                    Scene.Input.PressButton(0);
                    yield return null;
                    Scene.Input.ReleaseButton(0);
                    yield return new WaitRealSeconds(0.3f);
                }
                final.FinalBtnClicked();
                yield return new WaitRealSeconds(1f);
                // The grill and the second screen show once each, as in a play-through by hand.
                nav.PushPanel(GameNavigationController.GameState.Cooking);
                yield return new WaitRealSeconds(1f);
                nav.PushPanel(GameNavigationController.GameState.Decoration2);
                yield return new WaitRealSeconds(1f);
                ShowFinalScreen(Scene, Resources, gm, nav, root);
                yield return new WaitRealSeconds(1f);
                Sizzlebun.Engine.Diagnostics.Log.Info($"test: play-through {n} of {Count} done");
                yield return new WaitRealSeconds(n == 1 || n == Count ? 2f : 0.2f);
            }
            Scene.Quit();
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
