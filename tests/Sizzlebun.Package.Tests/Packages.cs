namespace Sizzlebun.Package.Tests;

/// <summary>
/// The packages (Linux and Windows), built once for the whole run by scripts/package into a temporary folder
/// (the first test that asks pays for it; a run whose tests are all skipped builds nothing).
/// </summary>
public sealed class Packages : IDisposable
{
    private static readonly TimeSpan BuildTimeout = TimeSpan.FromMinutes(20);
    private readonly Lazy<string> _built;
    private readonly Lazy<string> _next;

    public Packages()
    {
        Folder = Directory.CreateTempSubdirectory("sizzlebun-packages-").FullName;
        _built = new Lazy<string>(() =>
        {
            var (code, output) = Command.Run(Path.Combine(RepositoryRoot, "scripts", "package"), [Folder], BuildTimeout,
                new Dictionary<string, string?> { ["SIZZLEBUN_PUBLISHER_URL"] = PublisherUrl });
            Assert.True(code == 0, $"scripts/package failed ({code}):\n{output}");
            return output;
        });
        _next = new Lazy<string>(BuildNextPublisherDeb);
    }

    public string Folder { get; }

    /// <summary>The publisher's address the players' game is built with: one where nothing answers, refused at once.</summary>
    public const string PublisherUrl = "http://127.0.0.1:9/GSrvrsControl/";

    // Before the version, which is read from it.
    public static string RepositoryRoot { get; } = FindRepository();

    /// <summary>The version the packages carry: Directory.Build.props's Version.</summary>
    public static string Version { get; } = ReadVersion();

    public string GameDeb => Built($"sizzlebun_{Version}_amd64.deb");
    public string Tarball => Built($"sizzlebun-{Version}-linux-x64.tar.gz");
    public string PublisherDeb => Built($"sizzlebun-publisher_{Version}_amd64.deb");
    public string WindowsSetup => Built($"sizzlebun-{Version}-win-x64-setup.exe");
    public string WindowsZip => Built($"sizzlebun-{Version}-win-x64.zip");

    /// <summary>The version after this one: its patch number one higher.</summary>
    public static string NextVersion { get; } = string.Join('.', Version.Split('.').Select((n, i) => i == 2 ? (int.Parse(n, System.Globalization.CultureInfo.InvariantCulture) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : n));

    /// <summary>What the next release changes in its shipped example configuration (the default answer's rate).</summary>
    public const string ShippedRateNow = "\"interstitialRateGameOver\": 5,", ShippedRateNext = "\"interstitialRateGameOver\": 4,";

    /// <summary>
    /// The publisher's package of the next version, as a release makes it: its shipped example
    /// configuration and its sample banner changed. Built from a copy of the sources, alone.
    /// </summary>
    public string NextPublisherDeb => _next.Value;

    private string BuildNextPublisherDeb()
    {
        var copy = Path.Combine(Folder, "next-sources");
        var output = Path.Combine(Folder, "next");
        Directory.CreateDirectory(copy);
        Command.Check("sh", ["-c", "tar -c --exclude=bin --exclude=obj scripts packaging docs src assets tools Directory.Build.props Directory.Packages.props .editorconfig | tar -x -C \"$1\"", "sh", copy],
            TimeSpan.FromMinutes(5), RepositoryRoot);
        Edit(Path.Combine(copy, "Directory.Build.props"), $"<Version>{Version}</Version>", $"<Version>{NextVersion}</Version>");
        Edit(Path.Combine(copy, "src/Sizzlebun.PublisherServer/publisher.json"), ShippedRateNow, ShippedRateNext);
        File.AppendAllText(Path.Combine(copy, "src/Sizzlebun.PublisherServer/promo-files/images/pancake_party_banner.png"), "next release");
        var (code, log) = Command.Run(Path.Combine(copy, "scripts", "package"), [output], BuildTimeout,
            new Dictionary<string, string?> { ["SIZZLEBUN_PACKAGES"] = "publisher" });
        var deb = Path.Combine(output, $"sizzlebun-publisher_{NextVersion}_amd64.deb");
        Assert.True(code == 0 && File.Exists(deb), $"the next version's package was not built ({code}):\n{log}");
        return deb;
    }

    private static void Edit(string file, string from, string to)
    {
        var text = File.ReadAllText(file);
        Assert.True(text.Contains(from, StringComparison.Ordinal), $"{file} no longer holds {from}");
        File.WriteAllText(file, text.Replace(from, to, StringComparison.Ordinal));
    }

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
