namespace Mirovan.Engine.UI;

/// <summary>A picture element showing a sprite, optionally only in part (a filled image such as a progress bar).</summary>
public class Image : Graphic
{
    /// <summary>How the sprite covers the rectangle.</summary>
    public enum Type
    {
        Simple,
        Sliced,
        Tiled,
        Filled,
    }

    /// <summary>The direction in which a filled image fills.</summary>
    public enum FillMethod
    {
        Horizontal,
        Vertical,
        Radial90,
        Radial180,
        Radial360,
    }

    private float m_fillAmount = 1f;

    /// <summary>The picture, or none for a plain coloured rectangle.</summary>
    public Sprite? sprite { get; set; }

    public Type type { get; set; } = Type.Simple;

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>The shown part of a filled image, 0 to 1.</summary>
    public float fillAmount
    {
        get => m_fillAmount;
        set => m_fillAmount = Math.MathX.Clamp01(value);
    }

    /// <summary>Whether the sprite keeps its proportions inside the rectangle.</summary>
    public bool preserveAspect { get; set; }
}
