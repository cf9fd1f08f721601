namespace Mirovan.Engine.Core;

/// <summary>
/// Marks a plain record (class or struct) that a component holds by value: when the component's
/// object is copied (<see cref="EngineObject.Instantiate{T}(T)"/>), each such record is copied
/// field by field, recursively, with its references to objects inside the copied tree pointing at
/// their copies. Unmarked plain objects are shared between the original and the copy.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = true, AllowMultiple = false)]
public sealed class CopyByValueAttribute : Attribute
{
}
