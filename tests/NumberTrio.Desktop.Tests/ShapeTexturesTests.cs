/*
 * Pins how a pixel size is rounded up to a texture bucket, held between 1 and 128.
 */
using NumberTrio.Desktop.Rendering;

namespace NumberTrio.Desktop.Tests;

public class ShapeTexturesTests
{
    /// <summary>
    /// An exact bucket size stays, anything above moves up: 64 gives 64, 64.2 gives 80. NaN takes
    /// the largest.
    /// </summary>
    [Theory]
    [InlineData(-3f, 1)]
    [InlineData(0f, 1)]
    [InlineData(1f, 1)]
    [InlineData(1.0001f, 2)]
    [InlineData(6f, 6)]
    [InlineData(6.01f, 8)]
    [InlineData(63.5f, 64)]
    [InlineData(64f, 64)]
    [InlineData(64.2f, 80)]
    [InlineData(127.9f, 128)]
    [InlineData(128f, 128)]
    [InlineData(500f, 128)]
    [InlineData(float.PositiveInfinity, 128)]
    [InlineData(float.NaN, 128)]
    public void A_size_goes_to_the_smallest_bucket_that_holds_it(float pixels, int bucket) =>
        Assert.Equal(bucket, ShapeTextures.Bucket(pixels));
}
