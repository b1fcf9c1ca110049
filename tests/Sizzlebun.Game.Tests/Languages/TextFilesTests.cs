/*
 * Checks the game's language files from two sides. One pair of tests reads the real files through
 * `Language` and compares every language with English, key by key. The other pair parses short
 * texts written in the test, then checks both the values and the lines that were logged. Those two
 * attach a `Recorder` to the shared `Log` before parsing, and keep just the lines starting with
 * "texts:", since other tests write to the same log.
 */
using System.Text.RegularExpressions;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Text;

namespace Sizzlebun.Game.Tests.Languages;

/// <summary>The language files as a translator leaves them, and what the game does with a gap.</summary>
public partial class TextFilesTests
{
    [GeneratedRegex(@"\{(\w+)\}")]
    private static partial Regex Place();

    /// <summary>
    /// Lower-cased and gathered in a set, so order, repeats and capitals don't count: "{A} + {b} =
    /// {a}" gives a and b.
    /// </summary>
    private static SortedSet<string> Places(string text) => [.. Place().Matches(text).Select(m => m.Groups[1].Value.ToLowerInvariant())];

    [Fact]
    public void There_is_a_file_for_each_of_the_fourteen_languages_each_named_in_its_own_language()
    {
        var available = TextCatalogue.Available(Language.Resources);
        Assert.Equal(Language.Codes.Order(StringComparer.Ordinal), available.Select(l => l.Code).Order(StringComparer.Ordinal));
        // The comparison above sorts both sides, so English standing first in the list needs its
        // own check.
        Assert.Equal("en", available[0].Code);
        var names = available.ToDictionary(l => l.Code, l => l.Name);
        Assert.Equal("Deutsch", names["de"]);
        Assert.Equal("Türkçe", names["tr"]);
        Assert.Equal("Русский", names["ru"]);
        Assert.Equal("Norsk bokmål", names["nb"]);
    }

    [Theory]
    [MemberData(nameof(Language.All), MemberType = typeof(Language))]
    public void Every_language_has_every_English_text_with_the_same_places_to_fill(string code)
    {
        var texts = Language.Texts(code);
        // `Get` falls back to English for a missing key, so the checks below would pass on a gap.
        // Only the file's own keys reveal it.
        var own = texts.OwnKeys.ToHashSet();
        foreach (var key in texts.ReferenceKeys)
        {
            Assert.True(own.Contains(key), $"{code}: '{key}' is missing");
            var english = Language.Texts("en").Get(key);
            // The check's question may name a number with a capital ({A}) where the language starts with it.
            Assert.True(Places(english).SetEquals(Places(texts.Get(key))), $"{code}: '{key}' fills {string.Join(",", Places(texts.Get(key)))}, English {string.Join(",", Places(english))}");
            Assert.False(string.IsNullOrWhiteSpace(texts.Get(key)), $"{code}: '{key}' is empty");
        }
        Assert.Empty(own.Except(texts.ReferenceKeys)); // no text the game never shows
    }

    [Fact]
    public void A_text_missing_in_a_language_shows_in_English_and_is_logged_once()
    {
        var lines = new List<string>();
        using var log = Log.Attach(new Recorder(lines));
        var english = TextCatalogue.Parse("greeting = Hello\nfarewell = Bye\n", "en.txt");
        var german = TextCatalogue.Parse("# only one\ngreeting = Hallo\n", "de.txt");
        var texts = new TextCatalogue("de", german, english);
        Assert.Equal("Hallo", texts.Get("greeting"));
        Assert.Equal("Bye", texts.Get("farewell"));
        // Both missing keys are asked for twice, so four misses must leave two lines.
        Assert.Equal("Bye", texts.Get("farewell"));
        Assert.Equal("nowhere", texts.Get("nowhere"));
        Assert.Equal("nowhere", texts.Get("nowhere"));
        // Tests running beside this one log too: the lines are read under the recorder's lock.
        string[] said;
        lock (lines) said = [.. lines.Where(l => l.StartsWith("texts:", StringComparison.Ordinal))];
        Assert.Equal(["texts: 'farewell' is missing in de, the English text is shown", "texts: 'nowhere' is missing in de and in English, the key is shown"], said);
    }

    [Fact]
    public void A_file_is_read_line_by_line_and_a_bad_line_is_skipped_with_its_number()
    {
        var lines = new List<string>();
        using var log = Log.Attach(new Recorder(lines));
        var texts = TextCatalogue.Parse("\uFEFFa = one = two\r\n  # note\n\nno equals sign\n= no key\nb=  two lines:\\nhere  \nb = again\nc = back\\\\slash", "xx.txt");
        Assert.Equal("one = two", texts["a"]);
        Assert.Equal("two lines:\nhere", texts["b"]);
        Assert.Equal("back\\slash", texts["c"]);
        Assert.Equal(3, texts.Count);
        string[] said;
        lock (lines) said = [.. lines.Where(l => l.StartsWith("texts:", StringComparison.Ordinal))];
        Assert.Equal(["texts: xx.txt line 4 is not 'key = value', skipped", "texts: xx.txt line 5 is not 'key = value', skipped", "texts: xx.txt line 7 gives 'b' again, the first one is kept"], said);
    }

    /// <summary>
    /// Locks the list it was given, the same object the tests lock while reading, so a line logged
    /// from another thread can't change the list in mid-read.
    /// </summary>
    private sealed class Recorder(List<string> lines) : ILogSink
    {
        public void Write(LogLevel level, string text)
        {
            lock (lines) lines.Add(text);
        }
    }
}
