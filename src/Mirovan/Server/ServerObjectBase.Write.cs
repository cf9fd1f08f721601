/*
 * Turns a server object back into nested Hashtable and ArrayList values, the reverse of the
 * parsing code. GenerateHashTable creates the table, and PopulateHashTable walks the same key map
 * as the parser and writes each field by its kind. Nested objects call GenerateHashTable again,
 * while dictionaries and arrays go through PopulateDict and ArrayToList. The choice of uploadable
 * keys is handed down through every level.
 */
using System.Collections;
using Mirovan.Server;

namespace VLServer.Requests;

public abstract partial class ServerObjectBase
{
    /// <summary>The object as a new key-value table, with every bound key or only the uploadable ones.</summary>
    public Hashtable GenerateHashTable(bool onlyUploadableFields)
    {
        var table = new Hashtable();
        PopulateHashTable(table, onlyUploadableFields);
        return table;
    }

    /// <summary>
    /// Adds to the table it is given: bound keys are overwritten and other entries stay, so a
    /// caller can put its own members in beforehand.
    /// </summary>
    protected void PopulateHashTable(Hashtable table, bool onlyUploadableFields)
    {
        ArgumentNullException.ThrowIfNull(table);
        // Must run before the fields are read. If the parse was deferred, they would still hold
        // their initial values and the kept data would be missing from the output.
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
                    // A null object is written as an empty table, whereas a null array below is
                    // written as a null entry, which the parser treats like a missing key.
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

    /// <summary>
    /// Stores a table under the key even when the dictionary is null, in which case it is empty.
    /// Inner dictionaries recurse with the new table as their parent.
    /// </summary>
    private protected static void PopulateDict(
        Hashtable table, string key, IDictionary? dictionary, FieldKind dictionaryKind, bool onlyUploadableFields)
    {
        var members = new Hashtable();
        if (dictionary != null)
        {
            FieldKind valueKind = dictionaryKind.Element!;
            foreach (DictionaryEntry entry in dictionary)
            {
                // Keys must be strings, as ParseDictionary makes them; another key type would
                // throw here.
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

    /// <summary>
    /// Keeps length and order: null elements, such as slots the parser skipped, are added as null,
    /// so each index still matches after a round trip.
    /// </summary>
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
                    // Copies one level: the inner array's elements go into the new list as they
                    // are.
                    list.Add(new ArrayList(inner));
                    break;
                default:
                    list.Add(element);
                    break;
            }
        }

        return list;
    }
}
