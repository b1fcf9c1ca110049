/*
 * Fills a given scene with a small demo: a camera, a UI tree under one root, a speaker, a mesh
 * placed in world units and a key handler. Build makes these once and returns; from then on
 * tweens, button and keys run as behaviours. The click handler is a closure over the lamp,
 * caption, tween and click count that Build created. The key handler starts a routine that stops
 * game time, waits for the end of the frame and reads the screen into a texture. Sprites, plain
 * textures and the beep are computed here, while the labels load their font by path.
 */
using System.Collections;
using System.Numerics;
using Sizzlebun.Engine.Audio;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Input;
using Sizzlebun.Engine.Tweens;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Desktop.Demo;

/// <summary>
/// A small scene that shows the platform at work: a button that reacts to hover, press and
/// click (the click flips the indicator between red and green and beeps), a square moving back
/// and forth, a label, a textured mesh. Escape quits; "u" freezes game time and writes the end-of-frame screen
/// read-back to the capture file; Space pauses and resumes all audio output. The window tests drive it; positions below are virtual pixels
/// and the tests use the same numbers.
/// </summary>
public static class DemoScene
{
    public static readonly Vector2 ButtonPosition = new(-250, 0);
    public static readonly Vector2 ButtonSize = new(240, 120);
    public static readonly Vector2 IndicatorPosition = new(250, 0);
    public const float MoverY = -250;
    /// <summary>
    /// Half the distance covered: the mover runs from x −400 to 400, so one way is 800 virtual
    /// pixels in 2 seconds.
    /// </summary>
    public const float MoverTravel = 400;

    public static readonly Color32 Background = new(20, 30, 60, 255);
    /// <summary>
    /// Also serves as the lamp's state: the click handler compares the tint with this colour, so it
    /// must differ from IndicatorOn.
    /// </summary>
    public static readonly Color32 IndicatorOff = new(220, 30, 30, 255);
    public static readonly Color32 IndicatorOn = new(30, 200, 60, 255);
    public static readonly Color32 Mover = new(250, 220, 40, 255);

    /// <summary>The textured mesh's corners in world units (the camera spans y −1 to 1).</summary>
    public static readonly Vector2 QuadMin = new(-1.3f, 0.2f);
    /// <summary>
    /// With QuadMin this gives a square of 0.4 units, a fifth of the 2 units the camera spans in
    /// height.
    /// </summary>
    public static readonly Vector2 QuadMax = new(-0.9f, 0.6f);
    public static readonly Color32 QuadBottomLeft = new(0, 0, 255, 255);
    public static readonly Color32 QuadTopLeft = new(255, 0, 255, 255);

    /// <summary>
    /// Returns the same scene it was given, so the call can be used as an expression. A null
    /// captureFile still lets "u" freeze and read the screen, but no file is written.
    /// </summary>
    public static Scene Build(Scene scene, string? captureFile)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = "Camera";
        camera.AddBehaviour<Camera>();

        var root = scene.CreateObject("UI Root");
        root.AddBehaviour<UIRoot>();
        // Background, indicator and mover share this one white texture and get their colours from
        // Tint, so painting into it would change all three.
        var white = Solid(Color32.White);

        var background = scene.CreateObject("Background", root);
        background.AddBehaviour(new UIPanel { Depth = 0 });
        background.AddBehaviour(new TextureWidget { Texture = white, Tint = Background, Width = 4000, Height = 720 });

        var content = scene.CreateObject("Content", root);
        content.AddBehaviour(new UIPanel { Depth = 1 });

        var title = scene.CreateObject("Title", content);
        title.LocalPosition = new Vector3(0, 280, 0);
        title.AddBehaviour(new Label { Text = "Sizzlebun platform demo", FontPath = "fonts/ComicNeue-Bold", FontSize = 56, Width = 900, Height = 80, Depth = 5 });

        var indicator = scene.CreateObject("Indicator", content);
        indicator.LocalPosition = new Vector3(IndicatorPosition, 0);
        var lamp = indicator.AddBehaviour(new TextureWidget { Texture = white, Tint = IndicatorOff, Width = 200, Height = 200, Depth = 2 });

