using System.Globalization;

namespace Sizzlebun.AdNetworks.StandIn;

/// <summary>
/// How a stand-in ad network behaves, so that every mediation path can be watched on the
/// desktop: how often a load finds an ad, how long it takes, how often loads and shows fail,
/// how long a rewarded video runs. Chances are 0..1 and drawn from a seeded generator; every
/// time is game time.
/// </summary>
public sealed record StandInAdSettings
{
    /// <summary>Chance that a load finds an ad (1: always, 0: never).</summary>
    public double Fill { get; init; } = 1;

    /// <summary>Seconds a load takes.</summary>
    public double LoadSeconds { get; init; } = 1.5;

    /// <summary>Chance that a load fails with an error (checked before the fill).</summary>
    public double LoadFailures { get; init; }

    /// <summary>Chance that showing a loaded ad fails.</summary>
    public double ShowFailures { get; init; }

    /// <summary>Length of a rewarded video.</summary>
    public double VideoSeconds { get; init; } = 10;

    /// <summary>A network that loads by itself tries again this long after a miss.</summary>
    public double RetrySeconds { get; init; } = 5;

    public int Seed { get; init; } = 1;

    public const string PresetNames = "normal, always, never, slow, flaky";

    public const string KeysHelp = "fill=on|off|RATE, latency=SECONDS, load-failures=RATE, show-failures=RATE, video=SECONDS, retry=SECONDS";

    /// <summary>A named behaviour: normal, always (fills fast), never (no fill), slow (8 s loads), flaky (half fill, a fifth of loads and shows fail).</summary>
    public static StandInAdSettings? Preset(string name) => name switch
    {
        "normal" => new StandInAdSettings(),
        "always" => new StandInAdSettings { LoadSeconds = 0.5 },
        "never" => new StandInAdSettings { Fill = 0 },
        "slow" => new StandInAdSettings { LoadSeconds = 8 },
        "flaky" => new StandInAdSettings { Fill = 0.5, LoadFailures = 0.2, ShowFailures = 0.2 },
        _ => null,
    };

    /// <summary>
    /// Applies settings such as "never" or "fill=0.5,latency=2,show-failures=0.1" over these
    /// settings (a preset word replaces everything but the seed). Throws
    /// <see cref="FormatException"/> naming what is wrong.
    /// </summary>
    public StandInAdSettings With(string settings)
    {
        var result = this;
        foreach (var part in settings.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = part.IndexOf('=');
            if (eq < 0)
            {
                var preset = Preset(part) ?? throw new FormatException($"'{part}' is not a preset ({PresetNames}) nor key=value ({KeysHelp})");
                result = preset with { Seed = result.Seed };
                continue;
            }
            var key = part[..eq];
            var value = part[(eq + 1)..];
            result = key switch
            {
                "fill" => result with { Fill = value switch { "on" => 1, "off" => 0, _ => Chance(key, value) } },
                "latency" => result with { LoadSeconds = Seconds(key, value) },
                "load-failures" => result with { LoadFailures = Chance(key, value) },
                "show-failures" => result with { ShowFailures = Chance(key, value) },
                "video" => result with { VideoSeconds = Math.Max(1, Seconds(key, value)) },
                "retry" => result with { RetrySeconds = Math.Max(0.1, Seconds(key, value)) },
                _ => throw new FormatException($"unknown key '{key}' (keys: {KeysHelp})"),
            };
        }
        return result;
    }

    private static double Chance(string key, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v is >= 0 and <= 1
            ? v
            : throw new FormatException($"{key} needs a number from 0 to 1, not '{text}'");

    private static double Seconds(string key, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v is >= 0 and <= 3600
            ? v
            : throw new FormatException($"{key} needs a number of seconds, not '{text}'");
}
