/*
 * Checks that what is written to a key-value store is still there after the store is reopened,
 * once in memory and once on a SQLite save in a temporary folder. Each test writes through the
 * store that Reopen returns, calls Reopen again and reads from the new result. The open store is
 * kept in a field, so Reopen can close it before opening the next and Dispose can close the last
 * one. For the memory kind a reopen gives back the same instance, so those cases check only the
 * store's own set, delete and batch rules.
 */
using NumberTrio.Desktop.Storage;
using NumberTrio.Engine.Platform;

namespace NumberTrio.Desktop.Tests.Storage;

public sealed class StoreRoundTripTests : IDisposable
{
    private readonly TempDir m_dir = new();
    private KeyValueStore? m_open;

    /// <summary>
    /// The store is closed before its folder is deleted, because an open database file can keep the
    /// folder from being removed.
    /// </summary>
    public void Dispose()
    {
        m_open?.Dispose();
        m_dir.Dispose();
    }

    /// <summary>The in-memory store has no disk to come back from, so "reopening" keeps the instance.</summary>
    private KeyValueStore Reopen(string kind)
    {
        // The first call creates the store and later calls return it.
        if (kind == "memory") return m_open ??= new KeyValueStore();
        // For SQLite the earlier store is closed first, so the values read next come from the save
        // on disk. A caller must replace its own reference with the result, since the old one is
        // now disposed.
        m_open?.Dispose();
        var result = SaveStore.Open(m_dir.Path);
        // A save that had to be recovered fails here, even if its values would have read back
        // correctly.
        Assert.Equal(RecoveryKind.None, result.Recovery);
        return m_open = result.Store;
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Every_kind_of_value_survives_a_reopen(string kind)
    {
        var store = Reopen(kind);
        store.SetInt("int", int.MinValue);
        store.SetInt("lv", 120);
        store.SetFloat("x", -123.456f);
        // The smallest positive float is lost if the store rounds it or writes too few digits.
        store.SetFloat("tiny", float.Epsilon);
        store.SetString("board", "1,2,3,4,5");
        // Quotes and a semicolon would break an SQL statement that was built by pasting the value
        // in.
        store.SetString("quotes", "it's \"quoted\"'; DROP TABLE kv; --");
        store.SetString("unicode", "钻石 алмаз ダイヤ 🎲");
        store.SetString("empty", "");
        store.SetString("gone", "soon");
        store.DeleteKey("gone");
        // Writing the key a second time must replace 120, so 121 is expected below.
        store.SetInt("lv", 121);

        store = Reopen(kind);
        Assert.Equal(int.MinValue, store.GetInt("int"));
        Assert.Equal(121, store.GetInt("lv"));
        Assert.Equal(-123.456f, store.GetFloat("x"));
        Assert.Equal(float.Epsilon, store.GetFloat("tiny"));
        Assert.Equal("1,2,3,4,5", store.GetString("board"));
        Assert.Equal("it's \"quoted\"'; DROP TABLE kv; --", store.GetString("quotes"));
        Assert.Equal("钻石 алмаз ダイヤ 🎲", store.GetString("unicode"));
        Assert.True(store.HasKey("empty"));
        // The key exists, so the fallback must not be returned. The missing key below shows the
        // opposite case.
        Assert.Equal("", store.GetString("empty", "default"));
        Assert.False(store.HasKey("gone"));
        Assert.Equal(7, store.GetInt("missing", 7));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Batches_and_delete_all_survive_a_reopen(string kind)
    {
        var store = Reopen(kind);
        store.SetString("keep", "before");
        using (store.BeginBatch())
        {
            store.SetString("LocalData_OldGame", "1,2,3");
            store.SetString("LocalData_OldLife", "1,-1,2");
            store.DeleteKey("keep");
            store.SetString("LocalData_OldScore", "40,0,0");
        }
        store = Reopen(kind);
        Assert.Equal("1,2,3", store.GetString("LocalData_OldGame"));
        Assert.Equal("40,0,0", store.GetString("LocalData_OldScore"));
        Assert.False(store.HasKey("keep"));

        store.DeleteAll();
        store.SetInt("LocalData_Lv", 1);
        store = Reopen(kind);
        Assert.False(store.HasKey("LocalData_OldGame"));
        // The fallback of 5 differs from the stored 1, so a lost write cannot pass as a kept one.
        Assert.Equal(1, store.GetInt("LocalData_Lv", 5));

        // Order inside a batch counts: the wipe removes the key set just before it and the level
        // saved earlier, but not the key set after it.
        using (store.BeginBatch())
        {
            store.SetInt("before_wipe", 1);
            store.DeleteAll();
            store.SetInt("after_wipe", 2);
        }
        store = Reopen(kind);
        Assert.False(store.HasKey("before_wipe"));
        Assert.False(store.HasKey("LocalData_Lv"));
        Assert.Equal(2, store.GetInt("after_wipe"));
    }
}
