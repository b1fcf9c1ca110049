using System.Text;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Resources;

namespace Sizzlebun.Engine.Text;

/// <summary>
/// The words the game shows a grown-up, in one language, from "texts/&lt;code&gt;.txt": one
/// "key = value" a line, "#" starts a comment line, "\n" in a value breaks the line. English is
/// the reference: a key the language's file lacks is taken from English and logged once; a key
/// English lacks as well shows as the key itself (logged once too), so a slip is seen, never a crash.
/// Values may hold named places such as "{a}", filled by <see cref="Format"/>.
/// </summary>
public sealed class TextCatalogue
{
    /// <summary>The reference language, and the one used when nothing else is supported.</summary>
    public const string Reference = "en";

    /// <summary>The folder of the language files among the game's resources.</summary>
    public const string Folder = "texts";

    /// <summary>The key that holds a language's name in its own language.</summary>
    public const string NameKey = "language.name";

    private readonly Dictionary<string, string> _own;
    private readonly Dictionary<string, string> _reference;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public TextCatalogue(string language, IReadOnlyDictionary<string, string> own, IReadOnlyDictionary<string, string> reference)
    {
        Language = language;
        _own = new Dictionary<string, string>(own, StringComparer.Ordinal);
        _reference = new Dictionary<string, string>(reference, StringComparer.Ordinal);
    }

    /// <summary>The language's code ("de").</summary>
    public string Language { get; }

    /// <summary>The keys of the language's own file.</summary>
    public IEnumerable<string> OwnKeys => _own.Keys;

    /// <summary>The keys of the English file: every text the game may show.</summary>
    public IEnumerable<string> ReferenceKeys => _reference.Keys;

    /// <summary>The text of <paramref name="key"/> in this language, else in English, else the key.</summary>
    public string Get(string key)
    {
        if (_own.TryGetValue(key, out var text)) return text;
        if (_reference.TryGetValue(key, out text))
        {
            if (_reported.Add(key)) Log.Warning($"texts: '{key}' is missing in {Language}, the English text is shown");
            return text;
        }
        if (_reported.Add(key)) Log.Warning($"texts: '{key}' is missing in {Language} and in English, the key is shown");
        return key;
    }

    /// <summary>The text of <paramref name="key"/> with each "{name}" replaced by its value.</summary>
    public string Format(string key, params (string Name, string Value)[] values)
    {
        var text = Get(key);
        foreach (var (name, value) in values) text = text.Replace("{" + name + "}", value, StringComparison.Ordinal);
        return text;
    }

    /// <summary>
    /// <paramref name="text"/> with a capital first letter, by the language's rules (Turkish
    /// and Azerbaijani write a capital dotted "İ" for "i" and a plain "I" for the dotless "ı").
    /// </summary>
    public string Capitalise(string text)
    {
        if (text.Length == 0) return text;
        var first = text[0];
        var upper = Language is "tr" or "az" && first is 'i' ? 'İ' : Language is "tr" or "az" && first is 'ı' ? 'I' : char.ToUpperInvariant(first);
        return upper + text[1..];
    }

    /// <summary>
    /// The scene's catalogue (a service); a scene built without one gets English from its
    /// resources, or, with no resources either, an empty one that shows the keys.
    /// </summary>
    public static TextCatalogue Of(Scene scene)
    {
        if (scene.Services.Get<TextCatalogue>() is { } texts) return texts;
        texts = scene.Services.Get<ResourceLoader>() is { } resources
            ? Load(resources, Reference)
            : new TextCatalogue(Reference, new Dictionary<string, string>(), new Dictionary<string, string>());
        scene.Services.Set(texts);
        return texts;
    }

    /// <summary>The catalogue of <paramref name="language"/> from the game's resources (English alone when its file is missing).</summary>
    public static TextCatalogue Load(ResourceLoader resources, string language)
    {
        var reference = ParseFile(resources, Reference);
        var own = language == Reference ? reference : ParseFile(resources, language);
        return new TextCatalogue(language, own, reference);
    }

    /// <summary>The languages there are files for, by code, each with its own name; English first.</summary>
    public static IReadOnlyList<(string Code, string Name)> Available(ResourceLoader resources)
    {
        var result = new List<(string Code, string Name)>();
        foreach (var path in resources.List(Folder))
        {
            var code = path[(path.LastIndexOf('/') + 1)..];
            if (!IsCode(code)) continue;
            var texts = ParseFile(resources, code);
            result.Add((code, texts.GetValueOrDefault(NameKey, code)));
        }
        result.Sort((x, y) => x.Code == Reference ? -1 : y.Code == Reference ? 1 : string.CompareOrdinal(x.Code, y.Code));
        return result;
    }

    /// <summary>A language code as the files are named: two or three small letters.</summary>
    public static bool IsCode(string code) => code.Length is 2 or 3 && code.All(c => c is >= 'a' and <= 'z');

    private static Dictionary<string, string> ParseFile(ResourceLoader resources, string code) =>
        resources.LoadText(Folder + "/" + code) is { } text ? Parse(text, Folder + "/" + code + ".txt") : [];

    /// <summary>
    /// Reads "key = value" lines. A line without "=" or with an empty key is skipped with a
    /// warning naming the file and line; a key given twice keeps its first value (and warns).
    /// </summary>
    public static Dictionary<string, string> Parse(string text, string source)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        var lines = text.TrimStart('\uFEFF').Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var eq = line.IndexOf('=', StringComparison.Ordinal);
            var key = eq > 0 ? line[..eq].Trim() : "";
            if (key.Length == 0)
            {
                Log.Warning($"texts: {source} line {n + 1} is not 'key = value', skipped");
                continue;
            }
            var value = Unescape(line[(eq + 1)..].Trim());
            if (!result.TryAdd(key, value)) Log.Warning($"texts: {source} line {n + 1} gives '{key}' again, the first one is kept");
        }
        return result;
    }

    private static string Unescape(string value)
    {
        if (!value.Contains('\\', StringComparison.Ordinal)) return value;
        var sb = new StringBuilder(value.Length);
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] == '\\' && i + 1 < value.Length && value[i + 1] is 'n' or '\\')
            {
                sb.Append(value[++i] == 'n' ? '\n' : '\\');
                continue;
            }
            sb.Append(value[i]);
        }
        return sb.ToString();
    }
}
