using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Game.Screens;

/// <summary>A point of a minigame path and the heading in which the path leaves it.</summary>
public struct Waypoint : IEquatable<Waypoint>
{
    public Vector3 position;
    public Vector3 direction;

    public Waypoint(Vector3 position, Vector3 direction)
    {
        this.position = position;
        this.direction = direction;
    }

    /// <summary>The transform's world position, heading along its forward axis.</summary>
    public Waypoint(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        position = transform.position;
        direction = transform.forward;
    }

    public static bool operator ==(Waypoint a, Waypoint b) => a.Equals(b);

    public static bool operator !=(Waypoint a, Waypoint b) => !a.Equals(b);

    public readonly bool Equals(Waypoint other) => position == other.position && direction == other.direction;

    public override readonly bool Equals(object? obj) => obj is Waypoint other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(position, direction);

    public override readonly string ToString() => $"{position} -> {direction}";
}
