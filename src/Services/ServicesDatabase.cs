using System.Globalization;
using Brinewatch.Engine;
using Microsoft.Data.Sqlite;

namespace Brinewatch.Services;

/// <summary>
/// The SQLite file behind the local game services: made with its schema on first use, moved aside when it is
/// corrupt or held locked by someone else, and replaced by a database in memory when no file can be had, so the
/// game always has somewhere to keep its records for the run.
/// </summary>
internal sealed class ServicesDatabase : IDisposable
{
    /// <summary>The schema this build writes.</summary>
    public const int SchemaVersion = 1;

    // Long enough to ride out another connection's short write, short enough not to freeze a frame for long.
    private const int BusyTimeoutMs = 250;

    private const int SqliteBusy = 5, SqliteLocked = 6, SqliteCorrupt = 11, SqliteNotADatabase = 26;

    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    private readonly Log _log;
    private readonly TimeProvider _clock;

    private ServicesDatabase(string filePath, Log log, TimeProvider clock)
    {
        FilePath = filePath;
        _log = log;
        _clock = clock;
    }

    /// <summary>Where the file lives (also while running in memory after it failed).</summary>
    public string FilePath { get; }

    /// <summary>The open connection; null only after disposal.</summary>
    public SqliteConnection? Connection { get; private set; }

    /// <summary>False while the records live in memory only and are lost at exit.</summary>
    public bool IsPersistent { get; private set; }

    /// <summary>The file was written by a newer build: it is left alone and the scores read as needing an update.</summary>
    public bool NeedsNewerGame { get; private set; }

    /// <summary>Opens or makes the database at <paramref name="filePath"/>; never throws for a bad file.</summary>
    public static ServicesDatabase Open(string filePath, Log log, TimeProvider clock)
    {
        var database = new ServicesDatabase(filePath, log, clock);
        database.OpenBest();
        return database;
    }

    /// <summary>A database that lives in memory only (no folder to keep it in), without a warning of its own.</summary>
    public static ServicesDatabase InMemory(Log log, TimeProvider clock)
    {
        var database = new ServicesDatabase(InMemoryPath, log, clock);
        database.OpenInMemory();
        return database;
    }

    /// <summary>The <see cref="FilePath"/> of a database that never had a file.</summary>
    public const string InMemoryPath = ":memory:";

    /// <summary>True for the failures that mean the file itself is unusable rather than one statement.</summary>
    public static bool IsBrokenFile(SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    /// <summary>True when another connection held the file too long.</summary>
    public static bool IsBusy(SqliteException e) => e.SqliteErrorCode is SqliteBusy or SqliteLocked;

    /// <summary>The file broke while the game ran: put it aside and carry on with a new one.</summary>
    public void RecoverFromBrokenFile(SqliteException cause)
    {
        if (!IsPersistent) return;
        CloseConnection();
        MoveAsideAndReopen("corrupt", cause.Message);
    }

    public void Dispose() => CloseConnection();

    private void OpenBest()
    {
        try
        {
            Connection = OpenFile(FilePath);
            IsPersistent = true;
            return;
        }
        catch (SqliteException e) when (IsBrokenFile(e) || IsBusy(e))
        {
            CloseConnection();
            MoveAsideAndReopen(IsBusy(e) ? "locked" : "corrupt", e.Message);
        }
        catch (NewerSchemaException e)
        {
            CloseConnection();
            _log.Warning($"Game services: {FilePath} was written by a newer Brinewatch (schema {e.Version}); it is left as it is and this run keeps its records in memory.");
            NeedsNewerGame = true;
            OpenInMemory();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            CloseConnection();
            _log.Warning($"Game services: cannot open {FilePath} ({e.Message}); this run keeps its records in memory.");
            OpenInMemory();
        }
    }

    private void MoveAsideAndReopen(string reason, string detail)
    {
        string? movedTo = null;
        try
        {
            movedTo = MoveAside(FilePath, reason);
            Connection = OpenFile(FilePath);
            IsPersistent = true;
            _log.Warning($"Game services: {FilePath} was {reason} ({detail}); moved it to {movedTo} and started a new database.");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException or NewerSchemaException)
        {
            CloseConnection();
            var fate = movedTo is null ? "could not move it aside" : $"moved it to {movedTo} but a new one failed too";
            _log.Warning($"Game services: {FilePath} was {reason} ({detail}); {fate} ({e.Message}); this run keeps its records in memory.");
            OpenInMemory();
        }
    }

    private string MoveAside(string path, string reason)
    {
        var stamp = _clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.{reason}-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.{reason}-{stamp}-{n}";
        File.Move(path, target);
        foreach (var suffix in Companions)
        {
            // A journal left behind would be replayed into the new file.
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix, overwrite: true);
        }
        return target;
    }

    private void OpenInMemory()
    {
        IsPersistent = false;
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        CreateSchema(connection);
        Connection = connection;
    }

    private static SqliteConnection OpenFile(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling closing really lets go of the file, which moving it aside needs.
            Pooling = false,
            // The client retries a busy file for this many seconds on top of the busy time-out.
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutMs};");
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                var verdict = check.ExecuteScalar() as string;
                if (!string.Equals(verdict, "ok", StringComparison.Ordinal))
                {
                    throw new SqliteException($"integrity check failed: {verdict}", SqliteCorrupt);
                }
            }
            // Write-ahead logging without a sync per commit: a kill's achievement step costs microseconds.
            Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON;");
            CreateSchema(connection);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction(deferred: false);
        Execute(connection, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);", transaction);
        using (var read = connection.CreateCommand())
        {
            read.Transaction = transaction;
            read.CommandText = "SELECT MAX(version) FROM schema_version;";
            var found = read.ExecuteScalar();
            if (found is long version)
            {
                if (version > SchemaVersion) throw new NewerSchemaException(version);
                transaction.Commit();
                return;
            }
        }
        Execute(connection, """
            CREATE TABLE profiles (
                id TEXT PRIMARY KEY NOT NULL,
                name TEXT NOT NULL,
                created_at INTEGER NOT NULL);
            CREATE TABLE settings (
                key TEXT PRIMARY KEY NOT NULL,
                value TEXT NOT NULL);
            CREATE TABLE scores (
                id INTEGER PRIMARY KEY,
                board TEXT NOT NULL,
                profile_id TEXT NOT NULL REFERENCES profiles(id) ON DELETE CASCADE,
                value INTEGER NOT NULL,
                reported_at INTEGER NOT NULL);
            CREATE INDEX scores_by_board ON scores (board, profile_id, value);
            CREATE TABLE achievements (
                profile_id TEXT NOT NULL REFERENCES profiles(id) ON DELETE CASCADE,
                achievement_id TEXT NOT NULL,
                steps INTEGER NOT NULL DEFAULT 0,
                unlocked_at INTEGER,
                PRIMARY KEY (profile_id, achievement_id));
            """, transaction);
        using (var stamp = connection.CreateCommand())
        {
            stamp.Transaction = transaction;
            stamp.CommandText = "INSERT INTO schema_version (version) VALUES ($version);";
            stamp.Parameters.AddWithValue("$version", SchemaVersion);
            stamp.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private void CloseConnection()
    {
        Connection?.Dispose();
        Connection = null;
    }

    private sealed class NewerSchemaException(long version) : Exception($"schema {version}")
    {
        public long Version { get; } = version;
    }
}
