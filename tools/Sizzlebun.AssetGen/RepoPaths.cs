/*
 * Locates the repository root by checking each folder from the current directory upwards, then
 * from the program's own directory; both methods return null when neither walk meets the solution
 * file.
 */
namespace Sizzlebun.AssetGen;

/// <summary>Finds the repository by walking up to the solution file.</summary>
public static class RepoPaths
{
    public static string? FindRepoRoot()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Sizzlebun.slnx")))
                    return dir.FullName;
            }
        }
        return null;
    }

    public static string? FindAssetsFolder()
    {
        // The folder itself is not checked for existence.
        string? root = FindRepoRoot();
        return root == null ? null : Path.Combine(root, "assets");
    }
}