        // The names added here must match the ones given to the SpriteWidget and Button below,
        // because sprites are looked up by name.
        var sprites = new Sprites();
        sprites.Add("button_normal", new Color32(240, 140, 30, 255));
        sprites.Add("button_hover", new Color32(255, 190, 60, 255));
        sprites.Add("button_pressed", new Color32(160, 80, 10, 255));
        var buttonObject = scene.CreateObject("Button", content);
        buttonObject.LocalPosition = new Vector3(ButtonPosition, 0);
        buttonObject.AddBehaviour(new SpriteWidget { Atlas = sprites, SpriteName = "button_normal", Width = ButtonSize.X, Height = ButtonSize.Y, Depth = 2 });
        buttonObject.AddBehaviour<HitArea>();
        var button = buttonObject.AddBehaviour(new Button { NormalSprite = "button_normal", HoverSprite = "button_hover", PressedSprite = "button_pressed" });
        // PlayOnEnable is off, so the button rests at full size until a click starts the spring
        // from 0.85 back to 1.
        var press = buttonObject.AddBehaviour(new ScaleTween { From = new Vector3(0.85f), To = Vector3.One, Duration = 0.25f, Easing = Easing.SpringOut, PlayOnEnable = false });
        var caption = scene.CreateObject("Caption", buttonObject);
        var captionLabel = caption.AddBehaviour(new Label { Text = "Press me", FontPath = "fonts/ComicNeue-Bold", FontSize = 40, Width = 220, Height = 60, Depth = 3, Tint = new Color32(40, 20, 0, 255) });

        var speaker = scene.CreateObject("Speaker");
        var source = speaker.AddBehaviour<AudioSource>();
        var beep = Beep();
        // Captured by the click handler, so the count lives as long as that handler and each Build
        // call starts again from 0.
        var clicks = 0;
        button.OnClick.Add(() =>
        {
            clicks++;
            // The first click turns the lamp green, the second red again; odd counts are green as
            // long as nothing else sets the tint.
            lamp.Tint = lamp.Tint == IndicatorOff ? IndicatorOn : IndicatorOff;
            captionLabel.Text = $"Pressed {clicks}";
            // Rewinding first makes a click during a running spring, or after a finished one,
            // start again from 0.85.
            press.ResetToBeginning();
            press.PlayForward();
            source.PlayOneShot(beep);
            Log.Info($"demo: button clicked ({clicks})");
        });

        var mover = scene.CreateObject("Mover", content);
        // The same point as the tween's From, so the mover is already in place before the tween
        // first moves it.
        mover.LocalPosition = new Vector3(-MoverTravel, MoverY, 0);
        mover.AddBehaviour(new TextureWidget { Texture = white, Tint = Mover, Width = 80, Height = 80, Depth = 2 });
        mover.AddBehaviour(new PositionTween
        {
            From = new Vector3(-MoverTravel, MoverY, 0),
            To = new Vector3(MoverTravel, MoverY, 0),
            Duration = 2f,
            Style = TweenStyle.PingPong,
            Easing = Easing.EaseInOut,
        });
        // 0 and 360 degrees look the same, so the loop has no visible jump. One turn takes 4
        // seconds, as long as the mover's way there and back.
        mover.AddBehaviour(new RotationTween { From = 0, To = 360, Duration = 4f, Style = TweenStyle.Loop });

        // A textured mesh in world units, drawn through the scene camera like the eating canvas:
        // a 2×2 picture, bottom row blue and green, top row magenta and white.
        var picture = new Texture(2, 2, "quad") { Filter = FilterMode.Point };
        // Pixel (0, 0) is the bottom left, matching UV (0, 0) at QuadMin. Point filtering keeps
        // each of the four colours flat over its own 0.2 by 0.2 quarter instead of blending them.
        picture.SetPixel(0, 0, QuadBottomLeft);
        picture.SetPixel(1, 0, new Color32(0, 255, 0, 255));
        picture.SetPixel(0, 1, QuadTopLeft);
        picture.SetPixel(1, 1, Color32.White);
        // Comes after the last SetPixel, as in Solid and Sprites.Add, so that the finished picture
        // is what gets drawn.
        picture.Apply();
        var quad = scene.CreateObject("Quad");
        // Vertices and UV run in the same order, anticlockwise from the bottom left; the two
        // triangles share the diagonal from corner 0 to corner 2. The object has no UI parent, so
        // its coordinates are world units.
        quad.AddBehaviour(new MeshRenderer
        {
            Depth = 4,
            Material = new Material("quad") { MainTexture = picture },
            Mesh = new Mesh
            {
                Vertices = [new(QuadMin.X, QuadMin.Y, 0), new(QuadMax.X, QuadMin.Y, 0), new(QuadMax.X, QuadMax.Y, 0), new(QuadMin.X, QuadMax.Y, 0)],
                UV = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
                Triangles = [0, 1, 2, 0, 2, 3],
            },
        });

