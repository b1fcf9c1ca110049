using System.Reflection;
using System.Text;

namespace Sizzlebun.PublisherServer.Privacy;

/// <summary>
/// The publisher's privacy policy, a small static page the game's consent popup links to, in
/// the family's language: the one the game asks for ("?lang=de"), else the best of the
/// browser's Accept-Language, else English. Each language's words are one file under
/// Privacy/texts/ (built into the server); a text a language lacks is taken from English.
/// Every answer says it varies with Accept-Language, so no shared cache hands one family
/// another's language.
/// </summary>
public sealed class PrivacyPageEndpoint : Hosting.IPublisherEndpoint
{
    public const string Route = "/GSrvrsControl/privacy";

    public const string Reference = "en";

    private static readonly string[] Sections = ["sends", "ads", "children", "device", "questions"];

    /// <summary>The page in every language there is a file for, by code.</summary>
    public static IReadOnlyDictionary<string, string> Pages { get; } = BuildPages();

    /// <summary>The English page.</summary>
    public static string Page => Pages[Reference];

    public void MapTo(IEndpointRouteBuilder routes) => routes.MapMethods(Route, [HttpMethods.Get, HttpMethods.Head], Handle);

    public static IResult Handle(HttpContext context)
    {
        var language = Choose(context.Request.Query["lang"].ToString(), context.Request.Headers.AcceptLanguage.ToString());
        var headers = context.Response.Headers;
        headers.XContentTypeOptions = "nosniff";
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'";
        headers.CacheControl = "public, max-age=3600";
        headers.Vary = "Accept-Language";
        headers.ContentLanguage = language;
        return Results.Content(Pages[language], "text/html; charset=utf-8");
    }

    /// <summary>
    /// The language to answer in: <paramref name="asked"/> when there is a page for it, else the
    /// first of <paramref name="acceptLanguage"/>'s languages by preference (q) that has one
    /// ("de-AT" is German, "no" Norwegian Bokmål), else English.
    /// </summary>
    public static string Choose(string? asked, string? acceptLanguage)
    {
        if (CodeOf(asked) is { } code && Pages.ContainsKey(code)) return code;
        var ranked = new List<(string Code, double Q, int Order)>();
        var order = 0;
        foreach (var part in (acceptLanguage ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var pieces = part.Split(';', StringSplitOptions.TrimEntries);
            var q = 1.0;
            foreach (var p in pieces.Skip(1))
                if (p.StartsWith("q=", StringComparison.OrdinalIgnoreCase) && !double.TryParse(p[2..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out q)) q = 0;
            if (q > 0 && CodeOf(pieces[0]) is { } c && Pages.ContainsKey(c)) ranked.Add((c, q, order));
            order++;
        }
        return ranked.Count == 0 ? Reference : ranked.OrderByDescending(r => r.Q).ThenBy(r => r.Order).First().Code;
    }

    private static string? CodeOf(string? tag)
    {
        if (string.IsNullOrEmpty(tag)) return null;
        var end = tag.IndexOfAny(['-', '_']);
        var code = (end < 0 ? tag : tag[..end]).ToLowerInvariant();
        if (code.Length is < 2 or > 3 || !code.All(ch => ch is >= 'a' and <= 'z')) return null;
        return code == "no" ? "nb" : code;
    }

    private static Dictionary<string, string> BuildPages()
    {
        var texts = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        var assembly = typeof(PrivacyPageEndpoint).Assembly;
        const string prefix = "PrivacyTexts.";
        foreach (var name in assembly.GetManifestResourceNames())
        {
            if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(".txt", StringComparison.Ordinal)) continue;
            texts[name[prefix.Length..^4]] = Parse(Read(assembly, name));
        }
        var english = texts[Reference];
        var pages = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (code, own) in texts)
            pages[code] = Render(code, key => own.GetValueOrDefault(key) ?? english.GetValueOrDefault(key) ?? "");
        return pages;
    }

    private static string Read(Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream(name)!;
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    private static Dictionary<string, string> Parse(string text)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            var eq = line.IndexOf('=', StringComparison.Ordinal);
            if (line.Length == 0 || line[0] == '#' || eq <= 0) continue;
            result.TryAdd(line[..eq].Trim(), line[(eq + 1)..].Trim());
        }
        return result;
    }

    private static string Render(string language, Func<string, string> text)
    {
        // Only the characters HTML gives meaning to; letters of every language stay as they are (UTF-8).
        static string H(string s) => s.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal)
            .Replace(">", "&gt;", StringComparison.Ordinal).Replace("\"", "&quot;", StringComparison.Ordinal);
        var sb = new StringBuilder();
        sb.Append($"""
            <!DOCTYPE html>
            <html lang="{H(language)}">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{H(text("title"))}</title>
            <style>
            body {"{"} font-family: sans-serif; max-width: 42em; margin: 2em auto; padding: 0 1em; line-height: 1.5; color: #3a2a1e; background: #fff8ee; {"}"}
            h1 {"{"} color: #c8541e; {"}"}
            </style>
            </head>
            <body>
            <h1>{H(text("heading"))}</h1>
            <p>{H(text("intro"))}</p>

            """);
        foreach (var section in Sections)
            sb.Append($"<h2>{H(text(section + ".h"))}</h2>\n<p>{H(text(section + ".p"))}</p>\n");
        sb.Append("</body>\n</html>\n");
        return sb.ToString();
    }
}
