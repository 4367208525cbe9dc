/*
 * Feeds text at and just past the limits to TradeRules' two price parsers. Flag and number are
 * compared as one pair, so a refused text must also leave 0 in the out value.
 */
using Tarmaris.Game.Multiplayer;

namespace Tarmaris.Game.Tests.Trading;

public class PriceTests
{
    [Theory]
    [InlineData("32767", true, 32767)]
    [InlineData(" +12 ", true, 12)]
    [InlineData("1", true, 1)]
    [InlineData("32768", false, 0)]
    [InlineData("0", false, 0)]
    [InlineData("-1", false, 0)]
    [InlineData("-32768", false, 0)]
    [InlineData("1.5", false, 0)]
    [InlineData("1e3", false, 0)]
    [InlineData("", false, 0)]
    [InlineData(null, false, 0)]
    public void A_car_price_is_a_positive_16_bit_number(string? text, bool ok, int price)
    {
        // Tuple elements are evaluated left to right, so the parse has filled p before it is read.
        Assert.Equal((ok, price), (TradeRules.TryParseCarPrice(text, out var p), p));
    }

    /// <summary>
    /// 40000 passes here, though the car price already stops at 32767.
    /// </summary>
    [Theory]
    [InlineData("40000", true, 40000)]
    [InlineData("2147483647", true, int.MaxValue)]
    [InlineData("2147483648", false, 0)]
    [InlineData("0", false, 0)]
    [InlineData("-2147483648", false, 0)]
    [InlineData("12,000", false, 0)]
    public void A_slot_price_is_a_positive_32_bit_number(string text, bool ok, int price)
    {
        Assert.Equal((ok, price), (TradeRules.TryParseSlotPrice(text, out var p), p));
    }
}
