/*
 * Times one GameHost step under two separate loads: 10,000 objects whose component overrides
 * nothing, and 1,000 endless routines. Each benchmark has its own targeted setup, which builds a
 * host, fills it and steps it twice. Both setups leave the host in m_host, which the benchmark
 * steps and the cleanup disposes.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Mirovan.Engine.Core;

namespace Mirovan.Bench.Engine;

/// <summary>The cost of one frame: with many components that need no frame callbacks, and with many running routines.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const int IdleComponents = 10_000;
    private const int Routines = 1_000;
    private GameHost? m_host;

    [GlobalSetup(Target = nameof(FrameWith10000IdleComponents))]
    public void SetUpIdle()
    {
        m_host = new GameHost(new GameHostOptions());
        for (int i = 0; i < IdleComponents; i++)
        {
            new GameObject("idle").AddComponent<Idle>();
        }

        m_host.StepFrames(2);
    }

    [GlobalSetup(Target = nameof(FrameWith1000Routines))]
    public void SetUpRoutines()
    {
        m_host = new GameHost(new GameHostOptions());
        // 100 owners with 10 routines each make the 1,000; a count that is not a multiple of 10
        // would lose its remainder here.
        for (int i = 0; i < Routines / 10; i++)
        {
            Idle owner = new GameObject("runner").AddComponent<Idle>();
            for (int j = 0; j < 10; j++)
            {
                owner.StartRoutine(EveryFrame());
            }
        }

        m_host.StepFrames(2);
    }

    [GlobalCleanup]
    public void TearDown() => m_host?.Dispose();

    [Benchmark]
    public void FrameWith10000IdleComponents() => m_host!.Step();

    [Benchmark]
    public void FrameWith1000Routines() => m_host!.Step();

    private static IEnumerator EveryFrame()
    {
        // The loop has no end, so the load stays the same however many frames are timed.
        while (true)
        {
            yield return null;
        }
    }

    private sealed class Idle : Behaviour
    {
    }
}
