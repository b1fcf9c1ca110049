using System.Text.RegularExpressions;

namespace Sizzlebun.Package.Tests;

/// <summary>A machine-readable copyright file, read as its format says: the last Files paragraph that matches a path is the one that holds.</summary>
public sealed class Dep5
{
    /// <summary>
    /// Must stay in the order of the file, since the last match wins: a leading "*" paragraph is
    /// overruled by narrower ones below it.
    /// </summary>
    private readonly List<(string Files, Regex Match, string License, string Text)> _files;
    private readonly HashSet<string> _texts;

    public Dep5(string text)
    {
        _files = Parse(text, out _texts, out var names);
        LicenseNames = names;
    }

    public sealed record Match(string Files, string License, string Text);

    /// <summary>Every licence name any Files paragraph uses.</summary>
    public IReadOnlySet<string> LicenseNames { get; }

    public Match? Paragraph(string path)
    {
        var hit = _files.LastOrDefault(f => f.Match.IsMatch(path));
        // A failed search gives a default tuple, not null, so the empty Match is what tells that
        // no paragraph fits.
        return hit.Match == null ? null : new Match(hit.Files, hit.License, hit.Text);
    }

    public string? LicenseOf(string path) => Paragraph(path)?.License;

    public bool HasText(string license) => _texts.Contains(license);

    private static List<(string, Regex, string, string)> Parse(string text, out HashSet<string> standalone, out HashSet<string> names)
    {
        var files = new List<(string, Regex, string, string)>();
        standalone = new HashSet<string>(StringComparer.Ordinal);
        names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var paragraph in text.Replace("\r", "", StringComparison.Ordinal).Split("\n\n", StringSplitOptions.RemoveEmptyEntries))
        {
            var fields = new Dictionary<string, string>(StringComparer.Ordinal);
            string? last = null;
            foreach (var line in paragraph.Split('\n'))
            {
                // An indented line continues the field above it and keeps its line break, which
                // later tells a licence with text from a bare name.
                if (line.StartsWith(' ') && last != null) fields[last] += "\n" + line.Trim();
                else if (line.IndexOf(':', StringComparison.Ordinal) is > 0 and var colon)
                    fields[last = line[..colon]] = line[(colon + 1)..].Trim();
            }
            if (!fields.TryGetValue("License", out var license)) continue;
            var first = license.Split('\n')[0].Trim();
            if (fields.TryGetValue("Files", out var patterns))
            {
                var words = patterns.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries);
                var regex = new Regex("^(" + string.Join('|', words.Select(w => Regex.Escape(w).Replace("\\*", ".*", StringComparison.Ordinal))) + ")$");
                files.Add((string.Join(' ', words), regex, first, paragraph));
                // "LGPL-2+ and X" adds two names, LGPL-2+ and X, each of which needs its own text.
                foreach (var n in first.Split(' ').Where(w => w is not ("or" or "and"))) names.Add(n);
            }
            else if (license.Contains('\n', StringComparison.Ordinal))
            {
                standalone.Add(first);
            }
        }
        return files;
    }
}
