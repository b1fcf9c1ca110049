using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Input;
using Sizzlebun.Engine.Platform;
using Sizzlebun.Engine.Text;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Game.Shell;

/// <summary>
/// The grown-up check before anything leaves the game: a small sum written in words, with four
/// answers to choose from. The right answer opens the waiting address once; a wrong answer, the
/// close button or the back key closes the check and nothing opens, so a child stays in the game.
/// It stands in the URL opener's one path, so every outbound link passes it.
/// </summary>
public sealed class ParentalGate : Behaviour, ILinkGate
{
    /// <summary>The largest sum the check asks; every number in its question is below it.</summary>
    public const int LargestSum = 10;

    /// <summary>The check's window, shown while an address waits.</summary>
    public SceneObject? window;

    /// <summary>Where the question is written.</summary>
    public Label? question;

    /// <summary>The four answer buttons' labels, left to right.</summary>
    public Label[] answerLabels = [];

    /// <summary>Picks the sums; a seed makes them repeatable in tests.</summary>
    public Random random = new();

    private readonly int[] _answers = new int[4];
    private int _right;
    private Action? _open;

    /// <summary>True while the check is on screen.</summary>
    public bool IsAsking => _open != null;

    /// <summary>The sum's two numbers, for the tests.</summary>
    public (int A, int B) Sum { get; private set; }

    /// <summary>The answer each button stands for, left to right.</summary>
    public IReadOnlyList<int> Answers => _answers;

    protected override void OnCreated()
    {
        // The check is a modal layer: while it asks, nothing beneath hears a press or a key, and
        // the back key cancels it.
        if (window != null && window.GetBehaviour<InputLayer>() == null) window.AddBehaviour(new InputLayer { Back = CancelBtnClicked });
        window?.SetActive(false);
        if (Scene.Services.Get<UrlOpener>() is { } opener) opener.Gate = this;
    }

    public void Ask(string address, Action open)
    {
        // A newer link replaces one still waiting: only the last tap can open.
        _open = open;
        var a = random.Next(2, LargestSum);
        var b = random.Next(1, LargestSum + 1 - a);
        Sum = (a, b);
        _right = random.Next(_answers.Length);
        var wrong = Distractors(a + b);
        for (int i = 0, w = 0; i < _answers.Length; i++)
            _answers[i] = i == _right ? a + b : wrong[w++];
        var text = Question(a, b);
        if (question != null) question.Text = text;
        for (var i = 0; i < answerLabels.Length && i < _answers.Length; i++)
            answerLabels[i].Text = _answers[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        window?.SetActive(true);
        // The same words and numbers as on screen, so the log tells what the grown-up was asked.
        Log.Info("parental gate: \"" + text + "\" answers " + string.Join(", ", _answers) + ", before opening " + address);
    }

    /// <summary>The question for the sum <paramref name="a"/> + <paramref name="b"/>, in the game's language, the numbers as words.</summary>
    public string Question(int a, int b)
    {
        var texts = TextCatalogue.Of(Scene);
        string Word(int n) => texts.Get("number." + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return texts.Format("gate.question", ("a", Word(a)), ("b", Word(b)), ("A", texts.Capitalise(Word(a))), ("B", texts.Capitalise(Word(b))));
    }

    /// <summary>An answer button: the right one opens the waiting address.</summary>
    public void AnswerBtnClicked(int index)
    {
        if (_open is not { } open) return;
        Close();
        Singleton<SoundManager>.Instance?.PlayButtonClickSound();
        if (index == _right)
        {
            Log.Info("parental gate: passed");
            open();
        }
        else
        {
            Log.Info("parental gate: wrong answer, nothing opened");
        }
    }

    public void CancelBtnClicked()
    {
        if (!IsAsking) return;
        Close();
        Singleton<SoundManager>.Instance?.PlayButtonClickSound();
        Log.Info("parental gate: cancelled, nothing opened");
    }

    private void Close()
    {
        _open = null;
        window?.SetActive(false);
    }

    // Three different wrong sums near the right one, so a guess is no better than one in four.
    private int[] Distractors(int sum)
    {
        var pool = new List<int>();
        for (var n = Math.Max(1, sum - 4); n <= sum + 4; n++)
            if (n != sum) pool.Add(n);
        var picked = new int[3];
        for (var i = 0; i < picked.Length; i++)
        {
            var k = random.Next(pool.Count);
            picked[i] = pool[k];
            pool.RemoveAt(k);
        }
        return picked;
    }
}
