namespace Mirovan.Game.Screens;

/// <summary>The game's analytics glue: values of the current run that its statistics event reports.</summary>
public static class ProjectAnalyticsHandler
{
    static ProjectAnalyticsHandler() => Mirovan.Engine.Core.StaticState.Register(() => FuelLeft = 0f);

    /// <summary>Fraction of the fuel left (0 to 1), written by the fuel meter whenever it shows a new level.</summary>
    public static float FuelLeft { get; set; }
}
