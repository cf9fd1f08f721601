namespace Mirovan.Engine.Core;

/// <summary>Resumes a routine in the next physics step, after the components' physics-step callbacks and before the physics world moves.</summary>
public sealed class WaitForFixedUpdate
{
}
