/*
 * Supplies marked static methods that note their run in Calls and then report through their
 * callback. Calls is static and also filled by OddFixtures and SlowFixtures, so it must be cleared
 * before each test.
 */
using VLCore.UnitTest;

namespace Mirovan.Tests.Foundation.UnitTest;

/// <summary>In-game unit tests for the harness's own tests.</summary>
public static class HarnessFixtures
{
    public static List<string> Calls { get; } = [];

    /// <summary>
    /// Declared before b1 but given the higher priority number, so declaration order and run order
    /// differ.
    /// </summary>
    [VLUnitTest(UnitTestType.EDIT_MODE, "Beta", "b5", 5)]
    public static void BetaSecond(VLUnitTestCallback callback)
    {
        Calls.Add("beta-second");
        callback.Failed();
    }

    [VLUnitTest(UnitTestType.EDIT_MODE, "Beta", "b1")]
    public static void BetaFirst(VLUnitTestCallback callback)
    {
        Calls.Add("beta-first");
        callback.Success();
    }

    [VLUnitTest(UnitTestType.EDIT_MODE, "Alpha", "first")]
    public static void Alpha(VLUnitTestCallback callback)
    {
        Calls.Add("alpha");
        callback.Success();
    }

    [VLUnitTest(UnitTestType.PLAY_MODE, "Play", "played")]
    public static void Played(VLUnitTestCallback callback)
    {
        Calls.Add("played");
        callback.Success();
    }
}
