using Mirovan.Engine.Core;
using System.Collections;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using Mirovan.Server;

namespace VLServer.Requests;

/// <summary>
/// Base of every piece of data exchanged with the backend. Each class binds its JSON keys to its
/// fields in <see cref="AddMappings"/>, which runs once, for the first object of the class. Parsing
/// fills the bound fields from a decoded JSON object key by key in binding order, converting between
/// numbers and texts where that is safe; serialisation turns the object back into a key-value table.
/// </summary>
public abstract class ServerObjectBase
{
    [NonSerialized]
    protected Hashtable? m_responseData;

    [NonSerialized]
    protected QueueItem? m_dependantQueueItem;

    [NonSerialized]
    protected bool m_populated;

    [NonSerialized]
    protected bool m_writeToDisk;

    protected ServerObjectBase()
    {
        Type type = GetType();
        if (ServerObjectMappings.IsFinished(type))
        {
            return;
        }

        lock (ServerObjectMappings.s_registrationLock)
        {
            if (ServerObjectMappings.CreateNewType(type))
            {
                AddMappings();
                ServerObjectMappings.Finish(type);
            }
        }
    }

    public QueueItem? QueueItemDependancy
    {
        get => m_dependantQueueItem;
        set => m_dependantQueueItem = value;
    }

    public virtual bool IsNewer(ServerObjectBase? other)
    {
        return true;
    }

    public virtual void Initialise(string id)
    {
    }

    /// <summary>Binds the class's keys with <see cref="AddMapping{T}"/>; a derived class first calls its parent's.</summary>
    protected abstract void AddMappings();

    public virtual void ParseResponePartial(Hashtable? data, bool initEmptyArrays)
    {
    }

    public virtual string? GetObjectID()
    {
        return null;
    }

    public virtual List<string>? GetCacheDependecies()
    {
        Populate();
        return null;
    }

    /// <summary>
    /// Binds a JSON key to the field that <paramref name="field"/> names, for example
    /// <c>AddMapping("enabled", () =&gt; enabled, false)</c>. The binding lands in the key map of the
    /// object's most derived class; a key that is already bound keeps its first field.
    /// </summary>
    protected void AddMapping<T>(string key, Expression<Func<T>> field, bool uploadable)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (field.Body is not MemberExpression { Member: FieldInfo info } || info.IsStatic
            || !info.DeclaringType!.IsAssignableFrom(GetType()))
        {
            throw new ArgumentException("The key " + key + " must name an instance field of " + GetType().FullName, nameof(field));
        }

