using Mirovan.Engine.Math;

namespace Mirovan.Engine.Core;

/// <summary>
/// The one shared random generator: the current host's <see cref="GameHost.Random"/>, seeded from
/// its options (see <see cref="RandomGenerator"/> for the fixed algorithm). Without a host a
/// process-wide generator seeded with 0 answers, reset by every new host.
/// </summary>
public static class SharedRandom
{
    private static RandomGenerator s_fallback = new(0);

    static SharedRandom() => StaticState.Register(() => s_fallback = new RandomGenerator(0));

    /// <summary>A uniform real in [0, 1], both ends included.</summary>
    public static float value => Generator.value;

    public static Vector3 onUnitSphere => Generator.onUnitSphere;

    public static Vector3 insideUnitSphere => Generator.insideUnitSphere;

    public static Vector2 insideUnitCircle => Generator.insideUnitCircle;

    private static RandomGenerator Generator => GameHost.Current?.Random ?? s_fallback;

    /// <summary>Restarts the shared sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => Generator.InitState(seed);

    /// <summary>A uniform whole number in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) => Generator.Range(minInclusive, maxExclusive);

    /// <summary>A uniform real in [<paramref name="minInclusive"/>, <paramref name="maxInclusive"/>].</summary>
    public static float Range(float minInclusive, float maxInclusive) => Generator.Range(minInclusive, maxInclusive);

    public static void Shuffle<T>(IList<T> list) => Generator.Shuffle(list);
}
