using System.Xml.Linq;

namespace Sizzlebun.PackageCopyright;

/// <summary>What a NuGet package says of itself in its .nuspec: who made it and under which licence.</summary>
public sealed record NuGetPackage(string Id, string Version, string Authors, string? Copyright, string? LicenseExpression, string? LicenseText, string? Source)
{
    /// <summary>Reads the package unpacked in <paramref name="folder"/> (its .nuspec and, for a licence given as a file, that file).</summary>
    public static NuGetPackage Read(string folder)
    {
        var nuspec = Directory.GetFiles(folder, "*.nuspec").SingleOrDefault()
            ?? throw new InvalidDataException($"no .nuspec in {folder}");
        var metadata = XDocument.Load(nuspec).Root?.Elements().FirstOrDefault(e => e.Name.LocalName == "metadata")
            ?? throw new InvalidDataException($"{nuspec} has no metadata");
        string? Text(string name) => metadata.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim() is { Length: > 0 } v ? v : null;
        var license = metadata.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
        string? expression = null, text = null;
        if (license?.Attribute("type")?.Value == "expression") expression = license.Value.Trim();
        else if (license?.Attribute("type")?.Value == "file") text = File.ReadAllText(Path.Combine(folder, license.Value.Trim())).Trim();

        var repository = metadata.Elements().FirstOrDefault(e => e.Name.LocalName == "repository");
        var source = repository?.Attribute("url")?.Value is { Length: > 0 } url
            ? url + (repository.Attribute("commit")?.Value is { Length: > 0 } commit ? " (commit " + commit + ")" : "")
            : Text("projectUrl");
        return new NuGetPackage(Text("id") ?? Path.GetFileName(folder), Text("version") ?? "", Text("authors") ?? "its authors",
            Text("copyright"), expression, text, source);
    }

    /// <summary>The licence in the copyright file's own syntax: an SPDX expression with lowercase "or" and "and".</summary>
    public string? DebianLicense => LicenseExpression?.Replace(" OR ", " or ", StringComparison.Ordinal).Replace(" AND ", " and ", StringComparison.Ordinal);
}
