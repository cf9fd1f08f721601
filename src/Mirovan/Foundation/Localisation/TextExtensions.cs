using Mirovan.Engine.Math;
using Mirovan.Engine.UI;

namespace VLLocalisation.Localisation;

public static class TextExtensions
{
    /// <summary>Sets the alpha of the text's colour to the smaller of <paramref name="alpha"/> and 1, keeping the colour.</summary>
    public static void SetTextAlpha(this Text text, float alpha)
    {
        ArgumentNullException.ThrowIfNull(text);
        Color color = text.color;
        text.color = new Color(color.r, color.g, color.b, MathF.Min(alpha, 1f));
    }
}
