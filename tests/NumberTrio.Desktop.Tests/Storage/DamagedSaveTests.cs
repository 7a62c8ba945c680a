/*
 * Ruins a good save in many ways and checks that opening it still gives a usable store. Damage
 * supplies the rows, Ruin applies one to the save file on disk, and the theory then opens the
 * folder and expects the backup's values, with the ruined file kept aside unchanged. The backup
 * has to exist before the file is ruined, because it is the source of the restored values.
 */
using System.Text;
using NumberTrio.Desktop.Storage;

namespace NumberTrio.Desktop.Tests.Storage;

public sealed class DamagedSaveTests : IDisposable
{
    private readonly TempDir m_dir = new();

    public void Dispose() => m_dir.Dispose();

    /// <summary>
    /// The seed feeds the Random in Ruin, so a failing row can be repeated exactly. It shapes only
    /// the truncated, flipped and random-header damage; the other rows ignore it.
    /// </summary>
    public static TheoryData<string, int> Damage()
    {
        var data = new TheoryData<string, int>();
        for (int seed = 1; seed <= 12; seed++) data.Add("truncated", seed);
        for (int seed = 1; seed <= 12; seed++) data.Add("bytes flipped", seed);
        data.Add("header zeroed", 0);
        data.Add("header random", 1);
        data.Add("first page overwritten", 2);
        data.Add("text file", 0);
        data.Add("empty file", 0);
        data.Add("99 bytes", 0);
        data.Add("foreign database", 0);
        data.Add("table without the columns", 0);
        return data;
    }

    /// <summary>Ruins the file as a bad disk, a stray tool or a curious player would.</summary>
    private static void Ruin(string path, string damage, int seed)
    {
        var random = new Random(seed);
        byte[] bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "truncated":
                // Next excludes its upper bound, so at least one byte is cut; a draw of 0 leaves
                // an empty file.
                File.WriteAllBytes(path, bytes[..random.Next(0, bytes.Length)]);
                break;
            case "bytes flipped":
                // Makes 1 to 16 flips. The XOR mask is 1 to 255 and never 0, so each flip changes
                // its byte, as in 0x41 ^ 0x01 = 0x40.
                for (int i = random.Next(1, 17); i > 0; i--) bytes[random.Next(bytes.Length)] ^= (byte)random.Next(1, 256);
                File.WriteAllBytes(path, bytes);
                break;
            case "header zeroed":
                Array.Clear(bytes, 0, 100);
                File.WriteAllBytes(path, bytes);
                break;
            case "header random":
                random.NextBytes(bytes.AsSpan(0, 100));
                File.WriteAllBytes(path, bytes);
                break;
            case "first page overwritten":
                // CopyTo throws if the array is shorter than 4096 bytes, so the fixture's save
                // must be at least that long.
                Encoding.UTF8.GetBytes(new string('x', 4096)).CopyTo(bytes, 0);
                File.WriteAllBytes(path, bytes);
                break;
            case "text file":
                File.WriteAllText(path, "{\"LocalData_Diamond\": 99999}\n");
                break;
            case "empty file":
                File.WriteAllBytes(path, []);
                break;
            case "99 bytes":
                // One byte short of the 100-byte header that starts an SQLite file.
                File.WriteAllBytes(path, bytes[..99]);
                break;
            case "foreign database":
                // With the old file gone, ExecuteRaw creates a well-formed database, so only its
                // schema can give the damage away.
                File.Delete(path);
                SaveFixture.ExecuteRaw(path, "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT)");
                break;
            case "table without the columns":
                File.Delete(path);
                SaveFixture.ExecuteRaw(path, "CREATE TABLE kv (k TEXT, v TEXT)");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_save_opens_from_the_backup_or_as_it_reads_never_with_an_exception(string damage, int seed)
    {
        var values = SaveFixture.PlayerValues();
        string path = SaveFixture.CreateSaveWithBackup(m_dir.Path, values);
        Ruin(path, damage, seed);
        // Read before Open, which puts a restored save at this same path.
        byte[] ruined = File.ReadAllBytes(path);

        var result = SaveStore.Open(m_dir.Path);
        using (var store = result.Store)
        {
            // A flipped byte inside a value is invisible to SQLite and reads as a changed value;
            // every other damage must be caught and the backup restored.
            if (damage == "bytes flipped" && result.Recovery == RecoveryKind.None)
            {
                Assert.Null(result.MovedAsidePath);
            }
            else
            {
                Assert.Equal(RecoveryKind.FromBackup, result.Recovery);
                Assert.False(string.IsNullOrEmpty(result.Reason));
                Assert.True(File.Exists(result.MovedAsidePath), "the damaged file is kept beside the save");
                Assert.Equal(ruined, File.ReadAllBytes(result.MovedAsidePath!));
                foreach (var (key, value) in values) Assert.Equal(value, store.GetString(key));
            }
            // Differs from the fixture's 350, so reading 351 after the reopen proves that this
            // write reached the disk.
            store.SetInt("LocalData_Diamond", 351);
        }
        Assert.Equal("ok", SaveFixture.IntegrityCheck(path));
        using var reopened = SaveStore.Open(m_dir.Path);
        Assert.Equal(RecoveryKind.None, reopened.Recovery);
        Assert.Equal(351, reopened.Store.GetInt("LocalData_Diamond"));
    }
}
