namespace Mirovan.Engine.Core;

/// <summary>Resumes a routine at the end of the current frame, after the late callbacks and before deferred destruction.</summary>
public sealed class WaitForEndOfFrame
{
}
