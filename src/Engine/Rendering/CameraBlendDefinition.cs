using Mirovan.Engine.Animation;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Rendering;

/// <summary>A blend's style and length in seconds; with <see cref="CameraBlendStyle.Custom"/> its curve.</summary>
public sealed class CameraBlendDefinition
{
    public CameraBlendDefinition(CameraBlendStyle style, float seconds, AnimationCurve? customCurve = null)
    {
        this.style = style;
        this.seconds = seconds;
        this.customCurve = customCurve;
    }

    public CameraBlendStyle style { get; set; }

    public float seconds { get; set; }

    public AnimationCurve? customCurve { get; set; }

    /// <summary>A blend that takes no time.</summary>
    public bool isCut => style == CameraBlendStyle.Cut || !(seconds > 0f);

    /// <summary>How far the blend has gone (0..1) at a fraction of its time.</summary>
    public float Evaluate(float fraction)
    {
        float t = MathX.Clamp01(fraction);
        return style switch
        {
            CameraBlendStyle.Cut => 1f,
            CameraBlendStyle.EaseInOut => Easing.Evaluate(Ease.InOutSine, t),
            CameraBlendStyle.EaseIn => Easing.Evaluate(Ease.InQuad, t),
            CameraBlendStyle.EaseOut => Easing.Evaluate(Ease.OutQuad, t),
            CameraBlendStyle.HardIn => Easing.Evaluate(Ease.InCubic, t),
            CameraBlendStyle.HardOut => Easing.Evaluate(Ease.OutCubic, t),
            CameraBlendStyle.Custom => MathX.Clamp01(customCurve?.Evaluate(t) ?? t),
            _ => t,
        };
    }
}
