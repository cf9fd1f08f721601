using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;

namespace VLGameplay;

/// <summary>
/// A scene singleton over an ordered list of entries with a current position that survives restarts. It
/// answers the entry at a position by one of three rules (wrap over the whole list, wrap over its last
/// <see cref="m_loopLastX"/> entries, or stop at the last entry), keeps the position in the preferences or
/// in a save bucket, and picks random entries. A concrete accessor chooses where the position is stored by
/// overriding <see cref="SetIndexSaveKey"/>, <see cref="SetIndexSaveSubKey"/> and <see cref="UseBuckets"/>.
/// </summary>
/// <typeparam name="C">The concrete accessor.</typeparam>
/// <typeparam name="T">The entries.</typeparam>
public abstract class Accessor<C, T> : MonoSingleton<C>
    where C : Accessor<C, T>
{
    public List<T>? m_list;

    /// <summary>Without looping, positions past the end give the last entry.</summary>
    public bool m_clamp;

    /// <summary>Positions past the end wrap.</summary>
    public bool m_loop = true;

    /// <summary>-1: the whole list repeats; N of 1 or more: the last N entries repeat. 0 and below -1 count as -1.</summary>
    public int m_loopLastX = -1;

    public string m_saveKey = string.Empty;
    public string m_saveSubKey = string.Empty;
    public bool m_useBuckets;

    public void SetList(List<T> list) => m_list = list;

    /// <summary>Keeps a copy of the array's elements: later changes to the array do not show.</summary>
    public void SetList(T[] array) => m_list = [.. array];

    public void Add(List<T> list) => (m_list ??= []).AddRange(list);

    public void Add(T item) => (m_list ??= []).Add(item);

    /// <summary>Removes, for each element in order, the first equal entry; absent elements are ignored.</summary>
    public void Remove(List<T> list)
    {
        foreach (T item in list)
        {
            Remove(item);
        }
    }

    public void Remove(T item) => m_list?.Remove(item);

    public List<T>? GetList() => m_list;

    /// <summary>An entry at a uniformly drawn position; the element type's default for an empty list.</summary>
    public T? GetRandom() =>
        m_list is { Count: > 0 } list ? list[SharedRandom.Range(0, list.Count)] : default;

    /// <summary>The stored current position, or <paramref name="defaultValue"/> when none is stored.</summary>
    public int GetIndex(int defaultValue = 0) =>
        m_useBuckets
            ? Velmora.GetInt(m_saveKey, defaultValue, SubKey)
            : DevicePreferences.GetInt(m_saveKey + m_saveSubKey, defaultValue);

    public void SetIndex(int value)
    {
        if (m_useBuckets)
        {
            Velmora.SetInt(m_saveKey, value, SubKey);
        }
        else
        {
            DevicePreferences.SetInt(m_saveKey + m_saveSubKey, value);
        }
    }

    /// <summary>Stores the present position plus <paramref name="increment"/>; without one it only writes the position back.</summary>
    public void IncrementIndex(int increment = 0) => SetIndex(GetIndex(0) + increment);

    public T? GetCurrent() => Get(GetIndex(0));

    /// <summary>
    /// The entry for a position. Looping: with the whole list repeating the position wraps (a negative
    /// remainder gives the first entry); with the last N repeating, a position p past the end lands on
    /// n - N + ((p - n) mod N). Clamping without looping: past the end gives the last entry. Otherwise the
    /// position is used as it is, and one outside the list throws. An empty list gives the default.
    /// </summary>
    public T? Get(int index)
    {
        List<T>? list = m_list;
        if (list is not { Count: > 0 })
        {
            return default;
        }

        int n = list.Count;
        if (m_loop)
        {
            int lastX = m_loopLastX;
            if (lastX <= 0)
            {
                index %= n;
            }
            else if (index > n - 1)
            {
                index = n - lastX + ((index - n) % lastX);
            }

            index = Math.Clamp(index, 0, n - 1);
        }
        else if (m_clamp && index > n - 1)
        {
            index = n - 1;
        }

        return list[index];
    }

    protected override void Init()
    {
        m_saveKey = SetIndexSaveKey();
        m_saveSubKey = SetIndexSaveSubKey();
        m_useBuckets = UseBuckets();
    }

    protected virtual string SetIndexSaveKey() => string.Empty;

    protected virtual string SetIndexSaveSubKey() => string.Empty;

    protected virtual bool UseBuckets() => false;

    private string? SubKey => string.IsNullOrEmpty(m_saveSubKey) ? null : m_saveSubKey;
}
