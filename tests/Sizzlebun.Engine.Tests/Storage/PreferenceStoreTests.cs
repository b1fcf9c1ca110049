/*
 * Runs PreferenceStore against a real file in a temporary folder and checks what it writes, what
 * it refuses and how it reports a refusal. xUnit builds a new instance per test, so tests share no
 * file. A test that inspects the file closes its store first, then reopens the path, reads its
 * bytes or queries it over a raw SQLite connection that bypasses the store. The refusal cases
 * first build a bad file, then compare hashes from before and after the failed open.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Sizzlebun.Engine.Storage;
using Sizzlebun.Engine.Tests.Platform;

namespace Sizzlebun.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private string StorePath => _temp.File(PreferenceStore.DefaultFileName);

    [Fact]
    public void Entries_survive_reopening_with_their_kinds()
    {
        using (var store = PreferenceStore.Open(StorePath))
        {
            store.SetInt("soundEnabled", 1);
            store.SetString("3_hotdog_plate", "False");
            store.SetInt("PlayerScore", -42);
            store.SetString("empty", "");
        }

        // The first store is closed by now, so these values can only come from the file.
        using var reopened = PreferenceStore.Open(StorePath);
        Assert.Equal(1, reopened.GetInt("soundEnabled"));
        Assert.Equal("False", reopened.GetString("3_hotdog_plate"));
        // The fallback 7 differs from the stored -42, so a read that wrongly fell back would show.
        Assert.Equal(-42, reopened.GetInt("PlayerScore", 7));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "fallback"));
        Assert.False(reopened.HasKey("missing"));
        Assert.Equal(5, reopened.GetInt("missing", 5));
        Assert.Equal("dflt", reopened.GetString("missing", "dflt"));
    }

    [Fact]
    public void An_entry_has_one_kind_and_the_wrong_kind_reads_as_the_fallback()
    {
        using var store = PreferenceStore.Open(StorePath);
        store.SetInt("k", 3);
        Assert.Equal("fb", store.GetString("k", "fb"));

        store.SetString("k", "text");
        Assert.Equal("text", store.GetString("k"));
        Assert.Equal(-1, store.GetInt("k", -1));

        store.SetInt("k", int.MinValue);
        Assert.Equal(int.MinValue, store.GetInt("k"));
        Assert.Equal("fb", store.GetString("k", "fb"));
        // Three writes of two kinds went to "k", yet one entry remains: a write replaces the entry
        // whatever its kind was.
        Assert.Single(store.Entries());

        store.DeleteKey("k");
        // Deleting a key that was never stored must pass without an exception.
        store.DeleteKey("never-there");
        Assert.False(store.HasKey("k"));
        Assert.Empty(store.Entries());
    }

    [Fact]
    public void Entries_are_sorted_ordinally_and_formatted_with_tabs()
    {
        using var store = PreferenceStore.Open(StorePath);
        store.SetString("b", "x y");
        store.SetInt("B", 2);
        store.SetInt("a", int.MaxValue);
        store.SetString("\uFF21", "fullwidth");   // after every ASCII key ordinally
        store.SetString("\U0001F32D", "hotdog");  // a surrogate pair: ordinal puts it before U+FF21

        // Ordinal order compares UTF-16 units: U+1F32D starts with the surrogate D83C, which is
        // below FF21. SQLite's default comparison of UTF-8 bytes would swap the last two (EF
        // before F0), so the order can't be left to a plain ORDER BY.
        var lines = store.Entries().Select(e => e.Format()).ToArray();

        Assert.Equal(
            ["B\tint\t2", "a\tint\t2147483647", "b\tstring\tx y", "\U0001F32D\tstring\thotdog", "\uFF21\tstring\tfullwidth"],
            lines);
    }

    [Fact]
    public void Keys_must_be_non_empty()
    {
        using var store = PreferenceStore.Open(StorePath);
        Assert.Throws<ArgumentException>(() => store.SetInt("", 1));
        Assert.Throws<ArgumentException>(() => store.GetString(""));
        // Assert.Throws matches the exact type, so a null key needs ArgumentNullException and not
        // its base ArgumentException.
        Assert.Throws<ArgumentNullException>(() => store.HasKey(null!));
        // Keys are data, never SQL.
        const string hostile = "x'); DROP TABLE preferences; --";
        store.SetString(hostile, "v");
        Assert.Equal("v", store.GetString(hostile));
    }

    [Fact]
    public void The_file_is_in_wal_mode_and_an_existing_empty_file_becomes_a_store()
    {
        File.WriteAllBytes(StorePath, []);
        using (var store = PreferenceStore.Open(StorePath)) store.SetInt("a", 1);

        using var raw = OpenRaw(StorePath);
        using var cmd = raw.CreateCommand();
        // WAL mode is recorded in the database file, so this new connection reports it without
        // having set it.
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    /// <summary>
    /// The first value picks the setup in the test's switch, the second is a fragment its error
    /// message must contain.
    /// </summary>
    public static TheoryData<string, string> UnusableFiles => new()
    {
        { "text", "not a SQLite database" },
        { "foreign", "another program" },
        { "newer", "newer version" },
        { "damaged", "damaged" },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_reported_with_its_path_and_left_untouched(string kind, string expectedProblem)
    {
        switch (kind)
        {
            case "text":
                File.WriteAllText(StorePath, "these are not the preferences you are looking for\n" + new string('x', 5000));
                break;
            case "foreign":
                // A valid SQLite database, but with a table that isn't the store's.
                using (var raw = OpenRaw(StorePath)) Exec(raw, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1)");
                break;
            case "newer":
                // Opening and closing creates a proper store, so the raised version number is the
                // only thing wrong with it.
                using (PreferenceStore.Open(StorePath)) { }
                using (var raw = OpenRaw(StorePath)) Exec(raw, "PRAGMA user_version = 99");
                break;
            case "damaged":
                MakeDamagedStore(StorePath);
                break;
        }
        // Hashed once the setup's connections are closed, so that their own late writes can't
        // count as a change.
        var before = SHA256.HashData(File.ReadAllBytes(StorePath));

        var e = Assert.Throws<PreferenceStoreException>(() => PreferenceStore.Open(StorePath));

        Assert.Contains(StorePath, e.Message);
        Assert.Contains(expectedProblem, e.Message);
        Assert.Equal(before, SHA256.HashData(File.ReadAllBytes(StorePath)));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_reported()
    {
        Directory.CreateDirectory(StorePath);
        var e = Assert.Throws<PreferenceStoreException>(() => PreferenceStore.Open(StorePath));
        Assert.Contains(StorePath, e.Message);
    }

    private static void MakeDamagedStore(string path)
    {
        using (var store = PreferenceStore.Open(path))
        {
            for (var i = 0; i < 400; i++) store.SetString($"key{i:D4}", new string((char)('a' + i % 26), 120));
        }
        // Scribble over a page in the middle of the table's b-tree; the header page stays intact.
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length >= 4096 * 6, $"store too small to damage: {bytes.Length} bytes");
        // Overwrites bytes 12288 to 16383, the fourth page when pages are 4096 bytes. The 400
        // values of 120 characters come to about 48,000 bytes, well above the 24,576 demanded
        // above.
        bytes.AsSpan(4096 * 3, 4096).Fill(0x5A);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Without pooling, disposing the connection really closes the file; a pooled one could keep it
    /// open while a test reads its bytes or deletes the folder. The caller owns the returned
    /// connection.
    /// </summary>
    internal static SqliteConnection OpenRaw(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>
    /// Runs every statement in the text, which lets one call both create a table and fill it.
    /// </summary>
    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
