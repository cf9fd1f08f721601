namespace Mirovan.Engine.Rendering;

/// <summary>The axes a virtual camera's follow offset is measured in.</summary>
public enum FollowBinding
{
    /// <summary>World axes: the camera keeps its direction from the target whichever way the target turns.</summary>
    WorldSpace,

    /// <summary>The target's own axes: the camera turns with the target.</summary>
    LockToTarget,
}
