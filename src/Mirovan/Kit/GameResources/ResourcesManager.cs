using Mirovan.Engine.Core;
using Mirovan.Foundation;

namespace VLGameplay;

/// <summary>
/// Named game resources, each a 64-bit count kept in the preferences under "Resource_" plus its id as
/// decimal text. A game registers each id once per launch before using it; every change is stored and
/// announced through <see cref="ResourceValueChanged"/>.
/// </summary>
public class ResourcesManager : MonoSingleton<ResourcesManager>
{
    public const string PREFS_RESOURCE = "Resource_";

    private readonly Dictionary<string, long> m_resourcesValues = [];

    static ResourcesManager()
    {
        StaticState.Register(() => ResourceValueChanged = null);
    }

    /// <summary>A resource has a new value (or was registered with its stored one).</summary>
    public static event StringLongDelegate? ResourceValueChanged;

    public static void SendResourceValueChanged(string resource, long newValue) => ResourceValueChanged?.Invoke(resource, newValue);

    /// <summary>Loads the stored value (0 when there is none) and announces it. A second registration is refused.</summary>
    public void RegisterResource(string resourceId)
    {
        ArgumentNullException.ThrowIfNull(resourceId);
        if (m_resourcesValues.ContainsKey(resourceId))
        {
            Log.Error($"Resource \"{resourceId}\" is already registered; it keeps its value");
            return;
        }

        long value = PlayerPrefsExtension.GetLong(PREFS_RESOURCE + resourceId);
        m_resourcesValues[resourceId] = value;
        SendResourceValueChanged(resourceId, value);
    }

    /// <summary>Whether the id was registered in this launch.</summary>
    public bool IsRegistered(string resourceId) => m_resourcesValues.ContainsKey(resourceId);

    /// <summary>The value of a registered resource; 0 (logged) for an unregistered one.</summary>
    public long GetResource(string resourceId) => TryGet(resourceId, out long value) ? value : 0;

    /// <summary>Adds any amount, negative too (the value may go below 0), stores and announces it.</summary>
    public void Add(string resourceId, long value)
    {
        if (TryGet(resourceId, out long current))
        {
            Store(resourceId, Saturate((Int128)current + value));
        }
    }

    /// <summary>Sets the value, registering the id when needed, stores and announces it.</summary>
    public void OverrideValue(string resourceId, long newValue)
    {
        ArgumentNullException.ThrowIfNull(resourceId);
        Store(resourceId, newValue);
    }

    /// <summary>Pays <paramref name="cost"/> when the value covers it; false, and nothing changed or announced, otherwise.</summary>
    public bool Purchase(string resourceId, long cost)
    {
        if (!TryGet(resourceId, out long current) || current < cost)
        {
            return false;
        }

        Store(resourceId, Saturate((Int128)current - cost));
        return true;
    }

    public bool CanAfford(string resourceId, long cost) => TryGet(resourceId, out long current) && current >= cost;

    protected override void Init()
    {
    }

    // A count that would pass the 64-bit range stops at its end instead of wrapping round.
    private static long Saturate(Int128 value) => (long)Int128.Clamp(value, long.MinValue, long.MaxValue);

    private bool TryGet(string resourceId, out long value)
    {
        if (resourceId != null && m_resourcesValues.TryGetValue(resourceId, out value))
        {
            return true;
        }

        Log.Error($"Resource \"{resourceId}\" was never registered; nothing changes");
        value = 0;
        return false;
    }

    private void Store(string resourceId, long value)
    {
        PlayerPrefsExtension.SetLong(PREFS_RESOURCE + resourceId, value);
        m_resourcesValues[resourceId] = value;
        SendResourceValueChanged(resourceId, value);
    }
}
