using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Storage;

namespace Sizzlebun.Game.Services;

/// <summary>
/// Checks on the names the publisher's server sends for the cross-promotion. File names must
/// be plain names: they are put into request addresses and into a path in the data folder, so
/// separators, "..", drives, schemes and control characters are refused. A store package id is
/// letters, digits, dots and underscores. Downloads are kept in a folder of their own, and names
/// of the game's own files (the preferences and the log, with their companions) are refused all
/// the same, so a reply can never make the game play, replace or delete them. Windows' own
/// rules hold on every platform, so one server reply behaves alike everywhere: no device names
/// ("NUL.mp4" is the null device there), none of &lt; &gt; " | ? *, and no name ending in a dot or
/// a space (Windows drops those, so two names would be one file).
/// </summary>
internal static class CrossPromoNames
{
    /// <summary>The folder under the data folder that holds downloaded promotion files.</summary>
    public const string FolderName = "promotions";

    private static readonly string[] OwnFiles = [PreferenceStore.DefaultFileName, FileLogSink.DefaultFileName];
    private static readonly string[] DeviceNames = ["CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$",
        .. Enumerable.Range(1, 9).SelectMany(n => new[] { $"COM{n}", $"LPT{n}" })];

    /// <summary>Null when <paramref name="name"/> is a plain file name; else why it is not.</summary>
    public static string? FileNameProblem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "it is empty";
        if (name == ".") return "it names the folder itself";
        if (name.Contains("..", StringComparison.Ordinal)) return "it contains \"..\"";
        foreach (var c in name)
        {
            if (c is '/' or '\\') return "it contains a path separator";
            if (c == ':') return "it contains a drive or scheme";
            if (char.IsControl(c)) return "it contains a control character";
            if (c is '<' or '>' or '"' or '|' or '?' or '*') return "it contains a character Windows does not allow in file names";
        }
        if (name[^1] is '.' or ' ') return "it ends in a dot or a space";
        var stem = name.Split('.')[0].TrimEnd(' ');
        if (DeviceNames.Contains(stem, StringComparer.OrdinalIgnoreCase)) return "it is a device name on Windows";
        foreach (var own in OwnFiles)
            if (name.StartsWith(own, StringComparison.OrdinalIgnoreCase)) return "it names one of the game's own files";
        if (name.Equals(FolderName, StringComparison.OrdinalIgnoreCase)) return "it names the promotions folder";
        return null;
    }

    public static bool IsStoreId(string? bundle)
    {
        if (string.IsNullOrEmpty(bundle)) return false;
        foreach (var c in bundle)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_')) return false;
        return true;
    }
}
