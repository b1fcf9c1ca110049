/*
 * Turns the list of language codes into theory rows and loads a language's texts by its code, with
 * one resource loader shared by the tests.
 */
using Sizzlebun.Engine.Resources;
using Sizzlebun.Engine.Text;

namespace Sizzlebun.Game.Tests.Languages;

/// <summary>The fourteen languages the game speaks to grown-ups, and their files.</summary>
internal static class Language
{
    /// <summary>
    /// A code's place also sets the random seed in NumberWordsTests, so reordering changes the
    /// seeds there.
    /// </summary>
    public static readonly string[] Codes = ["en", "de", "fr", "es", "it", "pt", "nl", "pl", "sv", "da", "nb", "fi", "tr", "ru"];

    public static readonly ResourceLoader Resources = new(ResourceLoader.FindDefaultRoot());

    public static TheoryData<string> All()
    {
        var data = new TheoryData<string>();
        foreach (var code in Codes) data.Add(code);
        return data;
    }

    public static TextCatalogue Texts(string code) => TextCatalogue.Load(Resources, code);
}
