using System.Globalization;
using System.Runtime.InteropServices;

namespace Sizzlebun.Engine.Platform;

/// <summary>
/// The language the player's system asks for. On Linux (and any Unix) the variables
/// LANGUAGE (a colon list), LC_ALL, LC_MESSAGES and LANG, in that order: the first entry naming a
/// supported language wins ("de_AT.UTF-8" is German; "C" and "POSIX" name none). On Windows the
/// user's UI language ("de-AT" is German). English when nothing supported is asked for.
/// </summary>
public static class SystemLanguage
{
    public static readonly string[] Variables = ["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"];

    public const string Fallback = "en";

    public static string Choose(IReadOnlyCollection<string> supported) =>
        OperatingSystem.IsWindows()
            ? FromUiLanguage(WindowsUiLanguage(), supported)
            : FromEnvironment(Environment.GetEnvironmentVariable, supported);

    public static string FromEnvironment(Func<string, string?> variable, IReadOnlyCollection<string> supported)
    {
        foreach (var name in Variables)
        {
            var value = variable(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            foreach (var entry in value.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (CodeOf(entry) is { } code && supported.Contains(code)) return code;
        }
        return Fallback;
    }

    /// <summary>The language of a UI culture's name ("de-AT", "nb-NO", "sr-Cyrl-RS").</summary>
    public static string FromUiLanguage(string? name, IReadOnlyCollection<string> supported) =>
        name != null && CodeOf(name) is { } code && supported.Contains(code) ? code : Fallback;

    // The game runs with invariant globalisation, so the UI culture .NET reports is the invariant
    // one; the user's UI language is asked of Windows itself.
    private static string? WindowsUiLanguage()
    {
        try
        {
            var buffer = new char[85];
            var length = LCIDToLocaleName(GetUserDefaultUILanguage(), buffer, buffer.Length, 0);
            if (length > 1) return new string(buffer, 0, length - 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        var culture = CultureInfo.CurrentUICulture.Name;
        return culture.Length > 0 ? culture : null;
    }

#pragma warning disable SYSLIB1054 // a plain import needs no unsafe code in the engine
    [DllImport("kernel32.dll")]
    private static extern ushort GetUserDefaultUILanguage();

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    private static extern int LCIDToLocaleName(uint locale, [Out] char[] name, int nameLength, int flags);
#pragma warning restore SYSLIB1054

    /// <summary>
    /// The language code of a locale name: "de_AT.UTF-8@euro" and "de-AT" give "de"; "C",
    /// "POSIX" and anything that is not a language give null. Norwegian without a written form
    /// named ("no") is Bokmål ("nb").
    /// </summary>
    public static string? CodeOf(string locale)
    {
        var end = locale.IndexOfAny(['_', '-', '.', '@']);
        var code = (end < 0 ? locale : locale[..end]).ToLowerInvariant();
        if (code is "c" or "posix" || code.Length is < 2 or > 3 || !code.All(ch => ch is >= 'a' and <= 'z')) return null;
        return code == "no" ? "nb" : code;
    }
}
