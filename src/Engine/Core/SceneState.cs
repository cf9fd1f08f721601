namespace Mirovan.Engine.Core;

/// <summary>Where a scene is in its life.</summary>
internal enum SceneState
{
    /// <summary>Listed, waiting for its load to finish and its activation to be allowed.</summary>
    Loading,

    /// <summary>Its builder is creating its objects; they wake once it returns.</summary>
    Building,

    /// <summary>Loaded and live.</summary>
    Loaded,

    /// <summary>Gone; handles to it stay valid for comparison.</summary>
    Unloaded,
}
