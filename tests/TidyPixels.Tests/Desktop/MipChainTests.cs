using TidyPixels.Desktop;

namespace TidyPixels.Tests.Desktop;

/// <summary>The smaller copies of a picture that smooth drawing reads, made without the GL.</summary>
public sealed class MipChainTests
{
    [Theory]
    [InlineData(256, 256, 9, 349_524)]
    [InlineData(146, 256, 9, 199_148)]
    [InlineData(1, 1, 1, 4)]
    [InlineData(7, 1, 3, 44)]
    public void A_chain_goes_down_to_one_pixel_with_the_sides_halved_as_the_GL_counts_them(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.LevelsFor(width, height));
        Assert.Equal(bytes, MipChain.SizeOf(width, height, levels));
        var chain = MipChain.Build(new byte[width * height * 4], width, height, levels);
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void A_see_through_pixel_does_not_darken_the_one_below_and_the_picture_comes_first()
    {
        // Red, red, a see-through black and a half see-through blue.
        byte[] picture = [200, 0, 0, 255, 200, 0, 0, 255, 0, 0, 0, 0, 0, 0, 200, 128];
        var chain = MipChain.Build(picture, 2, 2, 2);
        Assert.Equal(picture, chain[..16]);
        // Colour weighted by alpha: (255 + 255) red and 128 blue over 638; alpha the plain average.
        Assert.Equal(new byte[] { 160, 0, 40, 160 }, chain[16..]);
    }
}
