/*
 * Puts odd values into a sound save with raw SQL and checks how the typed getters read them. Each
 * row names a key, an SQL literal, the getter to use and the text expected back. A value that does
 * not parse must give the default without triggering recovery, and the file must stay the same
 * byte for byte.
 */
using NumberTrio.Desktop.Storage;

namespace NumberTrio.Desktop.Tests.Storage;

public sealed class HandEditedSaveTests : IDisposable
{
    private readonly TempDir m_dir = new();

    public void Dispose() => m_dir.Dispose();

    /// <summary>
    /// Some rows fail on range, not on form: 99999999999 is above int.MaxValue (2147483647) and
    /// 1e39 is above float.MaxValue (about 3.4e38). The 42 and 2.5 rows show that good edits are
    /// honoured, and the string rows come back unchecked.
    /// </summary>
    [Theory]
    [InlineData("LocalData_Diamond", "'lots'", "int", "0")]
    [InlineData("LocalData_Lv", "'1,5'", "int", "1")]
    [InlineData("LocalData_Exp", "'NaN'", "int", "0")]
    [InlineData("LocalData_IsFirstFinish", "'99999999999'", "int", "0")]
    [InlineData("LocalData_GameId", "'2abc'", "int", "0")]
    [InlineData("LocalData_GameId", "X'FF00FF'", "int", "0")]
    [InlineData("LocalData_Diamond", "42", "int", "42")]
    [InlineData("LocalData_OldPosX", "'1,5'", "float", "0")]
    [InlineData("LocalData_OldPosX", "'NaN'", "float", "0")]
    [InlineData("LocalData_OldPosY", "'1e39'", "float", "0")]
    [InlineData("LocalData_OldPosY", "'-Infinity'", "float", "0")]
    [InlineData("LocalData_OldPosY", "'2.5'", "float", "2.5")]
    [InlineData("LocalData_OldGame", "'1,2,3,4,5,6,7'", "string", "1,2,3,4,5,6,7")]
    [InlineData("LocalData_InitTime", "'2024-13-45'", "string", "2024-13-45")]
    public void Hand_edited_values_read_as_the_default_and_nothing_is_rewritten(string key, string sqlValue, string type, string expected)
    {
        string path = SaveFixture.CreateSaveWithBackup(m_dir.Path, SaveFixture.PlayerValues());
        // sqlValue is a literal of the test table, the way a player would type it into an SQLite shell.
        SaveFixture.ExecuteRaw(path, $"INSERT OR REPLACE INTO kv(key, value) VALUES ($key, {sqlValue})", ("$key", key));
        byte[] before = File.ReadAllBytes(path);

        using (var result = SaveStore.Open(m_dir.Path))
        {
            Assert.Equal(RecoveryKind.None, result.Recovery);
            var store = result.Store;
            // LocalData_Lv passes 1 as its default, which shows that the caller's default comes
            // back and not a fixed zero.
            string actual = type switch
            {
                "int" => store.GetInt(key, key == "LocalData_Lv" ? 1 : 0).ToString(System.Globalization.CultureInfo.InvariantCulture),
                "float" => store.GetFloat(key).ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => store.GetString(key),
            };
            Assert.Equal(expected, actual);
            Assert.Equal("1234,0,0", store.GetString("LocalData_OldScore"));
            // Still zero, so the reads queued no write.
            Assert.Equal(0, result.Backend!.EnqueuedSequence);
        }
        // Compared after the store is disposed, so a write made while closing would show too.
        Assert.Equal(before, File.ReadAllBytes(path));
    }
}
