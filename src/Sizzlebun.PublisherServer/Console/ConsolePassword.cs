/*
 * Creates, checks, saves and loads the console's password hash. Create draws a salt and derives
 * the hash; Matches derives again from the offered password with the stored salt and iteration
 * count and compares the results. Write and Read carry the same values through a small JSON file,
 * and Read accepts only what passes its checks. Compare passwords with Matches, since record
 * equality compares the two arrays by reference.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Sizzlebun.PublisherServer.PublisherConsole;

/// <summary>
/// The console's one password, kept only as a slow salted hash in its own file.
/// The file is written owner-only and through a rename, so it is never seen half written.
/// </summary>
public sealed record ConsolePassword(int Iterations, byte[] Salt, byte[] Hash)
{
    public const int MinLength = 12;

    /// <summary>Slow enough that a stolen file costs a guesser dearly, about a quarter second a try here.</summary>
    public const int DefaultIterations = 600_000;

    /// <summary>
    /// Stored in the file and compared by Read, so changing it makes existing files unreadable.
    /// </summary>
    public const string Algorithm = "PBKDF2-SHA256";

    private const int SaltBytes = 16;
    /// <summary>
    /// Read demands exactly this length, so a new value also rejects existing files; the salt may
    /// change length, down to 8 bytes.
    /// </summary>
    private const int HashBytes = 32;

    /// <summary>
    /// Does not call Problem, so the caller checks the password first. A count below 10,000 works
    /// in memory, but Read refuses it once written.
    /// </summary>
    public static ConsolePassword Create(string password, int iterations = DefaultIterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new ConsolePassword(iterations, salt, Derive(password, salt, iterations));
    }

    /// <summary>
    /// Uses the instance's own iteration count, so a hash made with another count still matches
    /// after the default changes. The comparison takes the same time wherever the first differing
    /// byte lies.
    /// </summary>
    public bool Matches(string password) =>
        CryptographicOperations.FixedTimeEquals(Derive(password, Salt, Iterations), Hash);

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);

    /// <summary>Why a password cannot be used, or null.</summary>
    public static string? Problem(string password) =>
        password.Length < MinLength ? $"the password must be at least {MinLength} characters long" : null;

    public void Write(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        // Kept in the target's folder so that the move is a rename within one file system; the
        // GUID keeps two writers apart.
        var temporary = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        // Set at creation, so the file never exists with wider permissions; setting this property
        // on Windows throws.
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temporary, options))
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteString("algorithm", Algorithm);
                json.WriteNumber("iterations", Iterations);
                json.WriteString("salt", Convert.ToBase64String(Salt));
                json.WriteString("hash", Convert.ToBase64String(Hash));
                json.WriteEndObject();
                // Empties the writer's buffer into the stream first, or the flush to disk would
                // miss those bytes.
                json.Flush();
                stream.Flush(flushToDisk: true);
            }
            // Runs after both usings have closed the file, with its content already on disk.
            File.Move(temporary, full, overwrite: true);
        }
        finally
        {
            // After a successful move there is nothing left under this name and Delete does
            // nothing; after a failure it removes the partial file.
            File.Delete(temporary);
        }
    }

    /// <summary>The stored hash; null when there is no file. A file that is not one of ours throws <see cref="InvalidDataException"/>.</summary>
    public static ConsolePassword? Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.GetProperty("algorithm").GetString() != Algorithm)
                throw new InvalidDataException($"{path}: not a {Algorithm} hash");
            var iterations = root.GetProperty("iterations").GetInt32();
            var salt = Convert.FromBase64String(root.GetProperty("salt").GetString() ?? "");
            var hash = Convert.FromBase64String(root.GetProperty("hash").GetString() ?? "");
            if (iterations < 10_000 || salt.Length < 8 || hash.Length != HashBytes)
                throw new InvalidDataException($"{path}: the hash is too weak or cut short");
            return new ConsolePassword(iterations, salt, hash);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or FormatException or InvalidOperationException)
        {
            throw new InvalidDataException($"{path}: not a console password file ({ex.Message})", ex);
        }
    }
}
