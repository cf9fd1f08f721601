namespace Mirovan.Economy;

/// <summary>The codes of the game's currencies.</summary>
public static class Currencies
{
    public const string CURRENCY_COINS = "coin";
}
