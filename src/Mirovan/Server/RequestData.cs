using System.Collections;
using Mirovan.Server;
using VLCore.Utils;

namespace VLServer.Server;

/// <summary>The payload of a request: its arguments, when it was made and, once it is sent, its URL.</summary>
public class RequestData
{
    public Hashtable args = new();
    public long time = TimeUtils.GetEpochTimeMills();
    public string? uri;

    /// <summary>A ready-made argument text that replaces <see cref="args"/> for the queue key and as the body.</summary>
    public string? argsString;

    /// <summary>{"args", "time", "uri"}: the table whose JSON text is signed.</summary>
    public Hashtable GenerateHashTable()
    {
        return new Hashtable
        {
            ["args"] = args,
            ["time"] = time,
            ["uri"] = uri,
        };
    }

    /// <summary>The JSON text of <see cref="GenerateHashTable"/>.</summary>
    public string? GetJson()
    {
        return JSON.JsonEncode(GenerateHashTable());
    }

    /// <summary>Reads back a table made by <see cref="GenerateHashTable"/>, for example from a stored request.</summary>
    public void FromHashtable(Hashtable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        args = table["args"] as Hashtable ?? new Hashtable();
        switch (table["time"])
        {
            case long stamp:
                time = stamp;
                break;
            case int stamp:
                time = stamp;
                break;
        }

        uri = table["uri"] as string;
    }
}
