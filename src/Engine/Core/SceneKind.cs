namespace Mirovan.Engine.Core;

/// <summary>What a scene record stands for.</summary>
internal enum SceneKind
{
    /// <summary>A registered scene loaded by name.</summary>
    Loaded,

    /// <summary>The host's own scene, used while no scene is loaded.</summary>
    Host,

    /// <summary>The objects kept across single-mode loads.</summary>
    Persistent,
}
