namespace Mirovan.Engine.Core;

/// <summary>
/// A part of the engine that the frame loop drives (physics, input, cameras, device services).
/// Each frame runs, in order: <see cref="BeginFrame"/> of every system; the physics steps (per
/// step: the components' physics-step callbacks, the routines waiting for the step,
/// <see cref="FixedStep"/> and then <see cref="AfterFixedStep"/> of every system); the
/// components' first-frame callbacks; their per-frame callbacks; routines;
/// <see cref="AfterUpdate"/>; late callbacks; <see cref="LateFrame"/>; end-of-frame routines;
/// <see cref="EndFrame"/>; deferred destruction; scene load progress. Systems run in the order they were added.
/// </summary>
public interface IHostSystem
{
    /// <summary>First thing each frame: queued device completions, input sampling.</summary>
    void BeginFrame()
    {
    }

    /// <summary>Once per physics step, after every component's physics-step callback of that step.</summary>
    void FixedStep(float deltaTime)
    {
    }

    /// <summary>After <see cref="FixedStep"/> of every system in this physics step (contact callbacks).</summary>
    void AfterFixedStep()
    {
    }

    /// <summary>After the per-frame callbacks and routines, before the late callbacks (animation).</summary>
    void AfterUpdate()
    {
    }

    /// <summary>After the late callbacks of the components.</summary>
    void LateFrame()
    {
    }

    /// <summary>After the end-of-frame routines, before deferred destruction.</summary>
    void EndFrame()
    {
    }

    /// <summary>A scene was unloaded (its objects are already destroyed).</summary>
    void OnSceneUnloaded(Scene scene)
    {
    }

    /// <summary>The host is being disposed.</summary>
    void Reset()
    {
    }
}
