using System.Globalization;
using System.Text;

namespace Mirovan.Engine.Serialization;

/// <summary>
/// Writes single MS-NRBF records: the stream header, libraries, class records with their member
/// types, strings with ids, member references, nulls, primitives, array records and the message
/// end. Strings are length-prefixed UTF-8. It checks nothing about the graph; the caller keeps the
/// ids apart and writes each record where the stream's grammar expects it.
/// </summary>
public sealed class NrbfRecordWriter : IDisposable
{
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberPrimitiveTyped = 8;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ObjectNullMultiple256 = 13;
    private const byte ObjectNullMultiple = 14;
    private const byte ArraySinglePrimitive = 15;
    private const byte ArraySingleObject = 16;
    private const byte ArraySingleString = 17;

    private const byte BinaryArraySingle = 0;
    private const byte BinaryArrayJagged = 1;

    private readonly BinaryWriter _out;

    public NrbfRecordWriter(Stream output)
    {
        ArgumentNullException.ThrowIfNull(output);
        _out = new BinaryWriter(output, new UTF8Encoding(false), leaveOpen: true);
    }

    /// <summary>The serialisation header: root id, header id, major version 1, minor version 0.</summary>
    public void WriteHeader(int rootId, int headerId)
    {
        _out.Write(SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(headerId);
        _out.Write(1);
        _out.Write(0);
    }

    public void WriteLibrary(int libraryId, string libraryName)
    {
        _out.Write(BinaryLibrary);
        _out.Write(libraryId);
        _out.Write(libraryName);
    }

    /// <summary>The full description of a class and the start of its first object; its member values follow.</summary>
    public void WriteClass(int objectId, NrbfClass @class, int libraryId, Func<string, int> libraryIdOf)
    {
        ArgumentNullException.ThrowIfNull(@class);
        ArgumentNullException.ThrowIfNull(libraryIdOf);
        _out.Write(@class.IsSystemClass ? SystemClassWithMembersAndTypes : ClassWithMembersAndTypes);
        _out.Write(objectId);
        _out.Write(@class.Name);
        _out.Write(@class.MemberNames.Count);
        foreach (string name in @class.MemberNames)
        {
            _out.Write(name);
        }

        foreach (NrbfMemberType type in @class.MemberTypes)
        {
            _out.Write((byte)type.Kind);
        }

        foreach (NrbfMemberType type in @class.MemberTypes)
        {
            WriteAdditionalInfo(type, libraryIdOf);
        }

        if (!@class.IsSystemClass)
        {
            _out.Write(libraryId);
        }
    }

    /// <summary>An object of a class described earlier, by the id of the object that carried the description.</summary>
    public void WriteClassWithId(int objectId, int metadataId)
    {
        _out.Write(ClassWithId);
        _out.Write(objectId);
        _out.Write(metadataId);
    }

    public void WriteString(int objectId, string value)
    {
        _out.Write(BinaryObjectString);
        _out.Write(objectId);
        _out.Write(value);
    }

    public void WriteMemberReference(int idRef)
    {
        _out.Write(MemberReference);
        _out.Write(idRef);
    }

    /// <summary>A run of <paramref name="count"/> nulls, as one record.</summary>
    public void WriteNulls(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        if (count == 1)
        {
            _out.Write(ObjectNull);
        }
        else if (count < 256)
        {
            _out.Write(ObjectNullMultiple256);
            _out.Write((byte)count);
        }
        else
        {
            _out.Write(ObjectNullMultiple);
            _out.Write(count);
        }
    }

    /// <summary>A boxed primitive where an object is expected: its primitive type, then its value.</summary>
    public void WriteMemberPrimitiveTyped(NrbfPrimitiveType type, object value)
    {
        _out.Write(MemberPrimitiveTyped);
        _out.Write((byte)type);
        WritePrimitive(type, value);
    }

    /// <summary>A primitive value without a record, as class members and primitive arrays hold them.</summary>
    public void WritePrimitive(NrbfPrimitiveType type, object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        switch (type)
        {
            case NrbfPrimitiveType.Boolean:
                _out.Write((bool)value);
                break;
            case NrbfPrimitiveType.Byte:
                _out.Write((byte)value);
                break;
            case NrbfPrimitiveType.Char:
                _out.Write((char)value);
                break;
            case NrbfPrimitiveType.Decimal:
                _out.Write(((decimal)value).ToString(CultureInfo.InvariantCulture));
                break;
            case NrbfPrimitiveType.Double:
                _out.Write((double)value);
                break;
            case NrbfPrimitiveType.Int16:
                _out.Write((short)value);
                break;
            case NrbfPrimitiveType.Int32:
                _out.Write((int)value);
                break;
            case NrbfPrimitiveType.Int64:
                _out.Write((long)value);
                break;
            case NrbfPrimitiveType.SByte:
                _out.Write((sbyte)value);
                break;
            case NrbfPrimitiveType.Single:
                _out.Write((float)value);
                break;
            case NrbfPrimitiveType.TimeSpan:
                _out.Write(((TimeSpan)value).Ticks);
                break;
            case NrbfPrimitiveType.DateTime:
                var stamp = (DateTime)value;
                _out.Write(stamp.Ticks | ((long)stamp.Kind << 62));
                break;
            case NrbfPrimitiveType.UInt16:
                _out.Write((ushort)value);
                break;
            case NrbfPrimitiveType.UInt32:
                _out.Write((uint)value);
                break;
            case NrbfPrimitiveType.UInt64:
                _out.Write((ulong)value);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "Not a primitive type");
        }
    }

