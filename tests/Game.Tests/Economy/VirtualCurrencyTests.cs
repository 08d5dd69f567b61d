/*
 * Checks that two VirtualCurrency values are equal only if both code and name match, letter case
 * included, and that equal ones share a hash code.
 */
using VeskCo.Shop.Core;

namespace Ostrelan.Game.Tests.Economy;

public sealed class VirtualCurrencyTests
{
    [Theory]
    [InlineData("HC", "Gold", "HC", "Gold", true)]
    [InlineData("HC", "Gold", "HC", "gold", false)]
    [InlineData("HC", "Gold", "SC", "Gold", false)]
    [InlineData(null, "Gold", null, "Gold", true)]
    public void Currencies_are_equal_by_code_and_name(string? id1, string name1, string? id2, string name2, bool equal)
    {
        var a = new VirtualCurrency(id1!, name1);
        var b = new VirtualCurrency(id2!, name2);

        Assert.Equal(equal, a.Equals(b));
        Assert.Equal(equal, a.Equals((object)b));
        // Hash codes are compared for equal pairs only, since unequal values may share one.
        if (equal)
            Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }

    [Fact]
    public void Nothing_and_other_types_are_never_equal()
    {
        var a = new VirtualCurrency("SC", "Silver");
        Assert.False(a.Equals(null));
        // A string with the same code is still no currency.
        Assert.False(a.Equals("SC"));
        Assert.True(a.Equals(a));
    }
}
