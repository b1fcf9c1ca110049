/*
 * Checks the number words of the language files and the grown-up check against a separate counting
 * table. Gate builds a parental gate in a headless scene with one language's texts, and NumbersIn
 * turns a question back into numbers by looking its words up in the table. One test compares the
 * files' words from 0 to 20, a second reads back the possible sums and then a long run of drawn
 * ones, and the last compares whole sentences, since reading numbers back ignores the wording
 * around them.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Hosting;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Shell;

namespace Sizzlebun.Game.Tests.Languages;

/// <summary>
/// The grown-up check read in every language: its question names the two numbers of the sum as
/// that language counts them, and its four answers hold the sum. The number words are this
/// test's own table, written apart from the language files, so a slip in a file shows here.
/// </summary>
public partial class NumberWordsTests
{
    // 0 to 20 as said when counting; "_" joins the words of one number.
    private static readonly Dictionary<string, string> Counting = new()
    {
        ["en"] = "zero one two three four five six seven eight nine ten eleven twelve thirteen fourteen fifteen sixteen seventeen eighteen nineteen twenty",
        ["de"] = "null eins zwei drei vier fünf sechs sieben acht neun zehn elf zwölf dreizehn vierzehn fünfzehn sechzehn siebzehn achtzehn neunzehn zwanzig",
        ["fr"] = "zéro un deux trois quatre cinq six sept huit neuf dix onze douze treize quatorze quinze seize dix-sept dix-huit dix-neuf vingt",
        ["es"] = "cero uno dos tres cuatro cinco seis siete ocho nueve diez once doce trece catorce quince dieciséis diecisiete dieciocho diecinueve veinte",
        ["it"] = "zero uno due tre quattro cinque sei sette otto nove dieci undici dodici tredici quattordici quindici sedici diciassette diciotto diciannove venti",
        ["pt"] = "zero um dois três quatro cinco seis sete oito nove dez onze doze treze catorze quinze dezasseis dezassete dezoito dezanove vinte",
        ["nl"] = "nul één twee drie vier vijf zes zeven acht negen tien elf twaalf dertien veertien vijftien zestien zeventien achttien negentien twintig",
        ["pl"] = "zero jeden dwa trzy cztery pięć sześć siedem osiem dziewięć dziesięć jedenaście dwanaście trzynaście czternaście piętnaście szesnaście siedemnaście osiemnaście dziewiętnaście dwadzieścia",
        ["sv"] = "noll ett två tre fyra fem sex sju åtta nio tio elva tolv tretton fjorton femton sexton sjutton arton nitton tjugo",
        ["da"] = "nul en to tre fire fem seks syv otte ni ti elleve tolv tretten fjorten femten seksten sytten atten nitten tyve",
        ["nb"] = "null en to tre fire fem seks sju åtte ni ti elleve tolv tretten fjorten femten seksten sytten atten nitten tjue",
        ["fi"] = "nolla yksi kaksi kolme neljä viisi kuusi seitsemän kahdeksan yhdeksän kymmenen yksitoista kaksitoista kolmetoista neljätoista viisitoista kuusitoista seitsemäntoista kahdeksantoista yhdeksäntoista kaksikymmentä",
        ["tr"] = "sıfır bir iki üç dört beş altı yedi sekiz dokuz on on_bir on_iki on_üç on_dört on_beş on_altı on_yedi on_sekiz on_dokuz yirmi",
        ["ru"] = "ноль один два три четыре пять шесть семь восемь девять десять одиннадцать двенадцать тринадцать четырнадцать пятнадцать шестнадцать семнадцать восемнадцать девятнадцать двадцать",
    };

    /// <summary>
    /// A word's index is the number it names, so the table must stay in order without gaps. The
    /// underscore turns into a space only after the split: Turkish "on_bir" stays one entry, at
    /// index 11, and becomes "on bir".
    /// </summary>
    private static string[] Words(string code) => [.. Counting[code].Split(' ').Select(w => w.Replace('_', ' '))];

    /// <summary>
    /// The hyphen belongs to a word, so French "dix-sept" stays one token and matches its table
    /// entry; spaces, question marks and the no-break space end a word.
    /// </summary>
    [GeneratedRegex(@"[\p{L}-]+")]
    private static partial Regex Word();

    // The numbers a question names, in order: each run of one or two words found in the table,
    // the longer first; a capital first letter read as small (Turkish "İ" as "i", "I" as "ı").
    private static List<int> NumbersIn(string question, string code)
    {
        var words = Words(code);
        // Only the question's words are made small, as the table is already written in small
        // letters.
        var tokens = Word().Matches(question).Select(m => Small(m.Value, code)).ToList();
        var found = new List<int>();
        for (var i = 0; i < tokens.Count; i++)
        {
            // IndexOf gives -1 for a pair not in the table, and 0 is a real number, hence the test
            // for >= 0. Trying the pair first reads Turkish "on bir" as 11, not as 10 and then 1.
            if (i + 1 < tokens.Count && Array.IndexOf(words, tokens[i] + " " + tokens[i + 1]) is var two and >= 0)
            {
                found.Add(two);
                // Skips the pair's second word, which would otherwise be counted again as a number
                // of its own.
                i++;
            }
            else if (Array.IndexOf(words, tokens[i]) is var one and >= 0)
            {
                found.Add(one);
            }
        }
        // Words outside the table are passed over, so "İki artı sekiz kaç eder?" gives 2 and 8. A
        // question word that happened to equal a number word would add an extra entry and fail the
        // callers, which expect exactly two.
        return found;
    }

    private static string Small(string word, string code)
    {
        // The pattern matches at least one character, so there is always a first letter. The
        // dotless reading of "I" is kept to Turkish; elsewhere it becomes a plain "i".
        var first = word[0] switch
        {
            'İ' => 'i',
            'I' when code == "tr" => 'ı',
            var c => char.ToLowerInvariant(c),
        };
        return first + word[1..];
    }

    /// <summary>
    /// Builds a gate with its question and four answer labels in place before the first frame runs.
    /// The scene isn't left current: a caller that goes on to Ask enters it first.
    /// </summary>
    private static ParentalGate Gate(string code, int seed)
    {
        var host = new HeadlessHost();
        host.Scene.Services.Set(Language.Texts(code));
        var o = host.Scene.CreateObject("ParentalGate");
        var gate = o.AddBehaviour(new ParentalGate { random = new Random(seed) });
        gate.question = host.Scene.CreateObject("Question", o).AddBehaviour<Label>();
        gate.answerLabels = [.. Enumerable.Range(0, 4).Select(i => host.Scene.CreateObject("Answer" + i, o).AddBehaviour<Label>())];
        host.RunFrame();
        return gate;
    }

    [Theory]
    [MemberData(nameof(Language.All), MemberType = typeof(Language))]
    public void The_language_file_counts_from_zero_to_twenty_as_the_table_does(string code)
    {
        var texts = Language.Texts(code);
        var words = Words(code);
        // The sums use only the numbers 1 to 9, so among these tests this loop alone covers the
        // words for 0 and for 10 to 20.
        for (var n = 0; n <= 20; n++)
            Assert.True(words[n] == texts.Get("number." + n.ToString(CultureInfo.InvariantCulture)), $"{code}: number.{n} is '{texts.Get("number." + n)}', counting says '{words[n]}'");
    }

    [Theory]
    [MemberData(nameof(Language.All), MemberType = typeof(Language))]
    public void Every_sum_the_check_can_ask_reads_as_its_two_numbers_and_one_answer_is_the_sum(string code)
    {
        // The seed is the language's place in the list, 1 for "en" to 14 for "ru", so the random
        // source yields the same series on each run.
        var gate = Gate(code, seed: Array.IndexOf(Language.Codes, code) + 1);
        using var entered = gate.Scene.Enter();
        // Every sum the check asks: the first number from 2, the second from 1, at most the largest sum.
        for (var a = 2; a < ParentalGate.LargestSum; a++)
            for (var b = 1; a + b <= ParentalGate.LargestSum; b++)
                Assert.True(NumbersIn(gate.Question(a, b), code) is [var x, var y] && x == a && y == b, $"{code}: '{gate.Question(a, b)}' does not read as {a} plus {b}");

        var seen = new HashSet<(int, int)>();
        for (var ask = 0; ask < 1000; ask++)
        {
            gate.Ask("https://example.org/", () => { });
            var (a, b) = gate.Sum;
            seen.Add((a, b));
            Assert.InRange(a, 2, 9);
            // The room left for the second number depends on the first: after 2 it may be 1 to 8,
            // after 9 only 1.
            Assert.InRange(b, 1, ParentalGate.LargestSum - a);
            // Reads the label's own text, so this covers what Ask put on screen and not only what
            // Question returns.
            Assert.Equal([a, b], NumbersIn(gate.question!.Text, code));
            // The answers as drawn: digits, four different ones, the sum among them.
            var shown = gate.answerLabels.Select(l => int.Parse(l.Text, NumberStyles.None, CultureInfo.InvariantCulture)).ToList();
            // Compared in order, so each label must show the answer at its own index. Parsing
            // without any number style throws on a sign, a space or a spelled-out number.
            Assert.Equal(gate.Answers, shown);
            Assert.Equal(4, shown.Distinct().Count());
            Assert.Single(shown, n => n == a + b);
            // A wrong answer may exceed the largest sum, but not 20.
            Assert.All(shown, n => Assert.InRange(n, 1, 20));
            gate.CancelBtnClicked();
        }
        // With 10 as the largest sum, first numbers 2 to 9 leave 8, 7 and so on down to 1 second
        // numbers, 36 pairs in all. Changing the largest sum changes this count.
        Assert.Equal(36, seen.Count); // every sum comes up
    }

    /// <summary>
    /// Whole sentences pin what NumbersIn passes over: capitals, the opening Spanish question mark,
    /// the no-break space before the French one.
    /// </summary>
    [Theory]
    [InlineData("en", 5, 3, "What is five plus three?")]
    [InlineData("de", 9, 1, "Wie viel ist neun plus eins?")]
    [InlineData("nl", 2, 1, "Hoeveel is twee plus één?")]
    [InlineData("fr", 7, 1, "Combien font sept plus un\u00a0?")]
    [InlineData("es", 2, 1, "¿Cuánto es dos más uno?")]
    [InlineData("nb", 4, 4, "Hva er fire pluss fire?")]
    [InlineData("tr", 2, 8, "İki artı sekiz kaç eder?")]
    [InlineData("tr", 3, 1, "Üç artı bir kaç eder?")]
    [InlineData("ru", 2, 2, "Сколько будет два плюс два?")]
    [InlineData("pl", 5, 5, "Ile to jest pięć plus pięć?")]
    [InlineData("fi", 7, 3, "Paljonko on seitsemän plus kolme?")]
    public void The_question_is_written_as_the_language_writes_it(string code, int a, int b, string question) =>
        Assert.Equal(question, Gate(code, 1).Question(a, b));
}
