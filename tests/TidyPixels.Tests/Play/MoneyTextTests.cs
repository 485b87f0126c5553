/*
 * Pins how sums of money are shortened, both straight from MoneyText and through the text the
 * level scene shows for a stored sum.
 */
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

public class MoneyTextTests
{
    /// <summary>
    /// Digits are cut, not rounded: 99,999 gives 99.9K and 999,999 gives 999K, where rounding would
    /// spill into 100.0K or 1000K. int.MinValue has no positive int counterpart, so negating it as
    /// an int would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(9_999, "9999")]
    [InlineData(10_000, "10.0K")]
    [InlineData(12_345, "12.3K")]
    [InlineData(99_999, "99.9K")]
    [InlineData(100_000, "100K")]
    [InlineData(999_999, "999K")]
    [InlineData(1_000_000, "1.0M")]
    [InlineData(12_345_678, "12.3M")]
    [InlineData(999_999_999, "999M")]
    [InlineData(int.MaxValue, "2.1B")]
    [InlineData(-12_345, "-12.3K")]
    [InlineData(int.MinValue, "-2.1B")]
    public void Money_is_shown_whole_up_to_9999_then_cut_down_to_five_characters(int money, string shown)
    {
        Assert.Equal(shown, MoneyText.Of(money));
        // The minus sign is not counted: "-12.3K" has six characters, five without it.
        Assert.True(shown.TrimStart('-').Length <= 5);
    }

    [Fact]
    public void The_largest_sum_there_can_be_fits_the_money_box()
    {
        var store = new MemoryStore();
        store.SetInt("Level", 3);
        store.SetInt("Money", int.MaxValue);
        store.SetInt("FTUE", 1);
        using var game = TestGame.Start(store: store);
        game.Run(0.5);
        Assert.Equal("2.1B", game.Engine.Find("Money Text")!.Require<UIText>().Text);
    }
}
