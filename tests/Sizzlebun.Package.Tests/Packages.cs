namespace Sizzlebun.Package.Tests;

/// <summary>
/// The packages (Linux and Windows), built once for the whole run by scripts/package into a temporary folder
/// (the first test that asks pays for it; a run whose tests are all skipped builds nothing).
/// </summary>
public sealed class Packages : IDisposable
{
    private static readonly TimeSpan BuildTimeout = TimeSpan.FromMinutes(20);
    private readonly Lazy<string> _built;

    public Packages()
    {
        Folder = Directory.CreateTempSubdirectory("sizzlebun-packages-").FullName;
        _built = new Lazy<string>(() =>
        {
            var output = Command.Check(Path.Combine(RepositoryRoot, "scripts", "package"), [Folder], BuildTimeout);
            return output;
        });
    }

    public string Folder { get; }

    // Before the version, which is read from it.
    public static string RepositoryRoot { get; } = FindRepository();

    /// <summary>The version the packages carry: Directory.Build.props's Version.</summary>
    public static string Version { get; } = ReadVersion();

    public string GameDeb => Built($"sizzlebun_{Version}_amd64.deb");
    public string Tarball => Built($"sizzlebun-{Version}-linux-x64.tar.gz");
    public string PublisherDeb => Built($"sizzlebun-publisher_{Version}_amd64.deb");
    public string WindowsSetup => Built($"sizzlebun-{Version}-win-x64-setup.exe");
    public string WindowsZip => Built($"sizzlebun-{Version}-win-x64.zip");

    private string Built(string name)
    {
        _ = _built.Value;
        var path = Path.Combine(Folder, name);
        Assert.True(File.Exists(path), $"scripts/package did not make {name}:\n{_built.Value}");
        return path;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sizzlebun.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"no Sizzlebun.slnx above {AppContext.BaseDirectory}");
    }

    private static string ReadVersion()
    {
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(RepositoryRoot, "Directory.Build.props"));
        return props.Descendants("Version").Single().Value;
    }
}
