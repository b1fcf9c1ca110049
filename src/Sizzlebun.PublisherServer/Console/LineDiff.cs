namespace Sizzlebun.PublisherServer.PublisherConsole;

/// <summary>A line-by-line difference: what a version removed ('-') and added ('+'), removals first, with unchanged lines (' ') around.</summary>
public static class LineDiff
{
    /// <summary>Beyond this many cells of the comparison table, the whole file is shown as replaced.</summary>
    private const long MaxCells = 4_000_000;

    public static List<(char Kind, string Line)> Compare(string before, string after)
    {
        var a = Lines(before);
        var b = Lines(after);
        var result = new List<(char, string)>();
        if ((long)a.Length * b.Length > MaxCells)
        {
            result.AddRange(a.Select(line => ('-', line)));
            result.AddRange(b.Select(line => ('+', line)));
            return result;
        }
        // Longest common subsequence from the end, then walked from the start.
        var lengths = new int[a.Length + 1, b.Length + 1];
        for (var i = a.Length - 1; i >= 0; i--)
        {
            for (var j = b.Length - 1; j >= 0; j--)
                lengths[i, j] = a[i] == b[j] ? lengths[i + 1, j + 1] + 1 : Math.Max(lengths[i + 1, j], lengths[i, j + 1]);
        }
        int x = 0, y = 0;
        while (x < a.Length || y < b.Length)
        {
            if (x < a.Length && y < b.Length && a[x] == b[y])
            {
                result.Add((' ', a[x]));
                x++;
                y++;
            }
            else if (y < b.Length && (x == a.Length || lengths[x, y + 1] > lengths[x + 1, y]))
            {
                result.Add(('+', b[y++]));
            }
            else
            {
                result.Add(('-', a[x++]));
            }
        }
        return result;
    }

    private static string[] Lines(string text) => text.Length == 0 ? [] : text.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
}
