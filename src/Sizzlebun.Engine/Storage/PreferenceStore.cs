using Microsoft.Data.Sqlite;
using Sizzlebun.Engine.Diagnostics;

namespace Sizzlebun.Engine.Storage;

/// <summary>
/// The persistent key/value preference store: integer and string entries in one SQLite file.
/// <para>
/// Durability: the file runs in WAL mode with <c>synchronous=FULL</c>, and every
/// <see cref="SetInt"/>, <see cref="SetString"/> and <see cref="DeleteKey"/> is a single statement
/// committed before the call returns. Once a write has returned it survives the process being
/// killed (and, with FULL sync, power loss); a write interrupted mid-way leaves the previous value.
/// Nothing is cached in memory: every read goes to the file.
/// </para>
/// <para>
/// Kinds: an entry holds either an integer or a string. Setting the other kind replaces the entry;
/// reading with the wrong kind returns the fallback, as does reading a missing key.
/// </para>
/// <para>
/// Safety of the player's data: a file that cannot be opened, is not a database, fails
/// <c>PRAGMA quick_check</c>, or holds another program's tables raises
/// <see cref="PreferenceStoreException"/> from <see cref="Open"/>; the file is never deleted,
/// truncated or replaced. A read or write that fails later raises the same exception type.
/// </para>
/// Keys are any non-empty string. Calls are serialised, so the store may be used from any thread.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>Marks the file as ours in the SQLite header ("SZLB").</summary>
    internal const int ApplicationId = 0x535A4C42;
    internal const int SchemaVersion = 1;
    internal const string TableName = "preferences";

    private const string KindInt = "int";
    private const string KindString = "string";

    private static readonly string[] ExpectedColumns = ["key", "kind", "int_value", "string_value"];

    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _get;
    private readonly SqliteCommand _has;
    private readonly SqliteCommand _setInt;
    private readonly SqliteCommand _setString;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _all;
    private bool _disposed;

    private PreferenceStore(string filePath, SqliteConnection connection)
    {
        FilePath = filePath;
        _connection = connection;
        _get = Prepare($"SELECT kind, int_value, string_value FROM {TableName} WHERE key = $key", "$key");
        _has = Prepare($"SELECT 1 FROM {TableName} WHERE key = $key", "$key");
        _setInt = Prepare(
            $"INSERT INTO {TableName} (key, kind, int_value, string_value) VALUES ($key, '{KindInt}', $value, NULL) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, string_value = NULL",
            "$key", "$value");
        _setString = Prepare(
            $"INSERT INTO {TableName} (key, kind, int_value, string_value) VALUES ($key, '{KindString}', NULL, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = NULL, string_value = excluded.string_value",
            "$key", "$value");
        _delete = Prepare($"DELETE FROM {TableName} WHERE key = $key", "$key");
        _all = Prepare($"SELECT key, kind, int_value, string_value FROM {TableName}");
    }

    /// <summary>File name of the store inside the data folder.</summary>
    public static string DefaultFileName => "preferences.db";

    /// <summary>Full path of the store's file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Opens the store at <paramref name="filePath"/>, creating the file (and its folder) and the
    /// table when missing. Throws <see cref="PreferenceStoreException"/> when the file is unusable;
    /// see the class remarks.
    /// </summary>
    public static PreferenceStore Open(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        var fullPath = Path.GetFullPath(filePath);
        if (Directory.Exists(fullPath)) throw new PreferenceStoreException(fullPath, "the path is a folder, not a file");
        try
        {
            var folder = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException(fullPath, $"cannot create its folder: {e.Message}", e);
        }

        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One long-lived connection; pooling would keep the file open after Dispose.
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            PrepareFile(connection, fullPath);
            return new PreferenceStore(fullPath, connection);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new PreferenceStoreException(fullPath, Describe(e), e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Whether an entry of either kind exists for <paramref name="key"/>.</summary>
    public bool HasKey(string key)
    {
        CheckKey(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            return Run("read", () =>
            {
                _has.Parameters[0].Value = key;
                return _has.ExecuteScalar() is not null;
            });
        }
    }

    /// <summary>The integer stored under <paramref name="key"/>; <paramref name="fallback"/> when missing or a string entry.</summary>
    public int GetInt(string key, int fallback = 0)
    {
        CheckKey(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            return Run("read", () =>
            {
                _get.Parameters[0].Value = key;
                using var reader = _get.ExecuteReader();
                if (!reader.Read() || reader.GetString(0) != KindInt) return fallback;
                return (int)reader.GetInt64(1);
            });
        }
    }

    /// <summary>The string stored under <paramref name="key"/>; <paramref name="fallback"/> when missing or an integer entry.</summary>
    public string GetString(string key, string fallback = "")
    {
        CheckKey(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            return Run("read", () =>
            {
                _get.Parameters[0].Value = key;
                using var reader = _get.ExecuteReader();
                if (!reader.Read() || reader.GetString(0) != KindString) return fallback;
                return reader.GetString(2);
            });
        }
    }

    /// <summary>Stores an integer entry, replacing any entry of the key; committed when this returns.</summary>
    public void SetInt(string key, int value)
    {
        CheckKey(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            Run("write", () =>
            {
                _setInt.Parameters[0].Value = key;
                _setInt.Parameters[1].Value = value;
                return _setInt.ExecuteNonQuery();
            });
        }
    }

    /// <summary>Stores a string entry, replacing any entry of the key; committed when this returns.</summary>
    public void SetString(string key, string value)
    {
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            ThrowIfDisposed();
            Run("write", () =>
            {
                _setString.Parameters[0].Value = key;
                _setString.Parameters[1].Value = value;
                return _setString.ExecuteNonQuery();
            });
        }
    }

    /// <summary>Removes the entry of <paramref name="key"/> if there is one; committed when this returns.</summary>
    public void DeleteKey(string key)
    {
        CheckKey(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            Run("write", () =>
            {
                _delete.Parameters[0].Value = key;
                return _delete.ExecuteNonQuery();
            });
        }
    }

    /// <summary>Every entry, sorted by key (ordinal).</summary>
    public IReadOnlyList<PreferenceEntry> Entries()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            var list = Run("read", () =>
            {
                var result = new List<PreferenceEntry>();
                using var reader = _all.ExecuteReader();
                while (reader.Read())
                {
                    var key = reader.GetString(0);
                    result.Add(reader.GetString(1) == KindInt
                        ? new PreferenceEntry(key, PreferenceKind.Int, (int)reader.GetInt64(2), "")
                        : new PreferenceEntry(key, PreferenceKind.String, 0, reader.GetString(3)));
                }
                return result;
            });
            // Sorted here rather than in SQL: SQLite orders by UTF-8 bytes, which differs from
            // .NET ordinal order for characters beyond the basic plane.
            list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
            return list;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _get.Dispose();
            _has.Dispose();
            _setInt.Dispose();
            _setString.Dispose();
            _delete.Dispose();
            _all.Dispose();
            _connection.Dispose();
        }
    }

    private static void PrepareFile(SqliteConnection connection, string path)
    {
        // Everything before quick_check only reads, so a foreign or damaged file is left untouched.
        var applicationId = Convert.ToInt32(Scalar(connection, "PRAGMA application_id"));
        var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version"));
        var tables = new List<string>();
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite\\_%' ESCAPE '\\' ORDER BY name";
            using var reader = cmd.ExecuteReader();
            while (reader.Read()) tables.Add(reader.GetString(0));
        }

        var fresh = applicationId == 0 && tables.Count == 0;
        if (!fresh)
        {
            if (applicationId != ApplicationId)
                throw new PreferenceStoreException(path,
                    tables.Count == 0
                        ? $"the database belongs to another program (application id 0x{applicationId:X8})"
                        : $"the database belongs to another program (tables: {string.Join(", ", tables)})");
            if (version > SchemaVersion)
                throw new PreferenceStoreException(path, $"written by a newer version of the game (schema {version}, this one reads {SchemaVersion})");
            if (!tables.Contains(TableName))
                throw new PreferenceStoreException(path, $"table '{TableName}' is missing");
            var columns = new List<string>();
            using (var cmd = connection.CreateCommand())
            {
                cmd.CommandText = $"SELECT name FROM pragma_table_info('{TableName}') ORDER BY cid";
                using var reader = cmd.ExecuteReader();
                while (reader.Read()) columns.Add(reader.GetString(0));
            }
            if (!columns.SequenceEqual(ExpectedColumns, StringComparer.Ordinal))
                throw new PreferenceStoreException(path, $"table '{TableName}' has unexpected columns ({string.Join(", ", columns)})");
        }

        var problems = new List<string>();
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "PRAGMA quick_check";
            using var reader = cmd.ExecuteReader();
            while (reader.Read()) problems.Add(reader.GetString(0));
        }
        if (problems is not ["ok"])
            throw new PreferenceStoreException(path, $"the database is damaged: {string.Join("; ", problems.Take(5))}");

        if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            throw new PreferenceStoreException(path, "the file is read-only");

        var mode = Convert.ToString(Scalar(connection, "PRAGMA journal_mode = WAL"));
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            Log.Warning($"preference store '{path}': journal mode is '{mode}', not WAL; writes stay durable but slower");
        Execute(connection, "PRAGMA synchronous = FULL");

        if (fresh)
        {
            using var tx = connection.BeginTransaction();
            Execute(connection,
                $"""
                CREATE TABLE {TableName} (
                    key TEXT NOT NULL PRIMARY KEY,
                    kind TEXT NOT NULL CHECK (kind IN ('{KindInt}', '{KindString}')),
                    int_value INTEGER CHECK (int_value BETWEEN -2147483648 AND 2147483647),
                    string_value TEXT,
                    CHECK ((kind = '{KindInt}' AND int_value IS NOT NULL AND string_value IS NULL)
                        OR (kind = '{KindString}' AND string_value IS NOT NULL AND int_value IS NULL))
                ) WITHOUT ROWID
                """, tx);
            Execute(connection, $"PRAGMA application_id = {ApplicationId}", tx);
            Execute(connection, $"PRAGMA user_version = {SchemaVersion}", tx);
            tx.Commit();
        }
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    private static string Describe(SqliteException e) => e.SqliteErrorCode switch
    {
        26 => "the file is not a SQLite database",
        11 => $"the database is damaged: {e.Message}",
        14 => $"the file cannot be opened: {e.Message}",
        _ => e.Message,
    };

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        foreach (var name in parameters) cmd.Parameters.Add(new SqliteParameter { ParameterName = name });
        return cmd;
    }

    private T Run<T>(string what, Func<T> action)
    {
        try { return action(); }
        catch (SqliteException e) { throw new PreferenceStoreException(FilePath, $"{what} failed: {Describe(e)}", e); }
    }

    private static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0) throw new ArgumentException("preference key is empty", nameof(key));
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
