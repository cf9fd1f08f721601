namespace Mirovan.Engine.Physics;

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow the world's <c>queriesHitTriggers</c> default.</summary>
    UseGlobal = 0,

    /// <summary>Trigger colliders are not hit.</summary>
    Ignore = 1,

    /// <summary>Trigger colliders are hit like solid ones.</summary>
    Collide = 2,
}
