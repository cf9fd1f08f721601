using Mirovan.Engine.Math;

namespace Mirovan.Engine.Rendering;

/// <summary>One impulse fired by an <see cref="ImpulseSource"/>: where, with what velocity, and when (game time).</summary>
public readonly record struct Impulse(Vector3 position, Vector3 velocity, float amplitude, float duration, double gameTime);
