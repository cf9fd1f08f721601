namespace Mirovan.Engine.UI;

/// <summary>How a root canvas is placed.</summary>
public enum RenderMode
{
    /// <summary>Drawn over everything, one canvas unit per pixel times the scale factor.</summary>
    ScreenSpaceOverlay,

    /// <summary>Drawn by a camera; laid out like an overlay canvas and sorted below every overlay canvas.</summary>
    ScreenSpaceCamera,

    /// <summary>An object in the world, placed by its own transform.</summary>
    WorldSpace,
}
