namespace Mirovan.Engine.Physics;

/// <summary>
/// Implemented by a component that hears when a trigger overlap ends, on the collider's object or on its rigid body's object.
/// Called after the physics step; changes made here act from the next step.
/// </summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}
