using System.Text.Json;
using System.Xml.Linq;

namespace Sizzlebun.PackageCopyright;

/// <summary>
/// Which NuGet package each file of a published program came from, read from the restore's
/// project.assets.json (the packages' runtime and native files for the runtime identifier) and
/// the runtime packs' own file lists.
/// </summary>
public sealed class PublishedFiles
{
    private readonly Dictionary<string, string> _packageFolderByFile = new(StringComparer.Ordinal);

    /// <summary>The assemblies of the solution's own projects (the program's own code).</summary>
    public HashSet<string> OwnAssemblies { get; } = new(StringComparer.Ordinal);

    public static PublishedFiles Read(string assetsFile, string runtimeIdentifier)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(assetsFile));
        var root = json.RootElement;
        var packagesRoot = root.GetProperty("packageFolders").EnumerateObject().First().Name;
        var result = new PublishedFiles();
        var libraries = root.GetProperty("libraries");
        var target = root.GetProperty("targets").EnumerateObject().FirstOrDefault(t => t.Name.EndsWith("/" + runtimeIdentifier, StringComparison.Ordinal));
        if (target.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{assetsFile} has no target for {runtimeIdentifier}");
        foreach (var library in target.Value.EnumerateObject())
        {
            var type = library.Value.GetProperty("type").GetString();
            if (type == "project")
            {
                result.OwnAssemblies.Add(library.Name.Split('/')[0] + ".dll");
                continue;
            }
            var folder = Path.Combine(packagesRoot, libraries.GetProperty(library.Name).GetProperty("path").GetString()!);
            foreach (var kind in new[] { "runtime", "native", "runtimeTargets" })
            {
                if (!library.Value.TryGetProperty(kind, out var files)) continue;
                foreach (var file in files.EnumerateObject())
                {
                    if (kind == "runtimeTargets" && file.Value.TryGetProperty("rid", out var rid) && rid.GetString() != runtimeIdentifier) continue;
                    var name = Path.GetFileName(file.Name);
                    if (name != "_._") result._packageFolderByFile[name] = folder;
                }
            }
        }
        // The runtime itself comes from runtime packs, which the restore downloads but lists apart.
        foreach (var framework in root.GetProperty("project").GetProperty("frameworks").EnumerateObject())
        {
            if (!framework.Value.TryGetProperty("downloadDependencies", out var downloads)) continue;
            foreach (var d in downloads.EnumerateArray())
            {
                var version = d.GetProperty("version").GetString()!.Trim('[', ']', ' ').Split(',')[0].Trim();
                var folder = Path.Combine(packagesRoot, d.GetProperty("name").GetString()!.ToLowerInvariant(), version);
                var list = Path.Combine(folder, "data", "RuntimeList.xml");
                if (!File.Exists(list)) continue;
                foreach (var f in XDocument.Load(list).Root!.Elements("File"))
                    result._packageFolderByFile[Path.GetFileName(f.Attribute("Path")!.Value)] = folder;
            }
        }
        return result;
    }

    /// <summary>The unpacked package a published file came from; null when none did.</summary>
    public string? PackageFolderOf(string fileName) => _packageFolderByFile.GetValueOrDefault(fileName);
}
