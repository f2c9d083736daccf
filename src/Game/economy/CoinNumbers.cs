using System.Globalization;

namespace Tessera.Game.Economy;

/// <summary>
/// How coin amounts are counted and written. The balance is a decimal number of coins, so fractional awards add
/// up exactly (0.1 + 0.2 is 0.3, not 0.30000001); amounts from game data and the store, which are 32-bit floats,
/// are taken at their seven significant digits.
/// </summary>
public static class CoinNumbers
{
    /// <summary>Beyond any balance the game keeps, and well inside what a decimal holds.</summary>
    private const float Largest = 1e15f;

    /// <summary>A float amount as the decimal it was written as (0.1f is 0.1); not a number counts as 0.</summary>
    public static decimal ToCoins(float amount) => float.IsFinite(amount) ? (decimal)Math.Clamp(amount, -Largest, Largest) : 0m;

    /// <summary>
    /// The current culture's general number format: no thousands separator, no fixed number of decimals and no
    /// trailing zeros (25, 12.5, 0.3).
    /// </summary>
    public static string Format(decimal coins) =>
        (coins / 1.0000000000000000000000000000m).ToString(CultureInfo.CurrentCulture);

    public static string Format(float coins) => Format(ToCoins(coins));
}
