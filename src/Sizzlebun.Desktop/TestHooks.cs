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
        if (options.TestFinalScreen) o.AddBehaviour(new JumpToFinalScreen { Resources = resources });
        if (options.TestPlayThroughs > 0) o.AddBehaviour(new PlayThroughs { Count = options.TestPlayThroughs });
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
    /// Play-throughs one after another in the window, as a player makes them, every tap and drag
    /// through the engine's input at the place the button is drawn: from the main menu, the first
    /// screen's pickers opened and paged, a plate, a bun and a sausage chosen, the grill lit and
    /// left, meat pieces dragged on and one deleted, the second screen's four pickers with a piece
    /// each, the final screen's sauce and drink, eating with three bites (one above the table's edge), and the final button (a
    /// fresh first screen). Game time runs ten times as fast, so a play-through takes seconds.
    /// Logs "test: play-through N of M done" after each with the memory figures, then waits a
    /// moment so a measuring script can read the memory; quits after the last.
    /// </summary>
    private sealed class PlayThroughs : Behaviour
    {
        // Game time runs this much faster than real time: the screens' tweens, the grill and the
        // ads' time-outs are over sooner, while every tap and drag still takes its frames.
        private const float TimeScale = 10;

        public int Count { get; init; }
        private UIRoot? _root;
        private string _made = "";
        private Testing.LargeAllocations? _allocations;

        protected override void OnStarted()
        {
            if (Environment.GetEnvironmentVariable("SIZZLEBUN_ALLOCATIONS") == "1") _allocations = new Testing.LargeAllocations();
            StartRoutine(Run());
        }

        protected override void OnDestroyed() => _allocations?.Dispose();

        private System.Collections.IEnumerator Run()
        {
            yield return new WaitRealSeconds(1.5f);
            Scene.Clock.TimeScale = TimeScale;
            _root = Scene.FindObjectOfType<UIRoot>();
            if (_root == null || Scene.Find("MainMenuPanel") is not { } menu) yield break;
            yield return Tap(menu.FindChild("Pulse/PlayButton") ?? FindDeep(menu, "PlayButton"));
            yield return Shown("Decoration1Panel");
            for (var n = 1; n <= Count; n++)
            {
                yield return FirstScreen();
                yield return SecondScreen();
                yield return FinalScreen();
                var info = GC.GetGCMemoryInfo(GCKind.Any);
                Sizzlebun.Engine.Diagnostics.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"test: play-through {n} of {Count} done ({_made}): heap {GC.GetTotalMemory(false) / 1048576.0:F1} MB, committed {info.TotalCommittedBytes / 1048576.0:F1} MB, allocated {GC.GetTotalAllocatedBytes() / 1048576.0:F1} MB, collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}"));
                if (_allocations != null) Sizzlebun.Engine.Diagnostics.Log.Info($"test: allocated in play-through {n}: " + _allocations.TakeSummary(8));
                // The moment a measuring script reads the memory in, on the real clock.
                yield return new WaitRealSeconds(n == 1 || n == Count ? 2f : 0.1f);
            }
            Scene.Quit();
        }

        private System.Collections.IEnumerator FirstScreen()
        {
            var panel = Scene.Find("Decoration1Panel");
            if (panel == null) yield break;
            // Plates, paged forth and back; the second plate.
            yield return Pick(panel, "PlatesButton", "plates", "2");
            yield return Pick(panel, "BunsButton", "buns", "1");
            yield return Pick(panel, "SausagesButton", "sausages", "2");
            // The grill, lit, browned and left.
            yield return Shown("CookingPanel");
            if (Scene.Find("CookingPanel") is { } grill)
            {
                yield return Tap(FindDeep(grill, "OnButton"));
                yield return new WaitSeconds(Cooking_Sizzlebun.CookingSeconds + 0.5f);
                yield return Tap(FindDeep(grill, "NextBtn"));
                yield return Shown("Decoration1Panel");
            }
            yield return Pick(panel, "MeatsButton", "meats", "1");
            yield return Pieces(panel, 4);
            yield return Pick(panel, "MeatsButton", "meats", "2");
            yield return Pieces(panel, 3);
            yield return Tap(FindDeep(panel, "DeleteButton"));
            _made = $"{Scene.FindObjectOfType<ToppingsSceneOne_Sizzlebun>()?.Ingredients.Count} pieces on the first screen";
            yield return Tap(FindDeep(panel, "NextBtn"));
            yield return Shown("Decoration2Panel");
        }

        private System.Collections.IEnumerator SecondScreen()
        {
            var panel = Scene.Find("Decoration2Panel");
            if (panel == null) yield break;
            foreach (var (button, grid) in new[] { ("VegsButton", "vegs"), ("AdonsButton", "adons"), ("CheeseButton", "cheese"), ("FriesButton", "fries") })
            {
                yield return Pick(panel, button, grid, "1");
                yield return Pieces(panel, 2);
            }
            yield return Tap(FindDeep(panel, "DeleteButton"));
            _made += $", {Scene.FindObjectOfType<ToppingSceneTwo_Sizzlebun>()?.Ingredients.Count} on the second";
            yield return Tap(FindDeep(panel, "NextBtn"));
            yield return Shown("Decoration3Panel");
        }

        private System.Collections.IEnumerator FinalScreen()
        {
            var panel = Scene.Find("Decoration3Panel");
            if (panel == null) yield break;
            yield return Pick(panel, "SaucesButton", "sauces", "2");
            yield return Pick(panel, "DrinksButton", "drinks", "1");
            var final = Scene.FindObjectOfType<ToppingSceneThree_Sizzlebun>();
            _made += final is { sauceTxt.ActiveSelf: true, drinkTxt.ActiveSelf: true } ? ", sauce and drink" : ", no sauce or drink";
            yield return Tap(FindDeep(panel, "NextBtn"));
            yield return new WaitSeconds(1f);
            var uploads = final?.mpaint?.tex?.Version ?? 0;
            foreach (var (x, y) in new (float X, float Y)[] { (-130, -30), (0, 60), (130, -90) })
            {
                yield return TapAt(x, y);
                yield return new WaitSeconds(0.3f);
            }
            _made += $", the canvas bitten {(final?.mpaint?.tex?.Version ?? 0) - uploads} times";
            yield return Tap(FindDeep(panel, "FinalButton"));
            yield return Shown("Decoration1Panel");
        }

        // A category button, the picker paged forward and back where it has pages, then a slot.
        private System.Collections.IEnumerator Pick(SceneObject panel, string button, string grid, string slot)
        {
            yield return Tap(FindDeep(panel, button));
            yield return new WaitSeconds(0.3f);
            var g = panel.FindChild("PickerWindow/Grid_" + grid);
            if (g?.FindChild("NextArrow") is { } next)
            {
                yield return Tap(next);
                yield return new WaitSeconds(0.5f);
                yield return Tap(g.FindChild("PreviousArrow"));
                yield return new WaitSeconds(0.5f);
            }
            yield return Tap(g?.FindChild("View/Cells/" + slot));
            yield return new WaitSeconds(0.3f);
        }

        // Pieces dragged onto the hotdog from beside it, each to its own place.
        private System.Collections.IEnumerator Pieces(SceneObject panel, int count)
        {
            var hotdog = new Vector2(0, -36); // where the hotdog lies on every screen
            for (var i = 0; i < count; i++)
            {
                var to = new Vector2(hotdog.X - 90 + 60 * i, hotdog.Y + 10 * (i % 2));
                Scene.Input.MovePointer(ScreenPoint(to.X, to.Y - 80));
                Scene.Input.PressButton(0);
                yield return null;
                for (var step = 1; step <= 2; step++)
                {
                    Scene.Input.MovePointer(ScreenPoint(to.X, to.Y - 80 + 40 * step));
                    yield return null;
                }
                Scene.Input.ReleaseButton(0);
                yield return new WaitSeconds(0.15f);
            }
        }

        // Until the screen is up, then a moment for it to come in.
        private System.Collections.IEnumerator Shown(string panel)
        {
            for (var i = 0; i < 600 && Scene.Find(panel) is not { ActiveInHierarchy: true }; i++) yield return null;
            yield return new WaitSeconds(0.5f);
        }

        private System.Collections.IEnumerator Tap(SceneObject? o)
        {
            if (_root == null || o?.GetBehaviour<HitArea>() is not { } area)
            {
                Sizzlebun.Engine.Diagnostics.Log.Warning("test: nothing to tap: " + (o?.Name ?? "missing"));
                yield break;
            }
            var (min, max) = _root.ScreenBounds(area);
            yield return Click((min + max) / 2);
        }

        private System.Collections.IEnumerator TapAt(float x, float y) => Click(ScreenPoint(x, y));

        private System.Collections.IEnumerator Click(Vector2 screen)
        {
            Scene.Input.MovePointer(screen);
            Scene.Input.PressButton(0);
            yield return null;
            Scene.Input.ReleaseButton(0);
            yield return new WaitSeconds(0.2f);
        }

        // Virtual UI pixels from the window's centre to screen pixels from its lower-left corner.
        private Vector2 ScreenPoint(float x, float y)
        {
            var k = Scene.ScreenHeight / 720f;
            return new Vector2(Scene.ScreenWidth / 2f + x * k, Scene.ScreenHeight / 2f + y * k);
        }

        private static SceneObject? FindDeep(SceneObject o, string name)
        {
            for (var i = 0; i < o.ChildCount; i++)
            {
                var c = o.GetChild(i);
                if (c.Name == name && c.ActiveInHierarchy) return c;
                if (FindDeep(c, name) is { } found) return found;
            }
            return null;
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
