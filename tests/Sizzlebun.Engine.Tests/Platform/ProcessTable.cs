namespace Sizzlebun.Engine.Tests.Platform;

/// <summary>The running processes as Linux's /proc lists them: what a test checks to see that nothing was left behind.</summary>
public static class ProcessTable
{
    /// <summary>Ids of the running (not zombie) children of <paramref name="parent"/> whose command name is <paramref name="name"/>.</summary>
    public static List<int> Children(int parent, string name) =>
        [.. All().Where(p => p.Parent == parent && p.Name == name && p.State != 'Z').Select(p => p.Id)];

    /// <summary>Ids of the running (not zombie) processes named <paramref name="name"/> whose command line holds <paramref name="text"/>, wherever their parent is.</summary>
    public static List<int> Named(string name, string text) =>
        [.. All().Where(p => p.Name == name && p.State != 'Z' && CommandLine(p.Id).Contains(text, StringComparison.Ordinal)).Select(p => p.Id)];

    private static string CommandLine(int id)
    {
        try { return File.ReadAllText("/proc/" + id + "/cmdline").Replace('\0', ' '); }
        catch (IOException) { return ""; }
        catch (UnauthorizedAccessException) { return ""; }
    }

    /// <summary>Whether the process runs (a zombie counts as ended).</summary>
    public static bool IsRunning(int id) => All().Any(p => p.Id == id && p.State != 'Z');

    private static IEnumerable<(int Id, string Name, char State, int Parent)> All()
    {
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(System.IO.Path.GetFileName(dir), out var id)) continue;
            string stat;
            try { stat = File.ReadAllText(System.IO.Path.Combine(dir, "stat")); }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            // "pid (comm) state ppid ...": the name may hold spaces and parentheses.
            var open = stat.IndexOf('(');
            var close = stat.LastIndexOf(')');
            if (open < 0 || close < open) continue;
            var rest = stat[(close + 2)..].Split(' ');
            if (rest.Length < 2 || !int.TryParse(rest[1], out var parent)) continue;
            yield return (id, stat[(open + 1)..close], rest[0][0], parent);
        }
    }
}
