namespace Sizzlebun.Engine.Storage;

/// <summary>
/// The preference file cannot be used: it cannot be opened, is not a database, is damaged,
/// belongs to another program, or a read or write failed. The message names the file and the
/// problem. The file itself is left exactly as it was found.
/// </summary>
public sealed class PreferenceStoreException : Exception
{
    public PreferenceStoreException(string filePath, string problem, Exception? inner = null)
        : base($"preference store '{filePath}': {problem}", inner)
    {
        FilePath = filePath;
        Problem = problem;
    }

    public string FilePath { get; }
    public string Problem { get; }
}
