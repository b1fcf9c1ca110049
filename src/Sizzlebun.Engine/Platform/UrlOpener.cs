using System.ComponentModel;
using System.Diagnostics;
using Sizzlebun.Engine.Diagnostics;

namespace Sizzlebun.Engine.Platform;

/// <summary>
/// Opens a web address with the system's opener. The desktop has no store app, so the store
/// link schemes the game uses are first turned into the store's web page for the same id
/// (<see cref="Translate"/>). Only http and https addresses are ever handed on, as one argument
/// of an argument list, never through a shell. With a <see cref="Gate"/> set, every address waits
/// for that check and opens only once it is passed.
/// </summary>
public sealed class UrlOpener
{
    private readonly Action<string, IReadOnlyList<string>> _launch;

    /// <summary>
    /// <paramref name="launcher"/> receives the opener program and its arguments; it defaults to
    /// starting that process. On Linux the program is "xdg-open" and on macOS "open", each with
    /// the address as the only argument; on Windows the program is the address itself with no
    /// arguments, and the default launcher shell-executes it.
    /// </summary>
    public UrlOpener(Action<string, IReadOnlyList<string>>? launcher = null)
    {
        _launch = launcher ?? StartProcess;
    }

    /// <summary>The check every address passes before it is opened; null opens at once.</summary>
    public ILinkGate? Gate { get; set; }

    /// <summary>
    /// Translates and opens <paramref name="url"/>. Returns false, with a logged warning, for an
    /// address that is not http or https after translation, or when the opener cannot be started.
    /// With a <see cref="Gate"/>, returns true once the address is handed to the gate; it opens
    /// later, if the gate is passed. Does not wait for the opener.
    /// </summary>
    public bool Open(string url)
    {
        var target = Translate(url);
        if (target is null)
        {
            Log.Warning($"not opening '{url}': only http and https addresses (and store links) can be opened");
            return false;
        }
        if (Gate is { } gate)
        {
            gate.Ask(target, () => Launch(target));
            return true;
        }
        return Launch(target);
    }

    private bool Launch(string target)
    {
        var (program, args) = OpenerCommand(target);
        try
        {
            _launch(program, args);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            Log.Warning($"cannot open '{target}': the system opener '{program}' could not be started ({e.Message})");
            return false;
        }
    }

    /// <summary>
    /// The address to open for <paramref name="url"/>, or null when it may not be opened.
    /// "market://details?id=X" → "https://play.google.com/store/apps/details?id=X";
    /// "market://search?q=Y" → "https://play.google.com/store/search?q=Y&amp;c=apps";
    /// "amzn://apps/android?p=X" → "https://www.amazon.com/gp/mas/dl/android?p=X"
    /// (the whole query is carried over). Absolute http and https addresses come back unchanged;
    /// anything else (other schemes, relative or malformed addresses) gives null.
    /// </summary>
    public static string? Translate(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        var translated = url;
        if (TryQueryAfter(url, "market://details?", out var query))
            translated = "https://play.google.com/store/apps/details?" + query;
        else if (TryQueryAfter(url, "market://search?", out query))
            translated = "https://play.google.com/store/search?" + query + "&c=apps";
        else if (TryQueryAfter(url, "amzn://apps/android?", out query))
            translated = "https://www.amazon.com/gp/mas/dl/android?" + query;

        if (!Uri.TryCreate(translated, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        // Control characters have no business in an address handed to another program.
        foreach (var c in translated)
            if (char.IsControl(c)) return null;
        return translated;
    }

    internal static (string Program, string[] Args) OpenerCommand(string url)
    {
        if (OperatingSystem.IsWindows()) return (url, []);
        if (OperatingSystem.IsMacOS()) return ("open", [url]);
        return ("xdg-open", [url]);
    }

    private static bool TryQueryAfter(string url, string prefix, out string query)
    {
        // Schemes are case-insensitive; the query is kept as written.
        if (url.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && url.Length > prefix.Length)
        {
            query = url[prefix.Length..];
            return true;
        }
        query = "";
        return false;
    }

    private static void StartProcess(string program, IReadOnlyList<string> args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = OperatingSystem.IsWindows() };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start);
    }
}
