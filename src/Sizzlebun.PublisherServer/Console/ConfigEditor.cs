using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Sizzlebun.PublisherServer.Configuration;

namespace Sizzlebun.PublisherServer.PublisherConsole;

/// <summary>
/// Edits of the configuration file from the console: checked by the server's own loader before
/// anything is written, written atomically (a temporary file beside it, then a rename), and kept
/// in <see cref="ConfigHistory"/>. The promo folders stay as the file on the server sets them.
/// </summary>
public sealed class ConfigEditor(PublisherConfigStore store, ConfigHistory history)
{
    private static readonly string[] FolderFields = ["promoImagesFolder", "promoVideosFolder"];

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        WriteIndented = true,
        // Publisher text is kept as typed; the file is read by the loader, never by a browser.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The file as it is now: its "default" and "games", as in the file.</summary>
    public JsonObject Current()
    {
        var root = ReadRoot(File.ReadAllBytes(store.FilePath));
        var result = new JsonObject();
        foreach (var name in (string[])["default", "games"])
        {
            if (root[name] is { } node)
                result[name] = node.DeepClone();
        }
        return result;
    }

    /// <summary>
    /// The file an edit would write and the configuration it would load as; or the problems,
    /// field by field (the first one of the default and of each game, as the loader finds them).
    /// </summary>
    public (byte[]? Bytes, PublisherConfig? Config, List<ConfigProblem> Problems) Check(JsonNode? edit)
    {
        var problems = new List<ConfigProblem>();
        if (edit is not JsonObject candidate)
        {
            problems.Add(new ConfigProblem("(root)", "must be an object with \"default\" and \"games\""));
            return (null, null, problems);
        }
        var current = ReadRoot(File.ReadAllBytes(store.FilePath));
        var root = new JsonObject();
        foreach (var field in FolderFields)
        {
            if (current[field] is { } folder)
                root[field] = folder.DeepClone();
        }
        foreach (var (name, value) in candidate)
        {
            if (FolderFields.Contains(name))
            {
                if (!JsonNode.DeepEquals(value, current[name]))
                    problems.Add(new ConfigProblem(name, "the promo folders are set in the file on the server, not from the console"));
                continue;
            }
            root[name] = value?.DeepClone();
        }
        if (problems.Count > 0)
            return (null, null, problems);

        // Each part alone first, so every game with a problem shows its own.
        var minimalDefault = new JsonObject { ["interstitialRateGameOver"] = 0 };
        if (root["default"] is JsonObject)
            Collect(problems, Copy(root, root["default"], []), "", "");
        if (root["games"] is JsonArray games)
        {
            for (var i = 0; i < games.Count; i++)
                Collect(problems, Copy(root, minimalDefault, [games[i]?.DeepClone()]), "games[0]", $"games[{i}]");
        }
        var bytes = Encoding.UTF8.GetBytes(root.ToJsonString(WriteOptions) + "\n");
        if (problems.Count > 0)
            return (null, null, problems);
        try
        {
            return (bytes, PublisherConfigLoader.Parse(store.FilePath, bytes), problems);
        }
        catch (PublisherConfigException ex)
        {
            problems.Add(new ConfigProblem(ex.Field, ex.Problem));
            return (null, null, problems);
        }
    }

    /// <summary>Writes a checked file and records it; this instance takes it at once, the others when they see the file change.</summary>
    public ConfigHistory.Version Save(byte[] bytes, string who, string note)
    {
        using var hold = history.Hold();
        // The file as it was, unless the history already ends with it: an edit by hand stays restorable.
        var before = File.ReadAllBytes(store.FilePath);
        history.AddIfNew(before, "the file on the server", "found before a console save", File.GetLastWriteTimeUtc(store.FilePath));
        WriteAtomically(bytes);
        var saved = history.Add(bytes, who, note, DateTime.UtcNow);
        store.Reload();
        return saved;
    }

    /// <summary>A temporary file in the same folder as the real file (through any link), renamed over it.</summary>
    private void WriteAtomically(byte[] bytes)
    {
        var target = Platform.UnixFiles.RealPath(store.FilePath) ?? store.FilePath;
        var folder = Path.GetDirectoryName(target)!;
        var temporary = Path.Combine(folder, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(temporary, File.GetUnixFileMode(target));
            File.Move(temporary, target, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    private static JsonObject Copy(JsonObject root, JsonNode? defaultEntry, JsonNode?[] games)
    {
        var copy = new JsonObject();
        foreach (var (name, value) in root)
        {
            if (name is "default" or "games")
                continue;
            copy[name] = value?.DeepClone();
        }
        copy["default"] = defaultEntry?.DeepClone();
        copy["games"] = new JsonArray(games);
        return copy;
    }

    private void Collect(List<ConfigProblem> problems, JsonObject document, string from, string to)
    {
        try
        {
            PublisherConfigLoader.Parse(store.FilePath, Encoding.UTF8.GetBytes(document.ToJsonString()));
        }
        catch (PublisherConfigException ex)
        {
            var field = from.Length > 0 && ex.Field.StartsWith(from, StringComparison.Ordinal) ? to + ex.Field[from.Length..] : ex.Field;
            problems.Add(new ConfigProblem(field, ex.Problem));
        }
    }

    private static JsonObject ReadRoot(byte[] bytes)
    {
        try
        {
            return JsonNode.Parse(bytes, documentOptions: ReadOptions) as JsonObject ?? [];
        }
        catch (JsonException)
        {
            // A broken file on disk: the console starts from nothing rather than failing.
            return [];
        }
    }
}
