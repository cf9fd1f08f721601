namespace Mirovan.Game.Screens;

/// <summary>The game's ad locations; the ads' location settings and analytics use these values.</summary>
public static class AdLocations
{
    /// <summary>The boost video of the gameplay screen.</summary>
    public const string BOOST_UPGRADE = "boost_upgrade";

    /// <summary>The drill video of the drill offer before a run.</summary>
    public const string DRILL_UPGRADE = "drill_upgrade";

    /// <summary>The video after a paid multiplier dial.</summary>
    public const string DOUBLE_COINS_QTE = "double_coins_qte";

    /// <summary>The interstitial after a plain collect.</summary>
    public const string GAME_OVER = "game_over";
}
