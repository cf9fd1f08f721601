/*
 * Checks how MonoSingleton finds, creates and initialises its instance, how a coroutine waits on
 * WaitForThreadedTask, and how Application reports and compares versions. The singleton and
 * coroutine tests run on a BootHarness, whose host steps frames and quits; the version tests only
 * call static methods. CountingSingleton is the probe: it counts Init calls, so a test can tell
 * one initialisation from two. Its instance is static state, which is why the tests share one
 * collection and run one after another.
 */
using System.Collections;
using System.Reflection;
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using Mirovan.Tests.Foundation.Boot;
using VLCore.Utils;

namespace Mirovan.Tests.Foundation;

[Collection("GameHost")]
public sealed class SingletonTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new test object per case, so a case starts on its own harness and Dispose
    /// ends it.
    /// </summary>
    private readonly BootHarness m_harness = new();

    public void Dispose() => m_harness.Dispose();

    [Fact]
    public void A_component_already_in_the_scene_is_the_instance_and_a_later_duplicate_removes_itself()
    {
        var first = new GameObject("Managers");
        CountingSingleton existing = first.AddComponent<CountingSingleton>();
        var second = new GameObject("MoreManagers");
        CountingSingleton duplicate = second.AddComponent<CountingSingleton>();
        // The duplicate's removal is checked only after one host frame has run.
        m_harness.Host.Step();

        Assert.Same(existing, CountingSingleton.Instance);
        // The sum shows that only one of the two components was initialised, whichever it was.
        Assert.Equal(1, existing.InitCalls + duplicate.InitCalls);
        Assert.False(duplicate.IsAlive);
        // Only the duplicate component goes; the object that carried it stays.
        Assert.True(second.IsAlive);
        Assert.False(CountingSingleton.isTemporaryInstance);
        Assert.Equal(SceneManager.GetPersistentScene(), first.scene);
    }

    [Fact]
    public void Instance_without_a_component_creates_one_named_after_its_type_and_initialises_it_once()
    {
        // Reading the property is what creates the object; the second read below must answer the
        // same one without another Init.
        CountingSingleton? created = CountingSingleton.Instance;

        Assert.NotNull(created);
        Assert.Same(created, CountingSingleton.Instance);
        Assert.Equal(nameof(CountingSingleton), created.gameObject.name);
        Assert.Equal(1, created.InitCalls);
        Assert.True(CountingSingleton.isTemporaryInstance);
        Assert.True(CountingSingleton.Exist);
    }

    [Fact]
    public void Nothing_is_created_once_the_application_quits()
    {
        // Shows that singletons can still be created here, so the null after Quit comes from the
        // quit.
        Assert.NotNull(CoroutineHelper.Instance);

        m_harness.Host.Quit();

        Assert.Null(CountingSingleton.Instance);
        Assert.Equal(0, m_harness.Host.CountObjects());
    }

    /// <summary>
    /// The throwing case sets computed before it fails, so both cases expect 42; they differ in the
    /// stored exception and the logged error.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_waiting_on_a_threaded_task_resumes_when_the_task_ends_even_by_an_exception(bool throws)
    {
        int computed = 0;
        bool resumed = false;
        WaitForThreadedTask? wait = null;
        IEnumerator Routine()
        {
            wait = new WaitForThreadedTask(() =>
            {
                computed = 42;
                if (throws)
                {
                    throw new InvalidOperationException("worker failed");
                }
            });
            yield return wait;
            resumed = true;
        }

        CoroutineHelper.Instance!.Run(Routine());

        m_harness.Await("the routine to resume after the threaded task", 167f, () => resumed);
        Assert.Equal(42, computed);
        // Compares in both directions: an exception must be kept when the task throws and must be
        // absent when it does not.
        Assert.Equal(throws, wait!.Exception is InvalidOperationException);
        Assert.Equal(throws, m_harness.Logged(LogLevel.Error, "worker failed"));
    }

    [Theory]
    [InlineData(ThreadPriority.Lowest)]
    [InlineData(ThreadPriority.BelowNormal)]
    [InlineData(ThreadPriority.Normal)]
    public void AThreadedTaskRunsAtThePriorityItWasGiven(ThreadPriority priority)
    {
        ThreadPriority? seen = null;
        var wait = new WaitForThreadedTask(() => seen = Thread.CurrentThread.Priority, priority);

        // Polls keepWaiting directly, with no coroutine; seen is read only once the worker has
        // finished.
        m_harness.Await("the threaded task to finish", 167f, () => !wait.keepWaiting);
        Assert.Equal(priority, seen);
    }

    /// <summary>
    /// A depth under 1 counts as 1, and one beyond the four parts is padded with zeros: 6 gives
    /// 1.2.0.927.0.0.
    /// </summary>
    [Theory]
    [InlineData(4, "1.2.0.927")]
    [InlineData(2, "1.2")]
    [InlineData(1, "1")]
    [InlineData(0, "1")]
    [InlineData(-2, "1")]
    [InlineData(6, "1.2.0.927.0.0")]
    public void The_application_version_cut_to_a_depth(int depth, string expected)
    {
        Assert.Equal("1.2.0.927", Application.GetApplicationVersion());
        Assert.Equal(expected, Application.GetApplicationVersion(depth));
    }

    [Theory]
    [InlineData(typeof(Application))]
    [InlineData(typeof(GameHost))]
    [InlineData(typeof(Mirovan.Host.HostProgram))]
    public void Every_assembly_carries_the_one_build_version_the_application_answers(Type inAssembly)
    {
        Assembly assembly = inAssembly.Assembly;

        Assert.Equal(Application.GetApplicationVersion(), assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);
        Assert.Equal(new Version(Application.GetApplicationVersion()), assembly.GetName().Version);
    }

    [Theory]
    [InlineData("1.2.0", "1.10.0", true)]
    [InlineData("1.10.0", "1.2.0", false)]
    [InlineData("1.2.0", "1.2.0", false)]
    [InlineData("1.2.0.927", "1.2.1", true)]
    [InlineData("1.2", "1.2.1", true)]
    public void Versions_compare_part_by_part_as_numbers(string version, string other, bool precedes) =>
        Assert.Equal(precedes, Application.PrecedesVersion(version, other));

    private sealed class CountingSingleton : MonoSingleton<CountingSingleton>
    {
        public int InitCalls { get; private set; }

        protected override void Init() => InitCalls++;
    }
}
