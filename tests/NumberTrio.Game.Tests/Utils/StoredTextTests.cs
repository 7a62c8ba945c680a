/*
 * Checks that StoredText joins integers into the same comma-separated text from a list and from a
 * span, and that StoredText.Int still returns the right text when numbers compete for one slot.
 */
using NumberTrio.Game.Utils;

namespace NumberTrio.Game.Tests.Utils;

public class StoredTextTests
{
    [Theory]
    [InlineData(new int[0], "")]
    [InlineData(new[] { 0 }, "0")]
    [InlineData(new[] { -1, 0, 100101, 4 }, "-1,0,100101,4")]
    [InlineData(new[] { int.MinValue, int.MaxValue }, "-2147483648,2147483647")]
    public void Records_are_joined_the_same_from_a_list_and_from_a_span(int[] values, string text)
    {
        Assert.Equal(text, StoredText.Join(values.ToList()));
        Assert.Equal(text, StoredText.Join((ReadOnlySpan<int>)values));
    }

    [Fact]
    public void Numbers_that_share_a_remembered_text_each_read_as_themselves()
    {
        // 5, 5 + 1024 and −1019 fall on one slot of the remembered texts.
        foreach (int v in new[] { 5, 1029, 5, -1019, 100101, 1029, 100101 })
            Assert.Equal(v.ToString(System.Globalization.CultureInfo.InvariantCulture), StoredText.Int(v));
        // Equal text would not be enough: both calls must return the same string instance.
        Assert.Same(StoredText.Int(100101), StoredText.Int(100101));
    }
}
