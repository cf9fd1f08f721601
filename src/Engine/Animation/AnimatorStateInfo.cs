namespace Mirovan.Engine.Animation;

/// <summary>
/// What a layer is playing: the state's hashes, its length in seconds, and its normalized time (0 at
/// the start, 1 at the end of one pass; it keeps growing past 1, by one per loop of a looping clip).
/// A state of length 0 reads as normalized time 1 once it has been played for any time.
/// </summary>
public readonly record struct AnimatorStateInfo(int shortNameHash, int fullPathHash, float normalizedTime, float length, float speed, bool loop)
{
    /// <summary>Same as <see cref="fullPathHash"/>.</summary>
    public int nameHash => fullPathHash;

    /// <summary>True when name is the state's own name or its "layer.state" path.</summary>
    public bool IsName(string name)
    {
        int hash = AnimationHash.StringToHash(name);
        return hash == shortNameHash || hash == fullPathHash;
    }
}
