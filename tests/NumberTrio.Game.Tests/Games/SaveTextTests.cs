/*
 * Checks that number lists turn into comma-separated save text, and that the text gives the same
 * numbers back.
 */
using NumberTrio.Game.Games.Common;

namespace NumberTrio.Game.Tests.Games;

public class SaveTextTests
{
    public static TheoryData<int[], string> Texts() => new()
    {
        { [], "" },
        { [7], "7" },
        { [1, -2, 300, 0], "1,-2,300,0" },
        { [int.MinValue, int.MaxValue], "-2147483648,2147483647" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Every_kind_of_collection_joins_to_the_same_text_and_parses_back(int[] values, string text)
    {
        Assert.Equal(text, SaveText.Join(values));
        Assert.Equal(text, SaveText.Join(new List<int>(values)));
        Assert.Equal(text, SaveText.Join(values.AsSpan()));
        // The Select hides the array, so this joins a sequence whose length is not known
        // beforehand.
        Assert.Equal(text, SaveText.Join(values.Select(v => v)));
        // Reading back needs at least one number, so the empty row checks the joining alone.
        if (values.Length == 0) return;
        Assert.True(SaveText.TryParse(text, values.Length, out var back));
        Assert.Equal(values, back);
    }

    [Fact]
    public void A_long_queue_of_extreme_values_fits_its_buffer()
    {
        // The smallest int takes 11 characters, so 200 of them with 199 commas make 2,399.
        var values = Enumerable.Repeat(int.MinValue, 200).ToArray();
        Assert.Equal(string.Join(",", values), SaveText.Join(values));
    }
}
