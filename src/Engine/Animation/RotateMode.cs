namespace Mirovan.Engine.Animation;

/// <summary>How a rotation tween moves each Euler angle.</summary>
public enum RotateMode
{
    /// <summary>Each angle takes the shorter way round to its target (at most 180 degrees).</summary>
    Fast,

    /// <summary>Each angle moves by the plain difference of the values, so 0 to 720 turns twice.</summary>
    FastBeyond360,
}
