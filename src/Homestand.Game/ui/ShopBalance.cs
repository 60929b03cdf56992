using Homestand.Game.app;

namespace Homestand.Game.ui;

/// <summary>The shop's prices between runs.</summary>
public static class ShopBalance
{
    /// <summary>
    /// The price of a stat bought <paramref name="count"/> times before: 1, 4, 9, 16, … coins. A count no
    /// purchase can leave (below 0, or so high the square passes the largest int) prices as 1 or the
    /// largest int, never as something free or negative.
    /// </summary>
    public static int Price(int count)
    {
        long n = Math.Max(count, 0) + 1L;
        return App.Saturate(n * n);
    }
}
