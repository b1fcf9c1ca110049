using System.Text;

namespace Sizzlebun.PackageCopyright;

/// <summary>
/// A machine-readable copyright file for a published program: the hand-written parts of a
/// template (the header, the program's own files, and notes on files whose content is not their
/// package's own, which come later and so take precedence), and between them one paragraph per
/// NuGet package its files came from, with the licence that package declares. Every licence named
/// gets its text, from the template or a folder of licence texts.
/// </summary>
public static class CopyrightFile
{
    public const string PackagesMarker = "@PACKAGES@";
    public const string LicensesMarker = "@LICENSES@";

    /// <param name="template">The hand-written file with the two markers.</param>
    /// <param name="published">The published program's folder.</param>
    /// <param name="installedAs">Where that folder is installed, as the copyright file names paths (opt/sizzlebun/game).</param>
    /// <param name="licenseTexts">A folder with one file of licence text per licence name.</param>
    public static string Write(string template, string published, string installedAs, PublishedFiles origins, string licenseTexts, string programName)
    {
        if (!template.Contains(PackagesMarker, StringComparison.Ordinal) || !template.Contains(LicensesMarker, StringComparison.Ordinal))
            throw new InvalidDataException($"the template needs the lines {PackagesMarker} and {LicensesMarker}");
        var named = NamedFiles(template);
        var problems = new List<string>();
        var byPackage = new SortedDictionary<string, (NuGetPackage Package, List<string> Files)>(StringComparer.OrdinalIgnoreCase);
        foreach (var path in Directory.EnumerateFiles(published, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(published, f)).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            var installed = installedAs + "/" + path;
            if (path.Contains('/', StringComparison.Ordinal) || IsOwn(name, origins, programName)) continue; // the program's own, under Files: *
            if (origins.PackageFolderOf(name) is not { } folder)
            {
                if (!named.Contains(installed)) problems.Add($"{installed} comes from no package the restore lists and the template does not name it");
                continue;
            }
            var package = NuGetPackage.Read(folder);
            if (!byPackage.TryGetValue(package.Id, out var entry)) byPackage[package.Id] = entry = (package, []);
            entry.Files.Add(installed);
        }

        var paragraphs = new StringBuilder();
        var licenses = new SortedSet<string>(StringComparer.Ordinal);
        var fileLicenses = new List<(string Name, string Text)>();
        foreach (var (package, files) in byPackage.Values)
        {
            string license;
            if (package.DebianLicense is { } expression) license = expression;
            else if (package.LicenseText is { } text)
            {
                license = package.Id + "-license";
                fileLicenses.Add((license, text));
            }
            else if (files.All(named.Contains)) continue; // the template says what it is
            else
            {
                problems.Add($"the package {package.Id} {package.Version} declares no licence and the template does not name its files ({string.Join(' ', files)})");
                continue;
            }
            if (package.DebianLicense != null) foreach (var n in LicenseNames(license)) licenses.Add(n);
            paragraphs.AppendLine(Wrapped("Files:", files));
            paragraphs.Append("Copyright: ").AppendLine(package.Copyright ?? package.Authors);
            paragraphs.Append("License: ").AppendLine(license);
            paragraphs.Append("Comment: From the NuGet package ").Append(package.Id).Append(' ').Append(package.Version);
            paragraphs.AppendLine(package.Source is { } source ? "; source: " + source + "." : ".");
            paragraphs.AppendLine();
        }

        // Licences the template uses count too; those it defines itself need no text from the folder.
        foreach (var line in template.Split('\n'))
            if (line.StartsWith("License: ", StringComparison.Ordinal)) foreach (var n in LicenseNames(line["License: ".Length..])) licenses.Add(n);
        var defined = template.Replace(PackagesMarker + "\n", "\n", StringComparison.Ordinal).Replace(LicensesMarker + "\n", "\n", StringComparison.Ordinal)
            .Split("\n\n").Select(p => p.Trim('\n')).Where(p => p.StartsWith("License: ", StringComparison.Ordinal) && p.Contains('\n', StringComparison.Ordinal))
            .Select(p => p.Split('\n')[0]["License: ".Length..].Trim()).ToHashSet(StringComparer.Ordinal);
        var texts = new StringBuilder();
        foreach (var (name, _) in fileLicenses) defined.Add(name);
        foreach (var name in licenses.Where(n => !defined.Contains(n)))
        {
            var file = Path.Combine(licenseTexts, name);
            if (!File.Exists(file))
            {
                problems.Add($"no text for the licence {name} in {licenseTexts}");
                continue;
            }
            texts.Append("License: ").AppendLine(name).AppendLine(Indent(File.ReadAllText(file))).AppendLine();
        }
        foreach (var (name, text) in fileLicenses) texts.Append("License: ").AppendLine(name).AppendLine(Indent(text)).AppendLine();
        if (problems.Count > 0) throw new InvalidDataException(string.Join('\n', problems));

        // Each licence text ends in a blank line, so it stays a paragraph of its own before what the template goes on with.
        return template.Replace(PackagesMarker + "\n", paragraphs.ToString(), StringComparison.Ordinal)
            .Replace(LicensesMarker + "\n", texts.ToString(), StringComparison.Ordinal);
    }

    /// <summary>Words after a field name, on continuation lines of about 80 characters.</summary>
    private static string Wrapped(string field, IEnumerable<string> words)
    {
        var s = new StringBuilder(field);
        var line = field.Length;
        foreach (var w in words)
        {
            if (line > field.Length && line + 1 + w.Length > 79)
            {
                s.Append('\n');
                line = 0;
            }
            s.Append(' ').Append(w);
            line += 1 + w.Length;
        }
        return s.ToString();
    }

    private static bool IsOwn(string name, PublishedFiles origins, string programName) =>
        origins.OwnAssemblies.Contains(name) || name == programName + ".dll" || name == programName + ".deps.json" || name == programName + ".runtimeconfig.json";

    /// <summary>Every path the template's Files: lines name.</summary>
    private static HashSet<string> NamedFiles(string template) =>
        template.Split('\n').Where(l => l.StartsWith("Files: ", StringComparison.Ordinal))
            .SelectMany(l => l["Files: ".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToHashSet(StringComparer.Ordinal);

    /// <summary>The licence names in an expression: "Unlicense or MIT" names Unlicense and MIT.</summary>
    public static IEnumerable<string> LicenseNames(string expression) =>
        expression.Replace("(", " ", StringComparison.Ordinal).Replace(")", " ", StringComparison.Ordinal)
            .Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(w => w is not ("or" or "and" or "with"));

    /// <summary>A licence text as a paragraph's continuation lines: each line indented, blank ones as " .".</summary>
    private static string Indent(string text) =>
        string.Join('\n', text.Replace("\r", "", StringComparison.Ordinal).Trim('\n').Split('\n').Select(l => l.Trim().Length == 0 ? " ." : " " + l.TrimEnd()));
}
