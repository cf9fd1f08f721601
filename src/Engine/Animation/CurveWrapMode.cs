namespace Mirovan.Engine.Animation;

/// <summary>How an <see cref="AnimationCurve"/> answers for times before its first or after its last key.</summary>
public enum CurveWrapMode
{
    /// <summary>Hold the value of the nearest end key.</summary>
    Clamp,

    /// <summary>Repeat the keyed range.</summary>
    Loop,

    /// <summary>Play the keyed range forwards, then backwards, and so on.</summary>
    PingPong,
}
