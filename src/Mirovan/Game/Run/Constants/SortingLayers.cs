namespace Mirovan.Game.Run;

/// <summary>Sorting layers of renderers and canvases.</summary>
public static class SortingLayers
{
    public const string DEFAULT = "Default";
    public const int DEFAULT_ID = 0;
}
