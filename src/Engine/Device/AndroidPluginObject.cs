namespace Mirovan.Engine.Device;

/// <summary>An instance of a named Java class made through the <see cref="AndroidPluginBridge"/>.</summary>
public sealed class AndroidPluginObject
{
    internal AndroidPluginObject(string className, int id, IReadOnlyList<object?> constructorArguments)
    {
        ClassName = className;
        Id = id;
        ConstructorArguments = constructorArguments;
    }

    public string ClassName { get; }

    /// <summary>Numbers the instances of one bridge from 1.</summary>
    public int Id { get; }

    public IReadOnlyList<object?> ConstructorArguments { get; }

    public override string ToString() => $"{ClassName}#{Id}";
}
