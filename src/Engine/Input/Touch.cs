using Mirovan.Engine.Math;

namespace Mirovan.Engine.Input;

/// <summary>One finger's contact in the current frame, in screen pixels (origin bottom left).</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);
