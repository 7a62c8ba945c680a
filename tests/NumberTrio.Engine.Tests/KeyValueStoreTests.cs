using NumberTrio.Engine.Platform;

namespace NumberTrio.Engine.Tests;

public class KeyValueStoreTests
{
    private sealed class RecordingBackend(Dictionary<string, string> initial) : IStoreBackend
    {
        public readonly List<(bool Wipe, StoreChange[] Changes)> Commits = new();
        public IReadOnlyDictionary<string, string> LoadAll() => initial;
        public void Commit(StoreCommit commit) => Commits.Add((commit.DeleteAllFirst, commit.ToArray()));
        public void Flush() { }
        public void Dispose() { }
    }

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
            using (store.BeginBatch()) store.SetInt("score", 5);
            store.SetFloat("x", 0.5f);
            Assert.Empty(backend.Commits);
        }
        var commit = Assert.Single(backend.Commits);
        Assert.Equal(["board", "score", "x"], commit.Changes.Select(c => c.Key));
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
}
