using Mirovan.Engine.Core;

namespace Mirovan.Game.Run;

/// <summary>
/// Base of the game's configuration assets. Each configuration type is one asset among the
/// read-only resources in the folder "_Configuration", reached through its type's static instance.
/// </summary>
public abstract class Configuration
{
    public const string FOLDER = "_Configuration";

    /// <summary>The first asset of type <typeparamref name="T"/> in "_Configuration" (by resource path), or null.</summary>
    public static T? Load<T>()
        where T : Configuration => Resources.LoadFirst<T>(FOLDER);

    /// <summary>The first asset of <paramref name="type"/> in "_Configuration" when that type is a configuration, else null.</summary>
    public static Configuration? Load(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Configuration).IsAssignableFrom(type))
        {
            return null;
        }

        foreach (Configuration asset in Resources.LoadAll<Configuration>(FOLDER))
        {
            if (type.IsInstanceOfType(asset))
            {
                return asset;
            }
        }

        return null;
    }

    /// <summary>Starts the load of <typeparamref name="T"/>'s asset at its resource path (<see cref="PathOf"/>) and answers the engine's request.</summary>
    public static ResourceRequest LoadAsync<T>()
        where T : Configuration => Resources.LoadAsync<T>(PathOf(typeof(T)));

    /// <summary>The resource path of a configuration type's asset: the folder, then the type's name without "Configuration".</summary>
    public static string PathOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return FOLDER + "/" + type.Name.Replace("Configuration", string.Empty, StringComparison.Ordinal);
    }
}
