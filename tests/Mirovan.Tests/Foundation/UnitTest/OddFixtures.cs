/*
 * Supplies the harness with an instance method and a method without a callback parameter, both
 * marked, beside a throwing and a passing test. Each adds to HarnessFixtures.Calls, so a wrongly
 * made call would show there.
 */
using VLCore.UnitTest;

namespace Mirovan.Tests.Foundation.UnitTest;

/// <summary>Marked methods the harness must not run, one that throws, and a good one.</summary>
public class OddFixtures
{
    [VLUnitTest(UnitTestType.EDIT_MODE, "Odd", "instance", 0)]
    public void Instance(VLUnitTestCallback callback) => HarnessFixtures.Calls.Add("instance");

    [VLUnitTest(UnitTestType.EDIT_MODE, "Odd", "no argument", 1)]
    public static void NoArgument() => HarnessFixtures.Calls.Add("no argument");

    [VLUnitTest(UnitTestType.EDIT_MODE, "Odd", "throws", 2)]
    public static void Throws(VLUnitTestCallback callback)
    {
        // Noted before the throw, so the list proves that the method was entered.
        HarnessFixtures.Calls.Add("throws");
        throw new InvalidOperationException("broken test");
    }

    [VLUnitTest(UnitTestType.EDIT_MODE, "Odd", "last", 3)]
    public static void Last(VLUnitTestCallback callback)
    {
        HarnessFixtures.Calls.Add("last");
        callback.Success();
    }
}
