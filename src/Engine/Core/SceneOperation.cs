namespace Mirovan.Engine.Core;

/// <summary>A pending scene load or unload.</summary>
internal sealed class SceneOperation
{
    internal SceneOperation(AsyncOperation operation, SceneData scene, SceneRegistration? registration, LoadSceneMode mode, int readyFrame)
    {
        Operation = operation;
        Scene = scene;
        Registration = registration;
        Mode = mode;
        ReadyFrame = readyFrame;
    }

    internal AsyncOperation Operation { get; }

    internal SceneData Scene { get; }

    /// <summary>The scene to build; null for an unload.</summary>
    internal SceneRegistration? Registration { get; }

    internal LoadSceneMode Mode { get; }

    /// <summary>The first frame whose scene-load phase may finish the operation.</summary>
    internal int ReadyFrame { get; }
}
