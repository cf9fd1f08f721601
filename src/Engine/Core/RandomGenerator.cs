using Mirovan.Engine.Math;

namespace Mirovan.Engine.Core;

/// <summary>
/// A seedable random generator whose sequence is fixed forever: xoshiro128** (Blackman and
/// Vigna) over 128 bits of state, seeded by two outputs of splitmix64 started at the seed taken
/// as an unsigned 32-bit value. Whole numbers use Lemire's unbiased multiply-and-reject; reals
/// take the top 24 bits of one draw divided by 2^24 - 1, so [0, 1] includes both ends.
/// </summary>
public sealed class RandomGenerator
{
    private const float UnitScale = 1f / 16777215f;
    private uint m_s0;
    private uint m_s1;
    private uint m_s2;
    private uint m_s3;

    public RandomGenerator(int seed)
    {
        InitState(seed);
    }

    /// <summary>A uniform real in [0, 1], both ends included.</summary>
    public float value => (NextUInt() >> 8) * UnitScale;

    /// <summary>A uniform point on the sphere of radius 1.</summary>
    public Vector3 onUnitSphere
    {
        get
        {
            float z = (2f * value) - 1f;
            float angle = 2f * MathF.PI * value;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }

    /// <summary>A uniform point in the ball of radius 1.</summary>
    public Vector3 insideUnitSphere
    {
        get
        {
            Vector3 direction = onUnitSphere;
            return direction * MathF.Cbrt(value);
        }
    }

    /// <summary>A uniform point in the disc of radius 1.</summary>
    public Vector2 insideUnitCircle
    {
        get
        {
            float angle = 2f * MathF.PI * value;
            float r = MathF.Sqrt(value);
            return new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle));
        }
    }

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void InitState(int seed)
    {
        ulong x = unchecked((uint)seed);
        ulong a = SplitMix64(ref x);
        ulong b = SplitMix64(ref x);
        m_s0 = (uint)a;
        m_s1 = (uint)(a >> 32);
        m_s2 = (uint)b;
        m_s3 = (uint)(b >> 32);
        if ((m_s0 | m_s1 | m_s2 | m_s3) == 0)
        {
            m_s0 = 1;
        }
    }

    /// <summary>The next raw 32-bit output.</summary>
    public uint NextUInt()
    {
        uint result = RotateLeft(m_s1 * 5u, 7) * 9u;
        uint t = m_s1 << 9;
        m_s2 ^= m_s0;
        m_s3 ^= m_s1;
        m_s1 ^= m_s2;
        m_s0 ^= m_s3;
        m_s2 ^= t;
        m_s3 = RotateLeft(m_s3, 11);
        return result;
    }

    /// <summary>A uniform whole number in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        uint range = (uint)((long)maxExclusive - minInclusive);
        ulong m = (ulong)NextUInt() * range;
        uint low = (uint)m;
        if (low < range)
        {
            uint threshold = (0u - range) % range;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * range;
                low = (uint)m;
            }
        }

        return (int)(minInclusive + (long)(m >> 32));
    }

    /// <summary>A uniform real in [<paramref name="minInclusive"/>, <paramref name="maxInclusive"/>].</summary>
    public float Range(float minInclusive, float maxInclusive) => minInclusive + ((maxInclusive - minInclusive) * value);

    /// <summary>Shuffles in place: from the last position down, each element swaps with a uniformly drawn position at or below it.</summary>
    public void Shuffle<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private static ulong SplitMix64(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        ulong z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static uint RotateLeft(uint v, int k) => (v << k) | (v >> (32 - k));
}
