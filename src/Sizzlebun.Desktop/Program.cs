using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Hosting;
using Sizzlebun.Engine.Platform;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Engine.Storage;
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
            Console.Error.WriteLine("Sizzlebun: " + e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        string dataDir;
        PreferenceStore prefs;
        try
        {
            dataDir = DataFolder.Resolve(options.DataDir);
            prefs = PreferenceStore.Open(Path.Combine(dataDir, PreferenceStore.DefaultFileName));
        }
        catch (Exception e) when (e is PreferenceStoreException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Sizzlebun: " + e.Message);
            return 1;
        }

        using (prefs)
        {
            if (options.PrintPrefs)
            {
                foreach (var entry in prefs.Entries()) Console.WriteLine(entry.Format());
                return 0;
            }
            return RunGame(options, dataDir, prefs);
        }
    }

    private static int RunGame(CommandLine options, string dataDir, PreferenceStore prefs)
    {
        using var fileLog = FileLogSink.InFolder(dataDir);
        using var toStderr = Log.Attach(StandardErrorSink.Instance);
        using var toFile = Log.Attach(fileLog);

        // Until the window host lands the game runs in the headless host, and says so.
        Log.Warning($"the game window is not built yet: running the game headless for {options.Seconds} s");
        var host = new HeadlessHost();
        var scene = host.Scene;
        var resources = new ResourceLoader(ResourceLoader.FindDefaultRoot());
        scene.Services.Set(prefs);
        scene.Services.Set(resources);
        scene.Services.Set(new UrlOpener());
        GameScene.Build(scene, resources, new GameSettings { PublisherUrl = options.PublisherUrl });
        host.RunSeconds(options.Seconds);
        Log.Info(scene.QuitRequested ? "quit" : "headless run finished");
        return 0;
    }
}
