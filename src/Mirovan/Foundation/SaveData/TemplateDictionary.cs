namespace Mirovan.Foundation;

/// <summary>The record a saved dictionary is written as: its keys and its values in two lists of equal order.</summary>
public class TemplateDictionary<K, V>
{
    public List<K> key = [];
    public List<V> value = [];
}
