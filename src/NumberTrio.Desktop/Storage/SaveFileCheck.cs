using System.Buffers.Binary;
using Microsoft.Data.Sqlite;

namespace NumberTrio.Desktop.Storage;

/// <summary>The save file could not be trusted; it is moved aside and the store starts from a backup or fresh.</summary>
public sealed class SaveDamagedException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>The checks a save file passes before the game believes it.</summary>
internal static class SaveFileCheck
{
    private const int HeaderLength = 100;
    private static ReadOnlySpan<byte> Magic => "SQLite format 3\0"u8;

    // SQLITE_CORRUPT and SQLITE_NOTADB: the bytes are wrong. Everything else (busy, read-only, can't
    // open, I/O) says nothing about the file, so it is never a reason to move a save aside.
    internal static bool MeansDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 11 or 26;

    /// <summary>
    /// What SQLite would not notice by itself: a file cut short of its pages (SQLite reads the missing
    /// tail as zeros), or a header that is not SQLite's (a file shorter than a page even counts as an
    /// empty database to SQLite, which would then write a new one over it).
    /// </summary>
    internal static void ThrowIfDamagedOnDisk(string path)
    {
        if (!File.Exists(path)) return;
        long length = new FileInfo(path).Length;
        string walPath = path + "-wal";
        long walLength = File.Exists(walPath) ? new FileInfo(walPath).Length : 0;
        if (length == 0)
        {
            // A new save can live wholly in its WAL until the first checkpoint.
            if (walLength > 0) return;
            throw new SaveDamagedException("The save file is empty");
        }
        if (length < HeaderLength) throw new SaveDamagedException($"The save file is {length} bytes, shorter than a database header");

        Span<byte> header = stackalloc byte[HeaderLength];
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            stream.ReadExactly(header);
        if (!header[..Magic.Length].SequenceEqual(Magic)) throw new SaveDamagedException("The save file is not an SQLite database");

        int pageSize = BinaryPrimitives.ReadUInt16BigEndian(header[16..]);
        if (pageSize == 1) pageSize = 65536;
        if (pageSize < 512 || pageSize > 65536 || (pageSize & (pageSize - 1)) != 0)
            throw new SaveDamagedException($"The save file's header names an impossible page size ({pageSize})");

        // With frames still in the WAL the main file may legitimately lag; SQLite sorts that out.
        if (walLength > 0) return;
        uint changeCounter = BinaryPrimitives.ReadUInt32BigEndian(header[24..]);
        uint pageCount = BinaryPrimitives.ReadUInt32BigEndian(header[28..]);
        uint validFor = BinaryPrimitives.ReadUInt32BigEndian(header[92..]);
        if (pageCount > 0 && changeCounter == validFor && length < (long)pageCount * pageSize)
            throw new SaveDamagedException($"The save file is truncated ({length} of {(long)pageCount * pageSize} bytes)");
    }

    internal static void RunIntegrityCheck(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check(5)";
        var problems = new List<string>();
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read()) problems.Add(reader.IsDBNull(0) ? "" : reader.GetString(0));
        }
        if (problems is ["ok"]) return;
        throw new SaveDamagedException("The save failed its integrity check: " + string.Join("; ", problems));
    }

    /// <summary>
    /// True when the save table is there, false for a database with no tables at all (a new save).
    /// Refuses a database that is somebody else's before anything is written to it.
    /// </summary>
    internal static bool CheckSchema(SqliteConnection connection)
    {
        var tables = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite\\_%' ESCAPE '\\'";
            using var reader = command.ExecuteReader();
            while (reader.Read()) tables.Add(reader.GetString(0));
        }
        if (tables.Contains("kv"))
        {
            try
            {
                SqliteStoreBackend.Execute(connection, "SELECT key, value FROM kv LIMIT 0");
            }
            catch (SqliteException e) when (!MeansDamage(e))
            {
                throw new SaveDamagedException("The save's table does not have the columns key and value", e);
            }
            return true;
        }
        if (tables.Count > 0) throw new SaveDamagedException("The file is a database without a save table: " + string.Join(", ", tables));
        return false;
    }

    internal static void CreateSchema(SqliteConnection connection) =>
        SqliteStoreBackend.Execute(connection, "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID");

    internal static Dictionary<string, string> ReadAll(SqliteConnection connection)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        // A hand-edited file may hold numbers, blobs or nulls; the store deals only in text.
        command.CommandText = "SELECT CAST(key AS TEXT), CAST(value AS TEXT) FROM kv WHERE key IS NOT NULL AND value IS NOT NULL";
        using var reader = command.ExecuteReader();
        while (reader.Read()) values[reader.GetString(0)] = reader.GetString(1);
        return values;
    }
}
