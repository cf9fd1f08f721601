/*
 * Fills the bound fields of a server object from decoded JSON, guided by the key map that
 * ServerObjectMappings holds for the object's runtime type. ParseResponse either parses at once or
 * keeps the table, so that Populate can do the full parse later; m_responseData and m_populated
 * carry that state. Both routes reach ParseKey, which handles one key by its kind and passes lists
 * to ParseArray and tables to ParseDictionary or to a nested object. These recurse for nested
 * values. Input that does not fit is skipped or read as empty, so one bad member does not stop the
 * rest.
 */
using Mirovan.Engine.Core;
using System.Collections;
using System.Globalization;
using Mirovan.Server;

namespace VLServer.Requests;

public abstract partial class ServerObjectBase
{
    /// <summary>
    /// Does nothing here. ParseResponse calls it when the full parse is deferred, so an override
    /// can read the keys that are needed before Populate runs, for instance through
    /// ParseResponseForKeys.
    /// </summary>
    public virtual void ParseResponePartial(Hashtable? data, bool initEmptyArrays)
    {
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
        // Without kept data the flag stays false, so a call made too early does not block a later
        // one. Once it is set, further calls leave the fields alone, and changes made to them
        // since the parse survive.
        if (!m_populated && m_responseData != null)
        {
            ParseResponseInternal(m_responseData, false);
            m_populated = true;
        }
    }

    /// <summary>
    /// Goes by the map, not by the data: members without a binding are ignored. It neither keeps
    /// the table nor sets m_populated; the callers do that.
    /// </summary>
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

    /// <summary>
    /// Reads only the named keys and leaves m_populated unset, so a later Populate still reads the
    /// whole table, these keys included. A name without a binding for this type is passed over.
    /// </summary>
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
        // The Hashtable indexer returns null both for a missing key and for a JSON null, so either
        // one leaves the field's present value untouched.
        if (member == null)
        {
            return;
        }

        FieldKind kind = binding.Kind;
        switch (kind.Kind)
        {
            case ValueKind.Dictionary:
                {
                    // An existing dictionary is filled further rather than replaced, so entries
                    // from an earlier answer remain. The field is written back because the
                    // dictionary may have just been created, and it is then set even if the member
                    // turns out not to be a table.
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

                    // An empty list, or a member that is no list, changes the field only when the
                    // caller asks for empty arrays; otherwise the earlier array, or null, remains.
                    if (list.Count == 0 && !initEmptyArrays)
                    {
                        return;
                    }

                    // Arrays are replaced as a whole, unlike dictionaries and nested objects: a
                    // list of two after an array of five leaves two elements.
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

                    // The object already in the field is reused, so members that the new table
                    // lacks keep their values and references held elsewhere stay valid. If none
                    // can be created, the field is left as it is.
                    ServerObjectBase? nested = binding.field.GetValue(this) as ServerObjectBase ?? kind.CreateObject();
                    if (nested == null)
                    {
                        return;
                    }

                    nested.ParseNested(table);
                    binding.field.SetValue(this, nested);
                    break;
                }

            // Plain values are stored directly when the type matches and converted otherwise, so
            // "15" reaches an int field as 15. A value that does not convert leaves the field
            // unchanged, without a log line.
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

    /// <summary>
    /// Parses a nested object at once, even below a partial parse. Setting m_populated matters:
    /// otherwise the Populate call made when the object is written out would parse the table again
    /// and overwrite later changes to its fields.
    /// </summary>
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
                        // Skipping still uses up the index, so later elements keep the positions
                        // they had in the list and this slot stays null.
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

                    // An empty inner list leaves a null slot unless empty arrays were asked for,
                    // so readers of a nested array must expect null there.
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
                        // The slot keeps the default of the element type. For an int array, [1,
                        // null, "x", "4"] becomes 1, 0, 0, 4.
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
            // Null is passed over silently, as it can arrive from the recursion below when an
            // inner entry is null; only a value of another type is worth a warning.
            if (member != null)
            {
                Log.Warning("Key " + key + " holds no table; nothing read into its dictionary");
            }

            return;
        }

        FieldKind valueKind = dictionaryKind.Element!;
        // Merges by key: with int values, a dictionary of a=1, b=2 and a source of b=5, c="7" end
        // as a=1, b=5, c=7.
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

                        // An object already stored under this key is updated in place, so it keeps
                        // the fields that the new table does not mention.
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
                        // The recursion takes the enclosing table and the entry's key, not the
                        // entry's value, because ParseDictionary looks up its own source table.
                        ParseDictionary(inner, source, entryKey, valueKind);
                        dictionary[entryKey] = inner;
                        break;
                    }

                case ValueKind.Array:
                    {
                        IList list = entry.Value as IList ?? Array.Empty<object>();
                        var array = Array.CreateInstance(valueKind.Element!.Type, list.Count);
                        // Empty arrays are always created at this level, whatever the caller
                        // chose: a null or non-list entry becomes an empty array and replaces the
                        // earlier one.
                        ParseArray(array, list, valueKind, true, entryKey);
                        dictionary[entryKey] = array;
                        break;
                    }

                default:
                    // A null entry does not remove or clear an earlier value under the same key.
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
}
