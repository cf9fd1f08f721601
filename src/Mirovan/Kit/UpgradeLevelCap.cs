namespace VLGameplay;

/// <summary>
/// A level cap at <see cref="maxLevel"/>. A visible cap makes the upgrade complete there; an internal
/// one keeps it on sale, with its cost still rising, but stops its value growing.
/// </summary>
[Serializable]
public class UpgradeLevelCap
{
    public bool isCapped;
    public bool cappedInternal;
    public int maxLevel;
}