        ServerObjectMappings.AddMapping(GetType(), key, info, uploadable);
    }

    /// <summary>Keeps the data; with <paramref name="populateNow"/> parses every bound key at once, otherwise only the partial keys.</summary>
    public void ParseResponse(Hashtable? data, bool populateNow)
    {
        m_responseData = data;
        if (populateNow)
        {
            ParseResponseInternal(data, false);
            m_populated = true;
        }
        else
        {
            ParseResponePartial(data, false);
        }
    }

    /// <summary>Parses every bound key from the kept data, once.</summary>
    public void Populate()
    {
        if (!m_populated && m_responseData != null)
        {
            ParseResponseInternal(m_responseData, false);
            m_populated = true;
        }
    }

    public void ParseResponseInternal(Hashtable? data, bool initEmptyArrays)
    {
        OrderedDictionary<string, MapObject>? keys = ServerObjectMappings.GetKeyMap(GetType());
        if (data == null || keys == null)
        {
            return;
        }

        foreach (KeyValuePair<string, MapObject> binding in keys)
        {
            ParseKey(data, binding.Key, binding.Value, initEmptyArrays);
        }
    }

    public void ParseResponseForKeys(Hashtable? data, IEnumerable<string> keys, bool initEmptyArrays)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (data == null)
        {
            return;
        }

        foreach (string key in keys)
        {
            MapObject? binding = ServerObjectMappings.GetMapObject(GetType(), key);
            if (binding != null)
            {
                ParseKey(data, key, binding, initEmptyArrays);
            }
        }
    }

    private void ParseKey(Hashtable data, string key, MapObject binding, bool initEmptyArrays)
    {
        object? member = data[key];
        if (member == null)
        {
            return;
        }

        FieldKind kind = binding.Kind;
        switch (kind.Kind)
        {
            case ValueKind.Dictionary:
                {
                    IDictionary dictionary = binding.field.GetValue(this) as IDictionary ?? kind.CreateDictionary();
                    ParseDictionary(dictionary, data, key, kind);
                    binding.field.SetValue(this, dictionary);
                    break;
                }

            case ValueKind.Array:
                {
                    if (member is not IList list)
                    {
                        Log.Warning("Key " + key + " of " + GetType().Name + " holds no list; read as an empty list");
                        list = Array.Empty<object>();
                    }

                    if (list.Count == 0 && !initEmptyArrays)
                    {
                        return;
                    }

                    var array = Array.CreateInstance(kind.Element!.Type, list.Count);
                    ParseArray(array, list, kind, initEmptyArrays, key);
                    binding.field.SetValue(this, array);
                    break;
                }

            case ValueKind.ServerObject:
                {
                    if (member is not Hashtable table)
                    {
                        Log.Warning("Key " + key + " of " + GetType().Name + " holds no table; read as an empty table");
                        table = new Hashtable();
                    }

                    ServerObjectBase? nested = binding.field.GetValue(this) as ServerObjectBase ?? kind.CreateObject();
                    if (nested == null)
                    {
                        return;
                    }

                    nested.ParseNested(table);
                    binding.field.SetValue(this, nested);
                    break;
                }

            default:
                if (member.GetType() == kind.Type)
                {
                    binding.field.SetValue(this, member);
                }
                else if (TryToCast(kind, member, out object? converted))
                {
                    binding.field.SetValue(this, converted);
                }

                break;
        }
    }

    private void ParseNested(Hashtable table)
    {
        m_responseData = table;
        ParseResponseInternal(table, false);
        m_populated = true;
    }

    /// <summary>Fills <paramref name="array"/> from <paramref name="list"/>; elements that do not fit are left empty.</summary>
    private protected static void ParseArray(Array array, IList list, FieldKind arrayKind, bool initEmptyArrays, string key)
    {
        FieldKind element = arrayKind.Element!;
        switch (element.Kind)
        {
            case ValueKind.ServerObject:
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i] is not Hashtable table)
                    {
                        Log.Warning("Element " + i + " of key " + key + " is not a table; skipped");
                        continue;
                    }

                    ServerObjectBase? item = element.CreateObject();
                    if (item == null)
                    {
                        continue;
                    }

                    item.ParseNested(table);
                    array.SetValue(item, i);
                }

                break;

            case ValueKind.Array:
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i] is not IList inner)
                    {
                        Log.Warning("Element " + i + " of key " + key + " is not a list; skipped");
                        continue;
                    }

                    if (inner.Count == 0 && !initEmptyArrays)
                    {
                        continue;
                    }

                    var innerArray = Array.CreateInstance(element.Element!.Type, inner.Count);
                    ParseArray(innerArray, inner, element, initEmptyArrays, key);
                    array.SetValue(innerArray, i);
                }

                break;

            default:
                for (int i = 0; i < list.Count; i++)
                {
                    object? value = list[i];
                    if (value == null)
                    {
                        continue;
                    }

                    if (value.GetType() == element.Type)
                    {
                        array.SetValue(value, i);
                    }
                    else if (TryToCast(element, value, out object? converted))
                    {
                        array.SetValue(converted, i);
                    }
                }

                break;
        }
    }

    /// <summary>
    /// Fills <paramref name="dictionary"/> from the table under <paramref name="key"/> of
    /// <paramref name="parsed"/>. Entries the source lacks stay; entries it holds are replaced.
    /// </summary>
    private protected static void ParseDictionary(IDictionary dictionary, Hashtable parsed, string key, FieldKind dictionaryKind)
    {
        object? member = parsed[key];
        if (member is not Hashtable source)
        {
            if (member != null)
            {
                Log.Warning("Key " + key + " holds no table; nothing read into its dictionary");
            }

            return;
        }

        FieldKind valueKind = dictionaryKind.Element!;
        foreach (DictionaryEntry entry in source)
        {
            string entryKey = entry.Key as string ?? Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? string.Empty;
            switch (valueKind.Kind)
            {
                case ValueKind.ServerObject:
                    {
                        if (entry.Value is not Hashtable table)
                        {
                            Log.Warning("Entry " + entryKey + " of key " + key + " is not a table; skipped");
                            break;
                        }

                        ServerObjectBase? item = dictionary[entryKey] as ServerObjectBase ?? valueKind.CreateObject();
                        if (item != null)
                        {
                            item.ParseNested(table);
                            dictionary[entryKey] = item;
                        }

                        break;
                    }

                case ValueKind.Dictionary:
                    {
                        IDictionary inner = dictionary[entryKey] as IDictionary ?? valueKind.CreateDictionary();
                        ParseDictionary(inner, source, entryKey, valueKind);
                        dictionary[entryKey] = inner;
                        break;
                    }

                case ValueKind.Array:
                    {
                        IList list = entry.Value as IList ?? Array.Empty<object>();
                        var array = Array.CreateInstance(valueKind.Element!.Type, list.Count);
                        ParseArray(array, list, valueKind, true, entryKey);
                        dictionary[entryKey] = array;
                        break;
                    }

                default:
                    if (entry.Value == null)
                    {
                        break;
                    }

                    if (entry.Value.GetType() == valueKind.Type)
                    {
                        dictionary[entryKey] = entry.Value;
                    }
                    else if (TryToCast(valueKind, entry.Value, out object? converted))
                    {
                        dictionary[entryKey] = converted;
                    }

                    break;
            }
        }
    }

    /// <summary>
    /// Converts a decoded JSON value to the expected field type: between the three number types
    /// (a float rounds to the nearest integer, a half to the even one), from a text holding a
    /// number, and from a number to its text. A boolean never becomes a number or a text, nor the
    /// reverse; a value out of the target's range does not convert.
    /// </summary>
    public static bool TryToCast(Type expected, object? value, out object? converted)
    {
        ArgumentNullException.ThrowIfNull(expected);
        return TryToCast(FieldKind.Of(expected), value, out converted);
    }

    private static bool TryToCast(FieldKind expected, object? value, out object? converted)
    {
        converted = null;
        switch (expected.Kind)
        {
            case ValueKind.Int:
                switch (value)
                {
                    case int small:
                        converted = small;
                        return true;
                    case long large when large is >= int.MinValue and <= int.MaxValue:
                        converted = (int)large;
                        return true;
                    case float real when RoundsWithin(real, int.MinValue, int.MaxValue, out double rounded):
                        converted = (int)rounded;
                        return true;
                    case string text when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed):
                        converted = parsed;
                        return true;
                }

                return false;

            case ValueKind.Long:
                switch (value)
                {
                    case int small:
                        converted = (long)small;
                        return true;
                    case long large:
                        converted = large;
                        return true;
                    case float real when RoundsWithin(real, long.MinValue, long.MaxValue, out double rounded):
                        converted = (long)rounded;
                        return true;
                    case string text when long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long parsed):
                        converted = parsed;
                        return true;
                }

                return false;

            case ValueKind.Float:
                switch (value)
                {
                    case int small:
                        converted = (float)small;
                        return true;
                    case long large:
                        converted = (float)large;
                        return true;
                    case float real:
                        converted = real;
                        return true;
                    case string text when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed)
                        && float.IsFinite(parsed):
                        converted = parsed;
                        return true;
                }

                return false;

            case ValueKind.Text:
                switch (value)
                {
                    case int small:
                        converted = small.ToString(CultureInfo.InvariantCulture);
                        return true;
                    case long large:
                        converted = large.ToString(CultureInfo.InvariantCulture);
                        return true;
                    case float real:
                        converted = real.ToString("G7", CultureInfo.InvariantCulture);
                        return true;
                    case string text:
                        converted = text;
                        return true;
                }

                return false;

            default:
                if (value != null && value.GetType() == expected.Type)
                {
                    converted = value;
                    return true;
                }

                return false;
        }
    }

    private static bool RoundsWithin(float value, double min, double max, out double rounded)
    {
        rounded = Math.Round((double)value, MidpointRounding.ToEven);
        return rounded >= min && rounded < max + 1d;
    }

    /// <summary>True for the number types that decoded JSON holds: 32-bit and 64-bit integers and 32-bit floats.</summary>
    public static bool IsNumber(object? value)
    {
        return value is int or long or float;
    }

    /// <summary>The object as a new key-value table, with every bound key or only the uploadable ones.</summary>
    public Hashtable GenerateHashTable(bool onlyUploadableFields)
    {
        var table = new Hashtable();
        PopulateHashTable(table, onlyUploadableFields);
        return table;
    }

    protected void PopulateHashTable(Hashtable table, bool onlyUploadableFields)
    {
        ArgumentNullException.ThrowIfNull(table);
        Populate();
        OrderedDictionary<string, MapObject>? keys = ServerObjectMappings.GetKeyMap(GetType());
        if (keys == null)
        {
            return;
        }

        foreach (KeyValuePair<string, MapObject> binding in keys)
        {
            if (onlyUploadableFields && !binding.Value.uploadable)
            {
                continue;
            }

            object? value = binding.Value.field.GetValue(this);
            FieldKind kind = binding.Value.Kind;
            switch (kind.Kind)
            {
                case ValueKind.ServerObject:
                    table[binding.Key] = (value as ServerObjectBase)?.GenerateHashTable(onlyUploadableFields) ?? new Hashtable();
                    break;
                case ValueKind.Dictionary:
                    PopulateDict(table, binding.Key, value as IDictionary, kind, onlyUploadableFields);
                    break;
                case ValueKind.Array:
                    table[binding.Key] = value is Array array ? ArrayToList(array, kind, onlyUploadableFields) : null;
                    break;
                default:
                    table[binding.Key] = value;
                    break;
            }
        }
    }

    private protected static void PopulateDict(
        Hashtable table, string key, IDictionary? dictionary, FieldKind dictionaryKind, bool onlyUploadableFields)
    {
        var members = new Hashtable();
        if (dictionary != null)
        {
            FieldKind valueKind = dictionaryKind.Element!;
            foreach (DictionaryEntry entry in dictionary)
            {
                string entryKey = (string)entry.Key;
                switch (valueKind.Kind)
                {
                    case ValueKind.ServerObject:
                        members[entryKey] = (entry.Value as ServerObjectBase)?.GenerateHashTable(onlyUploadableFields);
                        break;
                    case ValueKind.Dictionary:
                        PopulateDict(members, entryKey, entry.Value as IDictionary, valueKind, onlyUploadableFields);
                        break;
                    default:
                        members[entryKey] = entry.Value;
                        break;
                }
            }
        }

        table[key] = members;
    }

    private static ArrayList ArrayToList(Array array, FieldKind arrayKind, bool onlyUploadableFields)
    {
        var list = new ArrayList(array.Length);
        ValueKind elementKind = arrayKind.Element!.Kind;
        foreach (object? element in array)
        {
            switch (element)
            {
                case ServerObjectBase item when elementKind == ValueKind.ServerObject:
                    list.Add(item.GenerateHashTable(onlyUploadableFields));
                    break;
                case Array inner when elementKind == ValueKind.Array:
                    list.Add(new ArrayList(inner));
                    break;
                default:
                    list.Add(element);
                    break;
            }
        }

        return list;
    }

    /// <summary>Copies another object into this one through its key-value table.</summary>
    public void Clone(ServerObjectBase other)
    {
        ArgumentNullException.ThrowIfNull(other);
        ParseResponseInternal(other.GenerateHashTable(false), true);
    }

    public void SetWriteToDisk()
    {
        m_writeToDisk = true;
    }

    public bool ShouldWriteToDisk()
    {
        return m_writeToDisk;
    }
}
