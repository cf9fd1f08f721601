using Mirovan.Foundation;

namespace VLGameplay;

/// <summary>The palettes of the levels, repeating in order level after level.</summary>
public class SimplePaletteManager : MonoSingleton<SimplePaletteManager>
{
    public List<SimplePaletteScriptable> m_palettes = [];

    /// <summary>The palette of <paramref name="levelIndex"/>: palettes[level mod count]. Needs a palette and a level of 0 or more.</summary>
    public virtual SimplePaletteScriptable GetPaletteForLevel(int levelIndex)
    {
        if (m_palettes.Count == 0)
        {
            throw new InvalidOperationException("No palettes are set");
        }

        return m_palettes[levelIndex % m_palettes.Count];
    }

    protected override void Init()
    {
    }
}
