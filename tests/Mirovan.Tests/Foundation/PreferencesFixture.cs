/*
 * Simulates a device's preference storage in memory, so that tests can check what survives a
 * restart. Managers write to the current Store, Save copies its values into m_flushed, and Restart
 * builds a new Store from that copy, losing whatever was not saved.
 */
using Mirovan.Foundation;

namespace Mirovan.Tests.Foundation;

/// <summary>A device's preferences that survive a restart only when they were saved.</summary>
internal sealed class PreferencesFixture
{
    /// <summary>
    /// Save replaces this dictionary as a whole; it is not edited in place.
    /// </summary>
    private Dictionary<string, object> m_flushed = [];

    public PreferencesFixture()
    {
        Store = new MemoryStore(this);
    }

    public IPreferenceStore Store { get; private set; }

    /// <summary>A new launch: the preferences hold what was last saved.</summary>
    public void Restart() => Store = new MemoryStore(this);

    /// <summary>
    /// The manager keeps the Store of this moment, so after Restart a new one must be created.
    /// </summary>
    public SaveDataManager NewManager(SaveDataManager.IDelegate? del = null)
    {
        var manager = new SaveDataManager(Store);
        manager.Initialise(del);
        return manager;
    }

    private sealed class MemoryStore(PreferencesFixture device) : IPreferenceStore
    {
        /// <summary>
        /// A copy, so writes stay invisible to the next launch until Save.
        /// </summary>
        private readonly Dictionary<string, object> m_values = new(device.m_flushed);

        /// <summary>
        /// A value stored under another type yields the default; nothing is converted.
        /// </summary>
        public int GetInt(string key, int defaultValue = 0) => m_values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;

        public float GetFloat(string key, float defaultValue = 0f) => m_values.TryGetValue(key, out object? v) && v is float f ? f : defaultValue;

        public string GetString(string key, string defaultValue = "") => m_values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;

        public void SetInt(string key, int value) => m_values[key] = value;

        public void SetFloat(string key, float value) => m_values[key] = value;

        public void SetString(string key, string value) => m_values[key] = value;

        public bool HasKey(string key) => m_values.ContainsKey(key);

        public void DeleteKey(string key) => m_values.Remove(key);

        public void DeleteAll() => m_values.Clear();

        /// <summary>
        /// Copies again, so later writes do not leak into the saved state.
        /// </summary>
        public void Save() => device.m_flushed = new Dictionary<string, object>(m_values);
    }
}
