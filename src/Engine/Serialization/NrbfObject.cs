namespace Mirovan.Engine.Serialization;

/// <summary>
/// One object of an MS-NRBF graph: its class and one value per member. A value is null, a string,
/// a boxed primitive, another <see cref="NrbfObject"/> or an <see cref="NrbfArray"/>. An object
/// that several members hold is written once and referenced from the others.
/// </summary>
public sealed class NrbfObject
{
    public NrbfObject(NrbfClass @class)
    {
        ArgumentNullException.ThrowIfNull(@class);
        Class = @class;
        Values = new object?[@class.MemberNames.Count];
    }

    public NrbfObject(NrbfClass @class, params object?[] values)
    {
        ArgumentNullException.ThrowIfNull(@class);
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length != @class.MemberNames.Count)
        {
            throw new ArgumentException(@class.Name + " has " + @class.MemberNames.Count + " members, not " + values.Length, nameof(values));
        }

        Class = @class;
        Values = values;
    }

    public NrbfClass Class { get; }

    /// <summary>The member values in the order of the class's members.</summary>
    public object?[] Values { get; }

    public string ClassName => Class.Name;

    public bool HasMember(string memberName) => Class.IndexOf(memberName) >= 0;

    /// <summary>The member's value; null when it is null or the object has no such member.</summary>
    public object? Get(string memberName)
    {
        int index = Class.IndexOf(memberName);
        return index < 0 ? null : Values[index];
    }

    public void Set(string memberName, object? value)
    {
        int index = Class.IndexOf(memberName);
        if (index < 0)
        {
            throw new ArgumentException(Class.Name + " has no member " + memberName, nameof(memberName));
        }

        Values[index] = value;
    }
}
