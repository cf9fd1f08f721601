namespace Mirovan.Engine.Animation;

public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition using it clears when the transition is taken.</summary>
    Trigger,
}
