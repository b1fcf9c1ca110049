using Sizzlebun.Engine.Storage;

namespace Sizzlebun.Package.Tests;

/// <summary>
/// A home folder for one test whose player has played before: ~/.local/share/Sizzlebun holds their
/// preferences (consent given, one ingredient unlocked) and a file of their own, which installing,
/// running, upgrading and removing the game must all leave as they are.
/// </summary>
public sealed class PlayerHome : IDisposable
{
    private const string UnlockKey = "hotdog_buns_3";
    private const string OwnFile = "drawing-for-grandma.txt";
    private readonly bool _dataElsewhere;

    /// <summary>With <paramref name="dataFolder"/>, the player's data lives there (a Windows user's, under Wine) and goes with this.</summary>
    public PlayerHome(string? dataFolder = null)
    {
        Folder = Directory.CreateTempSubdirectory("sizzlebun-home-").FullName;
        _dataElsewhere = dataFolder != null;
        DataFolder = dataFolder ?? Path.Combine(Folder, ".local", "share", "Sizzlebun");
        Directory.CreateDirectory(DataFolder);
        using (var prefs = PreferenceStore.Open(PreferencesFile))
        {
            prefs.SetInt("USERCONSENT", 1);
            prefs.SetInt(UnlockKey, 1);
        }
        File.WriteAllText(Path.Combine(DataFolder, OwnFile), "a hotdog with everything");
    }

    public string Folder { get; }

    /// <summary>
    /// A player's PATH: the system's programs without dotnet (here the SDK sits in /usr/bin, so
    /// the folder is a copy of /usr/bin as links, less dotnet); <paramref name="first"/> goes before it.
    /// </summary>
    public string SearchPath(string? first = null)
    {
        var bin = Path.Combine(Folder, "system-bin");
        if (!Directory.Exists(bin))
        {
            Directory.CreateDirectory(bin);
            foreach (var program in Directory.EnumerateFileSystemEntries("/usr/bin"))
                if (Path.GetFileName(program) != "dotnet") File.CreateSymbolicLink(Path.Combine(bin, Path.GetFileName(program)), program);
        }
        return first == null ? bin : $"{first}:{bin}";
    }
    public string DataFolder { get; }
    private string PreferencesFile => Path.Combine(DataFolder, PreferenceStore.DefaultFileName);

    /// <summary>The player's data folder holds what it held at the start.</summary>
    public void AssertUntouched(string when)
    {
        Assert.True(Directory.Exists(DataFolder), $"the player's data folder is gone {when}");
        Assert.True(File.Exists(Path.Combine(DataFolder, OwnFile)), $"the player's own file is gone {when}");
        using var prefs = PreferenceStore.Open(PreferencesFile);
        Assert.True(prefs.GetInt(UnlockKey) == 1 && prefs.GetInt("USERCONSENT") == 1, $"the player's preferences changed {when}");
    }

    public void Dispose()
    {
        if (_dataElsewhere)
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
