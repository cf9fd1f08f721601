namespace Mirovan.Engine.Core;

/// <summary>An asynchronous resource load: <see cref="asset"/> holds the loaded asset (or null) once it is done.</summary>
public sealed class ResourceRequest : AsyncOperation
{
    internal ResourceRequest()
        : base(default)
    {
    }

    /// <summary>The loaded asset; null while loading or when the path holds nothing of the asked type.</summary>
    public object? asset { get; private set; }

    internal void Finish(object? loaded)
    {
        asset = loaded;
        Complete();
    }
}
