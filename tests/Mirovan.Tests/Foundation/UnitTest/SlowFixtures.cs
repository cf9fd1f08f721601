using VLCore.UnitTest;

namespace Mirovan.Tests.Foundation.UnitTest;

/// <summary>A test that reports only when told to, and one after it.</summary>
public static class SlowFixtures
{
    public static VLUnitTestCallback? Pending { get; private set; }

    [VLUnitTest(UnitTestType.EDIT_MODE, "Slow", "waits", 0)]
    public static void Waits(VLUnitTestCallback callback)
    {
        HarnessFixtures.Calls.Add("slow");
        Pending = callback;
    }

    [VLUnitTest(UnitTestType.EDIT_MODE, "Slow", "after", 1)]
    public static void After(VLUnitTestCallback callback)
    {
        HarnessFixtures.Calls.Add("after");
        callback.Success();
    }
}
