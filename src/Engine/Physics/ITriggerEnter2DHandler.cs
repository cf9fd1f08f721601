namespace Mirovan.Engine.Physics;

/// <summary>Told, on a component of either object, when two 2D colliders start to overlap and one is a trigger.</summary>
public interface ITriggerEnter2DHandler
{
    void OnTriggerEnter2D(Collider2D other);
}
