using Microsoft.Data.Sqlite;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Threading;

namespace Platform.Storage;

/// <summary>
/// The persistent key-value preference store: integers, floats and texts by key. Every change is
/// committed to a SQLite file at once, so a process that dies mid-write leaves either the old or
/// the new value, never a damaged file. Reads come from an in-memory copy. A file that is damaged
/// anyway (or is not a preference store at all) is moved aside under a name that says so, a
/// warning is logged, and the store starts empty, so one bad file never stops every later start.
/// </summary>
/// <remarks>Main thread only, like the rest of the engine's objects.</remarks>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "preferences.db";

    private enum Kind
    {
        Int = 0,
        Float = 1,
        Text = 2,
    }

    private readonly record struct Entry(Kind Kind, long Integer, double Real, string? Text);

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;

    /// <summary>The suffix of a damaged store's new name: "preferences.db.corrupt", then "-2", "-3" and so on.</summary>
    public const string CorruptSuffix = ".corrupt";

    private const int CannotOpen = 14; // SQLITE_CANTOPEN

    // Sidecar files of the database; a damaged store's are moved with it.
    private static readonly string[] Sidecars = ["-wal", "-shm", "-journal"];

    /// <exception cref="UsageException">The store's file cannot be opened at all: a folder in its place, no access to it.</exception>
    public PreferenceStore(string directory, EngineLog? log = null)
    {
        Directory.CreateDirectory(directory);
        FilePath = Path.Combine(directory, FileName);
        if (Directory.Exists(FilePath))
            throw new UsageException($"The preferences file '{FilePath}' is a folder; move it away or run with another --data-dir.");
        try
        {
            connection = Open();
        }
        catch (DamagedStoreException damage)
        {
            values.Clear();
            var aside = MoveAside();
            log?.Write(LogLevel.Warning,
                $"The preferences file '{FilePath}' is damaged ({damage.Message}); it was moved to '{aside}' and the game starts with default settings.");
            connection = Open();
        }
        upsert = CreateUpsert(connection);
        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $key;";
        delete.Parameters.Add("$key", SqliteType.Text);
    }

    public string FilePath { get; }

    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT);";

    private static SqliteCommand CreateUpsert(SqliteConnection opened)
    {
        var upsert = opened.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs (key, kind, int_value, real_value, text_value) VALUES ($key, $kind, $int, $real, $text) " +
                             "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, real_value = excluded.real_value, text_value = excluded.text_value;";
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$kind", SqliteType.Integer);
        upsert.Parameters.Add("$int", SqliteType.Integer);
        upsert.Parameters.Add("$real", SqliteType.Real);
        upsert.Parameters.Add("$text", SqliteType.Text);
        return upsert;
    }

    private static readonly OnceInBackground LibraryWarmUp = new(WarmUp);

    /// <summary>
    /// Loads the database library on a worker: an in-memory database runs the store's statements
    /// once, so that the store opened later (on a worker too) and its first writes on the main
    /// thread find the library's native code, its calls and its types ready. Once per process.
    /// </summary>
    public static void WarmUpInBackground() => LibraryWarmUp.Start();

    private static void WarmUp()
    {
        try
        {
            using var memory = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = ":memory:", Pooling = false }.ToString());
            memory.Open();
            Execute(memory, CreateTable);
            using (var upsert = CreateUpsert(memory))
            {
                upsert.Parameters["$key"].Value = "warm-up";
                upsert.Parameters["$kind"].Value = (int)Kind.Text;
                upsert.Parameters["$int"].Value = DBNull.Value;
                upsert.Parameters["$real"].Value = DBNull.Value;
                upsert.Parameters["$text"].Value = "warm-up";
                upsert.ExecuteNonQuery();
            }
            using var select = memory.CreateCommand();
            select.CommandText = "SELECT key, kind, int_value, real_value, text_value FROM prefs;";
            using var reader = select.ExecuteReader();
            while (reader.Read())
                _ = (reader.GetString(0), reader.GetInt32(1), reader.IsDBNull(2), reader.IsDBNull(3), reader.GetString(4));
        }
        catch (SqliteException)
        {
            // Only a head start: the real store reports its own errors.
        }
    }

    /// <summary>Raised for a file that opens but is not a readable preference store.</summary>
    private sealed class DamagedStoreException(string message, Exception inner) : Exception(message, inner);

    private SqliteConnection Open()
    {
        var opened = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false }.ToString());
        try
        {
            opened.Open();
            // Read before switching the journal mode, so a file that turns out not to be ours is moved aside as it was.
            Execute(opened, CreateTable);
            Load(opened);
            Execute(opened, "PRAGMA journal_mode=WAL;");
            Execute(opened, "PRAGMA synchronous=FULL;");
            return opened;
        }
        catch (Exception e) when (IsDamage(e))
        {
            opened.Dispose();
            throw new DamagedStoreException(e.Message, e);
        }
        catch (SqliteException e) when (e.SqliteErrorCode == CannotOpen)
        {
            opened.Dispose();
            throw new UsageException($"The preferences file '{FilePath}' cannot be opened ({e.Message}); check the data directory's permissions or run with another --data-dir.");
        }
        catch
        {
            opened.Dispose();
            throw;
        }
    }

    // Damage, not a passing condition: a busy, locked, read-only or full store is left as it is.
    private static bool IsDamage(Exception e) => e switch
    {
        SqliteException { SqliteErrorCode: 11 or 26 } => true, // SQLITE_CORRUPT, SQLITE_NOTADB
        SqliteException { SqliteErrorCode: 1 } => true, // SQLITE_ERROR from our own statements: a table of another shape
        InvalidCastException or InvalidOperationException or FormatException or OverflowException => true, // rows of the wrong kinds
        _ => false,
    };

    /// <summary>Moves the damaged file (and its sidecars) to the first free "preferences.db.corrupt[-N]" name.</summary>
    private string MoveAside()
    {
        var aside = FilePath + CorruptSuffix;
        for (var n = 2; File.Exists(aside) || Sidecars.Any(s => File.Exists(aside + s)); n++)
            aside = $"{FilePath}{CorruptSuffix}-{n}";
        try
        {
            File.Move(FilePath, aside);
            foreach (var sidecar in Sidecars)
                if (File.Exists(FilePath + sidecar))
                    File.Move(FilePath + sidecar, aside + sidecar);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The preferences file '{FilePath}' is damaged and could not be moved aside: {e.Message}", e);
        }
        return aside;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The stored integer, or <paramref name="defaultValue"/> when the key is absent or holds another kind.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.Integer : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.Real : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Store(key, new Entry(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Store(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Store(key, new Entry(Kind.Text, 0, 0, value));
    }

    public void DeleteKey(string key)
    {
        if (!values.Remove(key))
            return;
        delete.Parameters["$key"].Value = key;
        delete.ExecuteNonQuery();
    }

    public void DeleteAll()
    {
        values.Clear();
        Execute(connection, "DELETE FROM prefs;");
    }

    /// <summary>Every change is already on disk; kept for callers that save explicitly.</summary>
    public void Save()
    {
    }

    private void Store(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == entry)
            return;
        upsert.Parameters["$key"].Value = key;
        upsert.Parameters["$kind"].Value = (int)entry.Kind;
        upsert.Parameters["$int"].Value = entry.Kind == Kind.Int ? entry.Integer : DBNull.Value;
        upsert.Parameters["$real"].Value = entry.Kind == Kind.Float ? entry.Real : DBNull.Value;
        upsert.Parameters["$text"].Value = (object?)entry.Text ?? DBNull.Value;
        upsert.ExecuteNonQuery();
        values[key] = entry;
    }

    private void Load(SqliteConnection opened)
    {
        using var select = opened.CreateCommand();
        select.CommandText = "SELECT key, kind, int_value, real_value, text_value FROM prefs;";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var kind = (Kind)reader.GetInt32(1);
            values[reader.GetString(0)] = new Entry(
                kind,
                reader.IsDBNull(2) ? 0 : reader.GetInt64(2),
                reader.IsDBNull(3) ? 0 : reader.GetDouble(3),
                reader.IsDBNull(4) ? null : reader.GetString(4));
        }
    }

    private static void Execute(SqliteConnection opened, string sql)
    {
        using var command = opened.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        upsert.Dispose();
        delete.Dispose();
        connection.Dispose();
    }
}
