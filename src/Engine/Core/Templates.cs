namespace Mirovan.Engine.Core;

/// <summary>
/// Templates: object trees that belong to no scene. They never wake, update or take part in
/// searches of the loaded scenes; <see cref="EngineObject.Instantiate{T}(T)"/> makes live copies
/// of them. Build one with <see cref="Create(string)"/>, add children with
/// <c>new GameObject(name, template.transform)</c> and components as usual, then register it
/// under a resource path.
/// </summary>
public static class Templates
{
    /// <summary>A new template root object, in no scene.</summary>
    public static GameObject Create(string name) => new(name, null, false);

    /// <summary>A new template root with room for <paramref name="componentCapacity"/> components, its transform included.</summary>
    public static GameObject Create(string name, int componentCapacity) => new(name, null, false, componentCapacity);

    /// <summary>Registers a template under a resource path (see <see cref="Resources.Load{T}(string)"/>).</summary>
    public static void Register(string path, GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.IsTemplate)
        {
            Log.Warning($"\"{template.name}\" registered as a template belongs to a scene; copies of it are still made from its current state");
        }

        Resources.Register(path, template);
    }
}
