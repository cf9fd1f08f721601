namespace VLCore.Utils;

/// <summary>Shared boxes of the values the JSON readers give most often: the flags and the small integers.</summary>
internal static class JsonBoxes
{
    private const int SmallestCached = -128;
    private const int LargestCached = 1023;

    public static readonly object s_true = true;
    public static readonly object s_false = false;

    private static readonly object[] s_integers = MakeIntegers();

    public static object Int32(int value) =>
        value >= SmallestCached && value <= LargestCached ? s_integers[value - SmallestCached] : value;

    private static object[] MakeIntegers()
    {
        var boxes = new object[LargestCached - SmallestCached + 1];
        for (int i = 0; i < boxes.Length; i++)
        {
            boxes[i] = i + SmallestCached;
        }

        return boxes;
    }
}
