/*
 * Builds the save that the storage tests start from and gives them direct SQLite access to its
 * file. CreateSaveWithBackup goes through SaveStore to write values such as those of PlayerValues,
 * while IntegrityCheck and ExecuteRaw open their own connections, so they can check or alter a
 * file independently of the store.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using NumberTrio.Desktop.Storage;

namespace NumberTrio.Desktop.Tests.Storage;

/// <summary>Builds a realistic save on disk and reads files back without going through the store.</summary>
internal static class SaveFixture
{
    /// <summary>About what a player's save holds after a few days: profile, saved game, progress records.</summary>
    public static Dictionary<string, string> PlayerValues()
    {
        // Tests compare against some of these literals, such as 350 for LocalData_Diamond and
        // 1234,0,0 for LocalData_OldScore, so a change here must be made there too.
        var values = new Dictionary<string, string>
        {
            ["LocalData_Diamond"] = "350",
            ["LocalData_Lv"] = "12",
            ["LocalData_Exp"] = "75",
            ["LocalData_GameId"] = "1",
            ["LocalData_OldGame"] = string.Join(",", Enumerable.Range(0, 25).Select(i => (i % 5 + 1).ToString(CultureInfo.InvariantCulture))),
            ["LocalData_OldLife"] = "1,-1,2,0,1",
            ["LocalData_OldScore"] = "1234,0,0",
            ["LocalData_Record_Score"] = "5000,2048,7",
            ["LocalData_OldPosX"] = "12.5",
        };
        // For i = 7 this gives the key LocalData_Achive_100108 with the value 2,49,100108,-1.
        for (int i = 0; i < 60; i++) values[$"LocalData_Achive_{100101 + i}"] = $"{i % 6 + 1},{i * 7},{100101 + i},-1";
        return values;
    }

    /// <summary>Writes the values and opens the save once more, so the backup folder holds them too.</summary>
    public static string CreateSaveWithBackup(string dataDir, IReadOnlyDictionary<string, string> values)
    {
        var first = SaveStore.Open(dataDir);
        using (first.Store.BeginBatch())
        {
            foreach (var (key, value) in values) first.Store.SetString(key, value);
        }
        first.Store.Dispose();
        // A start backs up the save as it finds it, so the values reach a backup only at this
        // second open.
        SaveStore.Open(dataDir).Store.Dispose();
        return Path.Combine(dataDir, SaveStore.FileName);
    }

    public static string IntegrityCheck(string path)
    {
        // Without pooling, disposing the connection really closes the file, so a test can then
        // delete, move or overwrite it.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        // SQLite answers ok for a sound file and otherwise returns rows describing the problems,
        // of which ExecuteScalar reads the first.
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>
    /// Creates the database if the path does not exist. The SQL text runs as given; only the
    /// parameters are bound as values.
    /// </summary>
    public static void ExecuteRaw(string path, string sql, params (string Name, object Value)[] parameters)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        command.ExecuteNonQuery();
    }
}