    /// <summary>A whole array of primitives: record, id, length, element type and the values.</summary>
    public void WriteArraySinglePrimitive(int objectId, NrbfPrimitiveType type, Array values)
    {
        ArgumentNullException.ThrowIfNull(values);
        _out.Write(ArraySinglePrimitive);
        _out.Write(objectId);
        _out.Write(values.Length);
        _out.Write((byte)type);
        switch (values)
        {
            case byte[] bytes:
                _out.Write(bytes);
                break;
            default:
                foreach (object? value in values)
                {
                    WritePrimitive(type, value!);
                }

                break;
        }
    }

    /// <summary>The start of an array of objects; its elements follow as records.</summary>
    public void WriteArraySingleObject(int objectId, int length)
    {
        _out.Write(ArraySingleObject);
        _out.Write(objectId);
        _out.Write(length);
    }

    /// <summary>The start of an array of strings; its elements follow as string, reference or null records.</summary>
    public void WriteArraySingleString(int objectId, int length)
    {
        _out.Write(ArraySingleString);
        _out.Write(objectId);
        _out.Write(length);
    }

    /// <summary>
    /// The start of a single-dimensional array of the given element type (jagged when the elements
    /// are arrays themselves); its elements follow as records.
    /// </summary>
    public void WriteBinaryArray(int objectId, NrbfMemberType elementType, int length, Func<string, int> libraryIdOf)
    {
        _out.Write(BinaryArray);
        _out.Write(objectId);
        _out.Write(elementType.IsArrayKind ? BinaryArrayJagged : BinaryArraySingle);
        _out.Write(1);
        _out.Write(length);
        _out.Write((byte)elementType.Kind);
        WriteAdditionalInfo(elementType, libraryIdOf);
    }

    public void WriteMessageEnd()
    {
        _out.Write(MessageEnd);
    }

    public void Flush() => _out.Flush();

    public void Dispose() => _out.Dispose();

    private void WriteAdditionalInfo(NrbfMemberType type, Func<string, int> libraryIdOf)
    {
        switch (type.Kind)
        {
            case NrbfBinaryType.Primitive:
            case NrbfBinaryType.PrimitiveArray:
                _out.Write((byte)type.Primitive);
                break;
            case NrbfBinaryType.SystemClass:
                _out.Write(type.ClassName!);
                break;
            case NrbfBinaryType.Class:
                _out.Write(type.ClassName!);
                _out.Write(libraryIdOf(type.LibraryName!));
                break;
        }
    }
}
