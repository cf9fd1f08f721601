namespace VLGameplay;

/// <summary>What an upgrade is worth at each level. Exponential wins over quadratic; neither means linear.</summary>
[Serializable]
public class UpgradeValue
{
    public bool exponential;
    public bool quadratic;
    public float initialValue;
    public float increaseValue;

    /// <summary>A hand-made table of values by level; when it has entries it replaces the curve.</summary>
    public float[]? manualEntry;
}
