using Freewheel.Game.Shell;

namespace Freewheel.Game.Tests.Shell;

public class CoinBalanceTests
{
    [Theory]
    [InlineData(40, 500, 540)]
    [InlineData(2_147_483_600, 100, int.MaxValue)]      // a full purse stays full
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(300, -500, 0)]                          // spending more than is there leaves none, not a debt
    [InlineData(-25, 100, 100)]                         // a stored debt from an older build reads as none
    public void A_credit_keeps_the_balance_between_zero_and_the_largest_int(int stored, int amount, int expected)
    {
        using var w = new ShellWorld();
        w.Store.SetInt(CoinBalance.Key, stored);
        Assert.Equal(expected, CoinBalance.Credit(amount));
        Assert.Equal(expected, w.Int("Score"));
        Assert.Equal(expected, CoinBalance.Current);
    }
}
