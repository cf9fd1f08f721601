using Mirovan.Engine.Core;

namespace Mirovan.Foundation;

/// <summary>
/// How many bytes one packed piece of stored or downloaded data may inflate to, by purpose. Data
/// that would inflate further is refused as damaged, so a small crafted file cannot make the
/// program inflate hundreds of megabytes. A program or a test may change them; a new game host
/// brings back the defaults.
/// </summary>
public static class InflationLimits
{
    /// <summary>Default of <see cref="BucketBytes"/>: 4 MiB, far above any bucket's table (a few KB).</summary>
    public const int DEFAULT_BUCKET_BYTES = 4 << 20;

    /// <summary>Default of <see cref="SnapshotBytes"/>: 64 MiB, room for a cache of tens of thousands of documents.</summary>
    public const int DEFAULT_SNAPSHOT_BYTES = 64 << 20;

    private static int s_bucketBytes = DEFAULT_BUCKET_BYTES;
    private static int s_snapshotBytes = DEFAULT_SNAPSHOT_BYTES;

    static InflationLimits()
    {
        StaticState.Register(Reset);
    }

    /// <summary>The largest table text, in bytes, a save bucket's packed data (stored or from the server) may inflate to.</summary>
    public static int BucketBytes
    {
        get => s_bucketBytes;
        set => s_bucketBytes = Positive(value);
    }

    /// <summary>The largest serialised cache snapshot, in bytes, a snapshot file may inflate to (and declare as its length).</summary>
    public static int SnapshotBytes
    {
        get => s_snapshotBytes;
        set => s_snapshotBytes = Positive(value);
    }

    public static void Reset()
    {
        s_bucketBytes = DEFAULT_BUCKET_BYTES;
        s_snapshotBytes = DEFAULT_SNAPSHOT_BYTES;
    }

    private static int Positive(int value)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
        return value;
    }
}
