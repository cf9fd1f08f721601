using System.Diagnostics.CodeAnalysis;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Core;

/// <summary>
/// Base of everything the engine owns and can destroy: game objects and their components.
/// A destroyed object stays a valid C# reference but is no longer alive: it is left out of every
/// search, and calls on it do nothing harmful. Test with <see cref="IsAlive"/> or
/// <see cref="Exists"/>, never with == null.
/// </summary>
public abstract class EngineObject
{
    private static int s_lastInstanceId;

    internal bool m_destroyed;
    internal bool m_destroyQueued;
    internal bool m_destroying;
    private readonly int m_instanceId = Interlocked.Increment(ref s_lastInstanceId);

    /// <summary>The object's name (a component answers its game object's name).</summary>
    public abstract string name { get; set; }

    /// <summary>
    /// A number no other object of the process shares, given when the object is made (copies get new ones).
    /// It is never reset between hosts, so objects left over from an earlier host cannot collide with new ones.
    /// </summary>
    public int GetInstanceID() => m_instanceId;

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive => !m_destroyed;

    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.m_destroyed;

    /// <summary>
    /// Destroys the object at the end of the current frame (before the scene loads of that frame
    /// progress), or <paramref name="delaySeconds"/> of game time later. Destroying a game object
    /// destroys its children and components; destroying a transform is refused.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.m_destroyed)
        {
            return;
        }

        World? world = GameHost.Current?.World;
        if (world is null)
        {
            obj.DestroyNow();
            return;
        }

        world.QueueDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys the object now, running its disable and destroy callbacks before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.m_destroyed)
        {
            return;
        }

        obj.DestroyNow();
    }

    /// <summary>
    /// Makes a deep copy of a game object (or of the game object carrying a component, answering
    /// the copy's matching component) in the active scene: a tree of new objects with the same
    /// names (the root's followed by "(Clone)"), tags, layers, active flags, local poses and
    /// components, whose fields are copied with references inside the tree pointing at the copies
    /// (see <see cref="CopyByValueAttribute"/>). The copy wakes at once when it lands active in a
    /// loaded scene. Copying a destroyed object logs an error and answers that object.
    /// </summary>
    public static T Instantiate<T>(T original)
        where T : EngineObject => ObjectCopier.Instantiate(original, null, false, null);

    /// <summary>A copy under <paramref name="parent"/> keeping the original's local pose (or its world pose with <paramref name="instantiateInWorldSpace"/>).</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace = false)
        where T : EngineObject => ObjectCopier.Instantiate(original, parent, instantiateInWorldSpace, null);

    /// <summary>A copy placed at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation)
        where T : EngineObject => ObjectCopier.Instantiate(original, null, false, (position, rotation));

    /// <summary>A copy under <paramref name="parent"/> placed at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent)
        where T : EngineObject => ObjectCopier.Instantiate(original, parent, false, (position, rotation));

    /// <summary>
    /// The first component of type <typeparamref name="T"/> in the loaded scenes (then the host's
    /// own scene and the objects kept across loads), in scene order and pre-order within a scene;
    /// objects that are switched off count only with <paramref name="includeInactive"/>.
    /// </summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => GameHost.Current?.World.FindFirst<T>(includeInactive);

    /// <summary>Every component of type <typeparamref name="T"/> in the loaded scenes, in the order of <see cref="FindObjectOfType{T}"/>.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        World? world = GameHost.Current?.World;
        if (world is null)
        {
            return [];
        }

        var results = new List<T>();
        world.FindAll(results, includeInactive);
        return [.. results];
    }

    /// <summary>Runs the destruction now: callbacks, detaching, marking as not alive.</summary>
    internal abstract void DestroyNow();

    public override string ToString() => m_destroyed ? $"{name} (destroyed)" : name;
}
