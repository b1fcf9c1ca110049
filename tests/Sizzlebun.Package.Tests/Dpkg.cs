namespace Sizzlebun.Package.Tests;

/// <summary>What dpkg knows of an installed package, and a way back to a machine without it.</summary>
public static class Dpkg
{
    public static bool IsInstalled(string package)
    {
        var (code, output) = Command.Run("dpkg-query", ["-W", "-f=${Status}", package], TimeSpan.FromMinutes(1));
        return code == 0 && output.Contains("install ok installed", StringComparison.Ordinal);
    }

    /// <summary>True when dpkg still has any trace of the package (installed, or removed with its configuration files kept).</summary>
    public static bool IsKnown(string package)
    {
        var (code, output) = Command.Run("dpkg-query", ["-W", "-f=${Status}", package], TimeSpan.FromMinutes(1));
        return code == 0 && !output.Contains("not-installed", StringComparison.Ordinal);
    }

    public static void PurgeIfKnown(string package)
    {
        if (IsKnown(package)) Command.Apt("purge", package);
    }

    public static string Field(string deb, string field) => Command.Check("dpkg-deb", "-f", deb, field).Trim();
}
