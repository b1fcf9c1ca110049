using System.Globalization;

namespace Sizzlebun.Desktop;

/// <summary>The program's options. Unknown or malformed options are an error with the usage text.</summary>
public sealed record CommandLine
{
    public static string Usage { get; } = $"""
        Usage: sizzlebun [options]
          --data-dir DIR        folder for preferences and the log (default: $XDG_DATA_HOME/Sizzlebun or
                                ~/.local/share/Sizzlebun; on Windows %LOCALAPPDATA%\Sizzlebun)
          --prefs               print every preference entry as key<TAB>int|string<TAB>value, sorted by key, and exit
          --publisher-url URL   the publisher server's base address (default: {BuildSettings.PublisherUrl ?? "none in this build: the built-in ad settings, no request"})
          --window WxH          window size in pixels (default 960x540); F11 toggles full screen
          --no-parental-gate    open links without the grown-up check (for the publisher's testing)
          --inspector           let F9 show or hide the mediation inspector (for the publisher; off by default)
          --language CODE       the language of the words for grown-ups (default: the system's, from
                                LANGUAGE, LC_ALL, LC_MESSAGES, LANG; English when none is supported)
          --list-languages      print the supported language codes with each language's own name, and exit
          --headless SECONDS    run the game without a window for SECONDS of game time, then exit
          --ads PRESET          how both stand-in ad networks behave: normal, always, never, slow, flaky (default normal)
          --ads-ironsource SETTINGS
                                the IronSource stand-in alone: a preset, or key=value pairs joined by commas:
                                fill=on|off|RATE, latency=SECONDS, load-failures=RATE, show-failures=RATE,
                                video=SECONDS, retry=SECONDS (for example fill=off or latency=3,show-failures=0.5)
          --ads-plexa SETTINGS  the second stand-in network alone, as --ads-ironsource
          --ads-seed N          seed of the stand-ins' fill and failure draws (default 1)
          --help                show this text
        In the window, with --inspector: F9 shows or hides the mediation inspector (configuration, priorities, queues, events).
        """;

    public string? DataDir { get; init; }
    public bool PrintPrefs { get; init; }
    public bool Help { get; init; }
    public string? PublisherUrl { get; init; } = BuildSettings.PublisherUrl;
    public Sizzlebun.AdNetworks.StandIn.StandInAdSettings IronSourceAds { get; init; } = new();
    public Sizzlebun.AdNetworks.StandIn.StandInAdSettings PlexaAds { get; init; } = new();
    public bool ParentalGate { get; init; } = true;

    /// <summary>F9 opens the mediation inspector only when asked for.</summary>
    public bool Inspector { get; init; }

    /// <summary>The language asked for on the command line; null: the system's.</summary>
    public string? Language { get; init; }

    public bool ListLanguages { get; init; }
    public int WindowWidth { get; init; } = 960;
    public int WindowHeight { get; init; } = 540;

    /// <summary>Seconds to run without a window; null: open the window.</summary>
    public double? HeadlessSeconds { get; init; }

    // Hidden options, left out of the usage text: the window tests and the measuring commands use them.

    /// <summary>Where the game writes an end-of-frame screen read-back (PNG) each time FILE.request appears.</summary>
    public string? TestReadBackFile { get; init; }

    /// <summary>Quit right after the first frame is drawn (times the start-up from outside).</summary>
    public bool QuitAfterFirstFrame { get; init; }

    /// <summary>Open a bare window cleared every frame instead of the game: what the game's costs are measured against.</summary>
    public bool EmptyWindow { get; init; }

    /// <summary>Draw every frame even when nothing changed: what drawing a screen costs, measured.</summary>
    public bool DrawEveryFrame { get; init; }

    /// <summary>Make, show and destroy this many screenshot textures, then log the live device textures.</summary>
    public int TestTextureChurn { get; init; }

    /// <summary>Open a frame of this many widgets instead of the game, drawn uncapped, and log the frame rate.</summary>
    public int BenchWidgets { get; init; }

    /// <summary>Hidden, for window tests: start on the final screen with a ready hotdog.</summary>
    public bool TestFinalScreen { get; init; }

    /// <summary>Hidden, for window tests and the measuring script: this many play-throughs from the final screen, then quit.</summary>
    public int TestPlayThroughs { get; init; }

    /// <summary>Hidden, for window tests: check every frame drawn by region against the same frame drawn whole.</summary>
    public bool TestCheckRedraw { get; init; }

