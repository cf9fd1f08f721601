using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.UI;

/// <summary>
/// Sets the scale factor of the root canvas on its object: constant, or following the screen's size against a
/// reference resolution, matched to the width, the height or a blend of the two.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    /// <summary>How the scale factor is found.</summary>
    public enum ScaleMode
    {
        ConstantPixelSize,
        ScaleWithScreenSize,
        ConstantPhysicalSize,
    }

    /// <summary>How the screen is matched to the reference resolution when scaling with the screen size.</summary>
    public enum ScreenMatchMode
    {
        MatchWidthOrHeight,
        Expand,
        Shrink,
    }

    private float m_matchWidthOrHeight;

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    /// <summary>The resolution the layout is designed for.</summary>
    public Vector2 referenceResolution { get; set; } = new(800f, 600f);

    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, values between blend them on a logarithmic scale.</summary>
    public float matchWidthOrHeight
    {
        get => m_matchWidthOrHeight;
        set => m_matchWidthOrHeight = MathX.Clamp01(value);
    }

    /// <summary>The factor of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get; set; } = 1f;

    /// <summary>Dots per inch the layout of <see cref="ScaleMode.ConstantPhysicalSize"/> is designed for.</summary>
    public float defaultSpriteDPI { get; set; } = 96f;

    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The factor from canvas units to pixels on the current screen.</summary>
    public float ComputeScaleFactor() => uiScaleMode switch
    {
        ScaleMode.ScaleWithScreenSize => RectLayout.ScreenSizeScale(DeviceScreen.size, referenceResolution, screenMatchMode, m_matchWidthOrHeight),
        ScaleMode.ConstantPhysicalSize => DeviceScreen.dpi > 0f && defaultSpriteDPI > 0f ? DeviceScreen.dpi / defaultSpriteDPI : 1f,
        _ => scaleFactor > 0f ? scaleFactor : 1f,
    };
}
