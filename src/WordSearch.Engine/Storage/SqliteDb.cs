using System.Globalization;
using System.Text;
using SQLitePCL;

namespace WordSearch.Engine;

/// <summary>A SQLite call that did not succeed: SQLite's result code and message.</summary>
internal sealed class SqliteFailure : Exception
{
    public SqliteFailure(int resultCode, string sqliteMessage)
        : base("SQLite Error " + resultCode.ToString(CultureInfo.InvariantCulture) + ": '" + sqliteMessage + "'.")
    {
        ResultCode = resultCode;
    }

    /// <summary>The result code as SQLite returned it (possibly extended).</summary>
    public int ResultCode { get; }

    /// <summary>The primary result code (SQLITE_BUSY, SQLITE_CORRUPT...): the low byte of <see cref="ResultCode"/>.</summary>
    public int PrimaryCode => ResultCode & 0xFF;
}

/// <summary>
/// One connection to a SQLite database file, straight over the native library (no ADO.NET):
/// open, run statements, prepare reusable ones. Every failure throws <see cref="SqliteFailure"/>.
/// Not thread-safe: the owner serialises calls. Dispose the statements it prepared before it.
/// </summary>
internal sealed class SqliteDb : IDisposable
{
    private sqlite3? _handle;

    static SqliteDb() => Batteries_V2.Init();

    private SqliteDb(sqlite3 handle) => _handle = handle;

    /// <summary>
    /// Opens (creating when absent) the database file at <paramref name="path"/> for reading and
    /// writing. A lock another connection holds is waited for up to <paramref name="busyTimeoutMs"/>
    /// before a statement fails with SQLITE_BUSY.
    /// </summary>
    public static SqliteDb Open(string path, int busyTimeoutMs)
    {
        int rc = raw.sqlite3_open_v2(path, out sqlite3 handle, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE, null);
        if (rc != raw.SQLITE_OK)
        {
            string message = handle is null || handle.IsInvalid
                ? raw.sqlite3_errstr(rc).utf8_to_string()
                : raw.sqlite3_errmsg(handle).utf8_to_string();
            handle?.Dispose();
            throw new SqliteFailure(rc, message);
        }
        var db = new SqliteDb(handle);
        try
        {
            db.Check(raw.sqlite3_busy_timeout(handle, busyTimeoutMs));
        }
        catch
        {
            db.Dispose();
            throw;
        }
        return db;
    }

    /// <summary>Runs one statement without parameters to its end, ignoring any rows it returns.</summary>
    public void Exec(string sql)
    {
        using var statement = Prepare(sql);
        statement.Run();
    }

    /// <summary>The first column of the first row of a statement without parameters as text; null when it returns no row or NULL.</summary>
    public string? ScalarText(string sql)
    {
        using var statement = Prepare(sql);
        return statement.Step() && !statement.IsNull(0) ? statement.Text(0) : null;
    }

    /// <summary>The first column of the first row of a statement without parameters as an integer; 0 when it returns no row.</summary>
    public long ScalarInt64(string sql)
    {
        using var statement = Prepare(sql);
        return statement.Step() ? statement.Int64(0) : 0;
    }

    /// <summary>Compiles one SQL statement; values go in through its Bind methods, never into <paramref name="sql"/>.</summary>
    public SqliteStatement Prepare(string sql)
    {
        var handle = Handle;
        int rc = raw.sqlite3_prepare_v2(handle, sql, out sqlite3_stmt statement);
        if (rc != raw.SQLITE_OK)
        {
            var failure = Failure(rc);
            statement?.Dispose();
            throw failure;
        }
        return new SqliteStatement(this, statement);
    }

    public void Dispose()
    {
        var handle = _handle;
        _handle = null;
        // sqlite3_close_v2: the file and its locks are released now when every statement has
        // been finalized (the owner's job), otherwise once the last one is.
        handle?.Dispose();
    }

    internal sqlite3 Handle => _handle ?? throw new ObjectDisposedException(nameof(SqliteDb));

    internal void Check(int rc)
    {
        if (rc != raw.SQLITE_OK)
            throw Failure(rc);
    }

    internal SqliteFailure Failure(int rc)
    {
        string message = _handle is { IsInvalid: false } h
            ? raw.sqlite3_errmsg(h).utf8_to_string()
            : raw.sqlite3_errstr(rc).utf8_to_string();
        return new SqliteFailure(rc, message);
    }
}

/// <summary>
/// A compiled statement of a <see cref="SqliteDb"/>. Parameters are numbered from 1 (?1, ?2...),
/// columns from 0. <see cref="Run"/> executes it to its end and leaves it ready for the next
/// binding; Dispose finalizes it.
/// </summary>
internal sealed class SqliteStatement : IDisposable
{
    private readonly SqliteDb _db;
    private sqlite3_stmt? _handle;

    internal SqliteStatement(SqliteDb db, sqlite3_stmt handle)
    {
        _db = db;
        _handle = handle;
    }

    private sqlite3_stmt Handle => _handle ?? throw new ObjectDisposedException(nameof(SqliteStatement));

    public void BindText(int index, string value) => _db.Check(raw.sqlite3_bind_text(Handle, index, value));

    public void BindInt64(int index, long value) => _db.Check(raw.sqlite3_bind_int64(Handle, index, value));

    public void BindDouble(int index, double value) => _db.Check(raw.sqlite3_bind_double(Handle, index, value));

    public void BindNull(int index) => _db.Check(raw.sqlite3_bind_null(Handle, index));

    /// <summary>Advances to the next row: true on a row, false once the statement is done.</summary>
    public bool Step()
    {
        int rc = raw.sqlite3_step(Handle);
        if (rc == raw.SQLITE_ROW)
            return true;
        if (rc == raw.SQLITE_DONE)
            return false;
        throw _db.Failure(rc);
    }

    /// <summary>Executes the statement to its end (rows are skipped) and resets it, also when it fails.</summary>
    public void Run()
    {
        try
        {
            while (Step())
            {
            }
        }
        finally
        {
            // Returns the step's error again when it failed; that was thrown already.
            raw.sqlite3_reset(Handle);
        }
    }

    public bool IsNull(int column) => raw.sqlite3_column_type(Handle, column) == raw.SQLITE_NULL;

    public long Int64(int column) => raw.sqlite3_column_int64(Handle, column);

    public double Double(int column) => raw.sqlite3_column_double(Handle, column);

    /// <summary>The column as text, taken by its length (a NUL inside the value is kept).</summary>
    public string Text(int column)
    {
        // For a text value the blob is its UTF-8 bytes; a number is converted to text first.
        ReadOnlySpan<byte> bytes = raw.sqlite3_column_blob(Handle, column);
        return bytes.IsEmpty ? "" : Encoding.UTF8.GetString(bytes);
    }

    public void Dispose()
    {
        var handle = _handle;
        _handle = null;
        handle?.Dispose();
    }
}