    /// <summary>Hidden, for window tests: once the promotion video's decoder runs, crash the game thread.</summary>
    public bool TestCrashWhenVideoPlays { get; init; }

    /// <summary>Hidden, for window tests: where the eating canvas's buffer is written after each upload.</summary>
    public string? TestCanvasDump { get; init; }

    /// <summary>Hidden, for window tests: a virtual game controller plugged in and worked by the lines of this file.</summary>
    public string? TestVirtualPad { get; init; }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            result = args[i] switch
            {
                "--help" or "-h" => result with { Help = true },
                "--prefs" => result with { PrintPrefs = true },
                "--data-dir" => result with { DataDir = Value() },
                "--no-parental-gate" => result with { ParentalGate = false },
                "--inspector" => result with { Inspector = true },
                "--language" => result with { Language = Value() },
                "--list-languages" => result with { ListLanguages = true },
                "--publisher-url" => result with { PublisherUrl = ParseUrl(Value()) },
                "--headless" => result with { HeadlessSeconds = ParseSeconds(Value()) },
                "--window" => ParseWindow(result, Value()),
                "--ads" => ParseAds(result, args[i], Value(), both: true, plexa: false),
                "--ads-ironsource" => ParseAds(result, args[i], Value(), both: false, plexa: false),
                "--ads-plexa" => ParseAds(result, args[i], Value(), both: false, plexa: true),
                "--ads-seed" => ParseSeed(result, Value()),

                "--test-read-back" => result with { TestReadBackFile = Value() },
                "--test-texture-churn" => result with { TestTextureChurn = ParseCount(args[i], Value()) },
                "--quit-after-first-frame" => result with { QuitAfterFirstFrame = true },
                "--empty-window" => result with { EmptyWindow = true },
                "--draw-every-frame" => result with { DrawEveryFrame = true },
                "--bench-widgets" => result with { BenchWidgets = ParseCount(args[i], Value()) },
                "--test-final-screen" => result with { TestFinalScreen = true },
                "--test-check-redraw" => result with { TestCheckRedraw = true },
                "--test-play-throughs" => result with { TestPlayThroughs = ParseCount(args[i], Value()) },
                "--test-canvas-dump" => result with { TestCanvasDump = Value() },
                "--test-virtual-pad" => result with { TestVirtualPad = Value() },
                "--test-crash-when-video-plays" => result with { TestCrashWhenVideoPlays = true },
                _ => throw new ArgumentException($"unknown option '{args[i]}'"),
            };
        }
        return result;
    }

    private static string ParseUrl(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"--publisher-url needs an http or https address, not '{text}'");
        return text.EndsWith('/') ? text : text + "/";
    }

    private static CommandLine ParseWindow(CommandLine result, string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h)
            && w is >= 160 and <= 8192 && h is >= 120 and <= 8192)
            return result with { WindowWidth = w, WindowHeight = h };
        throw new ArgumentException($"--window needs a size like 960x540, not '{text}'");
    }

    private static CommandLine ParseAds(CommandLine result, string option, string settings, bool both, bool plexa)
    {
        try
        {
            if (both && Sizzlebun.AdNetworks.StandIn.StandInAdSettings.Preset(settings) is null)
                throw new FormatException($"'{settings}' is not a preset ({Sizzlebun.AdNetworks.StandIn.StandInAdSettings.PresetNames})");
            if (both) return result with { IronSourceAds = result.IronSourceAds.With(settings), PlexaAds = result.PlexaAds.With(settings) };
            return plexa ? result with { PlexaAds = result.PlexaAds.With(settings) } : result with { IronSourceAds = result.IronSourceAds.With(settings) };
        }
        catch (FormatException e)
        {
            throw new ArgumentException($"{option}: {e.Message}");
        }
    }

    private static CommandLine ParseSeed(CommandLine result, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
            ? result with { IronSourceAds = result.IronSourceAds with { Seed = seed }, PlexaAds = result.PlexaAds with { Seed = seed } }
            : throw new ArgumentException($"--ads-seed needs a whole number, not '{text}'");

    private static int ParseCount(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= 100_000
            ? n
            : throw new ArgumentException($"{option} needs a count from 1 to 100000, not '{text}'");

    private static double ParseSeconds(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0
            ? s
            : throw new ArgumentException($"--headless needs a number of seconds, not '{text}'");
}
