using Mirovan.Engine.Core;

namespace Mirovan.Foundation;

/// <summary>
/// The waking guard of a scene singleton that keeps its own static instance field: the first component to wake
/// takes the field, and a later one removes itself while that first one is alive. A type over
/// <see cref="MonoSingleton{T}"/> has this in its base.
/// </summary>
public static class SceneSingleton
{
    /// <summary>
    /// Makes <paramref name="candidate"/> the <paramref name="instance"/> unless another live component holds it; a
    /// duplicate destroys its whole object, or with <paramref name="componentOnly"/> only itself, and answers false.
    /// </summary>
    public static bool Claim<T>(ref T? instance, T candidate, bool componentOnly = false)
        where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(candidate);
        if (instance is not null && !ReferenceEquals(instance, candidate) && instance.IsAlive)
        {
            EngineObject.Destroy(componentOnly ? candidate : candidate.gameObject);
            return false;
        }

        instance = candidate;
        return true;
    }
}
