/*
 * Exercises KeyValueStore against two in-memory backends: how stored text reads as numbers, how
 * writes are grouped into commits, and who owns a commit afterwards. A write outside a batch
 * commits at once, while writes inside one wait until the outermost batch is disposed.
 * RecordingBackend copies the content of each commit for comparison; KeepingBackend holds on to
 * the commit objects themselves, so that their reuse after Release can be observed.
 */
using NumberTrio.Engine.Platform;

namespace NumberTrio.Engine.Tests;

public class KeyValueStoreTests
{
    private sealed class RecordingBackend(Dictionary<string, string> initial) : IStoreBackend
    {
        public readonly List<(bool Wipe, StoreChange[] Changes)> Commits = new();
        public IReadOnlyDictionary<string, string> LoadAll() => initial;
        /// <summary>
        /// Copies the changes while the commit is being handed over, so later assertions don't
        /// depend on the commit object.
        /// </summary>
        public void Commit(StoreCommit commit) => Commits.Add((commit.DeleteAllFirst, commit.ToArray()));
        public void Flush() { }
        public void Dispose() { }
    }

    /// <summary>
    /// The default of 7 differs from each parsed result, so a fallback can't pass for a parse.
    /// "4.0" is whole and reads as 4, while 99999999999 exceeds the int range and gives 7.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("-3", -3)]
    [InlineData("4.0", 4)]
    [InlineData("abc", 7)]
    [InlineData("1,5", 7)]
    [InlineData("NaN", 7)]
    [InlineData("99999999999", 7)]
    [InlineData("", 7)]
    public void Hand_edited_integers_read_as_the_default_when_they_do_not_parse(string stored, int expected)
    {
        var store = new KeyValueStore(new RecordingBackend(new() { ["k"] = stored }));
        Assert.Equal(expected, store.GetInt("k", 7));
    }

    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("1,5", 9f)]
    [InlineData("NaN", 9f)]
    [InlineData("Infinity", 9f)]
    public void Floats_parse_with_the_invariant_culture_and_refuse_non_finite_values(string stored, float expected)
    {
        var store = new KeyValueStore(new RecordingBackend(new() { ["k"] = stored }));
        Assert.Equal(expected, store.GetFloat("k", 9f));
    }

    [Fact]
    public void A_batch_reaches_the_backend_as_one_commit_in_order()
    {
        var backend = new RecordingBackend(new());
        var store = new KeyValueStore(backend);
        using (store.BeginBatch())
        {
            store.SetString("board", "1,2");
            // Disposing the inner batch commits nothing, as the outer one is still open; "score"
            // keeps its place between "board" and "x".
            using (store.BeginBatch()) store.SetInt("score", 5);
            store.SetFloat("x", 0.5f);
            Assert.Empty(backend.Commits);
        }
        var commit = Assert.Single(backend.Commits);
        Assert.Equal(["board", "score", "x"], commit.Changes.Select(c => c.Key));
        // The backend never adds the write to its dictionary, so this value comes from the store's
        // own memory.
        Assert.Equal(5, store.GetInt("score"));
    }

    [Fact]
    public void Delete_all_inside_a_batch_wipes_first_then_applies_the_later_writes()
    {
        var backend = new RecordingBackend(new() { ["old"] = "1" });
        var store = new KeyValueStore(backend);
        using (store.BeginBatch())
        {
            store.SetInt("gone", 1);
            // Drops the pending "gone" as well as the loaded "old". The commit then carries the
            // wipe flag and only "kept", which a backend has to apply in that order.
            store.DeleteAll();
            store.SetInt("kept", 2);
        }
        var commit = Assert.Single(backend.Commits);
        Assert.True(commit.Wipe);
        Assert.Equal(["kept"], commit.Changes.Select(c => c.Key));
        Assert.False(store.HasKey("old"));
    }

    [Fact]
    public void Flush_inside_an_open_batch_does_not_commit_half_of_it()
    {
        var backend = new RecordingBackend(new());
        var store = new KeyValueStore(backend);
        using (store.BeginBatch())
        {
            store.SetString("board", "1,2");
            store.Flush();
            Assert.Empty(backend.Commits);
            store.SetInt("score", 5);
        }
        Assert.Equal(["board", "score"], Assert.Single(backend.Commits).Changes.Select(c => c.Key));
    }

    /// <summary>A backend that keeps the commits it is given, releasing them only when told to.</summary>
    private sealed class KeepingBackend : IStoreBackend
    {
        public readonly List<StoreCommit> Kept = new();
        public IReadOnlyDictionary<string, string> LoadAll() => new Dictionary<string, string>();
        public void Commit(StoreCommit commit) => Kept.Add(commit);
        public void Flush() { }
        public void Dispose() { }
    }

    [Fact]
    public void A_commit_the_backend_still_holds_is_never_refilled_and_a_released_one_is()
    {
        var backend = new KeepingBackend();
        var store = new KeyValueStore(backend);
        // With no batch open each set makes its own commit, so Kept is indexed by write: "y" at 0,
        // "board" at 1, then the scores 7, 8 and 9 at 2, 3 and 4.
        store.SetFloat("y", -0.25f);
        store.SetString("board", "1,2".AsSpan());
        // Both still held: the second set went into another commit, and the first reads as it was.
        Assert.Equal(2, backend.Kept.Count);
        Assert.NotSame(backend.Kept[0], backend.Kept[1]);
        Assert.Equal(("y", "-0.25"), (backend.Kept[0][0].Key, backend.Kept[0][0].Value));

        var released = backend.Kept[0];
        released.Release();
        released.Release();
        store.SetInt("score", 7);
        store.SetInt("score", 8);
        store.SetInt("score", 9);
        // The store holds one commit open for the next changes, so the released one comes back for
        // the one after; released twice, it still comes back only once.
        Assert.Same(released, backend.Kept[3]);
        // If the second Release had counted, the same object would be handed out twice and writing
        // 9 would overwrite the 8 the backend still holds.
        Assert.NotSame(released, backend.Kept[4]);
        Assert.Equal(("7", "8", "9", "1,2"), (backend.Kept[2][0].Value, backend.Kept[3][0].Value, backend.Kept[4][0].Value, backend.Kept[1][0].Value));
    }

    [Fact]
    public void A_batch_disposed_twice_ends_itself_only_and_the_outer_batch_still_commits_whole()
    {
        var backend = new RecordingBackend(new());
        var store = new KeyValueStore(backend);
        var outer = store.BeginBatch();
        store.SetInt("a", 1);
        var inner = store.BeginBatch();
        store.SetInt("b", 2);
        inner.Dispose();
        // Were this counted as another end, the outer batch would close here and commit "a" and
        // "b" without "c".
        inner.Dispose();
        store.SetInt("c", 3);
        Assert.Empty(backend.Commits);
        outer.Dispose();
        Assert.Equal(["a", "b", "c"], Assert.Single(backend.Commits).Changes.Select(c => c.Key));
    }

    /// <summary>
    /// "-3.5" has a fraction, so GetInt falls back to its default of 0 while GetFloat reads it;
    /// empty text gives both defaults.
    /// </summary>
    [Theory]
    [InlineData("12", 12, 12f)]
    [InlineData("-3.5", 0, -3.5f)]
    [InlineData("", 0, 0f)]
    public void A_value_set_from_characters_reads_back_as_text_and_numbers(string text, int asInt, float asFloat)
    {
        var store = new KeyValueStore(new RecordingBackend(new()));
        Span<char> buffer = stackalloc char[16];
        text.CopyTo(buffer);
        store.SetString("k", buffer[..text.Length]);
        // Overwrites the caller's buffer after the set: the reads below succeed only if the store
        // took its own copy of the characters.
        buffer.Fill('x');
        Assert.Equal(text, store.GetString("k"));
        Assert.Equal(asInt, store.GetInt("k", 0));
        Assert.Equal(asFloat, store.GetFloat("k", 0f));
        Assert.True(store.TryGetText("k", out var stored));
        Assert.Equal(text, stored.ToString());
    }
}