        var keys = scene.CreateObject("Keys");
        keys.AddBehaviour(new DemoKeys { CaptureFile = captureFile });
        return scene;
    }

    /// <summary>
    /// Every pixel has the same colour, so stretching the texture to whatever widget size blends
    /// nothing visible.
    /// </summary>
    private static Texture Solid(Color32 c)
    {
        var t = new Texture(4, 4, "solid");
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++) t.SetPixel(x, y, c);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Makes a mono tone of 880 Hz. 22050 / 8 gives 2756 samples in integer division, about an
    /// eighth of a second.
    /// </summary>
    private static AudioClip Beep()
    {
        const int rate = 22050;
        var samples = new short[rate / 8];
        for (var i = 0; i < samples.Length; i++)
        {
            // Falls in a straight line from 1 to nearly 0, so the tone does not end in an audible
            // click. The peak of 8000 stays well inside the range of a short.
            var fade = 1.0 - (double)i / samples.Length;
            samples[i] = (short)(Math.Sin(i * 2 * Math.PI * 880 / rate) * 8000 * fade);
        }
        return new AudioClip("beep", rate, 1, samples);
    }

    private sealed class Sprites : ISpriteSource
    {
        private readonly Dictionary<string, Texture> _sprites = [];

        public void Add(string name, Color32 c)
        {
            // A lighter rim makes the sprite read as a button.
            var t = new Texture(48, 24, name);
            for (var y = 0; y < t.Height; y++)
                for (var x = 0; x < t.Width; x++)
                {
                    // True for columns 0 and 47 and rows 0 and 23 of the 48 by 24 sprite. The
                    // button is five times that size in both directions.
                    var rim = x < 1 || y < 1 || x >= t.Width - 1 || y >= t.Height - 1;
                    t.SetPixel(x, y, rim ? new Color32(255, 255, 255, 255) : c);
                }
            t.Apply();
            _sprites[name] = t;
        }

        /// <summary>
        /// An unknown name gives null instead of an exception.
        /// </summary>
        public Texture? GetSprite(string spriteName) => _sprites.GetValueOrDefault(spriteName);
    }

    /// <summary>Escape quits; "u" freezes the picture and writes the screen read-back; Space pauses all audio.</summary>
    private sealed class DemoKeys : Behaviour
    {
        public string? CaptureFile { get; init; }

        protected override void OnUpdate()
        {
            if (Input.GetKeyDown(Key.Escape))
            {
                Log.Info("demo: Escape pressed, quitting");
                Scene.Quit();
            }
            // Time stays stopped after the routine has ended, so the picture holds still for later
            // comparison.
            if (Input.GetKeyDown(Key.U)) StartRoutine(Capture());
            if (Input.GetKeyDown(Key.Space))
            {
                // The log line below reads Paused again after the change, so it names the new
                // state.
                Scene.Audio.SetPaused(!Scene.Audio.Paused);
                Log.Info($"demo: audio {(Scene.Audio.Paused ? "paused" : "resumed")}");
            }
        }

        private IEnumerator Capture()
        {
            Clock.TimeScale = 0;
            // The screen is complete only at the end of the frame; reading earlier could miss what
            // is still to be drawn.
            yield return WaitEndOfFrame.Instance;
            var w = Scene.ScreenWidth;
            var h = Scene.ScreenHeight;
            var shot = new Texture(w, h, "capture");
            // Without a ScreenReader the read is skipped and the steps below still run.
            Scene.ScreenReader?.ReadPixels(0, 0, w, h, shot, 0, 0);
            if (CaptureFile == null)
            {
                Log.Info($"demo: read back {w}x{h}; no capture file given");
                yield break;
            }
            PngFile.Write(CaptureFile, shot);
            Log.Info($"demo: read back {w}x{h} into {CaptureFile}");
        }
    }
}
