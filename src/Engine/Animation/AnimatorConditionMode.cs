namespace Mirovan.Engine.Animation;

public enum AnimatorConditionMode
{
    /// <summary>A bool or trigger parameter is set.</summary>
    If,

    /// <summary>A bool parameter is not set.</summary>
    IfNot,

    /// <summary>A float or int parameter is above the threshold.</summary>
    Greater,

    /// <summary>A float or int parameter is below the threshold.</summary>
    Less,

    /// <summary>An int parameter equals the threshold.</summary>
    Equals,

    /// <summary>An int parameter differs from the threshold.</summary>
    NotEqual,
}
