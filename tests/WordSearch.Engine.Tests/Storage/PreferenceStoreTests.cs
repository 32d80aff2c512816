/*
 * Exercises PreferenceStore on a real SQLite file: round trips, type changes, deletion, the file's
 * layout, and what happens when the file is damaged, held or cannot be created. Most tests write
 * through one store, dispose it and open a second on the same path, because only the second shows
 * what reached the disk. Order matters there: a store holds its file while open, and another one
 * opened meanwhile works in memory. The setters return whether the value was stored on disk, not
 * whether it can be read back. The last test goes through the static Prefs facade instead.
 */
using Microsoft.Data.Sqlite;
using WordSearch.Engine;

namespace WordSearch.Engine.Tests;

public class PreferenceStoreTests : EngineSandbox
{
    /// <summary>
    /// The sandbox has already configured DataDir, so the folder exists before a store is opened
    /// here.
    /// </summary>
    private string DbPath => Path.Combine(DataDir, "prefs.db");

    /// <summary>
    /// Covers values a text or number conversion could spoil: an empty string, a line break,
    /// quotes, an embedded NUL, both ends of int, and floats that have to come back bit for bit
    /// from SQLite's 64-bit reals. SQLite cannot keep NaN as a real, so that case needs special
    /// handling by the store.
    /// </summary>
    public static TheoryData<PrefType, object> StoredValues => new()
    {
        { PrefType.String, "plain" },
        { PrefType.String, "" },
        { PrefType.String, "ünïcødé ✓ 钻石\nsecond line" },
        { PrefType.String, "O'Brien\"; DROP TABLE prefs; --" },
        { PrefType.String, "before\0after" },
        { PrefType.Int, 0 },
        { PrefType.Int, int.MinValue },
        { PrefType.Int, int.MaxValue },
        { PrefType.Float, 0.1f },
        { PrefType.Float, -123456.78f },
        { PrefType.Float, float.Epsilon },
        { PrefType.Float, float.PositiveInfinity },
        { PrefType.Float, float.NaN },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void A_value_reads_back_the_same_after_the_store_is_reopened(PrefType type, object value)
    {
        using (var store = new PreferenceStore(DbPath))
        {
            Assert.True(store.IsPersistent);
            Assert.True(Set(store, "key", type, value));
            // The values are boxed and compared with Equals, under which NaN equals NaN, so that
            // case can pass.
            Assert.Equal(value, Get(store, "key", type));
        }
        using (var reopened = new PreferenceStore(DbPath))
        {
            Assert.True(reopened.HasKey("key"));
            Assert.Equal(type, reopened.TypeOf("key"));
            Assert.Equal(value, Get(reopened, "key", type));
        }
        Assert.Empty(LinesOf(LogLevel.Error));
    }

    /// <summary>
    /// The three pairs form a ring, so each type is once the old one and once the new one.
    /// </summary>
    [Theory]
    [InlineData(PrefType.Int, PrefType.String)]
    [InlineData(PrefType.String, PrefType.Float)]
    [InlineData(PrefType.Float, PrefType.Int)]
    public void Setting_a_key_as_another_type_replaces_it_and_the_old_type_reads_as_the_default(PrefType first, PrefType second)
    {
        using (var store = new PreferenceStore(DbPath))
        {
            Set(store, "k", first, Sample(first));
            Set(store, "k", second, Sample(second));
            AssertOnlyType(store, "k", second);
        }
        using (var reopened = new PreferenceStore(DbPath))
            AssertOnlyType(reopened, "k", second);
    }

    [Fact]
    public void A_missing_key_gives_the_callers_default_or_the_built_in_one()
    {
        using var store = new PreferenceStore(DbPath);
        Assert.False(store.HasKey("never"));
        // TypeOf answers null for a missing key, which keeps it apart from a key that holds an
        // empty string or zero.
        Assert.Null(store.TypeOf("never"));
        Assert.Equal("d", store.GetString("never", "d"));
        Assert.Equal("", store.GetString("never"));
        Assert.Equal(300, store.GetInt("never", 300));
        Assert.Equal(0, store.GetInt("never"));
        Assert.Equal(1.5f, store.GetFloat("never", 1.5f));
        Assert.Equal(0f, store.GetFloat("never"));
    }

    [Fact]
    public void Deleting_a_key_or_every_key_lasts_across_a_reopen()
    {
        using (var store = new PreferenceStore(DbPath))
        {
            store.SetInt("a", 1);
            store.SetString("b", "two");
            store.SetFloat("c", 3f);
            Assert.True(store.DeleteKey("a"));
            // Deleting a key that is not there counts as success, because the wanted state already
            // holds.
            Assert.True(store.DeleteKey("not there"));
            Assert.False(store.HasKey("a"));
            Assert.Equal(7, store.GetInt("a", 7));
        }
        using (var store = new PreferenceStore(DbPath))
        {
            Assert.False(store.HasKey("a"));
            Assert.True(store.HasKey("b"));
            Assert.True(store.HasKey("c"));
            Assert.True(store.DeleteAll());
            Assert.False(store.HasKey("b"));
            // A write after DeleteAll shows that the store stays usable, and the third opening
            // shows that the deleted keys do not come back with it.
            store.SetInt("after", 9);
        }
        using (var store = new PreferenceStore(DbPath))
        {
            Assert.False(store.HasKey("b"));
            Assert.False(store.HasKey("c"));
            Assert.Equal(9, store.GetInt("after"));
        }
    }

    [Fact]
    public void The_file_is_in_wal_mode_with_one_row_per_key_holding_its_type_and_value()
    {
        using (var store = new PreferenceStore(DbPath))
        {
            store.SetString("name", "Ann");
            store.SetInt("level", 12);
            // Written twice on purpose: the table must end with one row for the key, holding 13.
            store.SetInt("level", 13);
            store.SetFloat("volume", 0.25f);
        }
        var header = File.ReadAllBytes(DbPath)[..20];
        Assert.Equal((2, 2), (header[18], header[19])); // write and read format 2: write-ahead log
        // Reads the table without going through the store. Pooling is off so that disposing the
        // connection really closes the file.
        using var conn = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT key, type, typeof(value), value FROM prefs ORDER BY key";
        using var reader = cmd.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
            rows.Add(FormattableString.Invariant($"{reader.GetString(0)}|{reader.GetInt64(1)}|{reader.GetString(2)}|{reader.GetValue(3)}"));
        // The type column holds 0 for a string, 1 for an int and 2 for a float. The value 0.25 is
        // exact in binary, so it prints without rounding digits.
        Assert.Equal(["level|1|integer|13", "name|0|text|Ann", "volume|2|real|0.25"], rows);
    }

    [Fact]
    public void Bad_keys_and_use_after_close_are_logged_not_thrown()
    {
        var store = new PreferenceStore(DbPath);
        Assert.False(store.SetString(null!, "x"));
        Assert.Equal("d", store.GetString(null!, "d"));
        Assert.False(store.HasKey(null!));
        Assert.False(store.DeleteKey(null!));
        store.Dispose();
        Assert.False(store.SetInt("k", 1));
        Assert.False(store.DeleteAll());
        // Six calls above are invalid but four error lines are expected, so two of them must be
        // answered without logging.
        Assert.Equal(4, LinesOf(LogLevel.Error).Count());
    }

    /// <summary>
    /// The two cases differ in how early the damage can be noticed.
    /// </summary>
    public enum Damage
    {
        /// <summary>
        /// Random bytes throughout, so even the file header is wrong.
        /// </summary>
        Garbage,
        /// <summary>
        /// A real database with a valid header and a ruined second page, so checking the header
        /// alone would not find it.
        /// </summary>
        CorruptPage,
    }

    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.CorruptPage)]
    public void A_damaged_file_is_moved_aside_and_a_fresh_store_starts(Damage damage)
    {
        byte[] damaged;
        if (damage == Damage.Garbage)
        {
            damaged = new byte[8192];
            // The fixed seed gives the same bytes on each run.
            new Random(7).NextBytes(damaged);
        }
        else
        {
            using (var store = new PreferenceStore(DbPath))
            {
                // 200 values of 100 characters are about 20,000 bytes, enough for several pages at
                // SQLite's usual 4096, so a second page is there to be ruined.
                for (int i = 0; i < 200; i++)
                    store.SetString("key" + i, new string('x', 100));
            }
            damaged = File.ReadAllBytes(DbPath);
            Assert.Equal("SQLite format 3\0", System.Text.Encoding.ASCII.GetString(damaged, 0, 16));
            // Scribble over the second page (the table's root): the header stays valid.
            int pageSize = (damaged[16] << 8) | damaged[17];
            // The page size is a big-endian number at offset 16: bytes 0x10 and 0x00 give 4096.
            // The loop then overwrites offsets 4104 to 8191, leaving the page's first eight bytes
            // alone.
            for (int i = pageSize + 8; i < 2 * pageSize; i++)
                damaged[i] = 0xA5;
        }
        File.WriteAllBytes(DbPath, damaged);

        using (var fresh = new PreferenceStore(DbPath))
        {
            Assert.True(fresh.IsPersistent);
            Assert.NotNull(fresh.DamagedFileMovedTo);
            Assert.StartsWith(DbPath + ".damaged-", fresh.DamagedFileMovedTo);
            // The moved file must match byte for byte, so the store may not alter it before moving
            // it aside.
            Assert.Equal(damaged, File.ReadAllBytes(fresh.DamagedFileMovedTo!));
            Assert.False(fresh.HasKey("key0"));
            Assert.True(fresh.SetInt("new", 1));
        }
        Assert.Contains(LinesOf(LogLevel.Error), l => l.Contains("damaged") && l.Contains(DbPath));

        using (var reopened = new PreferenceStore(DbPath))
        {
            // DamagedFileMovedTo describes this opening alone; the fresh file is sound, so it is
            // null again.
            Assert.Null(reopened.DamagedFileMovedTo);
            Assert.Equal(1, reopened.GetInt("new"));
        }
        Assert.Single(Directory.GetFiles(DataDir, "prefs.db.damaged-*"));
    }

    [Fact]
    public void A_file_held_by_another_store_gives_a_working_store_in_memory()
    {
        // The holder is in the same process, yet the second store must be refused the file just as
        // if another program had it.
        using var holder = new PreferenceStore(DbPath);
        holder.SetInt("owner", 1);

        using (var second = new PreferenceStore(DbPath))
        {
            Assert.False(second.IsPersistent);
            // A held file must not be mistaken for a damaged one, or the second store would move
            // it away from its owner.
            Assert.Null(second.DamagedFileMovedTo);
            Assert.False(second.HasKey("owner"));
            Assert.False(second.SetString("mine", "kept in memory"));
            Assert.Equal("kept in memory", second.GetString("mine"));
        }
        Assert.Contains(LinesOf(LogLevel.Error), l => l.Contains("held by another process"));
        Assert.Empty(Directory.GetFiles(DataDir, "prefs.db.damaged-*"));

        Assert.True(holder.SetInt("owner", 2));
        holder.Dispose();
        using var after = new PreferenceStore(DbPath);
        Assert.True(after.IsPersistent);
        Assert.Equal(2, after.GetInt("owner"));
        // What the second store kept in memory ended with it and did not reach the holder's file.
        Assert.False(after.HasKey("mine"));
    }

    [Fact]
    public void A_file_that_cannot_be_created_gives_a_working_store_in_memory()
    {
        string blocker = Path.Combine(Root, "a-file");
        File.WriteAllText(blocker, "not a folder");
        using var store = new PreferenceStore(Path.Combine(blocker, "prefs.db"));
        Assert.False(store.IsPersistent);
        Assert.False(store.SetInt("k", 5));
        Assert.Equal(5, store.GetInt("k"));
        Assert.Contains(LinesOf(LogLevel.Error), l => l.Contains("cannot be opened"));
    }

    [Fact]
    public void The_facade_opens_prefs_db_in_the_data_folder()
    {
        Assert.True(Prefs.SetInt("diamondNum", 5));
        Assert.Equal(Path.Combine(DataDir, "prefs.db"), Prefs.Store.Path);
        Prefs.SetString("lang", "en");
        Prefs.SetFloat("volume", 0.5f);
        Prefs.Close();

        // Close does not end the facade: the next call opens the file again. Getting 5 and not the
        // default 300 shows that the value came from disk.
        Assert.Equal(5, Prefs.GetInt("diamondNum", 300));
        Assert.Equal("en", Prefs.GetString("lang"));
        Assert.Equal(0.5f, Prefs.GetFloat("volume"));
        Assert.True(Prefs.HasKey("lang"));
        Assert.True(Prefs.DeleteKey("lang"));
        Assert.True(Prefs.Save());

        // Open points the facade at another file and UseDefault points it back, where "lang" is
        // still deleted and "diamondNum" is still 5.
        var other = Prefs.Open(Path.Combine(Root, "other.db"));
        Assert.True(other.IsPersistent);
        Assert.False(Prefs.HasKey("diamondNum"));
        Prefs.UseDefault();
        Assert.False(Prefs.HasKey("lang"));
        Assert.Equal(5, Prefs.GetInt("diamondNum"));
        Assert.Empty(LinesOf(LogLevel.Error));
    }

    /// <summary>
    /// The casts unbox, so the value's runtime type must match the given type exactly or the call
    /// throws.
    /// </summary>
    internal static bool Set(PreferenceStore store, string key, PrefType type, object value) => type switch
    {
        PrefType.String => store.SetString(key, (string)value),
        PrefType.Int => store.SetInt(key, (int)value),
        _ => store.SetFloat(key, (float)value),
    };

    /// <summary>
    /// The defaults differ from the stored and sample values used in these tests, so a failed read
    /// cannot pass for a good one.
    /// </summary>
    internal static object Get(PreferenceStore store, string key, PrefType type) => type switch
    {
        PrefType.String => store.GetString(key, "<default>"),
        PrefType.Int => store.GetInt(key, -1),
        _ => store.GetFloat(key, -1f),
    };

    private static object Sample(PrefType type) => type switch
    {
        PrefType.String => "text",
        PrefType.Int => 42,
        _ => 2.5f,
    };

    /// <summary>
    /// Asks for the key as all three types; only the matching getter may return the sample. For Int
    /// that means "&lt;default&gt;", 42 and -1.
    /// </summary>
    private static void AssertOnlyType(PreferenceStore store, string key, PrefType type)
    {
        Assert.Equal(type, store.TypeOf(key));
        Assert.Equal(type == PrefType.String ? "text" : "<default>", store.GetString(key, "<default>"));
        Assert.Equal(type == PrefType.Int ? 42 : -1, store.GetInt(key, -1));
        Assert.Equal(type == PrefType.Float ? 2.5f : -1f, store.GetFloat(key, -1f));
    }
}
