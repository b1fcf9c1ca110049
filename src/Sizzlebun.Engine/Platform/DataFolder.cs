namespace Sizzlebun.Engine.Platform;

/// <summary>
/// The per-user folder where the game keeps its preferences, log and downloaded files.
/// On Linux: <c>$XDG_DATA_HOME/Sizzlebun</c> when XDG_DATA_HOME is set to an absolute path,
/// else <c>~/.local/share/Sizzlebun</c>. On Windows and macOS: the platform's local application
/// data folder + "Sizzlebun". Tests and the command line pass an override instead.
/// </summary>
public static class DataFolder
{
    public const string FolderName = "Sizzlebun";

    /// <summary>
    /// The data folder: <paramref name="overridePath"/> (made absolute) when given, else the
    /// platform folder described on the class. The folder is created if missing; a folder that
    /// cannot be created raises <see cref="IOException"/> naming it.
    /// </summary>
    public static string Resolve(string? overridePath) =>
        Resolve(overridePath, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? overridePath, Func<string, string?> environment, string home)
    {
        var folder = string.IsNullOrEmpty(overridePath) ? PlatformFolder(environment, home) : Path.GetFullPath(overridePath);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot create the data folder '{folder}': {e.Message}", e);
        }
        return folder;
    }

    private static string PlatformFolder(Func<string, string?> environment, string home)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), FolderName);

        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, FolderName);
        if (string.IsNullOrEmpty(home))
            throw new IOException("cannot find the data folder: neither XDG_DATA_HOME nor the home folder is set");
        return Path.Combine(home, ".local", "share", FolderName);
    }
}
