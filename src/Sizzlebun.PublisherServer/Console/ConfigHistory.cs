using System.Globalization;
using System.Text.Json;
using Sizzlebun.PublisherServer.Configuration;

namespace Sizzlebun.PublisherServer.PublisherConsole;

/// <summary>
/// The configuration's saved versions, oldest first: each the file's exact bytes with who saved
/// it and when, as two files per version in one folder. The newest <see cref="Kept"/> are kept.
/// Several instances may save into the same folder; <see cref="Hold"/> takes turns between them.
/// </summary>
public sealed class ConfigHistory(string folder)
{
    public const int Kept = 30;

    private static readonly TimeSpan WaitForTurn = TimeSpan.FromSeconds(10);

    public string Folder { get; } = folder;

    public sealed record Version(int Id, string ConfigVersion, string Who, string Note, DateTime SavedAt);

    /// <summary>Every other instance's save waits until this is disposed.</summary>
    public IDisposable Hold()
    {
        Directory.CreateDirectory(Folder);
        var until = DateTime.UtcNow + WaitForTurn;
        while (true)
        {
            try
            {
                return new FileStream(Path.Combine(Folder, ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < until)
            {
                Thread.Sleep(20);
            }
        }
    }

    public IReadOnlyList<Version> List()
    {
        if (!Directory.Exists(Folder))
            return [];
        var versions = new List<Version>();
        foreach (var path in Directory.EnumerateFiles(Folder, "*.meta.json"))
        {
            var name = Path.GetFileName(path);
            if (!int.TryParse(name.AsSpan(0, name.IndexOf('.')), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                continue;
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(path));
                var root = document.RootElement;
                versions.Add(new Version(id, root.GetProperty("version").GetString() ?? "", root.GetProperty("who").GetString() ?? "",
                    root.GetProperty("note").GetString() ?? "", root.GetProperty("savedAt").GetDateTime().ToUniversalTime()));
            }
            catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IOException)
            {
                // A record cut short by a crash is left out, not fatal.
            }
        }
        versions.Sort((a, b) => a.Id.CompareTo(b.Id));
        return versions;
    }

    public byte[]? Content(int id)
    {
        try
        {
            return File.ReadAllBytes(ContentPath(id));
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Records <paramref name="bytes"/> unless the newest version already is them.</summary>
    public void AddIfNew(byte[] bytes, string who, string note, DateTime savedAt)
    {
        var last = List().LastOrDefault();
        if (last is null || last.ConfigVersion != PublisherConfigLoader.VersionOf(bytes))
            Add(bytes, who, note, savedAt);
    }

    public Version Add(byte[] bytes, string who, string note, DateTime savedAt)
    {
        Directory.CreateDirectory(Folder);
        var versions = List();
        var version = new Version((versions.Count == 0 ? 0 : versions[^1].Id) + 1, PublisherConfigLoader.VersionOf(bytes), who, note, savedAt);
        Write(ContentPath(version.Id), bytes);
        using (var buffer = new MemoryStream())
        {
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteString("version", version.ConfigVersion);
                json.WriteString("who", who);
                json.WriteString("note", note);
                json.WriteString("savedAt", savedAt);
                json.WriteEndObject();
            }
            // The record last: a version is listed only once its content is complete.
            Write(MetaPath(version.Id), buffer.ToArray());
        }
        for (var i = 0; i < versions.Count + 1 - Kept; i++)
        {
            File.Delete(MetaPath(versions[i].Id));
            File.Delete(ContentPath(versions[i].Id));
        }
        return version;
    }

    private static void Write(string path, byte[] bytes)
    {
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }

    private string ContentPath(int id) => Path.Combine(Folder, id.ToString("D6", CultureInfo.InvariantCulture) + ".json");

    private string MetaPath(int id) => Path.Combine(Folder, id.ToString("D6", CultureInfo.InvariantCulture) + ".meta.json");
}
