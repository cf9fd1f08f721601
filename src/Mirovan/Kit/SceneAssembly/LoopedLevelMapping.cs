namespace VLGameplay;

/// <summary>
/// Maps a stage number onto a level list whose last levels repeat after its end: with 10 levels and a
/// buffer of 3, stages 10, 11, 12, 13 build levels 7, 8, 9, 7.
/// </summary>
internal static class LoopedLevelMapping
{
    /// <summary>The level a stage builds; -1 when none fits (an empty list, a negative stage, or a stage past the end with a buffer below 1).</summary>
    public static int Map(int stageIndex, int levelCount, int loopedLevelBuffer)
    {
        if (stageIndex < 0 || levelCount <= 0)
        {
            return -1;
        }

        if (stageIndex < levelCount)
        {
            return stageIndex;
        }

        if (loopedLevelBuffer < 1)
        {
            return -1;
        }

        int buffer = Math.Min(loopedLevelBuffer, levelCount);
        return levelCount - buffer + ((stageIndex - levelCount) % buffer);
    }
}
