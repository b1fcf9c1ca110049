/*
 * Starts the desktop game: turns the command line into options, answers the ones that only print
 * something, and otherwise runs the game in a window or headless. Main settles the language, data
 * folder and preferences in that order, then hands them to RunGame, which attaches the log sinks
 * and picks the host. Build fills a scene with the services and the game, and AddTestHooks adds
 * test helpers to windowed scenes. The exit code is 0 for success, 1 when the data folder,
 * preferences or window cannot be opened, and 2 for a bad command line.
 */
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Hosting;
using Sizzlebun.Engine.MonoGame;
using Sizzlebun.Engine.Platform;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Engine.Storage;
using Sizzlebun.Engine.Text;
using Sizzlebun.Game.Layout;

namespace Sizzlebun.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            WindowsConsole.UseParents();
            Console.Error.WriteLine("Sizzlebun: " + e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        // Comes before the first write to the console, for the help text below and the preference
        // listing much further down.
        if (options.Help || options.PrintPrefs) WindowsConsole.UseParents();
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        var resources = new ResourceLoader(ResourceLoader.FindDefaultRoot());
        var languages = TextCatalogue.Available(resources);
        if (options.ListLanguages)
        {
            foreach (var (code, name) in languages) Console.WriteLine(code + "\t" + name);
            return 0;
        }
        var codes = languages.Select(l => l.Code).ToList();
        // Checked before any window opens, so an unknown code ends with 2 even together with the
        // empty-window option. The comparison is exact: the code must be spelled as the catalogue
        // lists it.
        if (options.Language is { } asked && !codes.Contains(asked))
        {
            Console.Error.WriteLine($"Sizzlebun: --language: '{asked}' is not a supported language; the supported codes are: {string.Join(", ", codes)}");
            foreach (var (code, name) in languages) Console.Error.WriteLine("  " + code + "  " + name);
            return 2;
        }
        // The system's language is consulted only when none was asked for.
        var language = options.Language ?? SystemLanguage.Choose(codes);
        // The yardstick opens before anything of the game's: no preferences, no log file, no assets.
        if (options.EmptyWindow)
            return WindowHost.RunEmpty(new WindowOptions { Width = options.WindowWidth, Height = options.WindowHeight }, options.QuitAfterFirstFrame);

        string dataDir;
        PreferenceStore prefs;
        try
        {
            // Both calls sit in one try because the preference file lies inside the resolved
            // folder; exception types outside the filter pass through.
            dataDir = DataFolder.Resolve(options.DataDir);
            prefs = PreferenceStore.Open(Path.Combine(dataDir, PreferenceStore.DefaultFileName));
        }
        catch (Exception e) when (e is PreferenceStoreException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Sizzlebun: " + e.Message);
            return 1;
        }

        // The store stays open for the whole of RunGame and is disposed on each way out,
        // exceptions included.
        using (prefs)
        {
            if (options.PrintPrefs)
            {
                foreach (var entry in prefs.Entries()) Console.WriteLine(entry.Format());
                return 0;
            }
            return RunGame(options, dataDir, prefs, resources, language);
        }
    }

    private static int RunGame(CommandLine options, string dataDir, PreferenceStore prefs, ResourceLoader resources, string language)
    {
        // Opened only here, so the options that just print leave no log file. The three usings are
        // disposed in reverse, so the file's attachment ends before the file sink itself closes.
        using var fileLog = FileLogSink.InFolder(dataDir);
        using var toStderr = Log.Attach(StandardErrorSink.Instance);
        using var toFile = Log.Attach(fileLog);
        Log.Info("language: " + language + (options.Language != null ? " (--language)" : " (from the system)"));
        var settings = new SceneSettings { PublisherUrl = options.PublisherUrl, ParentalGate = options.ParentalGate, Inspector = options.Inspector, IronSourceAds = options.IronSourceAds, PlexaAds = options.PlexaAds, Language = language };

        // Shared by the headless and windowed runs. The services are registered before
        // GameScene.Build, and the test hooks go in last, onto the finished scene.
        Scene Build(Scene scene)
        {
            scene.Services.Set(prefs);
            scene.Services.Set(resources);
            scene.Services.Set(new UrlOpener());
            scene.Services.Set(new PersistentDataFolder(dataDir));
            GameScene.Build(scene, resources, settings);
            TestHooks.Install(scene, resources, options);
            return scene;
        }

        // Tests for presence, not size, so a value of 0 also selects the headless run. It returns
        // ahead of the display check and therefore works without a display.
        if (options.HeadlessSeconds is { } seconds)
        {
            var host = new HeadlessHost();
            Build(host.Scene);
            host.RunSeconds(seconds);
            // Only the log line tells the two endings apart; both return 0.
            Log.Info(host.Scene.QuitRequested ? "quit" : "headless run finished");
            return 0;
        }

        // Without a display SDL quietly picks an off-screen driver and the game runs unseen.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
        {
            Log.Error("no display to open the game window on (DISPLAY is not set); run it in a desktop session, under xvfb-run, or use --headless SECONDS");
            return 1;
        }

        try
        {
            // WindowHost gets a function that makes the scene, not a ready scene. The widget bench
            // bypasses Build, so it has neither the game nor the services registered there.
            Func<Scene> scene = options.BenchWidgets > 0
                ? () => AddTestHooks(Testing.WidgetBench.Build(new Scene(), resources, options.BenchWidgets), options)
                : () => AddTestHooks(Build(new Scene()), options);
            return WindowHost.Run(scene, new WindowOptions
            {
                Width = options.WindowWidth,
                Height = options.WindowHeight,
                LoadFont = resources.LoadFontBytes,
                FallbackFonts = GameScene.FallbackFonts,
                IconPath = Path.Combine(resources.Root, "icon.png"),
                Uncapped = options.BenchWidgets > 0,
                DrawEveryFrame = options.DrawEveryFrame,
                CheckRedraw = options.TestCheckRedraw,
            });
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or TypeInitializationException || e.GetType().Name.Contains("NoSuitableGraphicsDevice"))
        {
            // The filter also matches part of the exception's type name, which needs no reference
            // to that type. Other exceptions leave RunGame unhandled, after its log sinks are
            // disposed.
            Log.Error("the game window could not be opened: " + e.Message + " (is there a display? DISPLAY=" + Environment.GetEnvironmentVariable("DISPLAY") + ")");
            return 1;
        }
    }

    // The hidden test options' helpers, in a root object of their own (the churn's picture under the UI root).
    private static Scene AddTestHooks(Scene scene, CommandLine options)
    {
        if (options.TestReadBackFile is { } file) scene.CreateObject("TestReadBack").AddBehaviour(new Testing.ReadBackOnRequest(file));
        if (options.QuitAfterFirstFrame) scene.CreateObject("TestQuit").AddBehaviour<Testing.QuitAfterFirstFrame>();
        if (options.TestCrashWhenVideoPlays) scene.CreateObject("TestCrash").AddBehaviour<Testing.CrashWhenVideoPlays>();
        if (options.TestTextureChurn > 0)
        {
            // TextureChurn puts a TextureWidget on its own object, so that object has to hang
            // under the UI root, unlike the other helpers.
            var root = scene.FindObjectOfType<Sizzlebun.Engine.UI.UIRoot>()?.SceneObject;
            scene.CreateObject("TestTextureChurn", root).AddBehaviour(new Testing.TextureChurn(options.TestTextureChurn));
        }
        return scene;
    }
}
