/*
 * Keeps one best score per board and device in SQL. The base class holds the shared statements and
 * runs them, while each subclass supplies connections and creates the table for its own database.
 * InitialiseAsync has to finish before scores are written or read. Each operation opens its own
 * connection and disposes it at the end, so calls share no connection or transaction, and the
 * comparison of old and new score is left to the database.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace NumberTrio.Leaderboard;

/// <summary>One device's best on one board.</summary>
public sealed record ScoreEntry(string username, string device_id, int score);

/// <summary>
/// The boards, kept in a SQL database: SQLite in one file for a single server, PostgreSQL when
/// several servers behind a load balancer share one database. Both speak the same statements; the
/// upsert keeps a device's best, so two servers racing on one device can only keep the higher score.
/// </summary>
public abstract class ScoreStore
{
    /// <summary>
    /// The closing WHERE makes the update conditional. With 500 stored, 400 or 500 changes no row,
    /// while 600 replaces score, name, country and time together. A new name therefore reaches the
    /// board only along with a higher score.
    /// </summary>
    private const string Upsert =
        "INSERT INTO scores (board, device_id, username, score, country, updated_at) " +
        "VALUES (@board, @device, @name, @score, @country, @now) " +
        "ON CONFLICT (board, device_id) DO UPDATE SET username = excluded.username, score = excluded.score, " +
        "country = excluded.country, updated_at = excluded.updated_at WHERE excluded.score > scores.score";

    /// <summary>
    /// Equal scores are ranked by time, the device that reached the score first standing higher.
    /// </summary>
    private const string Top =
        "SELECT username, device_id, score FROM scores WHERE board = @board ORDER BY score DESC, updated_at ASC LIMIT @limit";

    /// <summary>
    /// Board and device form the primary key, so this finds one row at most.
    /// </summary>
    private const string OfDevice =
        "SELECT username, device_id, score FROM scores WHERE board = @board AND device_id = @device ORDER BY score DESC";

    public abstract string Kind { get; }

    /// <summary>
    /// Returns a connection not yet opened; the caller opens and disposes it.
    /// </summary>
    protected abstract DbConnection NewConnection();

    /// <summary>
    /// Can be repeated on an existing database, since the table and index are created only if
    /// absent.
    /// </summary>
    public abstract Task InitialiseAsync(CancellationToken token = default);

    /// <summary>True when the score became this device's best.</summary>
    public async Task<bool> SubmitAsync(string board, string deviceId, string username, int score, string country, CancellationToken token = default)
    {
        await using var db = NewConnection();
        await db.OpenAsync(token);
        await using var cmd = db.CreateCommand();
        cmd.CommandText = Upsert;
        Add(cmd, "@board", board);
        Add(cmd, "@device", deviceId);
        Add(cmd, "@name", username);
        Add(cmd, "@score", score);
        Add(cmd, "@country", country);
        // Milliseconds since the Unix epoch in UTC, so ties compare correctly between servers in
        // different time zones.
        Add(cmd, "@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        // An insert or a winning update affects one row; a score that does not win affects none
        // and gives false.
        return await cmd.ExecuteNonQueryAsync(token) > 0;
    }

    public Task<List<ScoreEntry>> TopAsync(string board, int limit, CancellationToken token = default) =>
        QueryAsync(Top, board, null, limit, token);

    public Task<List<ScoreEntry>> DeviceAsync(string board, string deviceId, CancellationToken token = default) =>
        QueryAsync(OfDevice, board, deviceId, 0, token);

    /// <summary>
    /// Runs either SELECT. A null deviceId or a limit of 0 means the statement lacks that
    /// parameter, so it is not bound. Both statements must return username, device_id and score in
    /// this order, because the columns are read by position.
    /// </summary>
    private async Task<List<ScoreEntry>> QueryAsync(string sql, string board, string? deviceId, int limit, CancellationToken token)
    {
        await using var db = NewConnection();
        await db.OpenAsync(token);
        await using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        Add(cmd, "@board", board);
        if (deviceId is not null) Add(cmd, "@device", deviceId);
        if (limit > 0) Add(cmd, "@limit", limit);
        var rows = new List<ScoreEntry>();
        await using var reader = await cmd.ExecuteReaderAsync(token);
        while (await reader.ReadAsync(token)) rows.Add(new ScoreEntry(reader.GetString(0), reader.GetString(1), reader.GetInt32(2)));
        return rows;
    }

    /// <summary>
    /// Values travel as parameters and never become part of the SQL text, which is also what lets
    /// both providers share the statements.
    /// </summary>
    protected static void Add(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }

    /// <summary>
    /// For set-up statements without parameters; the caller passes an open connection and keeps
    /// ownership of it.
    /// </summary>
    protected static async Task ExecAsync(DbConnection db, string sql, CancellationToken token)
    {
        await using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync(token);
    }
}

public sealed class SqliteScoreStore : ScoreStore
{
    private readonly string m_connection;

    public SqliteScoreStore(string path)
    {
        // The file is created if it is missing. The timeout is in seconds and covers waiting for
        // another connection's write lock, so short overlaps between writers wait instead of
        // failing at once.
        m_connection = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
    }

    public override string Kind => "SQLite";

    protected override DbConnection NewConnection() => new SqliteConnection(m_connection);

    /// <summary>
    /// The journal mode is set first and outside a transaction, as SQLite cannot switch to WAL
    /// inside one.
    /// </summary>
    public override async Task InitialiseAsync(CancellationToken token = default)
    {
        await using var db = NewConnection();
        await db.OpenAsync(token);
        // WAL lets the reads of the board go on while a score is written; it stays set in the file.
        await ExecAsync(db, "PRAGMA journal_mode=WAL", token);
        await ExecAsync(db,
            "CREATE TABLE IF NOT EXISTS scores (board TEXT NOT NULL, device_id TEXT NOT NULL, username TEXT NOT NULL, " +
            "score INTEGER NOT NULL, country TEXT NOT NULL, updated_at INTEGER NOT NULL, PRIMARY KEY (board, device_id))", token);
        await ExecAsync(db, "CREATE INDEX IF NOT EXISTS scores_rank ON scores (board, score DESC)", token);
    }
}

/// <summary>
/// Owns the data source, and with it the connection pool, until DisposeAsync is called.
/// </summary>
public sealed class PostgresScoreStore : ScoreStore, IAsyncDisposable
{
    private readonly NpgsqlDataSource m_source;

    public PostgresScoreStore(string connectionString) => m_source = NpgsqlDataSource.Create(connectionString);

    public override string Kind => "PostgreSQL";

    protected override DbConnection NewConnection() => m_source.CreateConnection();

    public override async Task InitialiseAsync(CancellationToken token = default)
    {
        await using var db = NewConnection();
        await db.OpenAsync(token);
        // The advisory lock below belongs to this transaction and is released when it ends. Table
        // and index are thus committed before the next server gets past the lock, and that server
        // finds them in place. The commands need no explicit transaction, as Npgsql runs them in
        // the one open on the connection.
        await using var tx = await db.BeginTransactionAsync(token);
        // Several servers may start at once against one database: one of them creates the table.
        await ExecAsync(db, "SELECT pg_advisory_xact_lock(7304151)", token);
        // updated_at is BIGINT here because millisecond timestamps exceed PostgreSQL's 32-bit
        // INTEGER.
        await ExecAsync(db,
            "CREATE TABLE IF NOT EXISTS scores (board TEXT NOT NULL, device_id TEXT NOT NULL, username TEXT NOT NULL, " +
            "score INTEGER NOT NULL, country TEXT NOT NULL, updated_at BIGINT NOT NULL, PRIMARY KEY (board, device_id))", token);
        await ExecAsync(db, "CREATE INDEX IF NOT EXISTS scores_rank ON scores (board, score DESC)", token);
        await tx.CommitAsync(token);
    }

    public ValueTask DisposeAsync() => m_source.DisposeAsync();
}
