/*
 * Checks how VLUnitTestNodeManager finds marked methods, groups and runs them, and writes their
 * results. Harness wraps one fixture class in a fake assembly, which keeps the marked methods of
 * the other classes out, and Drive steps a run routine to its end. What ran is read from the
 * static HarnessFixtures.Calls; outcomes come from the nodes, the host's log lines or the JSON
 * file.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Mirovan.Engine.Core;
using VLCore.UnitTest;

namespace Mirovan.Tests.Foundation.UnitTest;

[Collection("GameHost")]
public sealed class UnitTestHarnessTests : IDisposable
{
    private readonly GameHost m_host = new(new GameHostOptions());
    private readonly string m_results = Directory.CreateTempSubdirectory("mirovan-vltools").FullName;

    /// <summary>
    /// The list outlives a test instance, so entries of an earlier test would otherwise count in
    /// this one.
    /// </summary>
    public UnitTestHarnessTests() => HarnessFixtures.Calls.Clear();

    public void Dispose()
    {
        m_host.Dispose();
        Directory.Delete(m_results, recursive: true);
    }

    [Fact]
    public void TestsAreGroupedByModeAndNameAndRunInPriorityOrder()
    {
        VLUnitTestNodeManager manager = Harness(typeof(HarnessFixtures));

        // Beta is declared first in the fixture, so this order shows that the groups are sorted by
        // name.
        Assert.Equal(["Alpha", "Beta"], manager.NodeInfoGroupEDIT!.Keys);
        // b1 names no priority and gets -1, which puts it before b5 with 5.
        Assert.Equal([-1, 5], manager.NodeInfoGroupEDIT["Beta"].Select(n => n.Priority));
        Assert.Equal(["Play"], manager.NodeInfoGroupPLAY!.Keys);
        Assert.Equal(typeof(HarnessFixtures).FullName, manager.NodeInfoGroupEDIT["Alpha"][0].ClassName);

        Drive(manager.RunAllMethodsEdit());

        Assert.Equal(["alpha", "beta-first", "beta-second"], HarnessFixtures.Calls);
        Assert.True(manager.NodeInfoGroupEDIT["Alpha"][0].OutputCallback);
        // Index 1 is b5, the one that calls Failed, so a reported failure is stored as false.
        Assert.False(manager.NodeInfoGroupEDIT["Beta"][1].OutputCallback);
    }

    [Fact]
    public void ATestThatHasNotReportedHoldsTheRun()
    {
        VLUnitTestNodeManager manager = Harness(typeof(SlowFixtures));
        // Stepped by hand, because Drive would fail on a routine that does not end.
        IEnumerator run = manager.RunAllMethodsEdit();

        for (int frame = 0; frame < 10; frame++)
        {
            // The routine goes on yielding while Waits has not reported, and "after" must not
            // start in the meantime.
            Assert.True(run.MoveNext());
        }

        Assert.Equal(["slow"], HarnessFixtures.Calls);
        // Reporting through the callback that Waits kept is what lets the routine move on to the
        // next test.
        SlowFixtures.Pending!.Success();
        Drive(run);

        Assert.Equal(["slow", "after"], HarnessFixtures.Calls);
    }

    [Fact]
    public void MarkedMethodsOfAnotherFormAndThrowingTestsAreLoggedAndPassedOver()
    {
        VLUnitTestNodeManager manager = Harness(typeof(OddFixtures));

        Drive(manager.RunAllMethodsEdit());

        // The two methods of the wrong form are missing here, and "last" shows that the exception
        // did not end the run.
        Assert.Equal(["throws", "last"], HarnessFixtures.Calls);
        Assert.Contains(m_host.LogLines, l => l.Message.Contains("OddFixtures.Instance is skipped", StringComparison.Ordinal));
        Assert.Contains(m_host.LogLines, l => l.Message.Contains("OddFixtures.NoArgument is skipped", StringComparison.Ordinal));
        Assert.Contains(m_host.LogLines, l => l.Message.Contains("OddFixtures.Throws threw", StringComparison.Ordinal));
    }

    [Fact]
    public void ResultsAreWrittenAsIndentedJsonInGroupOrderReplacingAnOlderFile()
    {
        VLUnitTestNodeManager manager = Harness(typeof(HarnessFixtures));
        manager.ResultsDirectory = Path.Combine(m_results, "VLTools", "tmp");
        Directory.CreateDirectory(manager.ResultsDirectory);
        string file = Path.Combine(manager.ResultsDirectory, "VelmoraUnitTestResults_EDIT.json");
        // The old text is longer than the new JSON. If the file were overwritten without being cut
        // to length, the old tail would remain and the parse below would fail.
        File.WriteAllText(file, "old results that are much longer than the new ones would ever be .........................................................................................................................................................................................................................................................................................................");
        Drive(manager.RunAllMethodsEdit());

        manager.SaveToJson(manager.NodeInfoGroupEDIT, "EDIT");

        string text = File.ReadAllText(file);
        Assert.Contains("\n", text);
        using JsonDocument json = JsonDocument.Parse(text);
        JsonElement[] records = [.. json.RootElement.GetProperty("UnitTestInfo").EnumerateArray()];
        Assert.Equal(["UnitTestInfo"], json.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(["GroupName", "TestName", "Priority", "Result"], records[0].EnumerateObject().Select(p => p.Name));
        // The groups are flattened into one list in their sorted order, and the default priority
        // is written out as -1.
        Assert.Equal(
            [("Alpha", "first", -1, true), ("Beta", "b1", -1, true), ("Beta", "b5", 5, false)],
            records.Select(r => (r.GetProperty("GroupName").GetString(), r.GetProperty("TestName").GetString(), r.GetProperty("Priority").GetInt32(), r.GetProperty("Result").GetBoolean())));
    }

    [Fact]
    public void WithoutMarkedMethodsBothMapsAreAbsentAndNothingIsWritten()
    {
        VLUnitTestNodeManager manager = Harness(typeof(UnitTestHarnessTests));
        // This folder is not created here, so the last assert can tell whether SaveToJson made it.
        manager.ResultsDirectory = Path.Combine(m_results, "none");

        manager.SaveToJson(manager.NodeInfoGroupEDIT, "EDIT");
        Drive(manager.RunAllMethodsEdit());

        // With no marked methods the maps are null and not empty, so both SaveToJson and the run
        // routine have to accept a null map.
        Assert.Null(manager.NodeInfoGroupEDIT);
        Assert.Null(manager.NodeInfoGroupPLAY);
        Assert.False(Directory.Exists(manager.ResultsDirectory));
    }

    [Fact]
    public void AnAssemblyThatCannotListAllItsTypesGivesTheOnesItCan()
    {
        var manager = new VLUnitTestNodeManager([new BrokenAssembly(partly: true), new BrokenAssembly(partly: false)]);

        // Both groups come from the one type that the partly loadable assembly still lists; its
        // null entry is passed over.
        Assert.Equal(["Alpha", "Beta"], manager.NodeInfoGroupEDIT!.Keys);
        // One log line is expected for each of the two assemblies.
        Assert.Equal(2, m_host.LogLines.Count(l => l.Message.StartsWith("Unit tests:", StringComparison.Ordinal)));
    }

    [Fact]
    public void ACallbackWithoutADelegateDoesNothing()
    {
        var callback = new VLUnitTestCallback();

        // No delegate has been set yet, so these calls pass if they simply return.
        callback.Success();
        callback.Failed();

        var recorder = new RecordingDelegate();
        callback.Initialise(recorder);
        callback.Failed();
        // Failed is called without arguments, yet the delegate gets this method's name, file and
        // line, so they are taken from the place of the call.
        Assert.Equal(nameof(ACallbackWithoutADelegateDoesNothing), recorder.Failure.name);
        Assert.EndsWith("UnitTestHarnessTests.cs", recorder.Failure.path, StringComparison.Ordinal);
        Assert.True(recorder.Failure.line > 0);
    }

    [Fact]
    public void TheHarnessFindsTestsInTheLoadedAssemblies()
    {
        var manager = new VLUnitTestNodeManager();

        // Looks for one entry instead of comparing the whole group, since this constructor is not
        // limited to a single fixture class.
        Assert.Contains(manager.NodeInfoGroupEDIT!["Alpha"], n => n.MethodName == nameof(HarnessFixtures.Alpha));
    }

    private static VLUnitTestNodeManager Harness(Type fixtures) => new([new SingleTypeAssembly(fixtures)]);

    /// <summary>
    /// Each MoveNext stands for one frame. The limit turns a test that never reports into a failure
    /// instead of an endless loop.
    /// </summary>
    private static void Drive(IEnumerator routine)
    {
        int frames = 0;
        while (routine.MoveNext())
        {
            Assert.True(++frames < 1000, "The unit-test routine did not end within 1000 frames");
        }
    }

    private sealed class RecordingDelegate : VLUnitTestCallback.IDelegate
    {
        public (string name, string path, int line) Failure { get; private set; }

        public void OnSuccess(string callerName, string callerPath, int callerLine)
        {
        }

        public void OnFailure(string callerName, string callerPath, int callerLine) => Failure = (callerName, callerPath, callerLine);
    }

    /// <summary>
    /// Overrides only FullName and GetTypes, so a manager that asks an assembly for anything more
    /// needs more overrides here.
    /// </summary>
    private sealed class SingleTypeAssembly(Type type) : Assembly
    {
        public override string FullName => "Fixture." + type.Name;

        public override Type[] GetTypes() => [type];
    }

    private sealed class BrokenAssembly(bool partly) : Assembly
    {
        public override string FullName => partly ? "Partly" : "Broken";

        /// <summary>
        /// A ReflectionTypeLoadException carries the types that did load, with null for each that
        /// did not. The other exception carries no types, so that assembly can add nothing.
        /// </summary>
        public override Type[] GetTypes() => partly
            ? throw new ReflectionTypeLoadException([typeof(HarnessFixtures), null], [new TypeLoadException("missing dependency")])
            : throw new FileNotFoundException("gone");
    }
}
